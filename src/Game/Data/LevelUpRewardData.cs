using System.Text.Json.Serialization;

namespace MergeDefense.Game.Data;

/// <summary>The player levels whose level-up reward has been claimed (the level-up screen appends).</summary>
public sealed class LevelUpRewardData : IJsonOnDeserialized
{
    public List<int> RewardRecords = new();

    void IJsonOnDeserialized.OnDeserialized() => RewardRecords ??= new();
}
