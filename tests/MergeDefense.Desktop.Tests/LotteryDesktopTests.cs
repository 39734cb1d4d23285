using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The phone lottery in the real window: a sign-in and a spin, each behind a rewarded video.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class LotteryDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_sign_in_scrolls_down_to_the_wheel_whose_highlight_runs_round_to_the_prize()
    {
        // level 12 with spins from level 10: three spins
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 12, 3, 2, 1);
        string entry = _game.PathFor("winphone.png"), spin = _game.PathFor("winphone-spin.png");
        var run = _game.Run("--ads", "auto", "--ad-seconds", "1", "--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 150",
            "tap WinPhoneBtn",
            "wait 40",
            $"screenshot \"{entry}\"",
            "tap signBtn",
            "wait 150",
            "tap ui_reward/Panel/SureButton",
            "wait 200",
            "tap TurnBtn",
            "wait 120",
            $"screenshot \"{spin}\"",
            "wait 240"));
        _game.KeepShots(entry, spin);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("ShowAwardView:awardType="), run.Output);
        var player = SavedPlayer.Read(run.DataDir);
        Assert.Equal((1, 1), (player.WinPhoneData.HasSignCount, player.WinPhoneData.PlayCount));
        Assert.True(player.WinPhoneData.PhoneChipCount >= 12, "the first day's 12 phone chips");

        // scrolled down to the wheel, mid-spin: one slot of the 3 x 3 grid wears the orange highlight
        var png = Png.Load(spin);
        var lit = new List<int>();
        for (int slot = 0; slot < 9; slot++)
        {
            if (slot == 4) continue;       // the spin button in the middle
            int x = 208 + slot % 3 * 152, y = 532 + slot / 3 * 152;
            int orange = png.Count(x - 75, y - 75, 150, 150, c => c.R > 230 && c.G > 100 && c.G < 190 && c.B < 80);
            if (orange > 2000) lit.Add(slot);
            else Assert.True(orange < 1200, $"cell {slot}: {orange} orange pixels");
        }
        Assert.Single(lit);
    }
}
