/*
 * Exercises the board grid in the real main scene: buying with its button and moving units with
 * the pointer. Each test sets table values and the saved board first, because Start builds the
 * scene from them. Input then goes through the fixture's clicks and drags, or step by step into
 * the loop's input where the state between press and release matters. Results are read from the
 * cells, the hero of the same index and the stored record. A finished drag starts a cool-down, so
 * a test lets 0.6 or 0.7 s pass before a further drag that should count.
 */
using System.Numerics;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.UI;

namespace MergeDefense.Tests.Board;

/// <summary>Buying onto the board and dragging units with the pointer: moves, swaps, refused drops, the drag's look.</summary>
public class BuyAndDragTests
{
    /// <summary>
    /// Either a player holds the clip or the log says that it was not found, so the check works
    /// with and without the sound in the asset folder. The clip need not be playing any more.
    /// </summary>
    internal static bool SoundRequested(BoardFixture fx, string clip)
        => AudioManager.Instance!.Players.Any(p => p.Clip?.Name == clip)
           || fx.Log.Entries.Any(e => e.Message == "audio is not found 404 : " + clip);

    [Fact]
    public void BuyPutsTheShownLevelIntoTheFirstEmptySlotSpendsOneEnergyAndSaves()
    {
        using var fx = new BoardFixture();
        // A range of 2 to 3 keeps the bought level apart from the level 1 unit already on the
        // board.
        fx.SetHero(r => { r.BuyLevelMin = 2; r.BuyLevelMax = 3; });
        fx.SaveBoard((0, ItemType.Item, 1));
        var grid = fx.Start();
        // Read before the click, because buying picks the level for the next purchase; the last
        // assertion checks the label against that new level.
        int level = grid.CurrentBuyLevel;
        Assert.InRange(level, 2, 3);
        Assert.Equal("购买 Lv." + level, grid.BuyItemLabel!.Value);
        int energy = fx.Player.Energy;

        fx.Click(grid.BuyBtn!.GameObject);

        Assert.Equal(energy - 1, fx.Player.Energy);
        // Slot 0 is taken by the saved unit, so slot 1 is the first empty one.
        Assert.Equal((ItemType.Item, level), (fx.Cell(1).CurrentType, fx.Cell(1).Level));
        Assert.Equal(level, BattleManager.Instance!.HeroList[1].Level);
        Assert.True(BattleManager.Instance.HeroList[1].GameObject.ActiveSelf);
        var stored = fx.Stored();
        Assert.Equal(level, stored.ItemDatas.Single(e => e.index == 1).itemData!.Level);
        Assert.Equal(energy - 1, stored.Energy);
        Assert.Equal(1, fx.Player.TaskData.GetTask("daily_buy").Count);
        Assert.True(SoundRequested(fx, "sunflower"));
        Assert.Equal("购买 Lv." + grid.CurrentBuyLevel, grid.BuyItemLabel.Value);
    }

    [Theory]
    [InlineData(true, 40, "ui_tipsView")]
    [InlineData(false, 0, "ui_getFreeEnergy")]
    public void BuyRefusedOnAFullBoardOrWithoutEnergyStillPlaysTheSoundAndMayShowTheAdvert(bool full, int energy, string window)
    {
        using var fx = new BoardFixture();
        // The fixture sets this rate to 0 to keep adverts out; 100 makes the advert certain, so
        // exactly one request can be expected.
        fx.SetHero(r => r.BuyFSAdRate = 100);
        // Each slot gets a unit, so energy is no obstacle in this case and only the lack of space
        // can refuse the purchase. The other case has an empty board and no energy.
        if (full) fx.SaveBoard(Enumerable.Range(0, BoardLayout.SlotCount).Select(i => (i, ItemType.Item, 1 + i % 3)).ToArray());
        fx.Player.Energy = energy;
        var grid = fx.Start();
        var before = fx.Cells.Select(c => (c.CurrentType, c.Level)).ToList();

        grid.OnClickBuyBtn();

        Assert.Equal(window, fx.Current);
        Assert.Equal(energy, fx.Player.Energy);
        Assert.Equal(before, fx.Cells.Select(c => (c.CurrentType, c.Level)).ToList());
        Assert.Equal(1, fx.Host.Count("playFullScreen"));
        Assert.True(SoundRequested(fx, "sunflower"));
        if (full) Assert.Contains("棋盘已经放满了", ((Game.UI.Views.TipsPage)fx.UI.CurrentUI!).DesLabel!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Equal limits leave the random choice a single value, which makes the result exact. A row of
    /// 0 and 0 would give level 0, so it is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 4)]
    public void NextBuyLevelComesFromTheRecordRowAndIsNeverBelowOne(int min, int max, int expected)
    {
        using var fx = new BoardFixture();
        fx.SetHero(r => { r.BuyLevelMin = min; r.BuyLevelMax = max; });
        var grid = fx.Start();
        Assert.Equal(expected, grid.GetNextBuyLevel());
    }

    /// <summary>
    /// The two units have different levels, 3 and 5, so the drop swaps them. The bag row expects no
    /// change on either side.
    /// </summary>
    public static TheoryData<ItemType, int, ItemType, int, ItemType, int, ItemType, int> Drops => new()
    {
        // dragged (type, level), target (type, level) -> dragged slot afterwards, target afterwards
        { ItemType.Item, 3, ItemType.Cell, 0, ItemType.Cell, 0, ItemType.Item, 3 },
        { ItemType.Item, 3, ItemType.Item, 5, ItemType.Item, 5, ItemType.Item, 3 },
        { ItemType.Item, 3, ItemType.Bag, 0, ItemType.Item, 3, ItemType.Bag, 0 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void DropOnAnotherSlotMovesSwapsOrLeavesTheUnit(ItemType fromType, int fromLevel, ItemType toType, int toLevel,
        ItemType fromAfter, int fromLevelAfter, ItemType toAfter, int toLevelAfter)
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((0, fromType, fromLevel), (6, toType, toLevel));
        fx.Start();
        fx.DragCell(0, 6);
        Assert.Equal((fromAfter, fromLevelAfter), (fx.Cell(0).CurrentType, fx.Cell(0).Level));
        Assert.Equal((toAfter, toLevelAfter), (fx.Cell(6).CurrentType, fx.Cell(6).Level));
        if (toType != ItemType.Bag)
        {
            // a drop on a bag lands on the bag's picture and changes nothing, so there is nothing to save
            var stored = fx.Stored();
            Assert.Equal(fromAfter, stored.ItemDatas.First(e => e.index == 0).itemData!.ItemType);
            Assert.Equal(toLevelAfter, stored.ItemDatas.First(e => e.index == 6).itemData!.Level);
        }
        // each slot draws what it now holds: the badge for a unit, the bag icon for a bag, neither when empty
        foreach (var (i, after) in new[] { (0, fromAfter), (6, toAfter) })
        {
            Assert.Equal(after == ItemType.Item, fx.Cell(i).LevelObj!.ActiveSelf);
            Assert.Equal(after == ItemType.Bag, fx.Cell(i).TopImage!.GameObject.ActiveSelf);
            // The icon takes pointer hits only while the slot holds a bag. That is why the drop on
            // a bag above hits the icon and not the slot.
            Assert.Equal(after == ItemType.Bag, fx.Cell(i).TopImage!.RaycastTarget);
        }
        var heroes = BattleManager.Instance!.HeroList;
        Assert.Equal(fromAfter == ItemType.Item, heroes[0].GameObject.ActiveSelf);
        Assert.Equal(toAfter == ItemType.Item, heroes[6].GameObject.ActiveSelf);
        if (toAfter == ItemType.Item) Assert.Equal(toLevelAfter, heroes[6].Level);
        Assert.False(fx.Grid.IsDraging);
        Assert.False(fx.Grid.DragItem!.ActiveSelf);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void DropOnItsOwnSlotOnTheBattlefieldOrOnNothingPutsTheUnitBack()
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((5, ItemType.Item, 4));
        fx.Start();
        var cell = fx.Cell(5).GameObject;
        var centre = BoardFixture.CentreOf(cell);
        fx.Game.Drag(centre, centre + new Vector2(30, 30));
        // Even a drag that changes nothing starts the cool-down. Without this wait the next one
        // would be refused, and the test would pass without trying the drop.
        fx.Game.Seconds(0.7f);
        fx.Game.Drag(centre, new Vector2(0, 320));
        fx.Game.Seconds(0.7f);
        fx.Game.Drag(centre, new Vector2(900, 900));
        Assert.Equal((ItemType.Item, 4), (fx.Cell(5).CurrentType, fx.Cell(5).Level));
        // Exactly one unit is left on the whole board, so none of the three drops lost or doubled
        // it.
        Assert.Equal(1, fx.Cells.Count(c => c.CurrentType == ItemType.Item));
        Assert.False(fx.Grid.IsDraging);
        Assert.False(fx.Grid.SellObj!.ActiveSelf);
    }

    [Fact]
    public void WhileDraggingThePictureSitsUnderThePointerAtTheGrabOffsetAndSameLevelSlotsLightUp()
    {
        using var fx = new BoardFixture();
        // Slots 3 and 7 match the dragged level 2; the level 5 unit and the bag are there to show
        // what must stay dark.
        fx.SaveBoard((0, ItemType.Item, 2), (3, ItemType.Item, 2), (7, ItemType.Item, 2), (4, ItemType.Item, 5), (9, ItemType.Bag, 0));
        var grid = fx.Start();
        var input = fx.Game.Loop.Input;
        // The grab is off the centre on purpose: a picture that jumped to sit centred on the
        // pointer would miss the expected place by (20, -15).
        var grab = BoardFixture.CentreOf(fx.Cell(0).GameObject) + new Vector2(20, -15);
        input.PointerPress(grab);
        fx.Game.Frames();
        Assert.False(grid.IsDraging);
        // below the engine's threshold nothing is dragged
        input.PointerMove(grab + new Vector2(6, 0));
        fx.Game.Frames();
        Assert.False(grid.IsDraging);
        Assert.False(grid.DragItem!.ActiveSelf);

        var p = grab + new Vector2(140, -90);
        input.PointerMove(p);
        fx.Game.Frames();
        Assert.True(grid.IsDraging);
        Assert.Same(fx.Cell(0), grid.OriginalItem);
        Assert.True(grid.DragItem.ActiveSelf);
        Assert.True(grid.SellObj!.ActiveSelf);
        // The grab offset cancels out, so the picture's centre must have moved by the same (140,
        // -90) as the pointer.
        var expected = p + (BoardFixture.CentreOf(fx.Cell(0).GameObject) - grab);
        var at = grid.DragItem.Transform.Position;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        // drawn this very frame at that place, above the board
        var picture = grid.DragItem.Transform.GetChild(0).GameObject.GetComponent<MergeDefense.Engine.UI.Image>()!;
        // Reading the draw list shows that the picture was drawn in this same frame, not one frame
        // late. P0 and P2 are opposite corners, so half their sum is the centre.
        var drawn = fx.Game.Loop.DrawList.Items.ToArray().Single(c => c.Owner == picture);
        var mid = (drawn.P0 + drawn.P2) / 2;
        Assert.Equal(expected.X, mid.X, 2);
        Assert.Equal(expected.Y, mid.Y, 2);
        // Slot 0 has the level too, but as the source of the drag it is left out.
        Assert.Equal(new[] { 3, 7 }, fx.Cells.Where(c => c.OutLine!.ActiveSelf).Select(c => c.Index));

        input.PointerRelease(p);
        fx.Game.Frames();
        Assert.All(fx.Cells, c => Assert.False(c.OutLine!.ActiveSelf));
        Assert.False(grid.DragItem.ActiveSelf);
        Assert.False(grid.SellObj.ActiveSelf);
    }

    /// <summary>
    /// Drags of three frames are short enough for the second to begin inside the cool-down. It
    /// leaves the unit in slot 1; after 0.6 s the same drag succeeds, which shows that only the
    /// time stood in its way.
    /// </summary>
    [Fact]
    public void ADragBegunWithinTheCoolDownIsIgnored()
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((0, ItemType.Item, 3));
        fx.Start();
        fx.DragCell(0, 1, frames: 3);
        Assert.Equal(ItemType.Item, fx.Cell(1).CurrentType);
        fx.DragCell(1, 2, frames: 3);
        Assert.Equal(ItemType.Item, fx.Cell(1).CurrentType);
        Assert.Equal(ItemType.Cell, fx.Cell(2).CurrentType);
        fx.Game.Seconds(0.6f);
        fx.DragCell(1, 2, frames: 3);
        Assert.Equal(ItemType.Item, fx.Cell(2).CurrentType);
    }

    [Fact]
    public void ARefusedDragLightsUpNothing()
    {
        using var fx = new BoardFixture();
        // Three units of one level: if the second drag were wrongly accepted, the other two slots
        // would light up.
        fx.SaveBoard((0, ItemType.Item, 3), (1, ItemType.Item, 3), (2, ItemType.Item, 3));
        var grid = fx.Start();
        var input = fx.Game.Loop.Input;
        // the first unit goes back to its own slot; a second drag within the cool-down is refused
        var first = BoardFixture.CentreOf(fx.Cell(0).GameObject);
        fx.Game.Drag(first, first + new Vector2(30, 30), frames: 2);
        // Confirms that the cool-down is running, since the refusal below depends on it.
        Assert.True(grid.DragTime > 0);
        var at = BoardFixture.CentreOf(fx.Cell(2).GameObject);
        input.PointerPress(at);
        fx.Game.Frames();
        // The pointer moves 80 units in four steps, far beyond the drag threshold, so the refusal
        // cannot come from too short a move.
        for (int i = 1; i <= 4; i++)
        {
            input.PointerMove(at + new Vector2(0, 20 * i));
            fx.Game.Frames();
        }
        Assert.False(grid.IsDraging);
        Assert.All(fx.Cells, c => Assert.False(c.OutLine!.ActiveSelf));
        input.PointerRelease(at + new Vector2(0, 80));
        fx.Game.Frames();
    }

    [Fact]
    public void EmptySlotsAndRedBagsCannotBeDraggedAndAClickOnABagOpensItsDialog()
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((0, ItemType.Bag, 0));
        var grid = fx.Start();
        fx.DragCell(1, 2);
        // The wait rules out the cool-down, so the bag stays in place because of what it is.
        fx.Game.Seconds(0.7f);
        fx.DragCell(0, 2);
        Assert.Equal(ItemType.Bag, fx.Cell(0).CurrentType);
        Assert.Equal(ItemType.Cell, fx.Cell(2).CurrentType);
        // A long pull on a bag must not count as a click either, so no dialog has opened yet.
        Assert.Null(fx.Current);

        // a press and release that moves less than the threshold is a click, not a drag
        var input = fx.Game.Loop.Input;
        var at = BoardFixture.CentreOf(fx.Cell(0).GameObject);
        input.PointerPress(at);
        fx.Game.Frames();
        // The move is about 8.6 units long (the root of 49 + 25), still below the threshold, so
        // the release counts as a click.
        input.PointerMove(at + new Vector2(7, 5));
        fx.Game.Frames();
        input.PointerRelease(at + new Vector2(7, 5));
        fx.Game.Frames();
        Assert.False(grid.IsDraging);
        Assert.False(grid.DragItem!.ActiveSelf);
        Assert.Equal("ui_getmoney", fx.Current);
    }
}
