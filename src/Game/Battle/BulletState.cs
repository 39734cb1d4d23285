namespace MergeDefense.Game.Battle;

public enum BulletState
{
    Init = 0,
    Fly = 1,
    Explode = 2,
    /// <summary>Finished, free for reuse.</summary>
    Over = 3,
}
