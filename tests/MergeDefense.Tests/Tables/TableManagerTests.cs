/*
 * Pins how TableManager turns the documents of a config folder into tables: which folder or stored
 * text is read, the key each table gets, what is skipped, and what is logged when a document
 * fails. Nearly every test builds a TableFixture first, which writes the documents and attaches a
 * headless game, then calls TableManager.Init or RefreshTbl and reads the outcome through allDics,
 * GetTable or GetConfig. The registry is class-wide, so the fixture is held in a using declaration
 * that clears it when the test ends. Errors are compared as whole strings, so rewording a log
 * message breaks tests here.
 */
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Tests.Tables;

public class TableManagerTests
{
    /// <summary>
    /// Level 2 appears twice with different names and attacks, so a lookup can show which record it
    /// took. The second record leaves out ImageName to show what a missing text field becomes.
    /// </summary>
    private const string HeroDoc =
        "[{\"Level\":1,\"Name\":\"木剑士\",\"ImageName\":\"hero_1\",\"Attack\":10,\"AttackSpeed\":1.5,\"AttackVoice\":\"attack_1\",\"BuyLevelMin\":1,\"BuyLevelMax\":2}," +
        "{\"Level\":2,\"Name\":\"石锤手\",\"Attack\":25}," +
        "{\"Level\":2,\"Name\":\"重复\",\"Attack\":99}]";
    private const string ConfigDoc =
        "[{\"key\":\"MaxEnergy\",\"value\":\"30\",\"desc\":\"\"},{\"key\":\"Half\",\"value\":\"0.5\",\"desc\":\"\"}," +
        "{\"key\":\"Big\",\"value\":\"12345678901\",\"desc\":\"\"},{\"key\":\"Name\",\"value\":\"abc\",\"desc\":\"\"}]";
    private const string EnemyDoc = "[{\"type\":1,\"ImageName\":\"enemy_1\",\"baseHealth\":1.2,\"moveSpeed\":1,\"healthRadio\":3,\"isBoss\":0}]";

    /// <summary>
    /// The fixture writes files in order, so an extra with the path of a standard document
    /// overwrites it. Neither a resource loader nor a text service is added; tests that need one
    /// add it before Init.
    /// </summary>
    private static TableFixture Normal(params (string, string)[] extra)
        => new(new[] { ("Config/Hero.json", HeroDoc), ("Config/Config.json", ConfigDoc), ("Config/Enemy.json", EnemyDoc) }.Concat(extra));

    [Fact]
    public void InitRegistersEveryDocumentWithRecordsInDocumentOrder()
    {
        using var fx = Normal();
        fx.AddResManager();
        TableManager.Init();

        // Sorted ordinally, so the check doesn't depend on the order in which documents were
        // registered.
        Assert.Equal(new[] { "ConfigTbl", "EnemyTbl", "HeroTbl" }, TableManager.allDics.Keys.OrderBy(k => k, StringComparer.Ordinal));
        var hero = TableManager.GetTable<HeroTbl>()!;
        Assert.Equal(new[] { "木剑士", "石锤手", "重复" }, hero.list.Select(h => h.Name));
        var first = hero.list[0];
        Assert.Equal((1, "hero_1", 10L, 1.5f, "attack_1", 1, 2), (first.Level, first.ImageName, first.Attack, first.AttackSpeed, first.AttackVoice, first.BuyLevelMin, first.BuyLevelMax));
        // A text field missing from the document reads as an empty string, not null.
        Assert.Equal("", hero.list[1].ImageName);
        Assert.Same(hero, TableManager.GetTable<HeroTbl>());
        Assert.Equal(3L, TableManager.GetTable<EnemyTbl>()!.list[0].healthRadio);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void InitWithoutResManagerReadsTheSameFolder()
    {
        using var fx = Normal();
        TableManager.Init();
        Assert.NotNull(TableManager.GetTable<HeroTbl>());
    }

    /// <summary>
    /// The holder class is matched without regard to case, but the key is the document name plus
    /// "Tbl" exactly as spelled. "hero" is therefore stored as "heroTbl", and GetTable, which looks
    /// for "HeroTbl", logs a miss and returns null.
    /// </summary>
    [Fact]
    public void LowerCaseDocumentFindsTheClassButIsRegisteredUnderItsOwnSpelling()
    {
        using var fx = new TableFixture(new[] { ("Config/hero.json", HeroDoc) });
        TableManager.Init();
        Assert.True(TableManager.allDics.ContainsKey("heroTbl"));
        Assert.IsType<HeroTbl>(TableManager.allDics["heroTbl"]);
        Assert.Null(TableManager.GetTable<HeroTbl>());
        Assert.Contains("没有该表格的数据 HeroTbl", fx.Errors);
    }

    /// <summary>
    /// An unknown document costs only its own table: Init carries on and the hero table is still
    /// registered.
    /// </summary>
    [Fact]
    public void DocumentWithoutHolderClassIsLoggedAndSkipped()
    {
        using var fx = Normal(("Config/Monster.json", "[]"));
        TableManager.Init();
        Assert.Contains("获取表格出错，请检查是否有该表格MonsterTbl ,并生成了相关的类", fx.Errors);
        Assert.False(TableManager.allDics.ContainsKey("MonsterTbl"));
        Assert.NotNull(TableManager.GetTable<HeroTbl>());
    }

    /// <summary>
    /// The cases cover empty and cut-off text, a root that isn't an array, a null record, and
    /// values of the wrong type, such as 1.5 for a whole-number Level. The last begins with a
    /// complete empty array and then goes on, so accepting a valid beginning isn't enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[{\"Level\":1,")]
    [InlineData("{\"Level\":1}")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("[{\"Level\":\"one\"}]")]
    [InlineData("[{\"Level\":1.5}]")]
    [InlineData("[]}, \"x\": [")]
    public void DocumentThatIsNotAValidTableIsLoggedAndNotRegistered(string text)
    {
        using var fx = Normal();
        // Replaces the good hero document before Init reads it; the enemy table then shows that
        // the failure stays with one document.
        fx.Write("Config/Hero.json", text);
        TableManager.Init();
        Assert.Contains("获取表格出错，生成的json有误 " + text, fx.Errors);
        Assert.False(TableManager.allDics.ContainsKey("HeroTbl"));
        Assert.NotNull(TableManager.GetTable<EnemyTbl>());
    }

    [Fact]
    public void StoredTextWinsOverThePackagedDocumentAlsoInAuditMode()
    {
        var settings = new MemorySettingsStore();
        // Stored text is keyed by the bare document name, without folder or extension.
        settings.SetString("Hero", "[{\"Level\":5,\"Name\":\"下载\"}]");
        settings.SetString("Enemy", "");
        using var fx = new TableFixture(new[] { ("Config/Hero.json", HeroDoc), ("Config/Enemy.json", EnemyDoc), ("Config_Audit/Hero.json", HeroDoc) }, settings);
        TableManager.Init();
        Assert.Equal("下载", TableManager.GetTable<HeroTbl>()!.list.Single().Name);
        Assert.Single(TableManager.GetTable<EnemyTbl>()!.list); // an empty stored text does not count

        // The audit folder's hero document has three records, so Single would throw if it were
        // read in place of the stored one.
        TableManager.Init(audit: true);
        Assert.Equal("下载", TableManager.GetTable<HeroTbl>()!.list.Single().Name);
    }

    [Fact]
    public void BadStoredTextIsReportedAndThePackagedTextIsUsed()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("Hero", "[broken");
        using var fx = new TableFixture(new[] { ("Config/Hero.json", HeroDoc) }, settings);
        TableManager.Init();
        // The error quotes the rejected stored text, which tells it apart from a failure of the
        // packaged document.
        Assert.Contains("获取表格出错，生成的json有误 [broken", fx.Errors);
        Assert.Equal("木剑士", TableManager.GetTable<HeroTbl>()!.list[0].Name);   // the packaged document instead
    }

    [Fact]
    public void AuditModeReadsTheAuditFolderAndSkipsNothing()
    {
        using var fx = new TableFixture(new[]
        {
            ("Config/Hero.json", HeroDoc), ("Config/zhhans.txt", "a=b"),
            ("Config_Audit/Enemy.json", EnemyDoc), ("Config_Audit/zhhans.txt", "a=b"),
        });
        // With the text service present, normal mode would skip zhhans. Audit mode doesn't, so the
        // document is treated as a table and reported for having no holder class.
        fx.Game.Create("Texts").AddComponent<LocalizationManager>();
        TableManager.Init(audit: true);
        // Config/Hero.json exists too, so a lone EnemyTbl shows that the normal folder isn't read
        // in this mode.
        Assert.Equal(new[] { "EnemyTbl" }, TableManager.allDics.Keys);
        Assert.Contains("获取表格出错，请检查是否有该表格zhhansTbl ,并生成了相关的类", fx.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // before the text service exists the shipped names are skipped
    public void NormalModeSkipsTheTwoDictionaryDocuments(bool withTextService)
    {
        using var fx = Normal(("Config/zhhans.txt", "a=b"), ("Config/zhhans_audit.txt", "a=c"));
        if (withTextService)
        {
            var loc = fx.Game.Create("Texts").AddComponent<LocalizationManager>();
            // Confirms the service has loaded its document, so this case really tests skipping by
            // the service's names.
            Assert.Equal("zhhans", loc.Text!.Name);
        }
        TableManager.Init();
        // Only the three standard tables remain. Without the skip, each dictionary document would
        // log a missing holder class.
        Assert.Equal(3, TableManager.allDics.Count);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void TextServiceWithOtherDocumentNamesSkipsThoseNames()
    {
        using var fx = Normal(("Config/texts.txt", "a=b"), ("Config/zhhans.txt", "a=b"));
        var loc = fx.Game.Create("Texts").AddComponent<LocalizationManager>();
        // The names to skip follow the service's current Text. Once it is "texts", that document
        // is skipped and zhhans is no longer exempt. It must be set before Init, which does the
        // skipping.
        loc.Text = new MergeDefense.Engine.Assets.TextAsset("texts", "a=b");
        TableManager.Init();
        Assert.False(TableManager.allDics.ContainsKey("textsTbl"));
        Assert.Contains("获取表格出错，请检查是否有该表格zhhansTbl ,并生成了相关的类", fx.Errors);
    }

    [Fact]
    public void InitStartsFromAnEmptyRegistryAndDuplicatesKeepTheFirst()
    {
        using var fx = Normal();
        // Registers a table that has no document in the folder, so only clearing the registry can
        // remove it.
        TableManager.RefreshTbl("Robot", "[]");
        TableManager.Init();
        Assert.False(TableManager.allDics.ContainsKey("RobotTbl"));

        var first = TableManager.GetTable<HeroTbl>();
        // Unlike RefreshTbl, GetDataFromJson doesn't replace a registered table: it logs the
        // document name and leaves the first instance in place.
        TableManager.GetDataFromJson(new MergeDefense.Engine.Assets.TextAsset("Hero", "[]"));
        Assert.Contains("获取表格出错，字典中已存在表格 Hero", fx.Errors);
        Assert.Same(first, TableManager.GetTable<HeroTbl>());
    }

    [Fact]
    public void RefreshTblReplacesAddsAndKeepsTheOldTableOnFailure()
    {
        using var fx = Normal();
        TableManager.Init();
        var old = TableManager.GetTable<HeroTbl>()!;
        var oldRecord = old.list[0];

        TableManager.RefreshTbl("Hero", "[{\"Level\":9}]");
        var fresh = TableManager.GetTable<HeroTbl>()!;
        Assert.NotSame(old, fresh);
        Assert.Equal(9, fresh.list.Single().Level);
        Assert.Equal("木剑士", oldRecord.Name); // references taken earlier keep the old records

        // Broken text must fail before the registered table is touched, so the table from the
        // previous refresh stays.
        TableManager.RefreshTbl("Hero", "[{oops");
        Assert.Contains("获取表格出错，生成的json有误 [{oops", fx.Errors);
        Assert.Same(fresh, TableManager.GetTable<HeroTbl>());

        TableManager.RefreshTbl("Robot", "[{\"id\":1,\"nickName\":\"小白\",\"photo\":\"icon_head_1\"}]");
        Assert.Equal("小白", TableManager.GetTable<RobotTbl>()!.list[0].nickName);

        TableManager.RefreshTbl("Nothing", "[]");
        Assert.Contains("获取表格出错，请检查是否有该表格NothingTbl ,并生成了相关的类", fx.Errors);
        // Refreshing changes only the registry and writes nothing to the settings store.
        Assert.Empty(fx.Game.Settings.Keys());
    }

    [Fact]
    public void TypedLookupsTakeTheFirstMatchAndLogMisses()
    {
        using var fx = Normal(("Config/Task.json", "[{\"taskId\":\"t1\",\"desc\":\"合成\"},{\"taskId\":\"t2\"}]"));
        TableManager.Init();

        // Two records have level 2; the earlier one in the document wins.
        Assert.Equal("石锤手", TableManager.GetConfig<HeroTbl, HeroConfig>(2)!.Name);
        Assert.Null(TableManager.GetConfig<HeroTbl, HeroConfig>(70));
        Assert.Contains("没有找到id为70的HeroConfig数据", fx.Errors);

        Assert.Equal("合成", TableManager.GetConfig<TaskTbl, TaskConfig>("t1")!.desc);
        Assert.Null(TableManager.GetConfig<TaskTbl, TaskConfig>("zz"));
        Assert.Contains("没有找到id为zz的TaskConfig数据", fx.Errors);

        Assert.Equal(25, TableManager.GetConfig<HeroTbl, HeroConfig>(h => h.Level == 2)!.Attack);
        Assert.Null(TableManager.GetConfig<HeroTbl, HeroConfig>(h => h.Level > 50));
        Assert.Contains("没有找到匹配的HeroConfig数据", fx.Errors);

        var hero = TableManager.GetTable<HeroTbl>()!;
        // GetConfigAll returns both level 2 records, and an empty list rather than null when
        // nothing matches.
        Assert.Equal(2, hero.GetConfigAll(h => h.Level == 2).Count);
        var none = hero.GetConfigAll(h => h.Level == 3);
        Assert.NotNull(none);
        Assert.Empty(none);

        // The predicate accepts any record, so null here can come only from the table not being
        // registered.
        Assert.Null(TableManager.GetConfig<RobotTbl, RobotConfig>(h => true));
        Assert.Contains("没有该表格的数据 RobotTbl", fx.Errors);
    }

    /// <summary>
    /// EnemyTbl has no key lookup of its own, so both overloads log and then throw, unlike a missed
    /// key, which logs and returns null.
    /// </summary>
    [Fact]
    public void HolderWithoutItsOwnKeyLookupLogsAndThrows()
    {
        using var fx = Normal();
        TableManager.Init();
        var enemy = TableManager.GetTable<EnemyTbl>()!;
        Assert.Throws<NotImplementedException>(() => enemy.GetConfig(1));
        Assert.Throws<NotImplementedException>(() => enemy.GetConfig("1"));
        Assert.Equal(2, fx.Log.Count("请在子类中实现查找方法"));
    }

    /// <summary>
    /// Positions count from 1 and anything outside the rows gives null. With two rows, 3 returns
    /// null although a row has day 3, while 2 returns that row.
    /// </summary>
    [Fact]
    public void BonusRowsAreFoundByPositionNotByDayField()
    {
        using var fx = new TableFixture();
        TableManager.RefreshTbl("Bonus", "[{\"day\":10,\"dailyEachOneBonus\":1.5},{\"day\":3}]");
        var bonus = TableManager.GetTable<BonusTbl>()!;
        Assert.Null(bonus.GetBonusConfig(0));
        Assert.Null(bonus.GetBonusConfig(3));
        Assert.Equal(10, bonus.GetBonusConfig(1)!.day);
        Assert.Equal(3, bonus.GetBonusConfig(2)!.day);
    }

    /// <summary>
    /// The suffix is added to the name with its case unchanged, and null counts as an empty name.
    /// </summary>
    [Theory]
    [InlineData("Hero", "HeroTbl", "HeroConfig")]
    [InlineData("WithDraw", "WithDrawTbl", "WithDrawConfig")]
    [InlineData("", "Tbl", "Config")]
    [InlineData(null, "Tbl", "Config")]
    public void NamingRuleBuildsHolderAndRecordNames(string? name, string holder, string record)
    {
        Assert.Equal(holder, TableManager.GetTblClassName(name));
        Assert.Equal(record, TableManager.GetTblConfigClassName(name));
    }
}
