namespace MergeDefense.Game.Common;

/// <summary>A record that takes part in a weighted draw (<see cref="RandomByWeight{T}"/>).</summary>
public interface IRandomWeight
{
    /// <summary>The record's draw weight; 0 means never chosen while any weight is positive.</summary>
    int Weight();
}
