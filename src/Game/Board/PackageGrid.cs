using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.Platform;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Game.Board;

/// <summary>
/// The merge board screen: buying onto the first empty slot, dragging a unit to move, swap, merge or sell
/// it, the rewards of a merge and of a new record level, and (in PackageGrid.Timers.cs) the red-bag clock,
/// the energy generator and the idle hints. Drag events reach it from the slots below it.
/// </summary>
public sealed partial class PackageGrid : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MaxLevel = 72;
    public const float DragCoolDown = 0.6f;

    public List<PackageItem> Cells = new();
    public GameObject? DragItem;
    public Button? BuyBtn;
    public Text? BuyItemLabel;
    public GameObject? SellObj;
    public GameObject[] Effets = Array.Empty<GameObject>();
    public GameObject? BuyGuide;
    public GameObject? MergeGuide;
    private PackageItemContainer? _itemContainer;
    private float _dragTime;
    private string _cellTag = BoardLayout.CellTag;
    private string _sellTag = BoardLayout.SellTag;
    private PackageItem? _originalItem;
    private bool _isDraging;
    private PlayerData? _player;
    private int _currentBuyLevel;
    private LocalizationManager? _lang;
    private float _moneyItemTime;
    private float _moneyItemMaxTime = 999;
    private float _createEnergyTime;
    private float _createEnergyMaxTime;
    private int _maxEnergy;
    private float _buyTime;
    private float _mergeTime;
    private Vector2 _from;
    private Vector2 _to;
    public int GuideStopSeconds;
    public int GuideMaxLevel;
    public int RewardEnergLevel;

    /// <summary>From the pointer to the picked-up slot's centre, so the picture stays where it was grabbed.</summary>
    private Vector2 _grabOffset;

    public int CurrentBuyLevel => _currentBuyLevel;
    public bool IsDraging => _isDraging;
    public PackageItem? OriginalItem => _originalItem;
    public float DragTime => _dragTime;

    protected override void Awake() => Listen(BuyBtn?.OnClick, OnClickBuyBtn);

    protected override void Start()
    {
        InitValues();
        _currentBuyLevel = GetNextBuyLevel();
        SetBuyCaption();
        HideDragItem();
        SellObj?.SetActive(false);
        HideAllOutLine();
    }

    /// <summary>The top-level row: the hero table's row of the record level.</summary>
    private HeroConfig? TopRow => _player == null ? null : TableManager.GetConfig<HeroTbl, HeroConfig>(_player.Level);

    // ---- buying ------------------------------------------------------------------------------------

    /// <summary>The buy button: one energy for a unit of the shown level in the first empty slot.</summary>
    public void OnClickBuyBtn()
    {
        BuyGuide?.SetActive(false);
        _buyTime = 0;
        CheckBuyFullAd();
        AudioManager.Instance?.Buy();
        if (_itemContainer == null || _player == null) return;
        if (!_itemContainer.CheckPackageEmpty())
        {
            UIManager.Instance?.ShowUI("ui_tipsView", Lang("tipsView_full"));
            return;
        }
        if (_player.Energy <= 0)
        {
            UIManager.Instance?.ShowUI("ui_getFreeEnergy");
            return;
        }
        _player.UseEnergy(1);
        _player.TaskData.AddTaskCount(ETaskType.Tower, 1);
        _itemContainer.AddItem(_currentBuyLevel, 0);
        _itemContainer.RefreshPackageDic();
        RefreshBuyItemInfo();
    }

    /// <summary>The level the next purchase gives: uniform over the top-level row's buy range, never below 1.</summary>
    public int GetNextBuyLevel()
    {
        var row = TopRow;
        if (row == null) return 1;
        int level = Loop.Random.Range(row.BuyLevelMin, row.BuyLevelMax + 1);
        return level < 2 ? 1 : level;
    }

    public void RefreshBuyItemInfo()
    {
        _currentBuyLevel = GetNextBuyLevel();
        SetBuyCaption();
    }

    private void SetBuyCaption()
    {
        if (BuyItemLabel == null) return;
        BuyItemLabel.Value = _lang != null
            ? _lang.GetStringFormat("buy_nextLevel", _currentBuyLevel)
            : _currentBuyLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void CheckBuyFullAd()
    {
        var row = TopRow;
        if (row != null && Percent(row.BuyFSAdRate)) SDKManager.Instance?.PlayFullScreenAd(_ => { });
    }

    public void CheckMergeFullAd()
    {
        var row = TopRow;
        if (row != null && Percent(row.MergeFSAdPro)) SDKManager.Instance?.PlayFullScreenAd(_ => { });
    }

    private bool Percent(int p) => Loop.Random.Range(0, 100) < p;

    // ---- dragging ----------------------------------------------------------------------------------

    /// <summary>The slot index under the pointer (a "cell" object's name), or -1.</summary>
    public int GetCellIndex(PointerEventData e) => CellIndexOf(e.PointerCurrentRaycast);

    private int CellIndexOf(HitResult hit)
    {
        if (hit.GameObject == null || hit.Tag != _cellTag) return -1;
        return int.TryParse(hit.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? index : -1;
    }

    /// <summary>
    /// A drag may begin on a slot holding a unit, at most every 0.6 s. The slot is the one under the press:
    /// the drag starts only after the pointer has moved past the engine's threshold, and a fast mouse may
    /// already be over a neighbour by then.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        if (_dragTime > 0) return;
        var hit = e.PointerPressRaycast;
        if (hit.GameObject == null || hit.Tag != _cellTag) return;
        if (DragItem != null && DragItem.ActiveSelf) return;

        _dragTime = DragCoolDown;
        int index = CellIndexOf(hit);
        _originalItem = null;
        if (index == -1 || _itemContainer == null) return;
        var item = _itemContainer.GetItemByIndex(index);
        if (item == null) return;
        // a unit whose merge rise is still pending stays put until it has its new level
        if (item.CurrentType is ItemType.Cell or ItemType.Bag || item.IsRising)
        {
            _isDraging = false;
            return;
        }
        _originalItem = item;
        _grabOffset = new Vector2(item.Transform.Position.X, item.Transform.Position.Y) - e.PressPosition;
        ShowDragItem();
        PlaceDragItem(e.Position);
        SellObj?.SetActive(true);
        _isDraging = true;
    }

    /// <summary>
    /// Moves the picture and lights up the slots of the same level, only while a drag is in progress: after a
    /// refused start (cool-down, empty slot, red bag) <see cref="_originalItem"/> may still name the previous
    /// drag's slot, whose level has nothing to do with this pointer.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        if (!_isDraging) return;
        PlaceDragItem(e.Position);
        ShowSameItem();
    }

    private void PlaceDragItem(Vector2 pointer)
    {
        if (DragItem == null) return;
        var p = pointer + _grabOffset;
        DragItem.Transform.Position = new Vector3(p, DragItem.Transform.Position.Z);
    }

    public void OnEndDrag(PointerEventData e)
    {
        HideDragItem();
        HideAllOutLine();
        SellObj?.SetActive(false);
        MergeGuide?.SetActive(false);
        _mergeTime = 0;
        if (_isDraging && _originalItem != null && _itemContainer != null)
        {
            var original = _originalItem;
            var hit = e.PointerCurrentRaycast;
            if (hit.Depth == 0)
            {
                SetItemNormal(original);
            }
            else if (hit.Tag != _cellTag && hit.Tag != _sellTag)
            {
                SetItemNormal(original);
                _isDraging = false;
                return;
            }
            else if (hit.Tag == _sellTag)
            {
                SellItem();
            }
            else
            {
                int index = GetCellIndex(e);
                if (index == original.Index)
                {
                    SetItemNormal(original);
                    _isDraging = false;
                    return;
                }
                var target = _itemContainer.GetItemByIndex(index);
                // a slot in the middle of its merge rise still shows its old level: nothing lands on it
                if (target == null || target.IsRising) SetItemNormal(original);
                else Drop(original, target);
            }
        }
        _isDraging = false;
        _itemContainer?.RefreshPackageDic();
    }

    private void Drop(PackageItem original, PackageItem target)
    {
        switch (target.CurrentType)
        {
            case ItemType.Cell:
                target.Init(ItemType.Item, original.Level, original.SubType);
                SetItemCell(original);
                break;
            case ItemType.Bag:
                SetItemNormal(original);
                break;
            default:
                if (target.Level == original.Level)
                {
                    if (original.Level == MaxLevel) MergeSameItem(target);
                    else MergeItem(target);
                }
                else
                {
                    int level = original.Level, subType = original.SubType;
                    original.Init(ItemType.Item, target.Level, target.SubType);
                    target.Init(ItemType.Item, level, subType);
                }
                break;
        }
    }

    public void SetItemNormal(PackageItem item) => item.Init(ItemType.Item, item.Level, item.SubType);
    public void SetItemCell(PackageItem item) => item.Init(ItemType.Cell, 0, 0);

    /// <summary>Lights up every other slot holding a unit of the dragged unit's level.</summary>
    public void ShowSameItem()
    {
        var original = _originalItem;
        if (original == null) return;
        foreach (var cell in Cells)
        {
            if (cell.Index != original.Index && cell.CurrentType == ItemType.Item && cell.Level == original.Level)
                cell.ShowOutLine();
        }
    }

    public void HideAllOutLine()
    {
        foreach (var cell in Cells) cell.HideOutLine();
    }

    public void ShowDragItem()
    {
        if (DragItem == null) return;
        DragItem.SetActive(true);
        var picture = DragItem.Transform.ChildCount > 0 ? DragItem.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        if (picture != null && _originalItem != null) picture.Sprite = _originalItem.GetItemSprite();
    }

    public void HideDragItem() => DragItem?.SetActive(false);

    // ---- merging and selling -------------------------------------------------------------------------

    /// <summary>Two units of the same level below 72: the dragged one goes, the target rises a level 0.3 s later.</summary>
    public void MergeItem(PackageItem target)
    {
        var player = _player!;
        var container = _itemContainer!;
        var start = target.Transform.Position;
        Action paid = () =>
        {
            var row = TopRow;
            if (row == null) return;
            int amount = Loop.Random.Range(row.MergeFlyRedPocketMin, row.MergeFlyRedPocketMax + 1);
            MainPage.Instance?.ShowJumpMoney(amount, EGetMoneyType.Merge, false);
            player.AddMoney(amount, EGetMoneyType.Merge);
            // the credit arrives after the merge was saved; keep it
            DataManager.Instance?.SavePlayerData();
        };
        if (MainPage.Instance != null) MainPage.Instance.GenerateFlyRed(start, paid);
        else paid();

        CheckMergeFullAd();
        player.AddExp(ELevelUpExpType.Merge);
        player.TaskData.AddTaskCount(ETaskType.Merge, 1);
        AudioManager.Instance?.Merge();

        int next = target.Level + 1;
        if (next > player.Level)
        {
            player.Level = next;
            player.AddExp(ELevelUpExpType.MaxLevel);
            player.TaskData.SetTaskCount(ETaskType.TowerMaxLevel, player.Level);
            BoardHeroes.GenerateBigHero(player.Level);
            player.SevenGoalDatas.AddTaskProgress(SevenGoalType.MaxLevel, 1);
            if (player.Level > RewardEnergLevel)
            {
                UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, 5);
                player.AddEnergy(5);
            }
            var newRow = TableManager.GetConfig<HeroTbl, HeroConfig>(player.Level);
            if (newRow != null)
            {
                bool raised = false;
                foreach (var cell in Cells)
                {
                    if (cell.CurrentType == ItemType.Item && cell.Level < newRow.BuyLevelMin)
                    {
                        cell.Init(ItemType.Item, newRow.BuyLevelMin, 0);
                        raised = true;
                    }
                }
                if (raised) container.RefreshPackageDic();
            }
        }
        else if (GetFreeEnergy())
        {
            int energy = Config.Get<int>("MergeEnergy");
            player.AddEnergy(energy);
            UIManager.Instance?.ShowUI("ui_reward", ERewardType.Energy, energy);
        }
        else
        {
            CheckMergeRedPocket();
        }

        if (_originalItem != null) SetItemCell(_originalItem);
        target.LevelUp();
        container.RefreshPackageDic();
    }

    /// <summary>The free-energy chance of a merge below the record: "FreeEnergy" in 1/10000.</summary>
    public bool GetFreeEnergy() => Loop.Random.Range(0, 10000) <= Config.Get<int>("FreeEnergy");

    public void CheckMergeRedPocket()
    {
        var row = TopRow;
        if (row == null || !Percent(row.MergeRedPocketPro)) return;
        int amount = Loop.Random.Range(row.MergeRedPocketMin, row.MergeRedPocketMax + 1);
        UIManager.Instance?.ShowUI("ui_getmoney", amount, EGetMoneyType.Merge);
    }

    /// <summary>Two units of level 72: the dragged one goes and the top-level energy is paid.</summary>
    public void MergeSameItem(PackageItem target)
    {
        if (_originalItem != null) SetItemCell(_originalItem);
        int energy = Config.Get<int>("MaxLevelEnergy");
        _player?.AddEnergy(energy);
        UIManager.Instance?.ShowUI("ui_reward", ERewardType.MaxLevel, energy);
    }

    /// <summary>Offers the dragged unit's level as money; closing puts it back, taking removes it.</summary>
    public void SellItem()
    {
        var item = _originalItem;
        if (item == null) return;
        Action onClose = () => SetItemNormal(item);
        Action onGet = () =>
        {
            SetItemCell(item);
            _itemContainer?.RefreshPackageDic();
        };
        UIManager.Instance?.ShowUI("ui_getmoney", item.Level, EGetMoneyType.Sell, onClose, onGet, null);
    }

    private string Lang(string key) => _lang?.GetString(key) ?? key;
}
