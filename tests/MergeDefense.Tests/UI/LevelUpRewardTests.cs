/*
 * Exercises the level-up rewards window against a five-row table kept in the test, so the expected
 * rows, texts and experience can be worked out from the JSON. Tests set the player's level and
 * experience first, then open the window, click a row's button and compare the player, the saved
 * settings, the tips text and the calls recorded by the ui_getmoney probe. xUnit creates a new
 * instance per test, so the fixture and its player start fresh and are disposed afterwards. The
 * row-order test swaps the table and asks the view's static row source directly, without opening a
 * window.
 */
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.UI;

/// <summary>The level-up rewards window: row order, claiming once, refusals, and what each reward type grants.</summary>
public sealed class LevelUpRewardTests : IDisposable
{
    // level 1 has no reward; 2 pays money, 3 grants energy (type 2), 4 pays money
    private const string Levels = """
        [{"Level":1,"LevelUpExp":100,"LevelUpRewardType":0,"LevelUpRewardCount":0,"LevelUpAddExp":0},
         {"Level":2,"LevelUpExp":100,"LevelUpRewardType":1,"LevelUpRewardCount":200,"LevelUpAddExp":12},
         {"Level":3,"LevelUpExp":100,"LevelUpRewardType":2,"LevelUpRewardCount":5,"LevelUpAddExp":20},
         {"Level":4,"LevelUpExp":100,"LevelUpRewardType":1,"LevelUpRewardCount":300,"LevelUpAddExp":30},
         {"Level":5,"LevelUpExp":100,"LevelUpRewardType":0,"LevelUpRewardCount":0,"LevelUpAddExp":0}]
        """;

    /// <summary>
    /// The callback ignores its argument and loads the inline rows, so the figures below do not
    /// depend on the shipped table.
    /// </summary>
    private readonly HubFixture _f = new(tables: _ => TableManager.RefreshTbl("LevelUp", Levels));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Opens the window and runs the loop before handing back the view, so assertions see it after
    /// a frame update. Player values expected in the first display must be set before this call.
    /// </summary>
    private LevelUpRewardView Open()
    {
        _f.UI.ShowUI("ui_levelupreward");
        _f.Game.Frames();
        return _f.Current<LevelUpRewardView>();
    }

    /// <summary>
    /// ActiveSelf is tested before Config is read, so a hidden item without a row, or with an old
    /// one, is passed over. Single throws if the level has no shown row or more than one.
    /// </summary>
    private static LevelUpRewardItem Row(LevelUpRewardView view, int level) => view.Items.Single(i => i.GameObject.ActiveSelf && i.Config!.Level == level);

    [Fact]
    public void RowsOfOneLevelKeepTheirTableOrder()
    {
        // Two rows share level 2, with 200 before 100 in the table, and the level 1 row has reward
        // type 0 and is dropped. Sorting by level downwards must be stable: swapping the equal
        // pair would give (2, 100) before (2, 200) and fail.
        TableManager.RefreshTbl("LevelUp", """
            [{"Level":2,"LevelUpExp":100,"LevelUpRewardType":1,"LevelUpRewardCount":200,"LevelUpAddExp":0},
             {"Level":3,"LevelUpExp":100,"LevelUpRewardType":2,"LevelUpRewardCount":5,"LevelUpAddExp":0},
             {"Level":1,"LevelUpExp":100,"LevelUpRewardType":0,"LevelUpRewardCount":0,"LevelUpAddExp":0},
             {"Level":2,"LevelUpExp":100,"LevelUpRewardType":1,"LevelUpRewardCount":100,"LevelUpAddExp":0}]
            """);
        Assert.Equal(new[] { (3, 5), (2, 200), (2, 100) }, LevelUpRewardView.RewardRows().Select(r => (r.Level, r.LevelUpRewardCount)));
    }

    [Fact]
    public void RowsRunFromTheHighestRewardLevelDownAndUnusedRowsAreHidden()
    {
        _f.Player.PlayerLevel = 3;
        // Level 3 needs 100 experience, so 25 fills a quarter of the bar, the 0.25 checked below.
        _f.Player.Exp = 25;
        var view = Open();

        var shown = view.Items.Where(i => i.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { 4, 3, 2 }, shown.Select(i => i.Config!.Level));
        // The window has more row items than rewards. With 19 items and 3 rewards, the remaining
        // 16 must be inactive.
        Assert.Equal(view.Items.Count - 3, view.Items.Count(i => !i.GameObject.ActiveSelf));
        Assert.Contains(_f.Log.Entries, e => e.Message.Contains("3 reward rows for 19 row items", StringComparison.Ordinal));

        Assert.Equal(("Lv.3", "3"), (view.Level1!.Value, view.Level2!.Value));
        Assert.Equal(0.25f, view.Exp!.Value, 3);
        Assert.Equal(1, _f.Host.Count("showBannerAd"));

        var four = Row(view, 4);
        Assert.Equal(("达到4级", "经验+30", "红包300"), (four.Desc!.Value, four.RewardExpCount!.Value, four.RewardCount!.Value));
        Assert.Equal(new System.Numerics.Vector2(26, 34), four.RewardBtnIcon!.Transform.SizeDelta);
        Assert.Equal("体力5", Row(view, 3).RewardCount!.Value);
        // The level 4 row shows its button although the player is level 3: a level that is too low
        // is refused on the click, not by hiding the button.
        Assert.All(shown, r => Assert.True(r.RewardBtn!.GameObject.ActiveSelf && !r.Finished!.ActiveSelf));
    }

    [Fact]
    public void AMoneyRowBelowItsLevelIsRefusedAndChangesNothing()
    {
        _f.Player.PlayerLevel = 3;
        var view = Open();
        // Taken before the click, so the comparison at the end shows that the refusal left the
        // stored player as it was.
        string stored = _f.Save.Settings.GetString(DataManager.PlayerKey);

        Row(view, 4).RewardBtn!.Click();

        Assert.Equal("等级不足", _f.Tips.TipsText!.Value);
        Assert.Empty(_f.Player.LevelUpRewardData.RewardRecords);
        Assert.Equal((3, 0), (_f.Player.PlayerLevel, _f.Player.Exp));
        Assert.Empty(_f.Probes["ui_getmoney"].Entries);
        Assert.Equal(stored, _f.Save.Settings.GetString(DataManager.PlayerKey));
        Assert.Same(view, _f.UI.CurrentUI);
    }

    [Fact]
    public void AMoneyRowOpensTheMoneyDialogAndCountsAsClaimedOnce()
    {
        _f.Player.PlayerLevel = 2;
        var view = Open();
        long money = _f.Player.Money;

        // a real tap on the row's button
        _f.Game.Click(Row(view, 2).RewardBtn!.GameObject);

        var entry = Assert.Single(_f.Probes["ui_getmoney"].Entries);
        // The dialog receives the row's LevelUpRewardCount and the money's source, in that order.
        Assert.Equal(new object?[] { 200, EGetMoneyType.LevelUp }, entry);
        Assert.Equal("ui_getmoney", _f.UI.CurrentUI!.Name);
        Assert.Equal(new[] { 2 }, _f.Player.LevelUpRewardData.RewardRecords);
        // The row's LevelUpAddExp of 12 is added to 0 experience, below the 100 needed, so the
        // level stays at 2.
        Assert.Equal(12, _f.Player.Exp);
        Assert.Equal(money, _f.Player.Money);              // the dialog credits the money, not the row

        // the claim was saved: reading the store back finds it
        _f.Save.Data.LoadPlayerData();
        Assert.Equal(new[] { 2 }, _f.Save.Player.LevelUpRewardData.RewardRecords);
        Assert.Equal(12, _f.Save.Player.Exp);

        // back in the window the row shows the claimed mark; a second claim is refused
        _f.UI.CloseUI();
        view = _f.Current<LevelUpRewardView>();
        var row = Row(view, 2);
        Assert.True(row.Finished!.ActiveSelf);
        Assert.False(row.RewardBtn!.GameObject.ActiveSelf);
        // The claimed row's button is hidden and cannot be tapped, so the handler is called
        // directly to reach the check against a second claim.
        row.OnClickGetAward();
        Assert.Equal("已经领取过了", _f.Tips.TipsText!.Value);
        Assert.Single(_f.Probes["ui_getmoney"].Entries);
        Assert.Equal(new[] { 2 }, _f.Save.Player.LevelUpRewardData.RewardRecords);
    }

    [Fact]
    public void AnEnergyRowGrantsOnlyItsExperienceAndCanLiftThePlayerALevel()
    {
        _f.Player.PlayerLevel = 3;
        _f.Player.Exp = 90;
        var view = Open();
        long money = _f.Player.Money;
        int energy = _f.Player.Energy;

        Row(view, 3).RewardBtn!.Click();

        Assert.Empty(_f.Probes["ui_getmoney"].Entries);
        Assert.Same(view, _f.UI.CurrentUI);
        // The row displays 5 energy, yet the click changes neither energy nor money; its effect on
        // the player's figures is the 20 experience.
        Assert.Equal((money, energy), (_f.Player.Money, _f.Player.Energy));
        Assert.Equal((4, 10), (_f.Player.PlayerLevel, _f.Player.Exp));     // 90 + 20 passes the 100 needed
        Assert.True(Row(view, 3).Finished!.ActiveSelf);
        // the header follows the claim
        Assert.Equal(("Lv.4", "4"), (view.Level1!.Value, view.Level2!.Value));
        // The 10 experience left over, out of the 100 that level 4 needs, gives 0.1.
        Assert.Equal(0.1f, view.Exp!.Value, 3);
        Assert.Equal(1, _f.Host.Count("levelUp"));
    }

    [Fact]
    public void TheCloseButtonClosesTheWindow()
    {
        var view = Open();
        view.CloseBtn!.Click();
        Assert.False(_f.UI.ShowingUI);
        // Being closed includes deactivating the window's object, not just leaving the manager's
        // list of open windows.
        Assert.False(view.GameObject.ActiveSelf);
    }
}
