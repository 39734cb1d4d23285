/*
 * Checks what the passing of time does to the board: red bags dropping at an interval, the energy
 * generator with its marks, and the hints shown after idling. The tests set config, player and
 * saved slots on a BoardFixture before Start, then move the simulated clock with Game.Seconds and
 * read live cells, windows or the stored record. Waits are chosen just short of a limit and then
 * just past it, so they depend on each other in order within a test. The bag tests also follow the
 * money dialog from the tap to the ledger entry.
 */
using System.Numerics;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Board;

/// <summary>The red-bag clock and the bags' dialog, the energy generator and its marks, the idle hints.</summary>
public class ClocksAndBagsTests
{
    /// <summary>
    /// Fixes the interval by passing neighbouring numbers: 30 and 31 give exactly 30 seconds,
    /// because the upper bound is never drawn. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    private static BoardFixture WithBagClock(int min, int max)
    {
        var fx = new BoardFixture();
        fx.SetConfig("PackageMoneyTimeMin", min.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fx.SetConfig("PackageMoneyTimeMax", max.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fx;
    }

    [Fact]
    public void ARedBagDropsIntoTheFirstEmptySlotEachTimeTheIntervalHasPassed()
    {
        using var fx = WithBagClock(30, 31);
        fx.SaveBoard((0, ItemType.Item, 2));
        var grid = fx.Start();
        Assert.Equal(30f, grid.MoneyItemMaxTime);
        // 29.9 seconds is just short of the interval, and the next 0.25 takes the total to 30.15.
        fx.Game.Seconds(29.9f);
        Assert.Equal(0, PackageItemContainer.Instance.GetBagCount());
        fx.Game.Seconds(0.25f);
        Assert.Equal(ItemType.Bag, fx.Cell(1).CurrentType);
        Assert.True(fx.Cell(1).ClickBag);
        Assert.Equal(ItemType.Bag, fx.Stored().ItemDatas.First(e => e.index == 1).itemData!.ItemType);
        // The clock restarted when the first bag dropped, so about 0.15 + 30.2 seconds have run
        // and a second bag is due. Slots 0 and 1 are taken, which leaves slot 2 as the first empty
        // one.
        fx.Game.Seconds(30.2f);
        Assert.Equal(ItemType.Bag, fx.Cell(2).CurrentType);
    }

    [Fact]
    public void OnAFullBoardTheBagClockRestartsAndSavesWithoutPlacingABag()
    {
        using var fx = WithBagClock(30, 31);
        // Fills each slot with a unit of a different level, so there is no room for a bag.
        fx.SaveBoard(Enumerable.Range(0, BoardLayout.SlotCount).Select(i => (i, ItemType.Item, 1 + i)).ToArray());
        var grid = fx.Start();
        fx.Game.Seconds(30.2f);
        Assert.Equal(0, PackageItemContainer.Instance.GetBagCount());
        // A clock that merely stopped at the limit would still read about 30; a value below 1
        // shows that it began a new round.
        Assert.True(grid.MoneyItemTime < 1f);
        Assert.Equal(BoardLayout.SlotCount, fx.Stored().ItemDatas.Count);
    }

    [Theory]
    [InlineData(2, "RedBagMoreMin", "RedBagMoreMax", true)]
    [InlineData(3, "RedBagLessMin", "RedBagLessMax", false)]
    public void TappingABagOffersAnAmountByTheNumberOfBags(int bags, string minKey, string maxKey, bool advertLayout)
    {
        using var fx = new BoardFixture();
        fx.SaveBoard(Enumerable.Range(0, bags).Select(i => (i, ItemType.Bag, 0)).ToArray());
        fx.Start();
        int min = Config.Get<int>(minKey), max = Config.Get<int>(maxKey);
        var view = fx.Window<GetMoneyView>();
        var amounts = new List<int>();
        // Opens the dialog six times because the amount is drawn anew at each tap; the last
        // assertion needs at least two different amounts among them.
        for (int i = 0; i < 6; i++)
        {
            fx.Click(fx.Cell(0).TopImage!.GameObject);
            Assert.Equal("ui_getmoney", fx.Current);
            Assert.Equal(EGetMoneyType.Board, view.Type);
            // The configured maximum is exclusive, so the highest amount allowed is max - 1.
            Assert.InRange(view.Money, min, max - 1);
            Assert.Equal(advertLayout, view.AdGetBtn!.GameObject.ActiveSelf);
            Assert.Equal(!advertLayout, view.GetBtn!.GameObject.ActiveSelf);
            amounts.Add(view.Money);
            if (advertLayout) fx.Game.Seconds(2.05f);
            // closing leaves the bag where it is, still tappable
            fx.Click(view.CloseBtn!.GameObject);
            Assert.Null(fx.Current);
            Assert.Equal(ItemType.Bag, fx.Cell(0).CurrentType);
            Assert.True(fx.Cell(0).ClickBag);
        }
        Assert.True(amounts.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TakingTheBagsMoneyEmptiesItsSlotAndSaves(bool throughAdvert)
    {
        using var fx = new BoardFixture();
        // The number of bags selects the layout: a single bag gets the advert button, three bags
        // get the plain one. Slot 5 is the one tapped in both cases.
        fx.SaveBoard(throughAdvert ? new[] { (5, ItemType.Bag, 0) } : new[] { (5, ItemType.Bag, 0), (6, ItemType.Bag, 0), (7, ItemType.Bag, 0) });
        fx.Start();
        fx.Click(fx.Cell(5).TopImage!.GameObject);
        var view = fx.Window<GetMoneyView>();
        int amount = view.Money;
        if (throughAdvert)
        {
            fx.Click(view.AdGetBtn!.GameObject);
            Assert.Equal(1, fx.Host.Count("playVideoAd"));
            // Asking for the video changes nothing on the board yet. The bag goes only after the
            // host reports back through PlayVideoCallBack.
            Assert.Equal(ItemType.Bag, fx.Cell(5).CurrentType);
            fx.Host.Send("PlayVideoCallBack", "channel");
            fx.Game.Frames();
        }
        else
        {
            fx.Click(view.GetBtn!.GameObject);
        }
        Assert.Equal(ItemType.Cell, fx.Cell(5).CurrentType);
        Assert.False(fx.Cell(5).ClickBag);
        // The emptied slot keeps its entry in the save, with the type Cell, so First finds it.
        Assert.Equal(ItemType.Cell, fx.Stored().ItemDatas.First(e => e.index == 5).itemData!.ItemType);
        // Sums only the ledger records of type Board, so money from other sources cannot blur the
        // comparison.
        Assert.Equal((float)amount, fx.Stored().WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)EGetMoneyType.Board).Sum(r => r.Rmb));
        Assert.Equal("ui_reward", fx.Current);
    }

    [Fact]
    public void TheGeneratorAddsEnergyBelowTheCapAndItsMarksFollowThirdsOfTheCap()
    {
        using var fx = new BoardFixture();
        fx.SetConfig("CreateEnergyTime", "60");
        fx.SetConfig("MaxEnergy", "30");
        // One below the cap, so a single grant fills the energy and the next cycle has to add
        // nothing.
        fx.Player.Energy = 29;
        var grid = fx.Start();
        // Gives the index of the first active mark, or -1 when none is active.
        int Stage() => Array.FindIndex(grid.Effets, m => m.ActiveSelf);
        Assert.Equal(1, grid.Effets.Count(m => m.ActiveSelf));
        // The marks change at 10 and 20 seconds, the thirds of the cap of 30, and not at 20 and
        // 40, the thirds of the 60-second cycle. The checks fall at 9.9, 10.1, 20.1, 59.8 and 60.1
        // seconds.
        fx.Game.Seconds(9.9f);
        Assert.Equal(0, Stage());
        fx.Game.Seconds(0.2f);
        Assert.Equal(1, Stage());
        fx.Game.Seconds(10f);
        Assert.Equal(2, Stage());
        fx.Game.Seconds(39.7f);
        Assert.Equal(2, Stage());
        Assert.Equal(29, fx.Player.Energy);
        fx.Game.Seconds(0.3f);
        Assert.Equal(30, fx.Player.Energy);
        Assert.Equal(0, Stage());
        // at the cap the generator still cycles but adds nothing
        fx.Game.Seconds(60.1f);
        Assert.Equal(30, fx.Player.Energy);
        Assert.True(grid.CreateEnergyTime < 1f);
    }

    [Fact]
    public void MergeHintPointsFromTheFirstPairAndTheBuyHintWaitsBehindIt()
    {
        using var fx = new BoardFixture();
        // Keeps the new records set by the merges below under the reward threshold, so no reward
        // window opens over the board.
        fx.SetConfig("RewardEnergLevel", "99");
        // Two interleaved pairs: level 3 in slots 0 and 2, level 5 in slots 1 and 3. The hint has
        // to pick the pair that starts at the lowest slot.
        fx.SaveBoard((0, ItemType.Item, 3), (1, ItemType.Item, 5), (2, ItemType.Item, 3), (3, ItemType.Item, 5));
        var grid = fx.Start();
        int stop = grid.GuideStopSeconds;
        fx.Game.Seconds(stop - 0.2f);
        Assert.False(grid.MergeGuide!.ActiveSelf);
        Assert.False(grid.BuyGuide!.ActiveSelf);
        fx.Game.Seconds(0.3f);
        Assert.True(grid.MergeGuide.ActiveSelf);
        Assert.False(grid.BuyGuide.ActiveSelf);
        var (from, to) = grid.MergeGuidePath;
        Assert.Equal(BoardFixture.CentreOf(fx.Cell(0).GameObject), from);
        Assert.Equal(BoardFixture.CentreOf(fx.Cell(2).GameObject), to);

        // the hand moves towards the second unit at 200 units a second
        var p0 = grid.MergeGuide.Transform.Position;
        fx.Game.Seconds(0.5f);
        var p1 = grid.MergeGuide.Transform.Position;
        // Half a second at 200 units a second is 100 units; the margin of 10 allows for whole
        // frames.
        Assert.InRange(Vector3.Distance(p0, p1), 90f, 110f);
        Assert.True(Vector2.Distance(new Vector2(p1.X, p1.Y), to) < Vector2.Distance(new Vector2(p0.X, p0.Y), to));
        // it starts over at the first unit after arriving
        fx.Game.Seconds(2f);
        Assert.True(Vector2.Distance(new Vector2(grid.MergeGuide.Transform.Position.X, grid.MergeGuide.Transform.Position.Y), to) <= 340f);

        // the end of a drag resets it; with no pair left the buy hint comes after the idle time
        fx.DragCell(0, 2, frames: 3);
        Assert.False(grid.MergeGuide.ActiveSelf);
        fx.Game.Seconds(0.7f);
        fx.DragCell(1, 3, frames: 3);
        // The merges left a level 4 in slot 2 and a level 6 in slot 3, so nothing can be paired
        // and the buy hint gets its turn.
        fx.Game.Seconds(stop + 0.2f);
        Assert.False(grid.MergeGuide.ActiveSelf);
        Assert.True(grid.BuyGuide.ActiveSelf);
        fx.Click(grid.BuyBtn!.GameObject);
        Assert.False(grid.BuyGuide.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 99)]
    public void HintsStayOffDuringTheTutorialAndAboveTheHintLevel(bool inGuide, int level)
    {
        using var fx = new BoardFixture();
        // A ready pair lies on the board, so only the tutorial flag or the player's level can be
        // what keeps the hints off.
        fx.SaveBoard((0, ItemType.Item, 1), (1, ItemType.Item, 1));
        fx.Player.InGuide = inGuide;
        fx.Player.Level = level;
        var grid = fx.Start();
        fx.Game.Seconds(grid.GuideStopSeconds + 1f);
        Assert.False(grid.MergeGuide!.ActiveSelf);
        Assert.False(grid.BuyGuide!.ActiveSelf);
    }
}
