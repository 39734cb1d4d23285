/*
 * Checks how the player's saved entries become board slots and how the slots are written back.
 * Entries go in through SaveBoard before Start, because Start builds the scene from them. The
 * tests then compare three views of a slot: the cell, the hero of the same index in BattleManager
 * and the entry in the player record. Changes are made through PackageItemContainer.Instance after
 * Start.
 */
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;

namespace MergeDefense.Tests.Board;

/// <summary>The board model: building the slots from the saved list and writing them back.</summary>
public class BoardModelTests
{
    [Fact]
    public void NewPlayerGetsAnEmptyBoardWithEveryHeroHiddenAndTheBigHeroAtLevelOne()
    {
        using var fx = new BoardFixture();
        fx.Start();
        Assert.Equal(BoardLayout.SlotCount, fx.Cells.Count);
        for (int i = 0; i < fx.Cells.Count; i++)
        {
            var c = fx.Cell(i);
            Assert.Equal(i, c.Index);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), c.GameObject.Name);
            Assert.Equal("cell", c.GameObject.Tag);
            Assert.Equal(ItemType.Cell, c.CurrentType);
            Assert.False(c.LevelObj!.ActiveSelf);
            Assert.False(c.TopImage!.GameObject.ActiveSelf);
        }
        var battle = BattleManager.Instance!;
        // The hero list may be longer than the board but not shorter, because each slot finds its
        // hero by its own index.
        Assert.True(battle.HeroList.Count >= fx.Cells.Count);
        Assert.All(battle.HeroList, h => Assert.False(h.GameObject.ActiveSelf));
        Assert.Equal(1, battle.BigHero!.Level);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void SavedBoardIsRestoredLaterEntriesWinAndOutOfRangeEntriesAreSkipped()
    {
        using var fx = new BoardFixture();
        // Slot 0 is listed twice, with level 3 and then 5, and the later one wins. The board has
        // slots 0 to 11, so 12 and -1 lie just outside at either end.
        fx.SaveBoard((0, ItemType.Item, 3), (2, ItemType.Bag, 0), (0, ItemType.Item, 5), (12, ItemType.Item, 9), (-1, ItemType.Item, 9));
        fx.Player.ItemDatas.Add(new Game.Board.PackageData { index = 4, itemData = null });
        fx.Start();

        Assert.Equal((ItemType.Item, 5), (fx.Cell(0).CurrentType, fx.Cell(0).Level));
        Assert.Equal("5", fx.Cell(0).LevelLabel!.Value);
        Assert.Equal(ItemType.Bag, fx.Cell(2).CurrentType);
        Assert.True(fx.Cell(2).TopImage!.GameObject.ActiveSelf);
        Assert.True(fx.Cell(2).ClickBag);
        Assert.Equal(ItemType.Cell, fx.Cell(4).CurrentType);
        Assert.Equal(5, BattleManager.Instance!.HeroList[0].Level);
        Assert.True(BattleManager.Instance.HeroList[0].GameObject.ActiveSelf);
        Assert.False(BattleManager.Instance.HeroList[2].GameObject.ActiveSelf);
        // One message for each of the two outside entries; the entry without content on slot 4
        // gives none and simply leaves the slot empty.
        Assert.Equal(2, fx.Log.Entries.Count(e => e.Message.Contains("lies outside the board", StringComparison.Ordinal)));

        // the next write updates only the first entry of index 0 and leaves the foreign entries alone
        PackageItemContainer.Instance.RefreshPackageDic();
        var zeros = fx.Player.ItemDatas.Where(e => e.index == 0).ToList();
        // This entry was saved with level 3, so the 5 shows that the write reached it. The second
        // entry held 5 from the start.
        Assert.Equal(5, zeros[0].itemData!.Level);
        Assert.Equal(5, zeros[1].itemData!.Level);
        Assert.Contains(fx.Player.ItemDatas, e => e.index == 12);
        Assert.Equal(ItemType.Cell, fx.Saved(4)!.ItemType);
    }

    [Fact]
    public void EmptiedSlotStaysInTheListAsAnEmptyEntry()
    {
        using var fx = new BoardFixture();
        fx.Start();
        var board = PackageItemContainer.Instance;
        // Each new unit takes the first empty slot, so four of them fill slots 0 to 3.
        for (int i = 0; i < 4; i++) board.AddItem(1, 0);
        for (int i = 0; i < 3; i++) board.ClearItemByIndex(i);
        // With the list emptied by hand, the single clear below has to write an entry for each
        // slot again, not just for slot 3.
        fx.Player.ItemDatas.Clear();
        board.ClearItemByIndex(3);
        Assert.Equal(BoardLayout.SlotCount, fx.Player.ItemDatas.Count);
        var three = fx.Player.ItemDatas.Single(e => e.index == 3).itemData!;
        Assert.Equal((3, ItemType.Cell, 0), (three.Index, three.ItemType, three.Level));
        // The stored record already has the empty entry, so clearing a slot saves without a
        // further call.
        Assert.Equal(ItemType.Cell, fx.Stored().ItemDatas.Single(e => e.index == 3).itemData!.ItemType);
    }

    [Fact]
    public void LookupsAndAFullBoard()
    {
        using var fx = new BoardFixture();
        fx.SaveBoard((1, ItemType.Item, 2), (3, ItemType.Bag, 0), (4, ItemType.Bag, 0));
        fx.Start();
        var board = PackageItemContainer.Instance;
        Assert.Same(fx.Cell(0), board.GetEmptyItem());
        Assert.Equal(2, board.GetBagCount());
        Assert.Equal(2, board.GetMaxLevel());
        Assert.Null(board.GetItemByIndex(-1));
        Assert.Null(board.GetItemByIndex(BoardLayout.SlotCount));
        Assert.Same(fx.Cell(11), board.GetItemByIndex(11));

        while (board.CheckPackageEmpty()) board.AddItem(1, 0);
        Assert.Null(board.GetEmptyItem());
        Assert.Null(board.AddItem(1, 0));
        Assert.True(Game.UI.TipsView.Instance!.Showing);
        Assert.Equal("棋盘已满，先合成或出售英雄吧", Game.UI.TipsView.Instance.TipsText!.Value);
        // A red bag needs an empty slot as well: on the full board nothing is added or replaced,
        // and the count stays 2.
        board.AddMoneyItem();
        Assert.Equal(2, board.GetBagCount());
    }
}
