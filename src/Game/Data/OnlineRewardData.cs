namespace MergeDefense.Game.Data;

/// <summary>
/// Progress of the main page's online-time reward chain: seconds played since the last claimed step (or
/// the last daily reset) and the id of the last claimed step (0 = none today).
/// </summary>
public sealed class OnlineRewardData
{
    public float OnlineTime;
    public int RewardedId;

    /// <summary>Called every frame through PlayerData.UpdateTime.</summary>
    public void UpdateTime(float deltaTime) => OnlineTime += deltaTime;

    /// <summary>A step was claimed: its time starts again from 0.</summary>
    public void Reward(int id)
    {
        OnlineTime = 0;
        RewardedId = id;
    }

    /// <summary>A new day: the chain starts again from its first step.</summary>
    public void Reset()
    {
        OnlineTime = 0;
        RewardedId = 0;
    }
}
