/*
 * Drives the dividend window inside a HubFixture game and compares its texts, sprites and list
 * lines with the data put in beforehand. Each test builds its game with Fixture, writes figures,
 * joiners or the player level into the save, and only then calls Open, so the window is filled
 * from those values. Changed joiners are checked after closing and opening again. The tests end
 * with mouse clicks and Escape presses on the explanation panel.
 */
using MergeDefense.Game.Dividends;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.Dividends;

/// <summary>The dividend screen: the pool's figures, today's joiners, the progress to the top unit and the explanation panel.</summary>
public sealed class BonusViewTests
{
    /// <summary>
    /// Values are what the tests compare against. The rule {0}元 turns the income 8938.68 into
    /// "8938.68元", while the average is expected without the unit.
    /// </summary>
    private const string BonusTexts = """
        bouns_title1=昨日分红总额
        bouns_title2=人均分红
        bouns_title3=分红人数
        bouns_get=获得了分红资格
        money_rule={0}元
        bouns_detail_title=分红说明
        bouns_detail_notice1_title=问1
        bouns_detail_notice1_desc=答1
        bouns_detail_notice2_title=问2
        bouns_detail_notice2_desc=答2
        bouns_detail_notice3_title=问3
        bouns_detail_notice3_desc=答3
        """;

    /// <summary>
    /// A null maxLv is stored as a null "MaxLv" entry, which makes the window fall back to a top
    /// level of 999.
    /// </summary>
    private static HubFixture Fixture(string? maxLv = null)
    {
        var f = new HubFixture(tables: s =>
        {
            HubFixture.ShippedTable(s, "Hero");
            // Works on a copy, so replacing "MaxLv" for one test leaves the shared default
            // configuration as it was for the others.
            var cfg = Data.SaveFixture.DefaultConfig.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
            cfg["MaxLv"] = maxLv;
            s.SetConfig(cfg);
        });
        // The line break keeps the last entry of the first block from running into the first entry
        // of the second.
        LocalizationManager.Instance!.RefreshDic(HubFixture.Texts + "\n" + BonusTexts);
        return f;
    }

    /// <summary>
    /// Frames must run between showing the window and reading it, so that its opening has been
    /// processed when the view is returned.
    /// </summary>
    private static BonusView Open(HubFixture f)
    {
        f.UI.ShowUI("ui_bonus");
        f.Game.Frames();
        return f.Current<BonusView>();
    }

    /// <summary>
    /// Replaces the content of the list held by the save. Position decides icon and time: the third
    /// name gets icon_head_3 and 12:03:00. More than nine names would break the two-digit minutes.
    /// </summary>
    private static void Joiners(HubFixture f, params string[] names)
    {
        var list = f.Save.Data.PublicData.BonusData.BonusPlayerInfos;
        list.Clear();
        for (int i = 0; i < names.Length; i++) list.Add(new BonusData.BonusPlayerInfo(names[i], "icon_head_" + (i + 1), $"12:0{i + 1}:00"));
    }

    [Fact]
    public void TheFiguresAndTodaysJoinersShowTheLatestOnTopWithNamesCutAndReopeningRebuildsTheList()
    {
        using var f = Fixture();
        var figures = f.Save.Data.PublicData.BonusData;
        figures.YesterdayIncome = 8938.68f;
        figures.OneBuildingYesterdayIncome = 1.47f;
        figures.BonusBuildingNum = 18;
        figures.TodayNewAddBonusBuildingNum = 6;
        Joiners(f, "一", "二", "三", "四", "九个字的名字九个字");
        var view = Open(f);

        Assert.Equal(("昨日分红总额", "人均分红", "分红人数", "昨日分红"), (view.Bouns_title1!.Value, view.Bouns_title2!.Value, view.Bouns_title3!.Value, view.Bouns_title4!.Value));
        Assert.Equal(("8938.68元", "1.47", "18", "6"), (view.LastIncome!.Value, view.LastIncomeAverage!.Value, view.AllProduce!.Value, view.TodayProduce!.Value));
        Assert.Equal("每日分红", view.Desc!.Value);
        // The list is shown in reverse order of joining, and the nine-character name is cut to its
        // first seven characters.
        Assert.Equal(new[] { "九个字的名字九", "四", "三", "二", "一" }, view.DetailItems.Select(i => i.NickName!.Value));
        Assert.Equal(new[] { "12:05:00", "12:04:00", "12:03:00", "12:02:00", "12:01:00" }, view.DetailItems.Select(i => i.CreateTime!.Value));
        Assert.All(view.DetailItems, i => Assert.Equal("获得了分红资格", i.Desc!.Value));
        // the latest joiner is the top line of the grid, reachable by its name
        Assert.Equal(view.DetailItems[0].GameObject, view.Grid!.Transform.GetChild(0).GameObject);
        // Only the displayed text is cut; the line's object keeps the full name.
        Assert.Equal("九个字的名字九个字", view.DetailItems[0].GameObject.Name);
        Assert.True(view.DetailItems[0].Transform.LocalPosition.Y > view.DetailItems[1].Transform.LocalPosition.Y);
        Assert.Equal("icon_head_5", view.DetailItems[0].Head!.Sprite?.Name);
        var heroes = TableManager.GetTable<HeroTbl>()!.list;
        Assert.Equal(heroes[^1].ImageName, view.CircleMonster!.Sprite?.Name);
        Assert.Equal(1, f.Host.Count("showBannerAd"));

        // the same list again: still five lines, none left over from the first opening
        f.UI.CloseUI();
        view = Open(f);
        // Counts the grid's children as well as DetailItems, because old objects could stay in the
        // grid even if the view's own list were rebuilt.
        Assert.Equal(5, view.Grid!.Transform.ChildCount);
        Assert.Equal(5, view.DetailItems.Count);

        // nobody today: an empty list
        f.UI.CloseUI();
        Joiners(f);
        view = Open(f);
        Assert.Empty(view.DetailItems);
        Assert.Equal(0, view.Grid!.Transform.ChildCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The label keeps at most two decimals and drops trailing zeros: 500 / 999 gives 50.05%, 36 /
    /// 72 gives 50%.
    /// </summary>
    [Theory]
    [InlineData(null, 500, "50.05%")]      // without "MaxLv" the top is 999
    [InlineData("72", 36, "50%")]
    [InlineData("72", 72, "100%")]
    public void TheProgressIsTheUnitLevelOverTheTopLevel(string? maxLv, int level, string shown)
    {
        using var f = Fixture(maxLv);
        f.Player.Level = level;
        var view = Open(f);
        Assert.Equal(shown, view.ProgressRate!.Value);
        // The slider holds the fraction from 0 to 1, compared to four decimals, not the
        // percentage.
        Assert.Equal(level / float.Parse(maxLv ?? "999"), view.Slider!.Value, 4);
    }

    [Fact]
    public void TheExplanationPanelShowsItsSevenTextsAndEscapeHidesItBeforeClosingTheWindow()
    {
        using var f = Fixture();
        var view = Open(f);
        Assert.False(view.BonusDetailObj!.ActiveSelf);

        f.Game.Click(view.BonusDetailBtn!.GameObject);
        Assert.True(view.BonusDetailObj.ActiveInHierarchy);
        Assert.Equal(new[] { "分红说明", "问1", "答1", "问2", "答2", "问3", "答3" }, view.BonusDetailTexts.Select(t => t!.Value));
        f.Game.Click(view.BonusDetailCloseBtn!.GameObject);
        Assert.False(view.BonusDetailObj.ActiveSelf);

        view.BonusDetailBtn.Click();
        // With the panel open, the first Escape only hides it and the same window stays current;
        // the second one closes the window.
        f.Game.Loop.Input.Key("Escape");
        f.Game.Frames();
        Assert.False(view.BonusDetailObj.ActiveSelf);
        Assert.Same(view, f.UI.CurrentUI);
        f.Game.Loop.Input.Key("Escape");
        f.Game.Frames();
        Assert.Null(f.UI.CurrentUI);

        // opened again, the panel starts hidden
        view.BonusDetailBtn.Click();
        // The panel was switched on after the window closed, so a reused view would still show it
        // unless opening hides it.
        view = Open(f);
        Assert.False(view.BonusDetailObj!.ActiveSelf);
        Assert.Empty(f.Errors);
    }
}
