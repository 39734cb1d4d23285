/*
 * Drives the money, reward and free-energy windows through a BoardFixture, which supplies the
 * game, the UI and a scripted host. A typical test sets config, hero or saved board first, calls
 * Start, then opens a window by ShowUI or by a click, and moves time on with Frames or Seconds.
 * Adverts are answered by hand with Host.Send, so a test can look at the state between the request
 * and the answer. Results are read from the views, from the player's red pocket records and from
 * the stored copy of the player. The last tests skip the windows and call MainPage's animation
 * methods directly.
 */
using System.Numerics;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.Platform;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Board;

/// <summary>"ui_getmoney" per source, "ui_reward", "ui_getFreeEnergy", and the main page's money animations.</summary>
public class MoneyDialogTests
{
    /// <summary>
    /// The names come out in the fixed order of the array, not in screen order, so the expected
    /// strings in Layouts must list CloseBtn, GetBtn, AdGetBtn, AdDoubleGetBtn, SmallGetBtn in that
    /// sequence. A button the view has not bound throws here instead of being left out.
    /// </summary>
    private static string Shown(GetMoneyView v)
        => string.Join(",", new[] { v.CloseBtn, v.GetBtn, v.AdGetBtn, v.AdDoubleGetBtn, v.SmallGetBtn }
            .Where(b => b!.GameObject.ActiveSelf).Select(b => b!.GameObject.Name));

    /// <summary>
    /// Neighbouring rows sit on both sides of a limit: Task offers doubling at 500 but a plain take
    /// at 501, and Board offers the advert with 2 bags but a plain take with 3. Where the two
    /// button lists are equal, the layout has its way out from the start.
    /// </summary>
    public static TheoryData<EGetMoneyType, int, int, string, string, string> Layouts => new()
    {
        // source, amount, bags on the board -> buttons at once, buttons after 2 s, icon
        { EGetMoneyType.Sell, 7, 0, "CloseBtn,GetBtn", "CloseBtn,GetBtn", "ui_icon_redpocket7" },
        { EGetMoneyType.Task, 500, 0, "AdDoubleGetBtn", "AdDoubleGetBtn,SmallGetBtn", "ui_icon_redpocket2" },
        { EGetMoneyType.Task, 501, 0, "CloseBtn,GetBtn", "CloseBtn,GetBtn", "ui_icon_redpocket2" },
        { EGetMoneyType.Board, 90, 2, "AdGetBtn", "CloseBtn,AdGetBtn", "ui_icon_redpocket6" },
        { EGetMoneyType.Board, 90, 3, "CloseBtn,GetBtn", "CloseBtn,GetBtn", "ui_icon_redpocket6" },
        { EGetMoneyType.Merge, 60, 0, "AdGetBtn", "AdGetBtn,SmallGetBtn", "ui_icon_redpocket6" },
        { EGetMoneyType.Seven, 10, 0, "AdDoubleGetBtn", "AdDoubleGetBtn,SmallGetBtn", "ui_icon_redpocket2" },
        { EGetMoneyType.WinPhone, 9000, 0, "CloseBtn,GetBtn", "CloseBtn,GetBtn", "ui_icon_redpocket3" },
        { EGetMoneyType.OnlineReward, 80, 0, "AdDoubleGetBtn", "AdDoubleGetBtn,SmallGetBtn", "ui_icon_redpocket5" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void MoneyDialogLayoutFollowsTheSourceAndShowsTheWayOutAfterTwoSeconds(EGetMoneyType type, int amount, int bags,
        string atOnce, string later, string icon)
    {
        using var fx = new BoardFixture();
        fx.SetConfig("AdGetMoneyLimit", null);
        // Puts the bags into cells 0 to bags - 1; with 0 bags an empty list is saved. It has to
        // happen before Start, which brings up the board from the save.
        fx.SaveBoard(Enumerable.Range(0, bags).Select(i => (i, ItemType.Bag, 0)).ToArray());
        fx.Start();
        fx.UI.ShowUI("ui_getmoney", amount, type);
        var view = fx.Window<GetMoneyView>();
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.MoneyCount!.Value);
        Assert.Equal(atOnce, Shown(view));
        // The type pattern is evaluated as a whole before the &&, so the text is checked for rows
        // of these three sources that offer doubling. Task with 500 must read 1000 after the
        // prefix, while Task with 501 has no doubling button and is passed over.
        if (type is EGetMoneyType.Task or EGetMoneyType.Seven or EGetMoneyType.OnlineReward && atOnce.Contains("Double", StringComparison.Ordinal))
            Assert.Equal("看视频领取" + 2 * amount, view.AdDoubleGetCount!.Value);
        Assert.Equal(1, fx.Host.Count("showBannerAd"));
        // The two steps bracket the two-second mark: at 1.9 s the first layout must still stand,
        // at 2.1 s the later one must be there.
        fx.Game.Seconds(1.9f);
        Assert.Equal(atOnce, Shown(view));
        fx.Game.Seconds(0.2f);
        Assert.Equal(later, Shown(view));
        Assert.Equal(icon, IconOf(view));
    }

    /// <summary>
    /// Builds the name from the view's Type through the static IconNumber, so the icon column of
    /// Layouts pins down the mapping from source to number.
    /// </summary>
    private static string IconOf(GetMoneyView view)
        => "ui_icon_redpocket" + GetMoneyView.IconNumber(view.Type);

    [Fact]
    public void SourceGivenAsAPlainNumberIsAccepted()
    {
        using var fx = new BoardFixture();
        fx.Start();
        // ShowUI takes loose arguments, so the cast sends a boxed int where the other tests send a
        // boxed enum. The view has to turn both into the same Type.
        fx.UI.ShowUI("ui_getmoney", 100, (int)EGetMoneyType.Sign);
        Assert.Equal(EGetMoneyType.Sign, fx.Window<GetMoneyView>().Type);
    }

    /// <summary>
    /// A null answer means the button asks for no advert, an empty one an advert that was not
    /// completed. The factor applies to the 300 on offer: 2 must credit 600, 1 credits 300, 0
    /// credits nothing.
    /// </summary>
    [Theory]
    [InlineData("AdDoubleGetBtn", "reward video success", 2)]
    [InlineData("AdDoubleGetBtn", "", 0)]
    [InlineData("SmallGetBtn", null, 1)]
    [InlineData("CloseBtn", null, 0)]
    public void TakingDoublingOrClosingCreditsAccordinglyAndRunsTheMatchingAction(string button, string? advertAnswer, int factor)
    {
        using var fx = new BoardFixture();
        fx.Start();
        var ran = new List<string>();
        Action onClose = () => ran.Add("close"), onGet = () => ran.Add("get"), onAdGet = () => ran.Add("adget");
        fx.UI.ShowUI("ui_getmoney", 300, EGetMoneyType.Task, onClose, onGet, onAdGet);
        var view = fx.Window<GetMoneyView>();
        // SmallGetBtn joins this layout after two seconds, so the wait must be longer than that
        // before it can be clicked.
        fx.Game.Seconds(2.1f);
        // The doubling layouts in Layouts do not show CloseBtn, so closing goes through the view's
        // handler instead of a click on the object.
        if (button == "CloseBtn") view.ClickClose();
        else fx.Click(view.GameObject.Find("Panel/" + button)!);
        if (advertAnswer != null)
        {
            Assert.True(Game.UI.Mask.Instance!.IsShowing);
            // What is sent depends on whether advertAnswer is empty, not on its text: the host
            // reports a channel for a completed advert and an empty string otherwise. The mask
            // must be up from the click until this answer has been handled.
            fx.Host.Send("PlayVideoCallBack", advertAnswer.Length > 0 ? "channel" : "");
            fx.Game.Frames();
            Assert.False(Game.UI.Mask.Instance.IsShowing);
        }
        // Sums the Task records alone, so money credited under another source would show up as a
        // shortfall here.
        float credited = fx.Player.WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)EGetMoneyType.Task).Sum(r => r.Rmb);
        Assert.Equal(300f * factor, credited);
        if (factor > 0)
        {
            Assert.Equal("ui_reward", fx.Current);
            Assert.Equal((ERewardType.Money, 300 * factor), (fx.Window<RewardView>().Type, fx.Window<RewardView>().Amount));
            Assert.Equal(new[] { advertAnswer != null ? "adget" : "get" }, ran);
            // The credit must already be in the stored player, not just in memory, by the time the
            // reward window is up.
            Assert.Equal(fx.Player.Money, fx.Stored().Money);
        }
        else if (button == "CloseBtn")
        {
            Assert.Null(fx.Current);
            Assert.Equal(new[] { "close" }, ran);
        }
        else
        {
            // an advert that is not completed pays nothing and leaves the dialog open
            Assert.Equal("ui_getmoney", fx.Current);
            Assert.Empty(ran);
        }
    }

    [Fact]
    public void BoardTakeWithoutTheAdvertLayoutMayBePrecededByAFullScreenAdvert()
    {
        using var fx = new BoardFixture();
        fx.SetHero(r => r.LittleRedPocketPro = 100);
        // Three bags lead to the layout with a plain GetBtn, as in the Board row with 3 bags of
        // Layouts; with two the dialog would offer AdGetBtn instead.
        fx.SaveBoard((0, ItemType.Bag, 0), (1, ItemType.Bag, 0), (2, ItemType.Bag, 0));
        fx.Start();
        fx.Click(fx.Cell(1).TopImage!.GameObject);
        var view = fx.Window<GetMoneyView>();
        view.ClickGet();
        // a second tap before the advert answers pays nothing more
        view.ClickGet();
        Assert.Equal(1, fx.Host.Count("playFullScreen"));
        // The bag stays on its cell while the full-screen advert is pending. Payment and removal
        // belong to the answer, so a cell emptied at the click would lose the bag if no answer
        // came.
        Assert.Equal(ItemType.Bag, fx.Cell(1).CurrentType);
        // Even the answer "false" leads to payment: this advert merely precedes the take and is
        // not a condition for it, unlike the video behind the doubling button.
        fx.Host.Send("PlayFullScreenCallBack", "false");
        fx.Game.Frames();
        Assert.Equal(ItemType.Cell, fx.Cell(1).CurrentType);
        Assert.Equal("ui_reward", fx.Current);
        Assert.Single(fx.Player.WithDrawData.RedPocketRecordList, r => r.RedPocketType == (int)EGetMoneyType.Board);
    }

    [Theory]
    [InlineData("ui_getmoney")]
    [InlineData("ui_reward")]
    public void WindowsOpenedWithoutTheirRequiredParametersSaySo(string window)
    {
        using var fx = new BoardFixture();
        fx.Start();
        fx.UI.ShowUI(window);
        // The window reports the missing parameters as an error that starts with its own name, and
        // it still becomes the current window instead of throwing out of ShowUI.
        Assert.Contains(fx.Errors, e => e.StartsWith(window + " needs", StringComparison.Ordinal));
        Assert.Equal(window, fx.Current);
    }

    [Fact]
    public void InAuditModeTheDialogPaysAtOnceAndTheRewardShowsTheDiamond()
    {
        using var fx = new BoardFixture(inAudit: true);
        fx.SaveBoard((4, ItemType.Bag, 0));
        fx.Start();
        // One click on the bag goes straight to the reward window. The cell is emptied and the
        // single Board record written without a button press or an advert answer in between.
        fx.Click(fx.Cell(4).TopImage!.GameObject);
        Assert.Equal(ItemType.Cell, fx.Cell(4).CurrentType);
        Assert.Equal("ui_reward", fx.Current);
        var reward = fx.Window<RewardView>();
        Assert.Equal("ui_icon1_zuanshi", reward.IconName);
        Assert.Equal("获得钻石", reward.Des!.Value);
        Assert.Single(fx.Player.WithDrawData.RedPocketRecordList, r => r.RedPocketType == (int)EGetMoneyType.Board);
    }

    /// <summary>
    /// Icons are shared between kinds, Energy with MaxLevel and Money with WinPhone_MoneyChip, so
    /// the text is what tells such a pair apart.
    /// </summary>
    public static TheoryData<ERewardType, string, string> Rewards => new()
    {
        { ERewardType.Energy, "ui_icon_nengliang", "获得体力" },
        { ERewardType.Money, "ui_icon1", "获得红包币" },
        { ERewardType.MaxLevel, "ui_icon_nengliang", "满级英雄合成奖励体力" },
        { ERewardType.WinPhone_PhoneChip, "ui_icon5", "获得手机碎片" },
        { ERewardType.WinPhone_MoneyChip, "ui_icon1", "获得现金碎片" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void RewardWindowShowsTheKindAndAmountAndOnlyMoneyPlaysTheMoneyEffects(ERewardType type, string icon, string text)
    {
        using var fx = new BoardFixture();
        fx.Start();
        long money = fx.Player.Money;
        fx.UI.ShowUI("ui_reward", type, 25);
        var view = fx.Window<RewardView>();
        Assert.Equal((icon, text, "25"), (view.IconName, view.Des!.Value, view.Num!.Value));
        Assert.Equal(1, fx.Host.Count("showFeedAd"));
        fx.Game.Frames();
        fx.Click(view.SureButton!.GameObject);
        Assert.Null(fx.Current);
        var page = Game.Hub.MainPage.Instance!;
        // WinPhone_MoneyChip has the same icon as Money but must not start the effects, so the
        // decision has to rest on the type and not on the icon.
        Assert.Equal(type == ERewardType.Money, page.JumpMoney!.IsPlaying);
        Assert.Equal(type == ERewardType.Money, page.FlyRed2!.ActiveSelf);
        if (type == ERewardType.Money) Assert.Equal("+25", page.JumpMoney.AddValue!.Value);
        // Opening the reward window by itself must not write a Board record; the credit is booked
        // by whoever opens it.
        Assert.DoesNotContain(fx.Player.WithDrawData.RedPocketRecordList, r => r.RedPocketType == (int)EGetMoneyType.Board);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreeEnergyWindowPaysItsEnergyOnlyForACompletedAdvert(bool completed)
    {
        using var fx = new BoardFixture();
        // Energy starts at 0, so the balance after the advert can be compared with energyCount
        // directly, and an unfinished advert must leave exactly 0.
        fx.Player.Energy = 0;
        var grid = fx.Start();
        grid.OnClickBuyBtn();
        Assert.Equal("ui_getFreeEnergy", fx.Current);
        var view = fx.Window<GetFreeEnergyView>();
        Assert.Equal(Game.Tables.Config.Get<int>("FreeEnergyCount").ToString(System.Globalization.CultureInfo.InvariantCulture), view.Count!.Value);
        Assert.Equal("体力不足啦！观看一段视频，免费领取体力", view.Des!.Value);
        fx.Game.Frames();
        fx.Click(view.SureBtn!.GameObject);
        fx.Host.Send("PlayVideoCallBack", completed ? "channel" : "");
        fx.Game.Frames();
        Assert.Equal(completed ? view.energyCount : 0, fx.Player.Energy);
        Assert.Equal(completed ? null : "ui_getFreeEnergy", fx.Current);
        if (completed) Assert.Equal(view.energyCount, fx.Stored().Energy);
    }

    [Fact]
    public void FlyingRedPocketsTakeSevenTenthsOfASecondAndArePooledForOneAndAHalf()
    {
        using var fx = new BoardFixture();
        fx.Start();
        var page = Game.Hub.MainPage.Instance!;
        var landed = new List<int>();
        var start = new Vector3(200, -300, 0);
        page.GenerateFlyRed(start, () => landed.Add(1));
        // With the first flight at 0 s and the second at 0.2 s, landings are due at 0.7 s and 0.9
        // s. The checks below fall at 0.65 s (none), 0.75 s (the first) and 0.95 s (both).
        fx.Game.Seconds(0.2f);
        page.GenerateFlyRed(new Vector3(-200, -500, 0), () => landed.Add(2));
        Assert.Equal(2, page.FlyReds.Count);
        fx.Game.Seconds(0.45f);
        Assert.Empty(landed);
        fx.Game.Seconds(0.1f);
        Assert.Equal(new[] { 1 }, landed);
        Assert.Equal(page.FlyEndPoint!.Position, page.FlyReds[0].Transform.Position);
        fx.Game.Seconds(0.2f);
        Assert.Equal(new[] { 1, 2 }, landed);
        // At 0.95 s the first pocket has landed but is still held until 1.5 s. Playing therefore
        // covers a longer time than Flying, and reuse depends on the longer one.
        Assert.True(page.FlyReds[0].Playing);
        // Now 2.45 s have passed and both pockets are free, the second since 1.7 s. The third
        // flight must take the pocket at index 0 instead of adding a third to the list.
        fx.Game.Seconds(1.5f);
        page.GenerateFlyRed(start, () => landed.Add(3));
        Assert.Equal(2, page.FlyReds.Count);
        Assert.True(page.FlyReds[0].Flying);
    }

    [Fact]
    public void ASecondJumpReplacesTheFirstAndCreditsItOnlyWhenAsked()
    {
        using var fx = new BoardFixture();
        fx.Start();
        var page = Game.Hub.MainPage.Instance!;
        page.ShowJumpMoney(40, EGetMoneyType.Task, true);
        fx.Game.Frames(3);
        // The first jump is cut off after three frames, yet its 40 must be in the records. The
        // second passes false, so its 7 is shown but never booked, not even when it ends.
        page.ShowJumpMoney(7, EGetMoneyType.Roulette, false);
        float Ledger(EGetMoneyType t) => fx.Player.WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)t).Sum(r => r.Rmb);
        Assert.Equal(40f, Ledger(EGetMoneyType.Task));
        Assert.Equal("+7", page.JumpMoney!.AddValue!.Value);
        fx.Game.Seconds(1.1f);
        Assert.False(page.JumpMoney.IsPlaying);
        Assert.Equal(0f, Ledger(EGetMoneyType.Roulette));
        Assert.False(page.JumpMoney.JumpAnimator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AJumpWithoutAnAnimatedChildShowsItsAmountAgainOnEveryJump()
    {
        using var fx = new BoardFixture();
        fx.Start();
        var holder = new MergeDefense.Engine.Scenes.GameObject("PlainJump", Game.Hub.MainPage.Instance!.GameObject);
        var jump = holder.AddComponent<JumpMoney>();
        var text = new MergeDefense.Engine.Scenes.GameObject("AddValue", holder).AddComponent<MergeDefense.Engine.UI.Text>();
        // No JumpAnimator is set, which is the case under test: the component has to end the jump
        // itself, without an animation to wait for.
        jump.AddValue = text;
        fx.Game.Frames();
        // The second round matters: the text was hidden when the first jump ended, so Init has to
        // switch it on again. The holder stays active, otherwise the component on it would stop
        // being updated.
        for (int i = 1; i <= 2; i++)
        {
            jump.Init(i, EGetMoneyType.Task, false);
            Assert.True(text.GameObject.ActiveSelf);
            Assert.Equal("+" + i, text.Value);
            // without an animation the jump is over at the next frame
            fx.Game.Frames();
            Assert.False(jump.IsPlaying);
            Assert.False(text.GameObject.ActiveSelf);
            Assert.True(holder.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, "ui_icon1")]
    [InlineData(true, "ui_icon1_zuanshi")]
    public void TheBalanceIconIsARedPocketOrADiamondInAuditMode(bool inAudit, string sprite)
    {
        using var fx = new BoardFixture(inAudit: inAudit);
        fx.Start();
        var icons = fx.Game.Loop.World.FindObjectsOfType<AuditImage>().ToList();
        // Assert.All passes on an empty list, so this makes sure there is at least one icon to
        // check.
        Assert.NotEmpty(icons);
        Assert.All(icons, a => Assert.Equal(sprite, a.Image!.Sprite?.Name));
    }

    [Fact]
    public void InAuditModeMoneyAnimationsAreSkippedAndTheRedPocketPaysAtOnce()
    {
        using var fx = new BoardFixture(inAudit: true);
        fx.Start();
        var page = Game.Hub.MainPage.Instance!;
        bool landed = false;
        page.GenerateFlyRed(Vector3.Zero, () => landed = true);
        // No frame runs between the call and this check, so the landing callback must have been
        // called inside GenerateFlyRed itself, and no pocket may be left in the pool.
        Assert.True(landed);
        Assert.Empty(page.FlyReds);
        page.ShowJumpMoney(5, EGetMoneyType.Board, true);
        Assert.False(page.JumpMoney!.IsPlaying);
        page.ShowFlyRed();
        Assert.False(page.FlyRed2!.ActiveSelf);
    }
}
