/*
 * Drives DesktopHost in process through HostHarness, whose engine loop advances only when a test
 * ticks it, and checks the messages the host sends to the game. A test calls the host by method
 * name, runs frames, clicks or presses a key, then compares what the harness recorded. Answers
 * arrive while a later frame runs, not inside the call, so a Tick has to come before they are
 * checked. AdMode decides how an advert ends: Fail answers with failure, Auto lets the count-down
 * finish it, and Ask leaves a video to the player.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Desktop.Tests.Host;

public sealed class DesktopHostTests
{
    /// <summary>
    /// The failure argument differs by method: the full-screen advert answers "true", the value it
    /// also gives when skipped, and the others an empty string.
    /// </summary>
    [Theory]
    [InlineData("playVideoAd", "PlayVideoCallBack", "")]
    [InlineData("playFullScreen", "PlayFullScreenCallBack", "true")]
    [InlineData("showInteractionAd", "PlayInteractionCallBack", "")]
    [InlineData("wLogin", "WLoginCallBack", "")]
    public void In_fail_mode_the_failure_answer_comes_at_the_next_frame_never_inside_the_call(string method, string message, string arg)
    {
        var h = new HostHarness(AdMode.Fail);
        h.Tick();

        h.Host.Call(method, 3);
        Assert.Empty(h.Received);
        Assert.False(h.Host.Overlay.HasModal);

        h.Tick();
        var got = Assert.Single(h.Received);
        Assert.Equal((message, arg), (got.Name, got.Arg));
        h.Tick(30);
        Assert.Single(h.Received);
    }

    [Fact]
    public void In_auto_mode_a_rewarded_video_pays_when_its_count_down_ends_and_not_before()
    {
        var h = new HostHarness(AdMode.Auto, adSeconds: 2f);
        h.Host.Call("playVideoAd", 5);

        // At 60 frames a second this is 114 of the 120 frames the count-down lasts; the next 12
        // take it to 126, and the extra Tick leaves a frame for the answer to arrive.
        h.RunSeconds(1.9f);
        Assert.Empty(h.Received);
        Assert.True(h.Host.Overlay.IsShowing(HostOverlay.Kind.Video));

        h.RunSeconds(0.2f);
        h.Tick();
        Assert.Equal(new[] { ("PlayVideoCallBack", (string?)DesktopHost.RewardChannel) }, h.Messages);
        Assert.False(h.Host.Overlay.HasModal);
    }

    [Theory]
    [InlineData("playFullScreen", "PlayFullScreenCallBack", "false")]
    [InlineData("showInteractionAd", "PlayInteractionCallBack", "")]
    public void Short_adverts_end_by_themselves_after_their_time_in_auto_and_ask_modes(string method, string message, string arg)
    {
        foreach (var mode in new[] { AdMode.Auto, AdMode.Ask })
        {
            // With the video setting at 10 s, ShortAdSeconds is what ends the advert: no answer
            // 0.2 s before it, one answer 0.2 s after it. Unlike a video, a short advert does not
            // wait for the player in Ask mode.
            var h = new HostHarness(mode, adSeconds: 10f);
            h.Host.Call(method);
            h.RunSeconds(HostOverlay.ShortAdSeconds - 0.2f);
            Assert.Empty(h.Received);

            h.RunSeconds(0.4f);
            Assert.Equal(new[] { (message, (string?)arg) }, h.Messages);
        }
    }

    [Fact]
    public void Short_adverts_are_never_longer_than_a_shorter_video_setting()
    {
        // The shorter of the two times counts: 0.5 s is 30 frames, and the answer must be there
        // after 36.
        var h = new HostHarness(AdMode.Auto, adSeconds: 0.5f);
        h.Host.Call("playFullScreen");
        h.RunSeconds(0.6f);
        Assert.Equal(new[] { ("PlayFullScreenCallBack", (string?)"false") }, h.Messages);
    }

    [Theory]
    // how the video is left, after how many seconds of a 2 s count-down, and the answer
    [InlineData("click", 1.0f, "")]
    [InlineData("esc", 1.0f, "")]
    [InlineData("click", 2.5f, DesktopHost.RewardChannel)]
    [InlineData("esc", 2.5f, DesktopHost.RewardChannel)]
    public void An_asked_video_pays_only_when_closed_after_its_count_down(string how, float after, string answer)
    {
        // The count-down is 120 frames: leaving after 60 gives the empty, unpaid answer, leaving
        // after 150 gives the reward channel. Button and Escape must not differ in this.
        var h = new HostHarness(AdMode.Ask, adSeconds: 2f);
        h.Host.Call("playVideoAd", 1);
        h.RunSeconds(after);
        Assert.Empty(h.Received); // an asked video waits for the player even when its count-down is over

        if (how == "click") h.ClickOn("AdCloseBtn");
        else Assert.True(h.Host.TakeKey("Escape"));
        h.Tick();

        Assert.Equal(new[] { ("PlayVideoCallBack", (string?)answer) }, h.Messages);
        Assert.False(h.Host.Overlay.HasModal);
    }

    [Fact]
    public void A_modal_overlay_takes_the_clicks_meant_for_the_game_below_it()
    {
        var h = new HostHarness(AdMode.Ask);
        // clicks is a one-element array that the button's listener increments, so clicks[0] is a
        // live count.
        h.AddGameButton(out var clicks);
        h.Tick();
        h.ClickOn("GameButton");
        Assert.Equal(1, clicks[0]);

        h.Host.Call("playVideoAd", 1);
        h.Tick();
        h.ClickOn("GameButton"); // the same point, now covered by the advert
        Assert.Equal(1, clicks[0]);

        h.Host.TakeKey("Escape");
        h.Tick(2);
        h.ClickOn("GameButton");
        Assert.Equal(2, clicks[0]);
    }

    [Theory]
    [InlineData("skip", "true")]
    [InlineData("esc", "true")]
    [InlineData("wait", "false")]
    public void A_full_screen_advert_reports_whether_it_was_skipped(string how, string answer)
    {
        // "true" means skipped. Ten frames pass before the choice, so waiting ShortAdSeconds on
        // top of them takes the advert past its end, and it answers "false".
        var h = new HostHarness(AdMode.Ask, adSeconds: 5f);
        h.Host.Call("playFullScreen");
        h.Tick(10);
        if (how == "skip") h.ClickOn("AdSkipBtn");
        else if (how == "esc") h.Host.TakeKey("Escape");
        else h.RunSeconds(HostOverlay.ShortAdSeconds);
        h.Tick();

        Assert.Equal(new[] { ("PlayFullScreenCallBack", (string?)answer) }, h.Messages);
    }

    [Fact]
    public void A_second_video_request_replaces_the_first_and_only_it_is_answered()
    {
        var h = new HostHarness(AdMode.Auto, adSeconds: 1f);
        h.Host.Call("playVideoAd", 1);
        h.RunSeconds(0.5f);
        h.Host.Call("playVideoAd", 2);
        Assert.Equal(1, h.Host.Overlay.ModalCount);

        // The first request is now 30 + 42 = 72 frames old and would have paid at 60; the second
        // is only 42 old. The next 30 frames take the second past its own 60.
        h.RunSeconds(0.7f);
        Assert.Empty(h.Received); // the first one's time would be up by now
        h.RunSeconds(0.5f);
        Assert.Equal(new[] { ("PlayVideoCallBack", (string?)DesktopHost.RewardChannel) }, h.Messages);
    }

    [Fact]
    public void Count_downs_run_on_unscaled_time_so_a_paused_game_still_finishes_its_advert()
    {
        var h = new HostHarness(AdMode.Auto, adSeconds: 1f);
        // Scaled time stands still from here, yet 72 unscaled frames must finish the 60-frame
        // count-down.
        h.Loop.Time.TimeScale = 0;
        h.Host.Call("playVideoAd", 1);
        h.RunSeconds(1.2f);
        Assert.Equal(new[] { ("PlayVideoCallBack", (string?)DesktopHost.RewardChannel) }, h.Messages);
    }

    [Fact]
    public void The_login_answers_one_code_per_data_folder_and_an_empty_code_when_declined()
    {
        // The store plays the part of the data folder: harnesses given the same one must answer
        // the same code, and a harness given none makes its own.
        var store = new MemorySettingsStore();
        var h = new HostHarness(AdMode.Ask, store: store);
        h.Host.Call("wLogin");
        h.Tick();
        Assert.True(h.Host.Overlay.IsShowing(HostOverlay.Kind.WLogin));
        h.ClickOn("WLoginAllowBtn");
        h.Host.Call("wLogin");
        h.Tick();
        h.ClickOn("WLoginDeclineBtn");
        h.Host.Call("wLogin");
        h.Tick();
        h.Host.TakeKey("Escape");
        h.Tick();

        // The answers keep the order of the requests: allowed, declined, left by Escape. Only the
        // first carries a code: the letter o, 27 hex digits, a colon and nine digits.
        var codes = h.Received.Select(r => r.Arg).ToList();
        Assert.Equal(3, codes.Count);
        Assert.Matches("^o[0-9a-f]{27}:[0-9]{9}$", codes[0]);
        Assert.Equal(new[] { "", "" }, codes.Skip(1));
        // the same folder answers the same code later; another folder another one
        Assert.Equal(codes[0], new HostHarness(AdMode.Auto, store: store).AnswerLogin());
        Assert.NotEqual(codes[0], new HostHarness(AdMode.Auto).AnswerLogin());
        Assert.DoesNotContain(h.LogSink.Entries, e => e.Message.Contains(codes[0]!));
    }

    [Fact]
    public void Without_wechat_installed_the_login_is_declined_at_once()
    {
        // configure changes the settings before the host is built on them. Ask mode would
        // otherwise open a dialog and wait for the player.
        var h = new HostHarness(AdMode.Ask, configure: s => s.WechatInstalled = false);
        Assert.False(h.Host.CallBool("isWAppInstalled"));
        h.Host.Call("wLogin");
        h.Tick();
        Assert.Equal(new[] { ("WLoginCallBack", (string?)"") }, h.Messages);
        Assert.False(h.Host.Overlay.HasModal);
    }

    [Fact]
    public void Flags_texts_and_settings_come_from_the_host_settings_and_unknown_names_are_logged()
    {
        var h = new HostHarness(configure: s =>
        {
            s.CheckAudit = true; s.CheckUpdate = true; s.AuditTime = "2026-06-01"; s.AppSecret = "c2VjcmV0";
            s.Version = 7; s.VersionUrl = "http://127.0.0.1:9/v.json"; s.BonusOpenTime = "2026-02-02"; s.PayoutBaseUrl = "http://127.0.0.1:9/";
        });

        Assert.True(h.Host.CallBool("checkAudit"));
        Assert.True(h.Host.CallBool("checkUpdate"));
        Assert.Equal("2026-06-01", h.Host.CallString("auditTime"));
        Assert.Equal("c2VjcmV0", h.Host.CallString("getAs"));
        Assert.Equal(("7", "http://127.0.0.1:9/v.json", "2026-02-02", "http://127.0.0.1:9/"),
            (h.Host.GetSetting("version"), h.Host.GetSetting("versionUrl"), h.Host.GetSetting("bonusOpenTime"), h.Host.GetSetting("payoutBaseUrl")));
        Assert.Null(h.Host.GetSetting("nothing"));

        Assert.False(h.Host.CallBool("isRooted"));
        Assert.Equal("", h.Host.CallString("getToken"));
        h.Host.Call("vibrate");
        // One warning each for isRooted, getToken and vibrate, which return false, an empty string
        // and nothing instead of throwing. GetSetting("nothing") adds no such warning, or the
        // count would be 4.
        Assert.Equal(3, h.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("unknown call")));
        Assert.DoesNotContain(h.LogSink.Entries, e => e.Message.Contains("c2VjcmV0"));
    }

    /// <summary>
    /// These are one-way reports, so no message comes back. An argument of the wrong type does not
    /// throw: "many" is logged and replaced by 0.
    /// </summary>
    [Theory]
    [InlineData("levelUp", 12, "host: levelUp(12)")]
    [InlineData("guide", 3, "host: guide(3)")]
    [InlineData("getRedPocket", 0.25f, "host: getRedPocket(0.25)")]
    [InlineData("SDKRegister", "id-1", "host: SDKRegister(id-1)")]
    [InlineData("SDKLogin", "id-2", "host: SDKLogin(id-2)")]
    [InlineData("levelUp", "many", "host: levelUp expects a whole number, got 'many'; 0 used")]
    public void Reports_are_logged_and_bad_arguments_named(string method, object arg, string line)
    {
        var h = new HostHarness();
        h.Host.Call(method, arg);
        h.Tick();
        Assert.True(h.LogSink.Contains(line), string.Join("\n", h.LogSink.Entries.Select(e => e.Message)));
        Assert.Empty(h.Received);
    }

    [Fact]
    public void Closing_the_window_sends_GameQuit_only_when_the_game_listens()
    {
        var h = new HostHarness();
        // The harness installs a receiver in its constructor, so it has to be removed to see the
        // false result. With a receiver, true only promises GameQuit, which arrives at the next
        // frame.
        h.Host.MessageReceiver = null;
        Assert.False(h.Host.RequestQuit());

        var got = new List<string>();
        h.Host.MessageReceiver = (n, _) => got.Add(n);
        Assert.True(h.Host.RequestQuit());
        Assert.Empty(got);
        h.Tick();
        Assert.Equal(new[] { "GameQuit" }, got);
    }

    [Fact]
    public void Esc_reaches_the_game_unless_a_modal_overlay_is_up_and_strips_do_not_take_it()
    {
        var h = new HostHarness(AdMode.Ask);
        Assert.False(h.Host.TakeKey("Escape"));
        // With only the strips up, Escape is left to the game. The interaction advert is modal: it
        // takes Escape once and closes, ignores Return, and both strips outlive it.
        h.Host.Call("showBannerAd");
        h.Host.Call("showFeedAd");
        Assert.False(h.Host.TakeKey("Escape"));
        h.Host.Call("showInteractionAd");
        Assert.False(h.Host.TakeKey("Return"));
        Assert.True(h.Host.TakeKey("Escape"));
        Assert.False(h.Host.TakeKey("Escape"));
        Assert.True(h.Host.Overlay.FeedShown && h.Host.Overlay.BannerShown);
    }

    [Fact]
    public void Banner_sits_at_the_bottom_and_the_feed_advert_above_it()
    {
        var h = new HostHarness(AdMode.Auto);
        h.Host.Call("showFeedAd");
        h.Tick();
        // Positions are centres measured from the middle of a canvas 1280 high, so the bottom edge
        // is at -640 and a strip resting on it has its centre half its height above that.
        Assert.Equal(-640 + HostOverlay.FeedHeight / 2, h.Find("AdFeed")!.Transform.LocalPosition.Y);

        h.Host.Call("showBannerAd");
        h.Host.Call("showBannerAd"); // a second request keeps the one strip
        h.Tick();
        Assert.Equal(-640 + HostOverlay.BannerHeight / 2, h.Find("AdBanner")!.Transform.LocalPosition.Y);
        Assert.Equal(-640 + HostOverlay.BannerHeight + HostOverlay.FeedHeight / 2, h.Find("AdFeed")!.Transform.LocalPosition.Y);
        Assert.Single(h.Loop.Scenes.Persistent.Roots[0].Transform.Children(), c => c.GameObject.Name == "AdBanner");

        h.Host.Call("closeBannerAd");
        h.Host.Call("closeFeedAd");
        h.Tick();
        Assert.Null(h.Find("AdFeed"));
        Assert.Null(h.Find("AdBanner"));
        Assert.Empty(h.Received);
    }

    [Fact]
    public void The_overlay_is_drawn_after_everything_the_game_draws_with_its_count_down_text()
    {
        var h = new HostHarness(AdMode.Ask, adSeconds: 5f);
        h.AddGameButton(out _);
        h.Host.Call("playVideoAd", 1);
        h.Tick();

        var items = h.Loop.DrawList.Items.ToArray();
        // Later items are drawn on top. The button has a SortingOrder of 1000, and the host's
        // first item must still come after the button's last.
        int lastGame = Array.FindLastIndex(items, c => c.Owner?.GameObject.Name == "GameButton");
        int firstHost = Array.FindIndex(items, c => c.Owner != null && c.Owner.GameObject.Transform.Path.StartsWith(HostOverlay.RootName + "/"));
        Assert.True(lastGame >= 0 && firstHost > lastGame, $"game item {lastGame}, first host item {firstHost}");
        Assert.Contains(items, c => c.Text == "视频广告（模拟）");
        Assert.Contains(items, c => c.Text == "5");

        // About 3.5 s are left and the text reads 4, so the count-down is rounded up. The draw
        // list is read again because items is a copy from the earlier frame.
        h.RunSeconds(1.5f);
        Assert.Contains(h.Loop.DrawList.Items.ToArray(), c => c.Text == "4");
    }
}

internal static class HarnessExtensions
{
    /// <summary>Runs one auto-mode login and hands back the code it answered.</summary>
    public static string? AnswerLogin(this HostHarness h)
    {
        // Needs a fresh harness in Auto mode: Single throws unless exactly one message has been
        // received, and in Ask mode the login would wait for a click.
        h.Host.Call("wLogin");
        h.Tick();
        return h.Received.Single().Arg;
    }

    /// <summary>
    /// Yields the children lazily by index, so adding or removing children while enumerating could
    /// skip or repeat some.
    /// </summary>
    public static IEnumerable<MergeDefense.Engine.Scenes.Transform> Children(this MergeDefense.Engine.Scenes.Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
