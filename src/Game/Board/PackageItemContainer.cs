using MergeDefense.Game.Data;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Board;

/// <summary>
/// The board model: answers questions about the slots and changes them, and writes the board into the
/// player record. One instance lives for the whole run (the game's attachment, see Env); the board screen hands it its slots with
/// <see cref="Init"/> and rebuilds them from the saved list with <see cref="InitPackage"/> each time it is
/// created. Lookups are linear scans in index order.
/// </summary>
public sealed class PackageItemContainer
{
    private static readonly Env.Attached<PackageItemContainer> s_instance = new(() => new PackageItemContainer());

    /// <summary>The board model of the game's current attachment.</summary>
    public static PackageItemContainer Instance => s_instance.Value!;

    private List<PackageItem> _cells = new();
    private PlayerData? _player;

    private PackageItemContainer() { }

    /// <summary>The slots in board order (for tests and the board screen).</summary>
    public IReadOnlyList<PackageItem> Cells => _cells;

    /// <summary>Keeps <paramref name="cells"/> as the board and takes the current player record.</summary>
    public void Init(List<PackageItem> cells)
    {
        _cells = cells ?? new List<PackageItem>();
        var dm = DataManager.Instance;
        _player = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        if (_player == null) Env.Log.Error("the board has no player record to read or write");
    }

    /// <summary>
    /// Numbers and empties every slot (hiding its hero), then restores the saved contents in list order
    /// (a later entry for the same index wins) and shows the big hero at the record level. Entries without
    /// content, or whose index lies outside the board, are skipped with a log line.
    /// </summary>
    public void InitPackage()
    {
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            cell.Index = i;
            cell.Init(ItemType.Cell, 0, 0);
        }
        if (_player?.ItemDatas != null)
        {
            foreach (var entry in _player.ItemDatas)
            {
                if (entry?.itemData == null) continue;
                var cell = GetItemByIndex(entry.index);
                if (cell == null)
                {
                    Env.Log.Warning("saved board entry for slot " + entry.index + " lies outside the board of " + _cells.Count + " slots; skipped");
                    continue;
                }
                cell.Init(entry.itemData.ItemType, entry.itemData.Level, entry.itemData.SubType);
            }
        }
        BoardHeroes.GenerateBigHero(_player?.Level ?? 1);
    }

    /// <summary>Puts a unit into the first empty slot and draws it; null (with the full-board toast) when there is none. Does not save.</summary>
    public PackageItem? AddItem(int level, int subType)
    {
        var cell = GetEmptyItem();
        if (cell == null)
        {
            var text = LocalizationManager.Instance?.GetString("tips_fullPackage") ?? "tips_fullPackage";
            TipsView.Instance?.Show(text);
            return null;
        }
        cell.Init(ItemType.Item, level, subType);
        return cell;
    }

    /// <summary>Puts a red bag into the first empty slot; nothing (silently) on a full board. Does not save.</summary>
    public void AddMoneyItem()
    {
        GetEmptyItem()?.Init(ItemType.Bag, 0, 0);
    }

    /// <summary>True when at least one slot is empty.</summary>
    public bool CheckPackageEmpty() => GetEmptyItem() != null;

    /// <summary>The empty slot with the lowest index, or null.</summary>
    public PackageItem? GetEmptyItem()
    {
        foreach (var c in _cells) if (c.CurrentType == ItemType.Cell) return c;
        return null;
    }

    /// <summary>The slot at <paramref name="index"/>, or null outside 0 to N-1.</summary>
    public PackageItem? GetItemByIndex(int index) => index >= 0 && index < _cells.Count ? _cells[index] : null;

    public int GetBagCount()
    {
        int n = 0;
        foreach (var c in _cells) if (c.CurrentType == ItemType.Bag) n++;
        return n;
    }

    /// <summary>The highest unit level on the board (0 when it is empty).</summary>
    public int GetMaxLevel()
    {
        int max = 0;
        foreach (var c in _cells) if (c.Level > max) max = c.Level;
        return max;
    }

    /// <summary>True when <paramref name="item"/> is one of the board's slots (the tutorial's own slots are not).</summary>
    public bool Contains(PackageItem item) => _cells.Contains(item);

    /// <summary>Empties slot <paramref name="index"/> (hiding its hero) and saves the board.</summary>
    public void ClearItemByIndex(int index)
    {
        var cell = GetItemByIndex(index);
        if (cell == null)
        {
            Env.Log.Error("no board slot " + index + " to clear");
            return;
        }
        cell.Init(ItemType.Cell, 0, 0);
        RefreshPackageDic();
    }

    /// <summary>
    /// Writes every slot into the saved list (the first entry of a slot's index is updated, a slot without
    /// one gets a new entry at the end; entries are never removed) and saves the player record. A slot in
    /// its merge rise is written at the level it rises to.
    /// </summary>
    public void RefreshPackageDic()
    {
        if (_player == null) return;
        var list = _player.ItemDatas ??= new List<PackageData>();
        foreach (var cell in _cells)
        {
            PackageData? found = null;
            foreach (var entry in list)
            {
                if (entry != null && entry.index == cell.Index) { found = entry; break; }
            }
            if (found == null)
            {
                found = new PackageData { index = cell.Index };
                list.Add(found);
            }
            var data = found.itemData ??= new ItemData();
            data.Index = cell.Index;
            data.ItemType = cell.CurrentType;
            data.Level = cell.SavedLevel;
            data.SubType = cell.SubType;
        }
        DataManager.Instance?.SavePlayerData();
    }
}
