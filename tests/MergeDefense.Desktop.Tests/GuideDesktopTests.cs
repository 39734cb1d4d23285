using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;

namespace MergeDefense.Desktop.Tests;

/// <summary>A new record's tutorial played through in the real window, from its first step to the cash-out screen.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class GuideDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_new_player_buys_two_units_merges_them_and_ends_the_tutorial_in_the_cash_out_screen()
    {
        string step1 = _game.PathFor("guide-1.png"), step3 = _game.PathFor("guide-3.png"), step4 = _game.PathFor("guide-4.png");
        string cashOut = _game.PathFor("guide-end.png"), after = _game.PathFor("guide-after.png");
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 200",
            $"screenshot \"{step1}\"",
            // the real board's buy button lies under the tutorial: this tap reaches the tutorial's own
            "tap BuyBtn",
            "wait 10",
            "tap GuideBuyBtn",
            "wait 20",
            $"screenshot \"{step3}\"",
            // a drag begun on the second unit does nothing
            "dragto GuideItem2 GuideItem1 10",
            "wait 10",
            "dragto GuideItem1 GuideItem2 12",
            "wait 40",
            $"screenshot \"{step4}\"",
            "tap GuideDrawBtn",
            "wait 20",
            $"screenshot \"{cashOut}\"",
            "key Escape",
            "wait 30",
            $"screenshot \"{after}\"",
            "wait 2");
        var run = _game.Run("--script", script);
        _game.KeepShots(step1, step3, step4);

        Assert.True(run.ExitCode == 0, run.Output);
        for (int step = 1; step <= 4; step++) Assert.True(run.Logged($"host: guide({step})"), run.Output);
        Assert.True(run.Logged("click reached Canvas/Guide/GuideView/GuideBuyBtn"), run.Output);
        Assert.False(run.Logged("click reached Canvas/BoardBar/BuyBtn"), run.Output);
        Assert.True(run.Logged("click reached Canvas/Guide/GuideView/GuideDrawBtn"), run.Output);
        Assert.DoesNotContain(run.Errors, l => !l.Contains("not found", StringComparison.Ordinal));

        var (one, three, four, end, back) = (Png.Load(step1), Png.Load(step3), Png.Load(step4), Png.Load(cashOut), Png.Load(after));
        // step 1: the bubble's white body above the buy button, the board dimmed under the backdrop
        Assert.True(one.Count(120, 890, 300, 60, White) > 5000, "the bubble of step 1");
        int dimmed = Brightness(one, 6), lit = Brightness(back, 6);
        Assert.True(dimmed * 10 < lit * 7, $"slot 6 under the backdrop {dimmed}, after the tutorial {lit}");
        // step 3: the two tutorial slots are drawn over the backdrop, brighter than the dimmed third slot
        Assert.True(Brightness(three, 0) > Brightness(three, 2) * 13 / 10 && Brightness(three, 1) > Brightness(three, 2) * 13 / 10,
            $"slots 0, 1, 2 at step 3: {Brightness(three, 0)}, {Brightness(three, 1)}, {Brightness(three, 2)}");
        // step 4: the tutorial slots are put away (slot 1 is the dimmed board again) and the bubble points up at the cash-out button
        Assert.True(Brightness(four, 1) * 10 < Brightness(three, 1) * 8, "slot 1 dimmed again");
        Assert.True(four.Count(300, 300, 300, 70, White) > 5000, "the bubble of step 4");
        // the cash-out screen's panel covers the board
        Assert.True(end.Count(60, 560, 600, 300, p => p.R > 200 && p.G > 180 && p.B > 130) > 60000, "the cash-out panel");

        var player = SavedPlayer.Read(run.DataDir);
        Assert.False(player.InGuide);
        Assert.Equal((4, 2), (player.GuideStep, player.Level));
        var unit = player.ItemDatas.Single(e => e.itemData?.ItemType == ItemType.Item).itemData!;
        Assert.Equal((1, 2), (unit.Index, unit.Level));
    }

    [DisplayFact]
    public void A_tutorial_left_at_the_merge_step_comes_back_there_with_both_units_and_the_sign_in_waits_for_its_end()
    {
        var first = _game.Run("--script", _game.Script("wait 5", "tap StartBtn", "wait 200", "tap GuideBuyBtn", "wait 10", "tap GuideBuyBtn", "wait 10"));
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal((true, 3), (SavedPlayer.Read(first.DataDir).InGuide, SavedPlayer.Read(first.DataDir).GuideStep));

        var resumed = _game.PathFor("guide-resumed.png");
        var run = _game.Run("--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 200",
            $"screenshot \"{resumed}\"",
            // nothing has opened over the tutorial: the drag reaches its units
            "dragto GuideItem1 GuideItem2 12",
            "wait 40",
            "tap GuideDrawBtn",
            "wait 20",
            "key Escape",
            // the returning player's sign-in opens once the tutorial is over
            "tap ui_sign/Panel/CloseBtn",
            "wait 5"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("host: guide(3)") && run.Logged("host: guide(4)") && !run.Logged("host: guide(1)"), run.Output);
        Assert.True(run.Logged("click reached Canvas/UIManager/ui_sign/Panel/CloseBtn"), run.Output);
        var shot = Png.Load(resumed);
        // both tutorial units are shown again, lit over the dimmed board
        Assert.True(Brightness(shot, 0) > Brightness(shot, 2) * 13 / 10 && Brightness(shot, 1) > Brightness(shot, 2) * 13 / 10,
            $"slots 0, 1, 2 after the restart: {Brightness(shot, 0)}, {Brightness(shot, 1)}, {Brightness(shot, 2)}");
        var player = SavedPlayer.Read(run.DataDir);
        Assert.False(player.InGuide);
        Assert.Equal((1, 2), player.ItemDatas.Where(e => e.itemData?.ItemType == ItemType.Item).Select(e => (e.index, e.itemData!.Level)).Single());
    }

    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 225;

    /// <summary>The mean of R + G + B over the middle of a board slot's frame (its upper band, above any unit's head).</summary>
    private static int Brightness(Png png, int slot)
    {
        int col = slot % BoardLayout.Columns, row = slot / BoardLayout.Columns;
        int cx = (int)(360 + (col - (BoardLayout.Columns - 1) / 2f) * BoardLayout.SlotPitch + BoardLayout.BoardCentre.X);
        int cy = (int)(640 - BoardLayout.BoardCentre.Y - ((BoardLayout.Rows - 1) / 2f - row) * BoardLayout.SlotPitch);
        long sum = 0;
        int n = 0;
        for (int y = cy - 60; y < cy - 50; y++)
            for (int x = cx + 20; x < cx + 50; x++)
            {
                var p = png[x, y];
                sum += p.R + p.G + p.B;
                n++;
            }
        return (int)(sum / n);
    }
}
