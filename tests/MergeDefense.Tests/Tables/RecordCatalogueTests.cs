/*
 * Pins the table record classes to a written schema by reflection. For each schema row the main
 * test finds the holder class by name, takes the record type from its generic base, compares the
 * fields, and writes a default record to JSON to compare the property names. The other tests check
 * that the registry in TableTypes matches the holders in the assembly, and pin a few record
 * methods and constants.
 */
using System.Reflection;
using System.Text.Json;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

/// <summary>The record classes are the JSON schema of the shipped and downloaded tables: names, order and types must not drift.</summary>
public class RecordCatalogueTests
{
    /// <summary>
    /// Each entry is a table name and its fields as name:type, separated by spaces, in declaration
    /// order. Case matters, so Hero's Level and the Level table's level are different names.
    /// Adding, renaming, retyping or moving a record field requires the same change here.
    /// </summary>
    public static TheoryData<string, string> Records => new()
    {
        { "Bonus", "day:int dailyEachOneBonus:float baseBonusPeopleCount:int newlyAddBonusPeopleCount:int todayAdIncome:float totalAdIncome:float" },
        { "Config", "key:text value:text desc:text" },
        { "Enemy", "type:int ImageName:text baseHealth:float moveSpeed:float healthRadio:long isBoss:int" },
        { "Hero", "Level:int Name:text ImageName:text Attack:long AttackSpeed:float Critical:int BulletType:int BulletSpeed:float AttackVoice:text BuyFSAdRate:int MergeFSAdPro:int MergeRedPocketPro:int LittleRedPocketPro:int MergeRedPocketMin:int MergeRedPocketMax:int BuyLevelMin:int BuyLevelMax:int MergeFlyRedPocketMin:int MergeFlyRedPocketMax:int" },
        { "Level", "id:int type:int num:int level:int" },
        { "LevelUp", "Level:int LevelUpExp:int LevelUpRewardType:int LevelUpRewardCount:int LevelUpAddExp:int" },
        { "OnlineReward", "id:int seconds:int rewardType:int rewardCount:int" },
        { "Robot", "id:int nickName:text photo:text" },
        { "Roulette", "index:int rewardType:int count:int rewardName:text icon:text weight:int" },
        { "SevenGoal", "day:int type:int desc:text maxProgress:int score:int money:int" },
        { "SevenGoalWithDrawItem", "id:int maxProgress:int amount:float actualAmount:float" },
        { "SignOnlineReward", "min:int rewardType:int rewardCount:int rewardIcon:text" },
        { "Sign", "day:int rewardType:int rewardCount:int rewardIcon:text" },
        { "Task", "taskId:text tabType:int taskType:int needCount:int desc:text rewardType:int rewardCount:int rewardIcon:text rewardName:text window:text sort:int" },
        { "WinPhoneMisc", "openFunction:bool addTurnCountStartLevel:int startTime:text endTime:text huaWeiChipMax:int RMBChipMax:int signPhoneChipStr:text" },
        { "WinPhoneNoticeConfig", "id:int desc:text prob:int" },
        { "WinPhoneRobotConfig", "id:text nickName:text" },
        { "WinPhoneTurntableRewards", "round:int rewardIndex:int rewardType:int rewardName:text count:int weight:int maxDrawCount:int" },
        { "WithDraw", "id:int type:int amount:float actualAmount:float limitType:text limitCount:text isRecommended:bool" },
        { "WithDrawVideo", "id:int amount:float randomRatioMin:float randomRatioMax:float" },
    };

    /// <summary>
    /// The field types a record may use. A field of another type has no entry, so the lookup throws
    /// and the schema test fails.
    /// </summary>
    private static readonly Dictionary<Type, string> TypeNames = new()
    {
        [typeof(int)] = "int", [typeof(long)] = "long", [typeof(float)] = "float", [typeof(bool)] = "bool", [typeof(string)] = "text",
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void HolderAndRecordFollowTheNamingRuleAndTheSchema(string table, string schema)
    {
        // The upper-case name shows that the lookup ignores case, while the next checks demand the
        // exact spelling of the class that was found.
        var holder = TableTypes.Find(TableManager.GetTblClassName(table.ToUpperInvariant()));
        Assert.NotNull(holder);
        Assert.Equal(table + "Tbl", holder!.Name);
        // A holder derives from TableClass closed over its record, so the single generic argument
        // of its base is the record class.
        var record = holder.BaseType!.GetGenericArguments().Single();
        Assert.Equal(TableManager.GetTblConfigClassName(table), record.Name);

        // Reflection does not promise an order for GetFields. Metadata tokens follow declaration
        // order within a class, so sorting by them makes the comparison with the schema stable.
        var fields = record.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)
            .Select(f => f.Name + ":" + TypeNames[f.FieldType]);
        Assert.Equal(schema, string.Join(" ", fields));
        // Table data lives in public fields; a public property would be a member that the schema
        // comparison above does not see.
        Assert.Empty(record.GetProperties(BindingFlags.Public | BindingFlags.Instance));

        // a default record writes its fields in declaration order, and reads back from that text
        var instance = Activator.CreateInstance(holder)!;
        // The record type is known only at run time, so the list is reached by its field name and
        // the non-generic IList. Renaming that field breaks this test without a compile error.
        var list = (System.Collections.IList)holder.GetField("list")!.GetValue(instance)!;
        list.Add(Activator.CreateInstance(record));
        var method = typeof(TableTypes).GetMethod(nameof(TableTypes.ToDocument))!.MakeGenericMethod(record);
        var doc = (string)method.Invoke(null, new[] { instance })!;
        using var json = JsonDocument.Parse(doc);
        // Compares the property names of the first array element, in order. For "day:int type:int"
        // the expected names are day, type.
        Assert.Equal(schema.Split(' ').Select(s => s.Split(':')[0]), json.RootElement[0].EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void TheFixedTableHoldsExactlyTheTwentyHolders()
    {
        Assert.Equal(20, TableTypes.All.Count());
        // Finds the concrete classes that derive directly from TableClass and compares them with
        // the registry, sorted by name on both sides. A new holder that is not registered fails
        // here, and registering it means raising the count of 20 as well.
        var holders = typeof(TableManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(TableClass<>));
        Assert.Equal(holders.OrderBy(t => t.Name), TableTypes.All.OrderBy(t => t.Name));
    }

    [Fact]
    public void RecordOperationsAndConstants()
    {
        using var fx = new TableFixture();
        var roulette = new RouletteConfig { weight = 7 };
        Assert.Equal(7, roulette.Weight());

        var video = new WithDrawVideoConfig { randomRatioMin = 0.2f, randomRatioMax = 0.4f };
        // The result is random, so it is drawn 200 times; both ends of the range are allowed.
        for (int i = 0; i < 200; i++) Assert.InRange(video.RandomResult(), 0.2f, 0.4f);

        // These numbers are matched against values stored in table rows, so changing a constant
        // would change the meaning of existing data.
        Assert.Equal((1, 2, 3), (WinPhoneMiscTbl.HUAWEI_CHIP, WinPhoneMiscTbl.RMB_CHIP, WinPhoneMiscTbl.MONEY));
        Assert.Equal((1, 2, 3), (WithDrawTbl.CONDITION_SIGN, WithDrawTbl.CONDITION_LEVEL, WithDrawTbl.CONDITION_ADCOUNT));
        Assert.Equal((1, 1, 1), (SignTbl.RewardType_Money, OnlineRewardTbl.RewardType_Money, SignOnlineRewardTbl.RewardType_Money));
        Assert.Equal(3, WinPhoneMiscTbl.MAX_ROUND);
    }
}
