namespace MergeDefense.Game.Battle;

/// <summary>The numbers a combat component starts from: attack per hit, health and the percent chance of a critical hit.</summary>
public sealed class UnitConfig
{
    public long Attack;
    public long Health;
    public int Critical;
}
