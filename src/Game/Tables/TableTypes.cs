using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeDefense.Game.Tables;

/// <summary>
/// The fixed table of the twenty holder classes, found by class name with letter case ignored, and the
/// JSON reading of a wrapped document into its holder. Reading goes through <see cref="TableDocumentReader"/>
/// (quick to start, no reflection); writing through the serializer's compiled metadata (public fields as
/// keys in declaration order), which also stands as the reference the reader is tested against.
/// </summary>
public static class TableTypes
{
    private sealed record Entry(Type Type, Func<string, TableHolder?> Read);

    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(BonusTbl)] = new(typeof(BonusTbl), t => TableDocumentReader.Read(new BonusTbl(), t, TableDocumentReader.Bonus)),
        [nameof(ConfigTbl)] = new(typeof(ConfigTbl), t => TableDocumentReader.Read(new ConfigTbl(), t, TableDocumentReader.Config)),
        [nameof(EnemyTbl)] = new(typeof(EnemyTbl), t => TableDocumentReader.Read(new EnemyTbl(), t, TableDocumentReader.Enemy)),
        [nameof(HeroTbl)] = new(typeof(HeroTbl), t => TableDocumentReader.Read(new HeroTbl(), t, TableDocumentReader.Hero)),
        [nameof(LevelTbl)] = new(typeof(LevelTbl), t => TableDocumentReader.Read(new LevelTbl(), t, TableDocumentReader.Level)),
        [nameof(LevelUpTbl)] = new(typeof(LevelUpTbl), t => TableDocumentReader.Read(new LevelUpTbl(), t, TableDocumentReader.LevelUp)),
        [nameof(OnlineRewardTbl)] = new(typeof(OnlineRewardTbl), t => TableDocumentReader.Read(new OnlineRewardTbl(), t, TableDocumentReader.OnlineReward)),
        [nameof(RobotTbl)] = new(typeof(RobotTbl), t => TableDocumentReader.Read(new RobotTbl(), t, TableDocumentReader.Robot)),
        [nameof(RouletteTbl)] = new(typeof(RouletteTbl), t => TableDocumentReader.Read(new RouletteTbl(), t, TableDocumentReader.Roulette)),
        [nameof(SevenGoalTbl)] = new(typeof(SevenGoalTbl), t => TableDocumentReader.Read(new SevenGoalTbl(), t, TableDocumentReader.SevenGoal)),
        [nameof(SevenGoalWithDrawItemTbl)] = new(typeof(SevenGoalWithDrawItemTbl), t => TableDocumentReader.Read(new SevenGoalWithDrawItemTbl(), t, TableDocumentReader.SevenGoalWithDrawItem)),
        [nameof(SignOnlineRewardTbl)] = new(typeof(SignOnlineRewardTbl), t => TableDocumentReader.Read(new SignOnlineRewardTbl(), t, TableDocumentReader.SignOnlineReward)),
        [nameof(SignTbl)] = new(typeof(SignTbl), t => TableDocumentReader.Read(new SignTbl(), t, TableDocumentReader.Sign)),
        [nameof(TaskTbl)] = new(typeof(TaskTbl), t => TableDocumentReader.Read(new TaskTbl(), t, TableDocumentReader.Task)),
        [nameof(WinPhoneMiscTbl)] = new(typeof(WinPhoneMiscTbl), t => TableDocumentReader.Read(new WinPhoneMiscTbl(), t, TableDocumentReader.WinPhoneMisc)),
        [nameof(WinPhoneNoticeConfigTbl)] = new(typeof(WinPhoneNoticeConfigTbl), t => TableDocumentReader.Read(new WinPhoneNoticeConfigTbl(), t, TableDocumentReader.WinPhoneNoticeConfig)),
        [nameof(WinPhoneRobotConfigTbl)] = new(typeof(WinPhoneRobotConfigTbl), t => TableDocumentReader.Read(new WinPhoneRobotConfigTbl(), t, TableDocumentReader.WinPhoneRobotConfig)),
        [nameof(WinPhoneTurntableRewardsTbl)] = new(typeof(WinPhoneTurntableRewardsTbl), t => TableDocumentReader.Read(new WinPhoneTurntableRewardsTbl(), t, TableDocumentReader.WinPhoneTurntableRewards)),
        [nameof(WithDrawTbl)] = new(typeof(WithDrawTbl), t => TableDocumentReader.Read(new WithDrawTbl(), t, TableDocumentReader.WithDraw)),
        [nameof(WithDrawVideoTbl)] = new(typeof(WithDrawVideoTbl), t => TableDocumentReader.Read(new WithDrawVideoTbl(), t, TableDocumentReader.WithDrawVideo)),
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

/// <summary>
/// Compiled JSON metadata of every table holder and record (public fields are the keys), used for writing
/// documents; the boot reads them with <see cref="TableDocumentReader"/>.
/// </summary>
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
