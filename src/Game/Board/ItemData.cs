namespace MergeDefense.Game.Board;

/// <summary>The saved content of one board slot.</summary>
public sealed class ItemData
{
    public int Index;
    public ItemType ItemType;
    public int Level;
    public int SubType;
}
