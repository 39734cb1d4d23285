/*
 * Merges and sells units by dragging them, then checks the cells, battlefield heroes, stored
 * record, money ledger and open window. A merge unfolds in stages: the drop empties the source
 * slot and saves the new level, the target rises on screen up to 0.3 seconds later, and the flying
 * red pocket pays later still. Many checks therefore sit directly after DragCell and others only
 * after Game.Seconds, and their order matters. Player.Level is the record level; set above the
 * merged level, it keeps a test out of the new-record rewards. Chances are forced to certain or
 * impossible through config or hero rows.
 */
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.Hub;
using MergeDefense.Game.SevenGoal;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI.Views;

namespace MergeDefense.Tests.Board;

/// <summary>Merges below and at the top level, new record levels and their rewards, and selling through the dialog.</summary>
public class MergeAndSellTests
{
    /// <summary>Money the board paid for merges (the battle pays for kills at the same time; those are not in the ledger).</summary>
    internal static float MergeMoney(BoardFixture fx)
        => fx.Player.WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)EGetMoneyType.Merge).Sum(r => r.Rmb);

    [Fact]
    public void MergeBelowTheRecordRaisesTheTargetAfterTheEffectSavesTheRiseAndPaysTheFlyingRedPocket()
    {
        using var fx = new BoardFixture();
        // Two units of level 5 make a 6, which stays below the record of 7.
        fx.Player.Level = 7;
        fx.SaveBoard((2, ItemType.Item, 5), (9, ItemType.Item, 5));
        fx.Start();
        int exp = fx.Player.Exp, playerLevel = fx.Player.PlayerLevel;
        // The payment follows the row of the player's record level, 7, and not the level of the
        // merged units.
        var row = TableManager.GetConfig<HeroTbl, HeroConfig>(7)!;
        // Kept so that pictures can be compared by reference: the effect must show this very
        // sprite, and the risen unit a different one.
        var levelFive = fx.Cell(2).GetItemSprite();
        Assert.NotNull(levelFive);

        fx.DragCell(9, 2, frames: 3);

        Assert.Equal(ItemType.Cell, fx.Cell(9).CurrentType);
        Assert.False(BattleManager.Instance!.HeroList[9].GameObject.ActiveSelf);
        Assert.True(fx.Cell(2).IsRising);
        Assert.Equal(5, fx.Cell(2).Level);
        Assert.True(fx.Cell(2).MergeEff!.GameObject.ActiveSelf);
        Assert.True(fx.Cell(2).MergeEff!.IsPlayingState(PackageItem.MergeEffState));
        // the effect brings together two pictures of the level that merged
        Assert.Same(levelFive, fx.Cell(2).Image1!.Sprite);
        Assert.Same(levelFive, fx.Cell(2).Image2!.Sprite);
        // the save has the merged unit at its new level from the drop on; only the picture waits
        Assert.Equal(6, fx.Stored().ItemDatas.First(e => e.index == 2).itemData!.Level);
        Assert.True(BuyAndDragTests.SoundRequested(fx, "merge"));
        Assert.Single(Game.Hub.MainPage.Instance!.FlyReds);
        Assert.Equal(1, fx.Player.TaskData.GetTask("daily_merge").Count);
        // The experience gained may complete a player level and drop back, so a rise of either
        // number counts.
        Assert.True(fx.Player.Exp > exp || fx.Player.PlayerLevel > playerLevel);

        fx.Game.Seconds(0.3f);
        Assert.Equal(6, fx.Cell(2).Level);
        Assert.Equal("6", fx.Cell(2).LevelLabel!.Value);
        Assert.NotSame(levelFive, fx.Cell(2).ItemImage!.Sprite);
        Assert.False(fx.Cell(2).MergeEff!.GameObject.ActiveSelf);
        Assert.Equal(6, BattleManager.Instance.HeroList[2].Level);
        // the rise is saved by itself: a quit now keeps the merge
        Assert.Equal(6, fx.Stored().ItemDatas.First(e => e.index == 2).itemData!.Level);
        Assert.Equal(7, fx.Player.Level);

        // The unit has risen by now, but the pocket is still in the air; the money is booked only
        // when it lands, within the next half second.
        Assert.Equal(0, MergeMoney(fx));
        fx.Game.Seconds(0.5f);
        Assert.InRange(MergeMoney(fx), row.MergeFlyRedPocketMin, row.MergeFlyRedPocketMax);
        Assert.Equal(fx.Player.Money, fx.Stored().Money);
        Assert.Null(fx.Current);
        Assert.Empty(fx.Errors);
    }

    /// <summary>A quit a couple of frames after the drop: the merged unit is saved at its new level and the merge pocket still in the air is paid.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void AQuitJustAfterAMergeKeepsTheMergedUnitAndThePocketInFlight(int frames)
    {
        using var fx = new BoardFixture();
        fx.Player.Level = 7;
        fx.SaveBoard((2, ItemType.Item, 5), (9, ItemType.Item, 5));
        fx.Start();
        var row = TableManager.GetConfig<HeroTbl, HeroConfig>(7)!;

        fx.DragCell(9, 2, frames: 3);
        // The counts have to end before the rise does. The two checks below confirm that the unit
        // and the pocket are both still pending when the game quits.
        fx.Game.Frames(frames);
        Assert.True(fx.Cell(2).IsRising);
        Assert.True(Game.Hub.MainPage.Instance!.FlyReds.Single().Flying);
        // the services outlive the main scene, as in the game, where the scene switcher keeps them
        fx.Game.Loop.Scenes.DontDestroyOnLoad(fx.Data.GameObject);
        fx.Game.Loop.Shutdown();     // the game quits

        // Read after the shutdown, so it shows only what was really saved and nothing that lived
        // in memory.
        var stored = fx.Stored();
        Assert.Equal((ItemType.Item, 6), (stored.ItemDatas.First(e => e.index == 2).itemData!.ItemType, stored.ItemDatas.First(e => e.index == 2).itemData!.Level));
        Assert.Equal(ItemType.Cell, stored.ItemDatas.First(e => e.index == 9).itemData!.ItemType);
        var paid = stored.WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)EGetMoneyType.Merge).Sum(r => r.Rmb);
        Assert.InRange(paid, row.MergeFlyRedPocketMin, row.MergeFlyRedPocketMax);
        // The balance consists of this one payment, so a pocket paid twice or left out would fail
        // here.
        Assert.Equal((long)paid, stored.Money);
    }

    [Fact]
    public void MergeIntoANewRecordRaisesTheRecordRegeneratesTheBigHeroAndPaysEnergyAboveTheThreshold()
    {
        using var fx = new BoardFixture();
        fx.Player.Level = 7;
        // The pair of sevens equals the record, so its merge to 8 sets a new one. The units of
        // level 1, 3 and 4 and the bag are there to show what the rise of the record does to the
        // other slots.
        fx.SaveBoard((0, ItemType.Item, 7), (1, ItemType.Item, 7), (5, ItemType.Item, 1), (6, ItemType.Item, 3), (7, ItemType.Item, 4), (8, ItemType.Bag, 0));
        fx.Start();
        // Changes the row of the level about to be reached, not the current one, so the minimum of
        // 4 applies only once the record is 8.
        TableManager.GetConfig<HeroTbl, HeroConfig>(8)!.BuyLevelMin = 4;
        int energy = fx.Player.Energy;
        var goals = fx.Player.SevenGoalDatas.Goals.Where(g => g.Type == SevenGoalType.MaxLevel).ToList();
        // ToList is essential: a lazy query would read the goals again after the merge and compare
        // the new progress with itself plus one.
        var progress = goals.Select(g => g.CurrentProgress).ToList();
        // Without a goal of this type the comparison of progress would pass on two empty lists.
        Assert.NotEmpty(goals);
        Assert.True(8 > fx.Grid.RewardEnergLevel);

        fx.DragCell(0, 1, frames: 3);

        // The record, the big hero and the reward change at the drop, while the merged unit itself
        // reaches level 8 only after the wait further down.
        Assert.Equal(8, fx.Player.Level);
        Assert.Equal(8, BattleManager.Instance!.BigHero!.Level);
        Assert.Equal(progress.Select(p => p + 1), goals.Select(g => g.CurrentProgress));
        Assert.Equal("ui_reward", fx.Current);
        var reward = fx.Window<RewardView>();
        Assert.Equal((ERewardType.Energy, 5), (reward.Type, reward.Amount));
        Assert.Equal(energy + 5, fx.Player.Energy);
        // units below the new row's lowest purchase level were raised to it; the merging pair was at 7 already
        Assert.Equal(new[] { 4, 4, 4 }, new[] { 5, 6, 7 }.Select(i => fx.Cell(i).Level));
        Assert.Equal(ItemType.Bag, fx.Cell(8).CurrentType);
        fx.Game.Seconds(0.35f);
        Assert.Equal(8, fx.Cell(1).Level);
        Assert.Equal(4, fx.Stored().ItemDatas.First(e => e.index == 5).itemData!.Level);
    }

    [Fact]
    public void NewRecordAtOrBelowTheThresholdPaysNoEnergy()
    {
        using var fx = new BoardFixture();
        // The merge makes a record of 2, which is under the threshold of 5, so it brings neither
        // energy nor a window.
        fx.SetConfig("RewardEnergLevel", "5");
        fx.SaveBoard((0, ItemType.Item, 1), (1, ItemType.Item, 1));
        fx.Start();
        int energy = fx.Player.Energy;
        fx.DragCell(0, 1, frames: 3);
        Assert.Equal(2, fx.Player.Level);
        Assert.Equal(energy, fx.Player.Energy);
        Assert.Null(fx.Current);
    }

    [Fact]
    public void TwoTopLevelUnitsLeaveOneAtTheTopAndPayTheTopLevelEnergy()
    {
        using var fx = new BoardFixture();
        // Level 72 is the top, so there is no level 73 to rise to: the source slot is emptied and
        // the target stays at 72.
        fx.Player.Level = 72;
        fx.SaveBoard((3, ItemType.Item, 72), (4, ItemType.Item, 72));
        fx.Start();
        int energy = fx.Player.Energy;
        fx.DragCell(3, 4, frames: 3);
        // Longer than the rise and the flight of a pocket together, so the merge money of 0
        // checked below is final and not just late.
        fx.Game.Seconds(1f);
        Assert.Equal(ItemType.Cell, fx.Cell(3).CurrentType);
        Assert.Equal(72, fx.Cell(4).Level);
        Assert.Equal(energy + Config.Get<int>("MaxLevelEnergy"), fx.Player.Energy);
        Assert.Equal(0, MergeMoney(fx));
        Assert.Equal("ui_reward", fx.Current);
        Assert.Equal(ERewardType.MaxLevel, fx.Window<RewardView>().Type);
        Assert.Empty(Game.Hub.MainPage.Instance!.FlyReds);
    }

    [Theory]
    [InlineData("10000", 0, "ui_reward")]
    [InlineData("-1", 100, "ui_getmoney")]
    [InlineData("-1", 0, null)]
    public void MergeBelowTheRecordOffersFreeEnergyOrTheMergeMoneyDialogByChance(string freeEnergy, int redPocketPro, string? window)
    {
        using var fx = new BoardFixture();
        // 10000 makes the free energy certain and -1 rules it out; likewise 100 and 0 for the
        // money dialog. With both ruled out, no window may open.
        fx.SetConfig("FreeEnergy", freeEnergy);
        fx.SetHero(r => r.MergeRedPocketPro = redPocketPro);
        fx.Player.Level = 9;
        fx.SaveBoard((0, ItemType.Item, 2), (1, ItemType.Item, 2));
        fx.Start();
        int energy = fx.Player.Energy;
        fx.DragCell(0, 1, frames: 3);
        Assert.Equal(window, fx.Current);
        if (window == "ui_reward")
        {
            Assert.Equal(energy + Config.Get<int>("MergeEnergy"), fx.Player.Energy);
            Assert.Equal((ERewardType.Energy, Config.Get<int>("MergeEnergy")), (fx.Window<RewardView>().Type, fx.Window<RewardView>().Amount));
        }
        if (window == "ui_getmoney")
        {
            var view = fx.Window<GetMoneyView>();
            // The range comes from the row of the record level 9, although the merged units were
            // only level 2.
            var row = TableManager.GetConfig<HeroTbl, HeroConfig>(9)!;
            Assert.Equal(EGetMoneyType.Merge, view.Type);
            Assert.InRange(view.Money, row.MergeRedPocketMin, row.MergeRedPocketMax);
        }
    }

    [Fact]
    public void MergeMayShowAFullScreenAdvert()
    {
        using var fx = new BoardFixture();
        // A chance of 100 makes the advert certain, so one merge is enough to count one call to
        // the host.
        fx.SetHero(r => r.MergeFSAdPro = 100);
        fx.Player.Level = 9;
        fx.SaveBoard((0, ItemType.Item, 2), (1, ItemType.Item, 2));
        fx.Start();
        fx.DragCell(0, 1, frames: 3);
        Assert.Equal(1, fx.Host.Count("playFullScreen"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SellingOffersTheLevelClosingPutsTheUnitBackTakingRemovesIt(bool take)
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((4, ItemType.Item, 6));
        fx.Start();
        fx.DragCell(4, fx.Grid.SellObj!, frames: 4);

        Assert.Equal("ui_getmoney", fx.Current);
        var view = fx.Window<GetMoneyView>();
        // The price is the unit's level, so a level 6 unit brings 6, and the dialog comes without
        // adverts.
        Assert.Equal((6, EGetMoneyType.Sell, false, false), (view.Money, view.Type, view.Ad, view.DoubleAd));
        Assert.True(view.GetBtn!.GameObject.ActiveSelf);
        Assert.True(view.CloseBtn!.GameObject.ActiveSelf);
        // The unit stays in its slot while the dialog is open; only taking the money removes it,
        // so closing needs to restore nothing in the save.
        Assert.Equal(ItemType.Item, fx.Cell(4).CurrentType);

        fx.Game.Frames();
        fx.Click((take ? view.GetBtn : view.CloseBtn).GameObject);

        if (take)
        {
            Assert.Equal(ItemType.Cell, fx.Cell(4).CurrentType);
            Assert.Equal(6f, fx.Player.WithDrawData.RedPocketRecordList.Where(r => r.RedPocketType == (int)EGetMoneyType.Sell).Sum(r => r.Rmb));
            Assert.Equal(ItemType.Cell, fx.Stored().ItemDatas.First(e => e.index == 4).itemData!.ItemType);
            Assert.Equal("ui_reward", fx.Current);
            Assert.Equal((ERewardType.Money, 6), (fx.Window<RewardView>().Type, fx.Window<RewardView>().Amount));
        }
        else
        {
            Assert.Equal((ItemType.Item, 6), (fx.Cell(4).CurrentType, fx.Cell(4).Level));
            Assert.DoesNotContain(fx.Player.WithDrawData.RedPocketRecordList, r => r.RedPocketType == (int)EGetMoneyType.Sell);
            Assert.Null(fx.Current);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AUnitWhoseMergeRiseIsPendingCanBeNeitherPickedUpNorDroppedOn(bool pickUp)
    {
        using var fx = new BoardFixture();
        fx.Player.Level = 9;
        // Slots 0 and 1 merge into a pending 3, and the third unit of level 2 is the spare for the
        // attempt to drop on it.
        fx.SaveBoard((0, ItemType.Item, 2), (1, ItemType.Item, 2), (2, ItemType.Item, 2));
        fx.Start();
        // a slow drag: the cool-down of its start is over by the time it drops
        fx.DragCell(0, 1, frames: 40);
        // Makes sure the rise is still pending; otherwise the next drag would be an ordinary one
        // and prove nothing.
        Assert.True(fx.Cell(1).IsRising);
        // While it rises, slot 1 still reads level 2, the same as the spare unit, so a check of
        // levels alone would accept this drop as a second merge.
        if (pickUp) fx.DragCell(1, 5, frames: 3);
        else fx.DragCell(2, 1, frames: 3);
        Assert.Equal(ItemType.Cell, fx.Cell(5).CurrentType);
        Assert.Equal((ItemType.Item, 2), (fx.Cell(2).CurrentType, fx.Cell(2).Level));
        fx.Game.Seconds(0.3f);
        Assert.Equal((ItemType.Item, 3), (fx.Cell(1).CurrentType, fx.Cell(1).Level));
        Assert.Equal(3, fx.Stored().ItemDatas.First(e => e.index == 1).itemData!.Level);
        // Two units are left in both cases, the risen 3 and the untouched spare, so nothing was
        // lost or doubled.
        Assert.Equal(2, fx.Cells.Count(c => c.CurrentType == ItemType.Item));
    }
}
