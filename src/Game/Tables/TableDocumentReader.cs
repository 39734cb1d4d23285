using System.Buffers;
using System.Text;
using System.Text.Json;

namespace MergeDefense.Game.Tables;

/// <summary>
/// Reads a wrapped table document ({ "list": [...] }) into its holder, straight off a
/// <see cref="Utf8JsonReader"/> with one field switch per record class.
///
/// Why not the serializer: the first time a process deserializes through System.Text.Json it builds
/// options, converters and the metadata of every holder and record, several hundred small methods to
/// compile. In a fresh process that was about 100 ms for the twenty tables, while reading them with
/// compiled code takes about 2 ms. This reader is a couple of dozen small methods. The serializer over the
/// source-generated metadata (<see cref="TableJsonContext"/>) is no way out: bench/TableReaderBench reads
/// the shipped set both ways, and its first read in a fresh process took about 100 ms against this
/// reader's 20 ms, and a whole headless start was slower with it, precompiled or not.
///
/// It keeps the serializer's rules for these classes (its defaults with public fields included, which
/// <see cref="TableTypes.ToDocument{T}"/> still uses for writing), and the table tests compare the two:
/// keys are case-sensitive (escaped spellings match), unknown keys are skipped, a repeated key keeps its
/// last value; numbers must be JSON numbers, whole numbers for whole-number fields and within their
/// range (a float beyond its range reads as infinity, as there); null is taken for text fields,
/// for the list and for a list element (the registry refuses the last two), and refused for numbers and
/// switches; no comments, no trailing commas and nothing after the document. Any breach throws
/// <see cref="JsonException"/>.
///
/// A field added to a record needs its line in that record's switch below; the round-trip test over
/// every field of every record fails until it has one.
/// </summary>
internal static class TableDocumentReader
{
    /// <summary>Reads one record; the reader stands on the record's StartObject.</summary>
    internal delegate T RecordReader<T>(ref Utf8JsonReader reader) where T : class;

    // Text that cannot be encoded (half of a surrogate pair) is a bad document like any other.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Fills <paramref name="holder"/> from <paramref name="wrappedText"/> and returns it.</summary>
    internal static TableClass<T> Read<T>(TableClass<T> holder, string wrappedText, RecordReader<T> readRecord) where T : class
    {
        int length;
        try { length = StrictUtf8.GetByteCount(wrappedText); }
        catch (EncoderFallbackException ex) { throw new JsonException("the document holds text that is not valid UTF-16", ex); }

        // the bytes are only read while the records are built (their texts are copies), so a pooled buffer will do
        byte[] buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            int written = StrictUtf8.GetBytes(wrappedText, 0, wrappedText.Length, buffer, 0);
            return ReadHolder(holder, buffer.AsSpan(0, written), readRecord);
        }
        catch (InvalidOperationException ex) { throw new JsonException(ex.Message, ex); } // an escaped lone surrogate
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private static TableClass<T> ReadHolder<T>(TableClass<T> holder, ReadOnlySpan<byte> utf8, RecordReader<T> readRecord) where T : class
    {
        var reader = new Utf8JsonReader(utf8, default(JsonReaderOptions));
        Next(ref reader);
        if (reader.TokenType != JsonTokenType.StartObject) throw Unexpected(ref reader, "the document");
        while (NextKey(ref reader))
        {
            if (!reader.ValueTextEquals("list"u8))
            {
                reader.Skip();
                continue;
            }
            Next(ref reader);
            holder.list = ReadList(ref reader, readRecord);
        }
        // Only white space may follow; the reader itself throws on anything else.
        if (reader.Read()) throw Unexpected(ref reader, "the end of the document");
        return holder;
    }

    private static List<T> ReadList<T>(ref Utf8JsonReader reader, RecordReader<T> readRecord) where T : class
    {
        if (reader.TokenType == JsonTokenType.Null) return null!; // refused by the registry as a missing list
        if (reader.TokenType != JsonTokenType.StartArray) throw Unexpected(ref reader, "the list");
        var list = new List<T>();
        while (true)
        {
            Next(ref reader);
            switch (reader.TokenType)
            {
                case JsonTokenType.EndArray: return list;
                case JsonTokenType.Null: list.Add(null!); break; // refused by the registry as a missing record
                case JsonTokenType.StartObject: list.Add(readRecord(ref reader)); break;
                default: throw Unexpected(ref reader, "a record");
            }
        }
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("the document ends early");
    }

    /// <summary>Moves to the next key of the current object: true on a key, false at the object's end.</summary>
    private static bool NextKey(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    private static JsonException Unexpected(ref Utf8JsonReader reader, string what)
        => new($"unexpected {reader.TokenType} for {what} at byte {reader.TokenStartIndex}");

    // Field values: each moves from the key to its value and converts it.

    private static int Int(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value)) return value;
        throw Unexpected(ref reader, "a whole number");
    }

    private static long Long(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long value)) return value;
        throw Unexpected(ref reader, "a whole number");
    }

    private static float Float(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value)) return value;
        throw Unexpected(ref reader, "a number");
    }

    private static bool Bool(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Unexpected(ref reader, "true or false"),
        };
    }

    private static string Text(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null!; // as the serializer leaves it
        if (reader.TokenType != JsonTokenType.String) throw Unexpected(ref reader, "a text");
        return reader.GetString()!;
    }

    // The records, one switch each, fields in declaration order.

    internal static BonusConfig Bonus(ref Utf8JsonReader r)
    {
        var c = new BonusConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("day"u8)) c.day = Int(ref r);
            else if (r.ValueTextEquals("dailyEachOneBonus"u8)) c.dailyEachOneBonus = Float(ref r);
            else if (r.ValueTextEquals("baseBonusPeopleCount"u8)) c.baseBonusPeopleCount = Int(ref r);
            else if (r.ValueTextEquals("newlyAddBonusPeopleCount"u8)) c.newlyAddBonusPeopleCount = Int(ref r);
            else if (r.ValueTextEquals("todayAdIncome"u8)) c.todayAdIncome = Float(ref r);
            else if (r.ValueTextEquals("totalAdIncome"u8)) c.totalAdIncome = Float(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static ConfigConfig Config(ref Utf8JsonReader r)
    {
        var c = new ConfigConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("key"u8)) c.key = Text(ref r);
            else if (r.ValueTextEquals("value"u8)) c.value = Text(ref r);
            else if (r.ValueTextEquals("desc"u8)) c.desc = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static EnemyConfig Enemy(ref Utf8JsonReader r)
    {
        var c = new EnemyConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("type"u8)) c.type = Int(ref r);
            else if (r.ValueTextEquals("ImageName"u8)) c.ImageName = Text(ref r);
            else if (r.ValueTextEquals("baseHealth"u8)) c.baseHealth = Float(ref r);
            else if (r.ValueTextEquals("moveSpeed"u8)) c.moveSpeed = Float(ref r);
            else if (r.ValueTextEquals("healthRadio"u8)) c.healthRadio = Long(ref r);
            else if (r.ValueTextEquals("isBoss"u8)) c.isBoss = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static HeroConfig Hero(ref Utf8JsonReader r)
    {
        var c = new HeroConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("Level"u8)) c.Level = Int(ref r);
            else if (r.ValueTextEquals("Name"u8)) c.Name = Text(ref r);
            else if (r.ValueTextEquals("ImageName"u8)) c.ImageName = Text(ref r);
            else if (r.ValueTextEquals("Attack"u8)) c.Attack = Long(ref r);
            else if (r.ValueTextEquals("AttackSpeed"u8)) c.AttackSpeed = Float(ref r);
            else if (r.ValueTextEquals("Critical"u8)) c.Critical = Int(ref r);
            else if (r.ValueTextEquals("BulletType"u8)) c.BulletType = Int(ref r);
            else if (r.ValueTextEquals("BulletSpeed"u8)) c.BulletSpeed = Float(ref r);
            else if (r.ValueTextEquals("AttackVoice"u8)) c.AttackVoice = Text(ref r);
            else if (r.ValueTextEquals("BuyFSAdRate"u8)) c.BuyFSAdRate = Int(ref r);
            else if (r.ValueTextEquals("MergeFSAdPro"u8)) c.MergeFSAdPro = Int(ref r);
            else if (r.ValueTextEquals("MergeRedPocketPro"u8)) c.MergeRedPocketPro = Int(ref r);
            else if (r.ValueTextEquals("LittleRedPocketPro"u8)) c.LittleRedPocketPro = Int(ref r);
            else if (r.ValueTextEquals("MergeRedPocketMin"u8)) c.MergeRedPocketMin = Int(ref r);
            else if (r.ValueTextEquals("MergeRedPocketMax"u8)) c.MergeRedPocketMax = Int(ref r);
            else if (r.ValueTextEquals("BuyLevelMin"u8)) c.BuyLevelMin = Int(ref r);
            else if (r.ValueTextEquals("BuyLevelMax"u8)) c.BuyLevelMax = Int(ref r);
            else if (r.ValueTextEquals("MergeFlyRedPocketMin"u8)) c.MergeFlyRedPocketMin = Int(ref r);
            else if (r.ValueTextEquals("MergeFlyRedPocketMax"u8)) c.MergeFlyRedPocketMax = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static LevelConfig Level(ref Utf8JsonReader r)
    {
        var c = new LevelConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("type"u8)) c.type = Int(ref r);
            else if (r.ValueTextEquals("num"u8)) c.num = Int(ref r);
            else if (r.ValueTextEquals("level"u8)) c.level = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static LevelUpConfig LevelUp(ref Utf8JsonReader r)
    {
        var c = new LevelUpConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("Level"u8)) c.Level = Int(ref r);
            else if (r.ValueTextEquals("LevelUpExp"u8)) c.LevelUpExp = Int(ref r);
            else if (r.ValueTextEquals("LevelUpRewardType"u8)) c.LevelUpRewardType = Int(ref r);
            else if (r.ValueTextEquals("LevelUpRewardCount"u8)) c.LevelUpRewardCount = Int(ref r);
            else if (r.ValueTextEquals("LevelUpAddExp"u8)) c.LevelUpAddExp = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static OnlineRewardConfig OnlineReward(ref Utf8JsonReader r)
    {
        var c = new OnlineRewardConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("seconds"u8)) c.seconds = Int(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("rewardCount"u8)) c.rewardCount = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static RobotConfig Robot(ref Utf8JsonReader r)
    {
        var c = new RobotConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("nickName"u8)) c.nickName = Text(ref r);
            else if (r.ValueTextEquals("photo"u8)) c.photo = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static RouletteConfig Roulette(ref Utf8JsonReader r)
    {
        var c = new RouletteConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("index"u8)) c.index = Int(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("count"u8)) c.count = Int(ref r);
            else if (r.ValueTextEquals("rewardName"u8)) c.rewardName = Text(ref r);
            else if (r.ValueTextEquals("icon"u8)) c.icon = Text(ref r);
            else if (r.ValueTextEquals("weight"u8)) c.weight = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static SevenGoalConfig SevenGoal(ref Utf8JsonReader r)
    {
        var c = new SevenGoalConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("day"u8)) c.day = Int(ref r);
            else if (r.ValueTextEquals("type"u8)) c.type = Int(ref r);
            else if (r.ValueTextEquals("desc"u8)) c.desc = Text(ref r);
            else if (r.ValueTextEquals("maxProgress"u8)) c.maxProgress = Int(ref r);
            else if (r.ValueTextEquals("score"u8)) c.score = Int(ref r);
            else if (r.ValueTextEquals("money"u8)) c.money = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static SevenGoalWithDrawItemConfig SevenGoalWithDrawItem(ref Utf8JsonReader r)
    {
        var c = new SevenGoalWithDrawItemConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("maxProgress"u8)) c.maxProgress = Int(ref r);
            else if (r.ValueTextEquals("amount"u8)) c.amount = Float(ref r);
            else if (r.ValueTextEquals("actualAmount"u8)) c.actualAmount = Float(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static SignOnlineRewardConfig SignOnlineReward(ref Utf8JsonReader r)
    {
        var c = new SignOnlineRewardConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("min"u8)) c.min = Int(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("rewardCount"u8)) c.rewardCount = Int(ref r);
            else if (r.ValueTextEquals("rewardIcon"u8)) c.rewardIcon = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static SignConfig Sign(ref Utf8JsonReader r)
    {
        var c = new SignConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("day"u8)) c.day = Int(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("rewardCount"u8)) c.rewardCount = Int(ref r);
            else if (r.ValueTextEquals("rewardIcon"u8)) c.rewardIcon = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static TaskConfig Task(ref Utf8JsonReader r)
    {
        var c = new TaskConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("taskId"u8)) c.taskId = Text(ref r);
            else if (r.ValueTextEquals("tabType"u8)) c.tabType = Int(ref r);
            else if (r.ValueTextEquals("taskType"u8)) c.taskType = Int(ref r);
            else if (r.ValueTextEquals("needCount"u8)) c.needCount = Int(ref r);
            else if (r.ValueTextEquals("desc"u8)) c.desc = Text(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("rewardCount"u8)) c.rewardCount = Int(ref r);
            else if (r.ValueTextEquals("rewardIcon"u8)) c.rewardIcon = Text(ref r);
            else if (r.ValueTextEquals("rewardName"u8)) c.rewardName = Text(ref r);
            else if (r.ValueTextEquals("window"u8)) c.window = Text(ref r);
            else if (r.ValueTextEquals("sort"u8)) c.sort = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WinPhoneMiscConfig WinPhoneMisc(ref Utf8JsonReader r)
    {
        var c = new WinPhoneMiscConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("openFunction"u8)) c.openFunction = Bool(ref r);
            else if (r.ValueTextEquals("addTurnCountStartLevel"u8)) c.addTurnCountStartLevel = Int(ref r);
            else if (r.ValueTextEquals("startTime"u8)) c.startTime = Text(ref r);
            else if (r.ValueTextEquals("endTime"u8)) c.endTime = Text(ref r);
            else if (r.ValueTextEquals("huaWeiChipMax"u8)) c.huaWeiChipMax = Int(ref r);
            else if (r.ValueTextEquals("RMBChipMax"u8)) c.RMBChipMax = Int(ref r);
            else if (r.ValueTextEquals("signPhoneChipStr"u8)) c.signPhoneChipStr = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WinPhoneNoticeConfigConfig WinPhoneNoticeConfig(ref Utf8JsonReader r)
    {
        var c = new WinPhoneNoticeConfigConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("desc"u8)) c.desc = Text(ref r);
            else if (r.ValueTextEquals("prob"u8)) c.prob = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WinPhoneRobotConfigConfig WinPhoneRobotConfig(ref Utf8JsonReader r)
    {
        var c = new WinPhoneRobotConfigConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Text(ref r);
            else if (r.ValueTextEquals("nickName"u8)) c.nickName = Text(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WinPhoneTurntableRewardsConfig WinPhoneTurntableRewards(ref Utf8JsonReader r)
    {
        var c = new WinPhoneTurntableRewardsConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("round"u8)) c.round = Int(ref r);
            else if (r.ValueTextEquals("rewardIndex"u8)) c.rewardIndex = Int(ref r);
            else if (r.ValueTextEquals("rewardType"u8)) c.rewardType = Int(ref r);
            else if (r.ValueTextEquals("rewardName"u8)) c.rewardName = Text(ref r);
            else if (r.ValueTextEquals("count"u8)) c.count = Int(ref r);
            else if (r.ValueTextEquals("weight"u8)) c.weight = Int(ref r);
            else if (r.ValueTextEquals("maxDrawCount"u8)) c.maxDrawCount = Int(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WithDrawConfig WithDraw(ref Utf8JsonReader r)
    {
        var c = new WithDrawConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("type"u8)) c.type = Int(ref r);
            else if (r.ValueTextEquals("amount"u8)) c.amount = Float(ref r);
            else if (r.ValueTextEquals("actualAmount"u8)) c.actualAmount = Float(ref r);
            else if (r.ValueTextEquals("limitType"u8)) c.limitType = Text(ref r);
            else if (r.ValueTextEquals("limitCount"u8)) c.limitCount = Text(ref r);
            else if (r.ValueTextEquals("isRecommended"u8)) c.isRecommended = Bool(ref r);
            else r.Skip();
        }
        return c;
    }

    internal static WithDrawVideoConfig WithDrawVideo(ref Utf8JsonReader r)
    {
        var c = new WithDrawVideoConfig();
        while (NextKey(ref r))
        {
            if (r.ValueTextEquals("id"u8)) c.id = Int(ref r);
            else if (r.ValueTextEquals("amount"u8)) c.amount = Float(ref r);
            else if (r.ValueTextEquals("randomRatioMin"u8)) c.randomRatioMin = Float(ref r);
            else if (r.ValueTextEquals("randomRatioMax"u8)) c.randomRatioMax = Float(ref r);
            else r.Skip();
        }
        return c;
    }
}
