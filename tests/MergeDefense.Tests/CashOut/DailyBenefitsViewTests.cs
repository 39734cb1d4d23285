/*
 * Drives the daily benefits window by clicks and host callbacks, then checks both what it shows
 * and what was saved. The scripted host only counts the calls for adverts and login; the test
 * sends the answer itself and so decides when it comes. Tests that cash out go on with RunUntil
 * until PayoutOutbox is empty, because the payout answer arrives over HTTP in real time.
 */
using MergeDefense.Engine.UI;
using MergeDefense.Game.Activities;

namespace MergeDefense.Tests.CashOut;

/// <summary>The daily benefits window: its items and their saved progress, the free energy, the videos and the one-time cash-out.</summary>
public sealed class DailyBenefitsViewTests
{
    /// <summary>
    /// Row 1 fills after a few videos by random shares, while row 2 gains a fixed 0.01, so its
    /// progress can be worked out exactly and stays far from full.
    /// </summary>
    private const string TwoRows = """
        [{"id":1,"amount":0.3,"randomRatioMin":0.2,"randomRatioMax":0.3},
         {"id":2,"amount":1.0,"randomRatioMin":0.01,"randomRatioMax":0.01}]
        """;

    private static DailyBenefitsView Open(CashOutWindows w) => w.Open<DailyBenefitsView>(DailyBenefitsView.WindowName);

    private static void WatchVideo(CashOutWindows w, DailyBenefitsView view)
    {
        // The click only asks for the video; the progress comes with the callback sent next. The
        // tip that then opens has to be closed before the window can be used again.
        w.Click(view, "VideoCard/watchAdsBtn");
        w.Hub.Host.Send("PlayVideoCallBack", "channel");
        w.Game.Frames();
        w.Hub.UI.CloseUI();                                    // the tip over the window
        w.Game.Frames();
    }

    [Fact]
    public void ANewPlayerGetsOneGreyedItemPerRowAndTheListIsSaved()
    {
        using var w = new CashOutWindows();
        Assert.Empty(w.Player.WithDrawVideoDataList);
        var view = Open(w);

        Assert.Equal(5, view.Items.Count);
        Assert.Equal(5, w.Stored().WithDrawVideoDataList.Count);
        Assert.All(view.Items, i => Assert.False(i.withDrawBtn!.Enabled));
        Assert.Equal(("0.3元", "提现"), (view.Items[0].priceText!.Value, view.Items[0].BtnText!.Value));
        // The grid names its children from 1, so Items[0] is found at Grid/1.
        Assert.NotNull(w.Find(view, "GridView/Grid/5/withDrawBtn"));
        Assert.Equal(1, w.Hub.Host.Count("showBannerAd"));

        // a second showing reuses the items
        w.Hub.UI.CloseUI();
        var again = Open(w);
        Assert.Same(view.Items[0], again.Items[0]);
    }

    [Fact]
    public void FreeEnergyIsGivenOncePerUnitOfTodaysAllowance()
    {
        // With "0" the click gives the energy at once; with "1", as in the next test, a
        // full-screen advert comes first.
        using var w = new CashOutWindows(new Dictionary<string, string?> { ["EnergyFSADPro"] = "0" });
        w.Player.TodayEnergyCount = 1;
        int energy = w.Player.Energy;
        var view = Open(w);
        Assert.True(view.achieveTiliBtn!.Enabled);
        w.Click(view, "EnergyCard/achieveTiliBtn");
        Assert.Equal((energy + 1, 0), (w.Stored().Energy, w.Stored().TodayEnergyCount));
        Assert.Equal(CashOutWindows.Text("withdrawvideo_rewardenergy"), w.Toast);
        Assert.False(view.achieveTiliBtn.Enabled);
        // The handler is called directly because the button is now disabled. It must check the
        // allowance itself, or the count would fall to -1 and the energy rise a second time.
        view.achieveTiliBtnClickAction();
        Assert.Equal((energy + 1, 0), (w.Player.Energy, w.Player.TodayEnergyCount));
    }

    [Fact]
    public void AFullScreenAdvertAnsweringLateFindsTheAllowanceSpentAndGivesNothing()
    {
        using var w = new CashOutWindows(new Dictionary<string, string?> { ["EnergyFSADPro"] = "1" });
        w.Player.TodayEnergyCount = 1;
        int energy = w.Player.Energy;
        var view = Open(w);
        w.Click(view, "EnergyCard/achieveTiliBtn");
        Assert.Equal(1, w.Hub.Host.Count("playFullScreen"));
        Assert.Equal(energy, w.Player.Energy);                 // not before the advert answers
        // Uses up the single unit while the advert is still open, so the callback sent next must
        // add nothing: energy ends at +1, not +2.
        view.AddEnergy();                                       // the allowance spent meanwhile
        w.Hub.Host.Send("PlayFullScreenCallBack", "false");
        w.Game.Frames();
        Assert.Equal((energy + 1, 0), (w.Player.Energy, w.Player.TodayEnergyCount));
    }

    [Fact]
    public void VideosFillTheItemsAndAFullItemIsCashedOutOnceThroughThePayout()
    {
        using var w = new CashOutWindows(videoTable: TwoRows);
        var view = Open(w);
        var item = view.Items[0];
        int videos = 0;
        // The share of each video is random, so the loop watches the button instead of counting to
        // a fixed number.
        while (!item.withDrawBtn!.Enabled)
        {
            WatchVideo(w, view);
            videos++;
        }
        // Three videos give at most 0.9, which is short of 1, and five give at least 1.0, so the
        // item fills on the fourth or fifth.
        Assert.InRange(videos, 4, 5);                          // 0.2 to 0.3 a video
        Assert.InRange(w.Stored().WithDrawVideoDataList[0].Progress, 1f, 1.5f);
        Assert.Equal(0.01f * videos, w.Stored().WithDrawVideoDataList[1].Progress, 4);  // every row moves on, each by its own share
        Assert.False(view.Items[1].withDrawBtn!.Enabled);

        // unbound: the login first, nothing cashed out
        w.Click(view, "GridView/Grid/1/withDrawBtn");
        Assert.Equal(1, w.Hub.Host.Count("wLogin"));
        Assert.False(w.Player.WithDrawVideoDataList[0].Finished);

        w.Bind();
        w.Click(view, "GridView/Grid/1/withDrawBtn");
        Assert.True(w.Stored().WithDrawVideoDataList[0].Finished);              // saved with the request
        // The request carries the amount in fen, as text: 0.3 yuan becomes "30".
        Assert.Equal("30", Assert.Single(w.Stored().PayoutOutbox).Amount);
        // The tip appears before the server's answer is taken in; the outbox empties only in the
        // frames run below.
        Assert.Equal("ui_tipsView", w.Hub.UI.CurrentUI!.Name);
        w.Hub.UI.CloseUI();
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0));
        Assert.Equal(("已提现", false), (item.BtnText!.Value, item.withDrawBtn.Enabled));

        WatchVideo(w, view);                                                     // finished items keep gaining, stay finished
        Assert.False(item.withDrawBtn.Enabled);
        // Still one request after the further video: a finished item is not paid again.
        Assert.Equal(1, w.Server.Count(CashOutWindows.TransferPath));
    }

    [Fact]
    public void ARefusedCashOutMakesTheItemCashableAgainOnTheOpenWindow()
    {
        using var w = new CashOutWindows(videoTable: TwoRows);
        // The refusal lies in the body's code, not in the HTTP status, which is 200.
        w.Server.Answer(CashOutWindows.TransferPath, 200, """{"code":3,"msg":"limit"}""");
        w.Bind();
        // Progress above 1 makes the first item cashable as soon as the window opens, without any
        // videos.
        w.Player.WithDrawVideoDataList.Add(new() { Progress = 1.1f });
        var view = Open(w);
        w.Click(view, "GridView/Grid/1/withDrawBtn");
        w.Hub.UI.CloseUI();
        Assert.True(w.RunUntil(() => w.Player.PayoutOutbox.Count == 0));
        // One more frame lets the open window show the item's restored state.
        w.Game.Frames();
        Assert.False(w.Stored().WithDrawVideoDataList[0].Finished);
        Assert.True(view.Items[0].withDrawBtn!.Enabled);
        Assert.Equal("提现", view.Items[0].BtnText!.Value);
    }
}
