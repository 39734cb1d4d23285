namespace MergeDefense.Game.Board;

/// <summary>
/// One entry of the saved board (PlayerData.ItemDatas): the slot index and its content. A new entry comes
/// with a zeroed ItemData; an entry read without one keeps null and is skipped when the board is rebuilt.
/// </summary>
public sealed class PackageData
{
    public int index;
    public ItemData? itemData = new();
}
