using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;

namespace MergeDefense.Desktop.Tests;

/// <summary>The merge board in the real window: scripted clicks buy, a scripted drag merges, the save holds the result.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class BoardDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void Two_bought_units_dragged_together_are_saved_as_one_unit_of_level_two()
    {
        // a player past the tutorial, with an empty board at the first level
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 1);
        var bought = _game.PathFor("bought.png");
        var script = _game.Script(
            "tap StartBtn",
            "wait 240",
            "tap BuyBtn",
            "wait 5",
            "tap BuyBtn",
            "wait 20",
            $"screenshot \"{bought}\"",
            // the battlefield's hero places are named by index too: name the board's slots by their path
            "dragto Board/0 Board/1 12",
            // the level rises 0.3 s after the drop; the game ends shortly after that
            "wait 24");
        var run = _game.Run("--script", script);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("click reached Canvas/BoardBar/BuyBtn"), run.Output);
        var png = Png.Load(bought);
        Assert.True(png.DistinctColours() > 50);

        var player = SavedPlayer.Read(run.DataDir);
        var units = player.ItemDatas.Where(e => e.itemData?.ItemType == ItemType.Item).Select(e => e.itemData!).ToList();
        Assert.Single(units);
        Assert.Equal((1, 2), (units[0].Index, units[0].Level));
        Assert.Equal(ItemType.Cell, player.ItemDatas.Single(e => e.index == 0).itemData!.ItemType);
        Assert.Equal(2, player.Level);
    }

    [DisplayFact]
    public void A_held_unit_lights_the_slots_of_its_level_and_a_red_bag_opens_the_money_dialog()
    {
        // slots 0..8: units of levels 3, 3, 5, 2, 7, 3, 12, 9 and a red bag
        SavedPlayer.Save(_game.DataDir, gameLevel: 3, record: 12, 3, 3, 5, 2, 7, 3, 12, 9, 0);
        var (board, drag, money) = (_game.PathFor("board-levels.png"), _game.PathFor("board-drag.png"), _game.PathFor("money-dialog.png"));
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 200",
            $"screenshot \"{board}\"",
            "press Board/0",
            "move Board/4 12",
            $"screenshot \"{drag}\"",
            // back where it came from: the unit snaps home
            "move Board/0 6",
            "release",
            "wait 60",
            "tap Board/8",
            // the dialog shows its way out after 2 s
            "wait 150",
            $"screenshot \"{money}\"",
            "wait 2");
        var run = _game.Run("--script", script);
        _game.KeepShots(board, drag, money);

        Assert.True(run.ExitCode == 0, run.Output);
        var (before, held, dialog) = (Png.Load(board), Png.Load(drag), Png.Load(money));
        // the slots of the held unit's level (1 and 5) light up; a slot of another level (2) stays as it was
        int lit1 = Changed(before, held, 1), lit5 = Changed(before, held, 5), other = Changed(before, held, 2);
        Assert.True(lit1 > 1500 && lit5 > 1500 && other < lit1 / 4, $"changed pixels: slot 1 {lit1}, slot 5 {lit5}, slot 2 {other}");
        // the dialog covers the board: the middle of it is no longer the board of the first picture
        int covered = Changed(before, dialog, 5) + Changed(before, dialog, 6);
        Assert.True(covered > 20000, $"{covered} pixels of slots 5 and 6 changed under the money dialog");

        var player = SavedPlayer.Read(run.DataDir);
        var units = player.ItemDatas.Where(e => e.itemData?.ItemType == ItemType.Item).OrderBy(e => e.index).Select(e => e.itemData!.Level);
        Assert.Equal(new[] { 3, 3, 5, 2, 7, 3, 12, 9 }, units);
    }

    /// <summary>How many pixels of a slot's square (outline included) differ between two pictures.</summary>
    private static int Changed(Png a, Png b, int slot)
    {
        int col = slot % BoardLayout.Columns, row = slot / BoardLayout.Columns;
        // the canvas is 720 × 1280 with its origin in the middle and y up; the pictures have y down
        int cx = (int)(360 + (col - (BoardLayout.Columns - 1) / 2f) * BoardLayout.SlotPitch + BoardLayout.BoardCentre.X);
        int cy = (int)(640 - BoardLayout.BoardCentre.Y - ((BoardLayout.Rows - 1) / 2f - row) * BoardLayout.SlotPitch);
        int half = (int)BoardLayout.SlotSize / 2 + 8, n = 0;
        for (int y = cy - half; y < cy + half; y++)
            for (int x = cx - half; x < cx + half; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
