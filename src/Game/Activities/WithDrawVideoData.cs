namespace MergeDefense.Game.Activities;

/// <summary>Saved progress of one daily video cash-out item (one per table row, in row order).</summary>
public sealed class WithDrawVideoData
{
    /// <summary>Accumulated progress; the item can be cashed out from 1 on and may grow beyond 1.</summary>
    public float Progress;
    /// <summary>The item has been cashed out.</summary>
    public bool Finished;
}
