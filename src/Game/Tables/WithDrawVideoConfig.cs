namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WithDrawVideo" table: one step of the daily video cash-out. Public fields are the JSON keys, in order.</summary>
public sealed class WithDrawVideoConfig
{
    public int id;
    public float amount;
    public float randomRatioMin;
    public float randomRatioMax;

    /// <summary>The progress one rewarded video adds: uniform between the two ratios, both included.</summary>
    public float RandomResult() => Env.Random.Range(randomRatioMin, randomRatioMax);
}
