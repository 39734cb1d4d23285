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

    private static readonly Dictionary<string, Entry> ByName = Register(
        Of(() => new BonusTbl(), TableDocumentReader.Bonus),
        Of(() => new ConfigTbl(), TableDocumentReader.Config),
        Of(() => new EnemyTbl(), TableDocumentReader.Enemy),
        Of(() => new HeroTbl(), TableDocumentReader.Hero),
        Of(() => new LevelTbl(), TableDocumentReader.Level),
        Of(() => new LevelUpTbl(), TableDocumentReader.LevelUp),
        Of(() => new OnlineRewardTbl(), TableDocumentReader.OnlineReward),
        Of(() => new RobotTbl(), TableDocumentReader.Robot),
        Of(() => new RouletteTbl(), TableDocumentReader.Roulette),
        Of(() => new SevenGoalTbl(), TableDocumentReader.SevenGoal),
        Of(() => new SevenGoalWithDrawItemTbl(), TableDocumentReader.SevenGoalWithDrawItem),
        Of(() => new SignOnlineRewardTbl(), TableDocumentReader.SignOnlineReward),
        Of(() => new SignTbl(), TableDocumentReader.Sign),
        Of(() => new TaskTbl(), TableDocumentReader.Task),
        Of(() => new WinPhoneMiscTbl(), TableDocumentReader.WinPhoneMisc),
        Of(() => new WinPhoneNoticeConfigTbl(), TableDocumentReader.WinPhoneNoticeConfig),
        Of(() => new WinPhoneRobotConfigTbl(), TableDocumentReader.WinPhoneRobotConfig),
        Of(() => new WinPhoneTurntableRewardsTbl(), TableDocumentReader.WinPhoneTurntableRewards),
        Of(() => new WithDrawTbl(), TableDocumentReader.WithDraw),
        Of(() => new WithDrawVideoTbl(), TableDocumentReader.WithDrawVideo));

    /// <summary>One holder class with its record reader; the compiler checks that the two belong together.</summary>
    private static (string Name, Entry Entry) Of<THolder, T>(Func<THolder> create, TableDocumentReader.RecordReader<T> readRecord)
        where THolder : TableClass<T> where T : class
        => (typeof(THolder).Name, new Entry(typeof(THolder), text => TableDocumentReader.Read(create(), text, readRecord)));

    private static Dictionary<string, Entry> Register(params (string Name, Entry Entry)[] entries)
    {
        var byName = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, entry) in entries) byName.Add(name, entry);
        return byName;
    }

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
