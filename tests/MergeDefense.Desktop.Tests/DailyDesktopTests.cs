/*
 * Drives the real game executable through one scripted session and checks what it leaves behind.
 * The test prepares the data folder first, with a saved player and a prize table under the
 * settings key "Roulette", because the game reads both once it runs. A single script then walks
 * sign-in, wheel and task list in that order, taking pictures on the way. After the process has
 * ended, the saved player is read back for the rewards, and pairs of pictures are compared for
 * visible changes.
 */
using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The daily windows in the real window: a returning player signs in, spins the wheel and claims a task.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class DailyDesktopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the game's data folder is not shared between
    /// tests; it has to last until the save and pictures are read.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_returning_player_signs_in_spins_the_wheel_and_claims_the_sign_in_task()
    {
        // With dailyDone false the sign-in window and then the wheel open by themselves, which the
        // script counts on: it never taps a button to open either.
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 5, dailyDone: false, 3, 2, 1);
        // the shipped prizes, but only "200红包币" (sector 3) can be drawn, as a downloaded table would say
        var prizes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "Roulette.json"));
        // Order matters: the regex first sets each weight to 0, and the replacement then looks for
        // the prize with that 0 already in its text. If the entry's wording or field order
        // changes, nothing matches and no prize gets weight 1.
        prizes = System.Text.RegularExpressions.Regex.Replace(prizes, "\"weight\":\\d+", "\"weight\":0")
            .Replace("\"rewardName\":\"200红包币\",\"icon\":\"ui_icon1\",\"weight\":0", "\"rewardName\":\"200红包币\",\"icon\":\"ui_icon1\",\"weight\":1", StringComparison.Ordinal);
        // The block closes the store before the game process starts and opens the same file.
        using (var store = new MergeDefense.Engine.Storage.SqliteSettingsStore(Path.Combine(_game.DataDir, MergeDefense.Engine.Storage.SqliteSettingsStore.FileName)))
            store.SetString("Roulette", prizes);
        string sign = _game.PathFor("sign.png"), signed = _game.PathFor("sign-signed.png");
        string wheel = _game.PathFor("roulette.png"), spin = _game.PathFor("roulette-spin.png"), spin2 = _game.PathFor("roulette-spin-later.png");
        string task = _game.PathFor("task.png"), claimed = _game.PathFor("task-claimed.png");
        var run = _game.Run(TimeSpan.FromSeconds(120), "--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            // a returning player who has not signed today is greeted by the sign-in window
            "wait 150",
            $"screenshot \"{sign}\"",
            "tap ui_sign/Panel/SignButton",
            "tap SmallGetBtn",                          // the money dialog's plain take, shown after 2 s
            "tap ui_reward/Panel/SureButton",
            "wait 20",
            $"screenshot \"{signed}\"",
            "tap ui_sign/Panel/CloseBtn",
            // then by the roulette
            "tap ui_roulette/Panel/Go",
            "wait 90",
            $"screenshot \"{spin}\"",
            "wait 6",
            $"screenshot \"{spin2}\"",
            "key Escape",                               // a turning wheel is not left by Esc
            "wait 330",
            "tap SmallGetBtn",                          // the prize: 200 red-pocket coins through the money dialog
            "tap ui_reward/Panel/SureButton",
            "wait 20",
            $"screenshot \"{wheel}\"",
            "tap ui_roulette/Panel/BackBtn",
            "tap TaskBtn",
            "wait 20",
            $"screenshot \"{task}\"",
            "tap Grid/daily_sign/GetBtn",
            "tap SmallGetBtn",
            "tap ui_reward/Panel/SureButton",
            "wait 20",
            $"screenshot \"{claimed}\"",
            "wait 2"));
        // Pictures are kept before the first assertion, so a failing run leaves them too.
        _game.KeepShots(sign, spin, task);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.HostErrors);
        var player = SavedPlayer.Read(run.DataDir);
        Assert.Contains(DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), player.SignData.SignTimeList);
        Assert.Equal(1, player.RouletteData.TodayCount);
        // The fixed prize makes the amount predictable: sector 3 pays 200, and the ledger must
        // show exactly that.
        Assert.Contains(player.WithDrawData.RedPocketRecordList, r => r.RedPocketType == 3 && r.Rmb == 200);
        var signTask = player.TaskData.Tasks.Single(t => t.TaskId == "daily_sign");
        Assert.True(signTask.Rewarded && signTask.Count == 1, run.Output);
        Assert.True(run.Logged("click reached Canvas/UIManager/ui_roulette/Panel/Go"), run.Output);

        var s = Png.Load(sign);
        var s2 = Png.Load(signed);
        Assert.True(s.DistinctColours() > 300, $"{s.DistinctColours()} colours in the sign-in window");
        Assert.True(s.Changed(s2, 60, 60, 600, 500) > 500, "the signed day shows its check mark");
        var a = Png.Load(spin);
        var b = Png.Load(spin2);
        // Taken after the prize dialogs were closed, so the wheel is uncovered and at rest.
        var rest = Png.Load(wheel);
        // The region is 500 × 500, or 250,000 pixels, so 5,000 asks for 2% to differ across the
        // 6-step wait.
        Assert.True(a.Changed(b, 110, 240, 500, 500) > 5000, "the wheel turns between two frames of the spin");
        Assert.True(a.Changed(rest, 110, 240, 500, 500) > 5000, "and stands still somewhere else afterwards");
        var t1 = Png.Load(task);
        var t2 = Png.Load(claimed);
        Assert.True(t1.Changed(t2, 40, 200, 640, 900) > 500, "the claimed task moved to the end of the list with its mark");
    }
}
