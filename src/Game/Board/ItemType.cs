namespace MergeDefense.Game.Board;

/// <summary>What a board slot holds; saved as its number.</summary>
public enum ItemType
{
    /// <summary>An empty slot.</summary>
    Cell = 0,
    /// <summary>A unit of some level.</summary>
    Item = 1,
    /// <summary>A red bag (money item), level 0.</summary>
    Bag = 2,
}
