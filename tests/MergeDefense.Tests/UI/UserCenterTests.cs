/*
 * Tests the user centre window from the outside: it reads the texts and images the view shows,
 * taps its switches and buttons, and checks the audio manager, the settings store and the window
 * history behind them. Most tests prepare the player in a hub fixture, open the window through
 * Open, act, and often close and reopen it to see what is rebuilt and what is kept. Each test owns
 * its fixture through a using declaration or statement, and the test across runs also opens a real
 * SQLite store twice on the same file.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;
using MergeDefense.Game.UI.Views;
using MergeDefense.Tests.MainPage;

namespace MergeDefense.Tests.UI;

/// <summary>The user centre: the player's figures, the two sound switches (heard at once, kept across runs), its buttons and the ledger.</summary>
public sealed class UserCenterTests
{
    /// <summary>
    /// One second of silence: 22050 samples of 2 bytes each in a single 16-bit channel. The tests
    /// find the music's player by the clip name "main".
    /// </summary>
    private static AudioClip[] Music() => new[] { new AudioClip("main", 22050, 1, 16, new byte[22050 * 2]) };

    /// <summary>
    /// Runs the loop after showing the window, so the view has been updated before it is read. It
    /// also serves for reopening, and then returns the current view again.
    /// </summary>
    private static UserCenterView Open(HubFixture f)
    {
        f.UI.ShowUI("ui_usercenter");
        f.Game.Frames();
        return f.Current<UserCenterView>();
    }

    [Fact]
    public void ThePlayersFiguresAreShownAndFollowedWithoutRewritingUnchangedTexts()
    {
        using var f = new HubFixture();
        f.Player.NickName = "游客12345";
        f.Player.Id = "123456789";
        f.Player.PlayerLevel = 2;
        f.Player.Exp = 100;                     // the fixture's level 2 needs 200
        f.Player.Money = 5000;
        var view = Open(f);

        Assert.Equal(("游客12345", "123456789", "2", "5000"), (view.Name!.Value, view.Id!.Value, view.Lv!.Value, view.Money!.Value));
        // 100 of the 200 experience needed fills half of the bar.
        Assert.Equal(0.5f, view.ExpImage!.FillAmount, 3);
        Assert.True(view.EmptyRecord!.ActiveSelf);          // no ledger line yet
        // the installed package's version (never the content version of the tables)
        Assert.Equal("版本 " + MergeDefense.Game.Platform.PackageVersion.Text, view.GameObject.GetComponentsInChildren<MergeDefense.Engine.UI.Text>().Single(t => t.GameObject.Name == "VersionText").Value);
        Assert.Equal(1, f.Host.Count("showBannerAd"));

        // nothing changed: the very same text objects stay in place frame after frame
        string lv = view.Lv.Value, money = view.Money.Value;
        f.Game.Frames(5);
        // Assert.Same compares references, so even an equal string built anew would fail. This
        // holds the view to writing a text only when its value changes.
        Assert.Same(lv, view.Lv.Value);
        Assert.Same(money, view.Money.Value);

        f.Player.Money += 250;
        f.Player.AddExp(150);                   // 250 of 200: level 3 with 50 of 300
        f.Game.Frames();
        Assert.Equal(("3", "5250"), (view.Lv.Value, view.Money.Value));
        Assert.Equal(50 / 300f, view.ExpImage.FillAmount, 3);
    }

    [Fact]
    public void SwitchingMusicOffStopsItAtOnceAndEffectsOffSilencesTheClick()
    {
        using var f = new HubFixture(clips: Music());
        f.Audio.PlayMain();
        f.Game.Frames();
        // This player is kept so that the same one can be checked for having stopped after the
        // switch is tapped.
        var main = f.Audio.Players.Single(p => p.Clip?.Name == "main");
        Assert.True(main.IsPlaying);
        var view = Open(f);
        Assert.True(view.MusicToggle!.IsOn);
        // The Bg object marks the off state: it is hidden while the switch is on and shown while
        // it is off.
        Assert.False(view.MusicToggleBg!.GameObject.ActiveSelf);

        f.Game.Click(view.MusicToggle.GameObject);
        Assert.False(view.MusicToggle.IsOn);
        Assert.False(main.IsPlaying);
        Assert.True(view.MusicToggleBg.GameObject.ActiveSelf);
        // The stored value runs opposite to the switch: 1 means off and 0 means on.
        Assert.Equal(1, f.Save.Settings.GetInt(AudioManager.SoundKey));
        Assert.Contains(f.Log.Entries, e => e.Message == "点击了音乐按钮False");

        // Nullable, so that an event that never fired (null) can be told from one that reported
        // false.
        bool? effectsHeard = null;
        f.Audio.SoundEffectStateChanged += on => effectsHeard = on;
        f.Game.Click(view.EffectToggle!.GameObject);
        Assert.Equal(false, effectsHeard);
        Assert.True(view.EffectToggleleBg!.GameObject.ActiveSelf);
        Assert.Equal((1, 1), (f.Audio.GetSoundInfo(), f.Audio.GetSoundEffectInfo()));
        Assert.Equal(1, f.Save.Settings.GetInt(AudioManager.SoundEffectKey));
        Assert.Contains(f.Log.Entries, e => e.Message == "点击了音效按钮False");

        // music back on starts the main music again
        f.Game.Click(view.MusicToggle.GameObject);
        // Searches all the players instead of the one kept above, since the music may resume on a
        // different one.
        Assert.Contains(f.Audio.Players, p => p.Clip?.Name == "main" && p.IsPlaying);
        Assert.Equal(0, f.Save.Settings.GetInt(AudioManager.SoundKey));

        // reopening shows the stored states; setting them on entry changes nothing and logs nothing
        int logged = f.Log.Count("点击了");
        f.UI.CloseUI();
        view = Open(f);
        Assert.Equal((true, false), (view.MusicToggle!.IsOn, view.EffectToggle!.IsOn));
        Assert.Equal((false, true), (view.MusicToggleBg!.GameObject.ActiveSelf, view.EffectToggleleBg!.GameObject.ActiveSelf));
        Assert.Equal(logged, f.Log.Count("点击了"));

        view.OnToggleClick(3, false);           // no such switch
        Assert.Equal(logged, f.Log.Count("点击了"));
        // The unknown index leaves both settings alone: music still on (0), effects still off (1).
        Assert.Equal((0, 1), (f.Audio.GetSoundInfo(), f.Audio.GetSoundEffectInfo()));
    }

    [Fact]
    public void TheSwitchesAreRememberedAcrossRunsInTheRealStore()
    {
        // The GUID gives each run its own directory, so no settings left by another run can be
        // read.
        var dir = Path.Combine(Path.GetTempPath(), "md-usercenter-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Using statements dispose in reverse order: the fixture goes first, while the store
            // it was given is still open.
            using (var store = new SqliteSettingsStore(Path.Combine(dir, SqliteSettingsStore.FileName)))
            using (var f = new HubFixture(settings: store, clips: Music()))
            {
                var view = Open(f);
                f.Game.Click(view.MusicToggle!.GameObject);
                Assert.False(view.MusicToggle.IsOn);
            }
            // A new store on the same file plays the part of the next start, so the off state can
            // only come from what was written to disk.
            using (var store = new SqliteSettingsStore(Path.Combine(dir, SqliteSettingsStore.FileName)))
            using (var f = new HubFixture(settings: store, clips: Music()))
            {
                f.Audio.PlayMain();             // music is off: the main music does not start
                Assert.DoesNotContain(f.Audio.Players, p => p.IsPlaying);
                var view = Open(f);
                Assert.Equal((false, true), (view.MusicToggle!.IsOn, view.EffectToggle!.IsOn));
                Assert.True(view.MusicToggleBg!.GameObject.ActiveSelf);
            }
        }
        finally
        {
            // The SQLite library pools connections, and a pooled one can keep the file open, which
            // on Windows blocks deleting it. The pools are cleared first, and an IOException from
            // the delete is swallowed so that leftover files do not fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("LevelUpGetMoneyBtn", "ui_levelupreward")]
    [InlineData("HandBookBtn", "ui_handbook")]
    [InlineData("WithDrawBtn", "ui_withdraw")]
    public void ItsButtonsOpenWindowsOnTopOfIt(string button, string window)
    {
        using var f = new HubFixture();
        var view = Open(f);
        f.Game.Click(view.Transform.Find("Panel/" + button)!.GameObject);
        Assert.Equal(window, f.UI.CurrentUI!.Name);
        // History lists the top window first, so the user centre stays underneath and is current
        // again after one close.
        Assert.Equal(new[] { window, "ui_usercenter" }, f.UI.History);
        f.UI.CloseUI();
        Assert.Same(view, f.UI.CurrentUI);
        view.CloseBtn!.Click();
        Assert.False(f.UI.ShowingUI);
    }

    [Fact]
    public void TheLedgerListsTheNewestLinesFirstWithTheirSourceTexts()
    {
        using var f = new HubFixture();
        f.Player.AddMoney(300, EGetMoneyType.LevelUp);
        f.Game.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Player.AddMoney(120, EGetMoneyType.OnlineReward);
        f.Player.AddMoney(7, EGetMoneyType.Enemy);          // enemies write no ledger line
        var view = Open(f);

        Assert.Equal(2, view.Records.Count);
        Assert.False(view.EmptyRecord!.ActiveSelf);
        var newest = view.Records[0];
        // The clock was moved 5 minutes between the two payments, so the later one is stamped
        // 10:05:00 and comes first.
        Assert.Equal(("在线奖励", "2026-03-02 10:05:00", "120元"), (newest.Type!.Value, newest.Time!.Value, newest.Money!.Value));
        Assert.Equal(("升级奖励", "300元"), (view.Records[1].Type!.Value, view.Records[1].Money!.Value));
        // A larger Y is higher up, so the newest line also stands above the older one on screen,
        // not just earlier in the list.
        Assert.True(newest.Transform.LocalPosition.Y > view.Records[1].Transform.LocalPosition.Y);

        // a reopening rebuilds the list from the record
        f.Player.AddMoney(1, EGetMoneyType.Board);
        f.UI.CloseUI();
        view = Open(f);
        Assert.Equal(3, view.Records.Count);
        // Counts the objects under the content as well: two from the first opening and three from
        // the second would make 5 if the old ones were left behind.
        Assert.Equal(3, view.RecordContent!.Transform.ChildCount);
        Assert.Equal("棋盘红包", view.Records[0].Type!.Value);
    }

    [Fact]
    public void ManyLedgerLinesShowOnlyTheLatestFifty()
    {
        using var f = new HubFixture();
        // The amounts rise from 1 to 80, so each one tells its place. The newest 50 run from 80
        // down to 80 - 49 = 31.
        for (int i = 1; i <= 80; i++) f.Player.AddMoney(i, EGetMoneyType.Board);
        var view = Open(f);
        Assert.Equal(UserCenterView.MaxRecords, view.Records.Count);
        Assert.Equal(("80元", "31元"), (view.Records[0].Money!.Value, view.Records[^1].Money!.Value));
    }

    [Fact]
    public void ComingBackFromTheHandbookKeepsTheLedgerScrolledAndAFreshOpeningStartsAtTheNewestLines()
    {
        using var f = new HubFixture();
        // The lines go straight into the record list. There are 30 of them so that the list is
        // longer than its window and has somewhere to scroll.
        for (int i = 0; i < 30; i++) f.Player.WithDrawData.RedPocketRecordList.Add(new RedPocketRecord("2026-12-01 10:00:00", 0.1f * i, 1));
        var view = Open(f);
        var list = view.RecordView!;
        // Y runs from 0 at the newest lines to 1 at the far end.
        list.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        f.Game.Frames();
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);

        view.HandBookBtn!.Click();
        f.Game.Frames();
        Assert.Equal("ui_handbook", f.UI.CurrentUI!.Name);
        f.UI.CloseUI();
        f.Game.Frames();
        // Closing the handbook enters this window again, so the position has to survive a re-entry
        // and not merely a window drawn on top.
        Assert.Same(view, f.UI.CurrentUI);
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);

        f.UI.CloseUI();
        // This time the user centre itself was closed, so showing it counts as a fresh opening and
        // the position goes back to 0.
        Open(f);
        Assert.Equal(0f, list.NormalizedPosition.Y, 3);
    }
}
