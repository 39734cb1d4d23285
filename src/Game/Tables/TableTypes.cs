using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeDefense.Game.Tables;

/// <summary>
/// The fixed table of the twenty holder classes, found by class name with letter case ignored, and the
/// JSON reading of a wrapped document into its holder. Reading uses compiled metadata (public fields as
/// keys, case-sensitive, enums as numbers), so no reflection happens at boot.
/// </summary>
public static class TableTypes
{
    private sealed record Entry(Type Type, Func<string, TableHolder?> Read);

    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(BonusTbl)] = new(typeof(BonusTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.BonusTbl)),
        [nameof(ConfigTbl)] = new(typeof(ConfigTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.ConfigTbl)),
        [nameof(EnemyTbl)] = new(typeof(EnemyTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.EnemyTbl)),
        [nameof(HeroTbl)] = new(typeof(HeroTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.HeroTbl)),
        [nameof(LevelTbl)] = new(typeof(LevelTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.LevelTbl)),
        [nameof(LevelUpTbl)] = new(typeof(LevelUpTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.LevelUpTbl)),
        [nameof(OnlineRewardTbl)] = new(typeof(OnlineRewardTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.OnlineRewardTbl)),
        [nameof(RobotTbl)] = new(typeof(RobotTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.RobotTbl)),
        [nameof(RouletteTbl)] = new(typeof(RouletteTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.RouletteTbl)),
        [nameof(SevenGoalTbl)] = new(typeof(SevenGoalTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.SevenGoalTbl)),
        [nameof(SevenGoalWithDrawItemTbl)] = new(typeof(SevenGoalWithDrawItemTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.SevenGoalWithDrawItemTbl)),
        [nameof(SignOnlineRewardTbl)] = new(typeof(SignOnlineRewardTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.SignOnlineRewardTbl)),
        [nameof(SignTbl)] = new(typeof(SignTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.SignTbl)),
        [nameof(TaskTbl)] = new(typeof(TaskTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.TaskTbl)),
        [nameof(WinPhoneMiscTbl)] = new(typeof(WinPhoneMiscTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WinPhoneMiscTbl)),
        [nameof(WinPhoneNoticeConfigTbl)] = new(typeof(WinPhoneNoticeConfigTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WinPhoneNoticeConfigTbl)),
        [nameof(WinPhoneRobotConfigTbl)] = new(typeof(WinPhoneRobotConfigTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WinPhoneRobotConfigTbl)),
        [nameof(WinPhoneTurntableRewardsTbl)] = new(typeof(WinPhoneTurntableRewardsTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WinPhoneTurntableRewardsTbl)),
        [nameof(WithDrawTbl)] = new(typeof(WithDrawTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WithDrawTbl)),
        [nameof(WithDrawVideoTbl)] = new(typeof(WithDrawVideoTbl), t => JsonSerializer.Deserialize(t, TableJsonContext.Default.WithDrawVideoTbl)),
    };

    /// <summary>Every holder class, in the order of the table catalogue.</summary>
    public static IEnumerable<Type> All => ByName.Values.Select(e => e.Type);

    /// <summary>The holder class named <paramref name="className"/> with letter case ignored, or null.</summary>
    public static Type? Find(string className) => ByName.TryGetValue(className, out var e) ? e.Type : null;

    /// <summary>
    /// Reads a wrapped document ({ "list": [...] }) as the holder class named <paramref name="className"/>
    /// (case ignored). Throws JsonException when the text is not valid JSON for that holder.
    /// </summary>
    internal static TableHolder? Read(string className, string wrappedText)
        => ByName.TryGetValue(className, out var e) ? e.Read(wrappedText) : null;

    /// <summary>Writes a holder back as its document text (the JSON array of its records, no indentation).</summary>
    public static string ToDocument<T>(TableClass<T> holder) where T : class
        => JsonSerializer.Serialize(holder.list, typeof(List<T>), TableJsonContext.Default);
}

/// <summary>Compiled JSON metadata of every table holder and record: public fields are the keys.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(BonusTbl))]
[JsonSerializable(typeof(ConfigTbl))]
[JsonSerializable(typeof(EnemyTbl))]
[JsonSerializable(typeof(HeroTbl))]
[JsonSerializable(typeof(LevelTbl))]
[JsonSerializable(typeof(LevelUpTbl))]
[JsonSerializable(typeof(OnlineRewardTbl))]
[JsonSerializable(typeof(RobotTbl))]
[JsonSerializable(typeof(RouletteTbl))]
[JsonSerializable(typeof(SevenGoalTbl))]
[JsonSerializable(typeof(SevenGoalWithDrawItemTbl))]
[JsonSerializable(typeof(SignOnlineRewardTbl))]
[JsonSerializable(typeof(SignTbl))]
[JsonSerializable(typeof(TaskTbl))]
[JsonSerializable(typeof(WinPhoneMiscTbl))]
[JsonSerializable(typeof(WinPhoneNoticeConfigTbl))]
[JsonSerializable(typeof(WinPhoneRobotConfigTbl))]
[JsonSerializable(typeof(WinPhoneTurntableRewardsTbl))]
[JsonSerializable(typeof(WithDrawTbl))]
[JsonSerializable(typeof(WithDrawVideoTbl))]
internal sealed partial class TableJsonContext : JsonSerializerContext
{
}
