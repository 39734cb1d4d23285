/*
 * Pins down the stored text of the player and device records, so that a change to a record class
 * or to the cipher cannot quietly make existing saves unreadable. The helpers write a filled
 * sample through StoredForm, decipher it with ExternalAes and look up parts of the JSON by path,
 * which keeps the writing and the checking code apart. The first tests fix keys, order and value
 * types, the next ones the reading of full, partial and odd records, and the last ones
 * RecordCipher itself, compared with ExternalAes over several lengths and keys.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;

namespace MergeDefense.Tests.Data;

/// <summary>
/// The text a record is stored as: its JSON (keys, order, types), the UTF-8 bytes and the AES/Base64 layer,
/// checked from outside with the platform's own AES.
/// </summary>
public sealed class StoredFormTests
{
    /// <summary>
    /// Builds a new StoredForm with its own cipher at each call, so no buffer or other state passes
    /// from one helper call to the next.
    /// </summary>
    private static StoredForm Form(string key = ExternalAes.GameKey) => new(new RecordCipher(key));

    /// <summary>
    /// Written by the code under test but deciphered by ExternalAes, so an error shared by
    /// RecordCipher's two directions could not hide itself.
    /// </summary>
    private static JsonElement PlayerJson(PlayerData p) => JsonDocument.Parse(ExternalAes.Decipher(Form().Write(p, StoredForm.PlayerInfo))).RootElement;
    private static JsonElement PublicJson(PublicData d) => JsonDocument.Parse(ExternalAes.Decipher(Form().Write(d, StoredForm.PublicInfo))).RootElement;

    /// <summary>
    /// Follows a path such as "ItemDatas[0].itemData": names are separated by dots, and each may
    /// carry one index. An empty path has no parts and gives the root itself. A missing name or an
    /// index past the end throws, which fails the test.
    /// </summary>
    private static JsonElement At(JsonElement root, string path)
    {
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            int bracket = part.IndexOf('[');
            root = root.GetProperty(bracket < 0 ? part : part[..bracket]);
            // Takes what stands between the brackets; ^1 leaves out the closing one. For
            // "Goals[0]" the bracket is at 5, so the name is "Goals" and the number is 0.
            if (bracket >= 0) root = root[int.Parse(part[(bracket + 1)..^1])];
        }
        return root;
    }

    /// <summary>
    /// The names come in the order in which they stand in the text, so comparing them checks the
    /// order as well as the set.
    /// </summary>
    private static string[] Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// A new, renamed or moved field in a record class fails here and has to be entered on purpose.
    /// The paths with [0] need at least one element in each of those lists, which the full sample
    /// has to supply.
    /// </summary>
    [Theory]
    [InlineData("", "IsNewPlayer PlayerLevel Level GameLevel Exp Id NickName HeadName Money Energy TodayOnlineTime TotalOnlineTime TotalADCount LoginDateTime TodayEnergyCount WithDrawVideoDataList SevenGoalDatas TaskData RouletteData OnlineRewardData LevelUpRewardData ItemDatas SignData WithDrawData WinPhoneData InGuide GuideStep GUID BindWeChat OpenId UserId EndTime PayoutOutbox")]
    [InlineData("PayoutOutbox[0]", "CpOrderId OpenId UserId Amount Time Desc Sign WithDrawType GrantKind GrantId GrantMoney")]
    [InlineData("WithDrawVideoDataList[0]", "Progress Finished")]
    [InlineData("SevenGoalDatas", "IsEnd StartTime LastDay CurrentProgress Goals WithDraws")]
    [InlineData("SevenGoalDatas.Goals[0]", "Day Type CurrentProgress MaxProgress Status")]
    [InlineData("SevenGoalDatas.WithDraws[0]", "Id Status")]
    [InlineData("TaskData", "Tasks")]
    [InlineData("TaskData.Tasks[0]", "TaskId Count Rewarded")]
    [InlineData("RouletteData", "TodayCount LastResetHour LastResetDate")]
    [InlineData("OnlineRewardData", "OnlineTime RewardedId")]
    [InlineData("LevelUpRewardData", "RewardRecords")]
    [InlineData("ItemDatas[0]", "index itemData")]
    [InlineData("ItemDatas[0].itemData", "Index ItemType Level SubType")]
    [InlineData("SignData", "StartTime SignTimeList OnlineRewardGet OnlineTime")]
    [InlineData("WithDrawData", "WithDrawList WithDrawSignList WithDrawLastSignTime WithDrawSignCount RedPocketRecordList")]
    [InlineData("WithDrawData.RedPocketRecordList[0]", "Time Rmb RedPocketType")]
    [InlineData("WinPhoneData", "LastSignTime HasSignCount PlayCount PhoneChipCount RMBChipCount CurrentRound DrawCountList")]
    [InlineData("WinPhoneData.DrawCountList[0]", "Id Count")]
    public void PlayerRecordKeysAreTheFieldNamesInOrder(string path, string keys)
        => Assert.Equal(keys.Split(' '), Keys(At(PlayerJson(RecordSamples.FullPlayer()), path)));

    /// <summary>
    /// The same check for the device record, which is stored under its own key and written with its
    /// own type information.
    /// </summary>
    [Theory]
    [InlineData("", "BonusRobotKeyList TimerMap BonusData RobotKeyList BonusRandomSeed")]
    [InlineData("BonusRobotKeyList[0]", "Id NickName Photo Level Parm")]
    [InlineData("BonusData", "YesterdayIncome HistoryIncome OneBuildingYesterdayIncome BonusBuildingNum TodayNewAddBonusBuildingNum TodayCanAddBonusBuildingNum BonusPlayerInfos")]
    [InlineData("BonusData.BonusPlayerInfos[0]", "NickName Photo TimeStr")]
    public void DeviceRecordKeysAreTheFieldNamesInOrder(string path, string keys)
        => Assert.Equal(keys.Split(' '), Keys(At(PublicJson(RecordSamples.FullPublic()), path)));

    /// <summary>
    /// Walks the JSON beside the record classes: every object's keys are exactly its class's public instance
    /// fields in declaration order (less those marked as not saved), so a property or a working field added
    /// to a record never slips into the stored text.
    /// </summary>
    [Fact]
    public void OnlyPublicFieldsAreWrittenForEveryNestedRecord()
    {
        // Counts the objects visited. Empty lists and nulls are passed over without a check, so a
        // thin sample could let the test pass while comparing almost nothing; the minimum of 20 at
        // the end prevents that.
        int objects = 0;
        void Walk(JsonElement json, Type type)
        {
            if (json.ValueKind == JsonValueKind.Array)
            {
                // Takes the element type from the first type argument, so a list field has to be a
                // generic type such as List<T>. A plain array has no type arguments and would
                // throw here.
                var item = type.GetGenericArguments()[0];
                foreach (var e in json.EnumerateArray()) Walk(e, item);
                return;
            }
            // Numbers, texts, booleans and nulls have no keys of their own, so the walk ends at
            // them.
            if (json.ValueKind != JsonValueKind.Object) return;
            objects++;
            // Reflection does not promise an order for fields, so they are sorted by metadata
            // token, which follows their declaration in the class. GetFields leaves properties
            // out, so a property that reached the JSON would be a surplus key and fail the
            // comparison.
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null).OrderBy(f => f.MetadataToken).ToArray();
            Assert.Equal(fields.Select(f => f.Name), Keys(json));
            foreach (var f in fields) Walk(json.GetProperty(f.Name), f.FieldType);
        }
        Walk(PlayerJson(RecordSamples.FullPlayer()), typeof(PlayerData));
        Walk(PublicJson(RecordSamples.FullPublic()), typeof(PublicData));
        Assert.True(objects >= 20, "walked " + objects + " objects");
    }

    /// <summary>
    /// The sample values are chosen to show losses: the money is too large for a 32-bit number,
    /// 98765.25 is exact as a float, and the texts hold Chinese characters and quotes that need
    /// escaping.
    /// </summary>
    [Fact]
    public void ValuesAreWrittenAsJsonNumbersBooleansAndTexts()
    {
        var json = PlayerJson(RecordSamples.FullPlayer());
        Assert.Equal(9_876_543_210L, json.GetProperty("Money").GetInt64());
        Assert.Equal(98765.25f, json.GetProperty("TotalOnlineTime").GetSingle());
        Assert.Equal(JsonValueKind.True, json.GetProperty("BindWeChat").ValueKind);
        Assert.Equal("游客54321", json.GetProperty("NickName").GetString());
        Assert.Equal("open-\"quoted\"", json.GetProperty("OpenId").GetString());
        // Enumerations are their numbers.
        Assert.Equal(2, At(json, "ItemDatas[0].itemData.ItemType").GetInt32());
        // A null text is written as null and not left out, so the list of keys stays the same
        // whatever the values are.
        Assert.Equal(JsonValueKind.Null, PlayerJson(new PlayerData()).GetProperty("OpenId").ValueKind);
    }

    [Fact]
    public void TheStoredTextIsStandardBase64OfAes256EcbOverUtf8WithoutAByteOrderMark()
    {
        var player = RecordSamples.FullPlayer();
        string stored = Form().Write(player, StoredForm.PlayerInfo);

        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", stored);
        byte[] cipher = Convert.FromBase64String(stored);
        Assert.Equal(0, cipher.Length % 16);

        // Uses the outside decipherer, so the checks on the bytes do not rely on RecordCipher's
        // own reading. A byte order mark would stand before the brace that the next line expects.
        byte[] plain = ExternalAes.DecipherBytes(stored);
        Assert.Equal((byte)'{', plain[0]);
        // Chinese text is written as UTF-8 bytes, not as \u escapes: 游 is E6 B8 B8.
        Assert.True(plain.AsSpan().IndexOf(new byte[] { 0xE6, 0xB8, 0xB8 }) > 0);
        string text = Encoding.UTF8.GetString(plain);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain("\\u", text);

        // ECB: every 16-byte block is enciphered on its own with the same key, so the first block of the
        // stored text is the key applied to the first 16 bytes of the JSON.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(ExternalAes.GameKey);
        // Sixteen bytes are exactly one block, so no padding is wanted; with padding a second
        // block would follow and the lengths would differ. A chaining mode would mix an initial
        // value into this block and give other bytes.
        Assert.Equal(aes.EncryptEcb(plain.AsSpan(0, 16), PaddingMode.None), cipher.AsSpan(0, 16).ToArray());
        // 32 bytes are 256 bits, so the platform's AES used for the comparison above is AES-256.
        Assert.Equal(32, aes.Key.Length);
    }

    /// <summary>
    /// Compares the JSON written before and after reading, so a field that is written but not read
    /// back shows up without being named here. Both record types are covered.
    /// </summary>
    [Fact]
    public void AFullRecordReadsBackToTheSameText()
    {
        var form = Form();
        string first = Encoding.UTF8.GetString(form.WriteJson(RecordSamples.FullPlayer(), StoredForm.PlayerInfo));
        var read = form.Read(form.Write(RecordSamples.FullPlayer(), StoredForm.PlayerInfo), StoredForm.PlayerInfo)!;
        Assert.Equal(first, Encoding.UTF8.GetString(form.WriteJson(read, StoredForm.PlayerInfo)));
        Assert.Equal(ItemType.Bag, read.ItemDatas[0].itemData!.ItemType);

        string pub = Encoding.UTF8.GetString(form.WriteJson(RecordSamples.FullPublic(), StoredForm.PublicInfo));
        var readPub = form.Read(form.Write(RecordSamples.FullPublic(), StoredForm.PublicInfo), StoredForm.PublicInfo)!;
        Assert.Equal(pub, Encoding.UTF8.GetString(form.WriteJson(readPub, StoredForm.PublicInfo)));
    }

    /// <summary>
    /// The text is made by ExternalAes with few keys, so reading may not depend on the writer or on
    /// a complete record. Item type 1 must come back as ItemType.Item.
    /// </summary>
    [Fact]
    public void ATextEncipheredElsewhereIsRead()
    {
        var read = Form().Read(ExternalAes.Encipher("""{"Money":1234,"NickName":"游客1","ItemDatas":[{"index":2,"itemData":{"Index":2,"ItemType":1,"Level":9,"SubType":0}}]}"""), StoredForm.PlayerInfo)!;
        Assert.Equal((1234L, "游客1"), (read.Money, read.NickName));
        Assert.Equal((ItemType.Item, 9), (read.ItemDatas[0].itemData!.ItemType, read.ItemDatas[0].itemData!.Level));
    }

    /// <summary>
    /// Reading "{}" must give the same JSON as a new PlayerData, so older or shorter records get
    /// working defaults. The nested lists are checked for null because game code adds to them
    /// directly.
    /// </summary>
    [Fact]
    public void MissingKeysKeepTheDefaultsOfANewObject()
    {
        var form = Form();
        var read = form.Read(ExternalAes.Encipher("{}"), StoredForm.PlayerInfo)!;
        var fresh = new PlayerData();
        Assert.Equal(Encoding.UTF8.GetString(form.WriteJson(fresh, StoredForm.PlayerInfo)), Encoding.UTF8.GetString(form.WriteJson(read, StoredForm.PlayerInfo)));
        Assert.NotNull(read.SevenGoalDatas.Goals);
        Assert.NotNull(read.WithDrawData.RedPocketRecordList);
        Assert.NotNull(read.SignData.SignTimeList);

        Assert.Equal(PublicData.InitialRandomSeed, form.Read(ExternalAes.Encipher("{}"), StoredForm.PublicInfo)!.BonusRandomSeed);
        // Fixes the number itself. The comparison above would still pass if the constant were
        // changed, although device records without the key would then load another seed.
        Assert.Equal(2020, PublicData.InitialRandomSeed);
    }

    /// <summary>
    /// The first text has unknown keys on two levels, the second has null in place of lists and of
    /// a whole record, and the third has null as a list element. Money and OnlineRewardGet must
    /// survive in all three, and the lists must be empty, not null and not holding a null.
    /// </summary>
    [Theory]
    [InlineData("""{"Money":5,"Nope":[1,{"a":2}],"SignData":{"Extra":true,"OnlineRewardGet":10}}""")]
    [InlineData("""{"Money":5,"SignData":{"OnlineRewardGet":10},"ItemDatas":null,"TaskData":null,"WithDrawData":{"RedPocketRecordList":null}}""")]
    [InlineData("""{"Money":5,"SignData":{"OnlineRewardGet":10},"TaskData":{"Tasks":[null]},"WithDrawVideoDataList":[null]}""")]
    public void UnknownKeysAreSkippedAndNullListsOrRecordsComeBackEmpty(string json)
    {
        var read = Form().Read(ExternalAes.Encipher(json), StoredForm.PlayerInfo)!;
        Assert.Equal((5L, 10), (read.Money, read.SignData.OnlineRewardGet));
        Assert.Empty(read.ItemDatas);
        Assert.Empty(read.TaskData.Tasks);
        Assert.Empty(read.WithDrawVideoDataList);
        Assert.Empty(read.WithDrawData.RedPocketRecordList);
    }

    [Fact]
    public void CipherRoundTripsAndRefusesWhatItDidNotWrite()
    {
        using var cipher = new RecordCipher(ExternalAes.GameKey);
        string stored = cipher.EncryptText("游客 hello");
        Assert.Equal("游客 hello", cipher.DecryptText(stored));
        // The same text under the same key gives the same result as ExternalAes, so each side can
        // read what the other wrote.
        Assert.Equal(ExternalAes.Encipher("游客 hello"), stored);

        Assert.Throws<FormatException>(() => cipher.DecryptText("not base64 at all!"));
        // Whole blocks under another key fail the padding check (or, rarely, give bytes that are not JSON).
        using var other = new RecordCipher("00000000000000000000000000000000");
        // The type of exception is left open because the failure may come from the cipher's
        // padding check or from the JSON reader, depending on the bytes that the wrong key yields.
        Assert.ThrowsAny<Exception>(() => Form().Read(other.EncryptText("{\"Money\":1}"), StoredForm.PlayerInfo));
        // Not a whole number of blocks.
        Assert.Throws<CryptographicException>(() => cipher.DecryptText(Convert.ToBase64String(new byte[20])));
    }

    /// <summary>
    /// The lengths lie around the block size: 15 still fits one block with its padding, 16 needs a
    /// second block just for padding, and 17 spills over by one byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]     // a whole block of padding follows whole blocks
    [InlineData(17)]
    [InlineData(32)]
    [InlineData(5000)]   // longer than the buffers a cipher starts with
    public void EveryLengthIsEncipheredAsAnyAesToolDoesAndTheBuffersAreReusedAcrossLengths(int length)
    {
        using var cipher = new RecordCipher(ExternalAes.GameKey);
        // One cipher handles a long, a short and again the long text. With 5000, 3 and 5000, bytes
        // left over from the first would show in the second, and a buffer wrongly cut down would
        // show in the third.
        foreach (int n in new[] { length, 3, length })      // a shorter text between leaves nothing behind
        {
            // The character takes three bytes in UTF-8, so the text has exactly n bytes: for 17 it
            // is five of them and two x. This also puts multi-byte characters across block
            // borders.
            var text = new string('记', n / 3) + new string('x', n % 3);
            string expected = ExternalAes.Encipher(text);
            Assert.Equal(expected, cipher.EncryptText(text));
            // The byte form takes UTF-8 and gives the Base64 text as ASCII bytes, and it must
            // agree with the string form. Both run on the same cipher, one after the other.
            Assert.Equal(expected, Encoding.ASCII.GetString(cipher.EncryptToUtf8(Encoding.UTF8.GetBytes(text))));
            Assert.Equal(text, cipher.DecryptText(expected));
        }
    }

    /// <summary>
    /// The two keys have 5 and 33 bytes, one far below the AES key sizes of 16, 24 and 32 and one
    /// just above the largest. The constructor must refuse them, so a wrong key is noticed before
    /// any record is read or written.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("605142309650711944031625590820361")]
    public void AKeyOfAWrongLengthIsRefused(string key)
        => Assert.Throws<ArgumentException>(() => new RecordCipher(key));
}
