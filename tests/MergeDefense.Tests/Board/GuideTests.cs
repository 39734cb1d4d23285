/*
 * Plays the new player's tutorial on the main scene through real taps and drags. Two taps on its
 * buy button lead from step 1 to 3, dragging the first unit onto the second leads to step 4, and
 * the cash-out button ends it with step -1. The tests compare the live GuideManager with the
 * stored record and with the "guide" calls made to the host. Tests about later steps either play
 * up to them with PlayTo or set Player.GuideStep before Start, which makes the tutorial resume
 * there.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Data;
using MergeDefense.Game.UI;

namespace MergeDefense.Tests.Board;

/// <summary>The new player's tutorial over the real main scene: its steps, its resume after a restart, its drop rules and its end.</summary>
public sealed class GuideTests
{
    /// <summary>
    /// Single throws unless the fixture's world holds exactly one manager, so a missing or doubled
    /// tutorial fails at once.
    /// </summary>
    private static GuideManager Guide(BoardFixture f) => f.Game.Loop.World.FindObjectsOfType<GuideManager>().Single();

    /// <summary>
    /// Lists the steps reported to the host in the order of the calls, so a step that is repeated
    /// or skipped shows up in the array.
    /// </summary>
    private static int[] GuideCalls(BoardFixture f) => f.Host.Calls.Where(c => c.Method == "guide").Select(c => (int)c.Args[0]).ToArray();

    private static string Bubble(GuideManager g) => g.DialogText!.Value;

    private static string Text(string key) => LocalizationManager.Instance!.GetString(key);

    /// <summary>
    /// Lets a few frames run after a start or a tap, so that step changes and windows have taken
    /// effect before they are checked.
    /// </summary>
    private static void Settle(BoardFixture f) => f.Game.Frames(3);

    /// <summary>Plays the tutorial from step 1 to <paramref name="step"/> through its own controls.</summary>
    private static void PlayTo(BoardFixture f, int step)
    {
        var g = Guide(f);
        // The second condition caps the taps at two: step 1 needs none, step 2 one, steps 3 and 4
        // two. Step 4 is then reached by the drag below.
        for (int s = 1; s < step && s < 3; s++)
        {
            f.Click(g.BuyButton!.GameObject);
            Settle(f);
        }
        if (step == 4)
        {
            f.Game.Drag(BoardFixture.CentreOf(g.MergeItem1!.GameObject), BoardFixture.CentreOf(g.MergeItem2!.GameObject));
            f.Game.Seconds(0.5f);
        }
        // Stops here if the controls no longer lead to the wanted step, before a caller draws
        // conclusions from the wrong state.
        Assert.Equal(step, g.GuideStep);
    }

    /// <summary>
    /// An active object is not enough: an emptied slot may stay active with the type Cell, and that
    /// counts as not shown.
    /// </summary>
    private static bool Shown(PackageItem? item) => item != null && item.GameObject.ActiveInHierarchy && item.CurrentType == ItemType.Item;

    /// <summary>
    /// The list is exhaustive: a hero that is not named has to be hidden, so a call without pairs
    /// asserts an empty battlefield. The pair (1, 2) means that the hero of slot 1 is visible at
    /// level 2.
    /// </summary>
    private static void AssertBattlefieldHeroes(BoardFixture f, params (int Index, int Level)[] shown)
    {
        var heroes = BattleManager.Instance!.HeroList;
        var expected = shown.ToDictionary(s => s.Index, s => s.Level);
        for (int i = 0; i < heroes.Count; i++)
        {
            bool visible = heroes[i].GameObject.ActiveSelf;
            Assert.True(visible == expected.ContainsKey(i), $"battlefield hero {i} visible: {visible}");
            if (visible) Assert.Equal(expected[i], heroes[i].Level);
        }
    }

    [Fact]
    public void ANewPlayerBuysTwoFreeUnitsMergesThemIntoTheRealBoardAndEndsInTheCashOutScreen()
    {
        using var f = new BoardFixture(guide: true);
        // Taken before the first tap, so the later comparison proves that both tutorial purchases
        // cost no energy.
        int energy = f.Player.Energy;
        f.Start();
        Settle(f);
        var g = Guide(f);

        // step 1: the tutorial's buy button over the real one, and its bubble; what lies under the backdrop takes no taps
        Assert.Equal(1, g.GuideStep);
        Assert.True(g.View!.ActiveSelf && g.BuyButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(Text("guide_1"), Bubble(g));
        Assert.False(Shown(g.MergeItem1) || Shown(g.MergeItem2));
        // Taps the sign-in button lying under the backdrop; if the tap got through, a window would
        // be open.
        f.Click(MergeDefense.Game.Hub.MainPage.Instance!.SignBtn!.GameObject);
        Settle(f);
        Assert.Null(f.Current);

        f.Click(g.BuyButton.GameObject);
        Settle(f);
        Assert.Equal(2, g.GuideStep);
        Assert.Equal(Text("guide_2"), Bubble(g));
        Assert.True(Shown(g.MergeItem1) && g.MergeItem1!.Level == 1);
        Assert.False(Shown(g.MergeItem2));

        f.Click(g.BuyButton.GameObject);
        Settle(f);
        Assert.Equal(3, g.GuideStep);
        Assert.Equal(Text("guide_3"), Bubble(g));
        Assert.False(g.BuyButton.GameObject.ActiveInHierarchy);
        Assert.True(Shown(g.MergeItem1) && Shown(g.MergeItem2));
        Assert.True(g.MergeHand!.ActiveInHierarchy);
        // the tutorial's units are shown by heroes of their own: the battlefield has none of them, the board stays empty
        Assert.True(((GuideItem)g.MergeItem2!).Hero!.GameObject.ActiveSelf);
        AssertBattlefieldHeroes(f);
        Assert.All(f.Cells, c => Assert.Equal(ItemType.Cell, c.CurrentType));
        Assert.Equal(energy, f.Player.Energy);

        f.Game.Drag(BoardFixture.CentreOf(g.MergeItem1!.GameObject), BoardFixture.CentreOf(g.MergeItem2.GameObject));
        f.Game.Seconds(0.5f);
        Assert.Equal(4, g.GuideStep);
        Assert.Equal(Text("guide_4"), Bubble(g));
        Assert.True(g.DrawButton!.GameObject.ActiveInHierarchy && g.DrawAni!.ActiveInHierarchy);
        Assert.False(g.MergeItem1.GameObject.ActiveInHierarchy || g.MergeItem2.GameObject.ActiveInHierarchy || g.MergeHand.ActiveInHierarchy);
        // the merged unit is in real slot 1, saved, with its battlefield hero; the record level and the big hero rose
        Assert.Equal((ItemType.Item, 2), (f.Cell(1).CurrentType, f.Cell(1).Level));
        // One snapshot serves the checks below. It already holds step 4 with InGuide still true,
        // so a quit at this point would resume at the cash-out button and not repeat the merge.
        var stored = f.Stored();
        var slot1 = stored.ItemDatas.Single(e => e.index == 1).itemData!;
        Assert.Equal((ItemType.Item, 2), (slot1.ItemType, slot1.Level));
        Assert.Equal((2, 4, true), (stored.Level, stored.GuideStep, stored.InGuide));
        AssertBattlefieldHeroes(f, (1, 2));
        Assert.Equal(2, BattleManager.Instance!.BigHero!.Level);

        f.Click(g.DrawButton.GameObject);
        Settle(f);
        Assert.Equal("ui_withdraw", f.Current);
        Assert.False(g.View.ActiveSelf);
        Assert.Equal(-1, g.GuideStep);
        Assert.False(f.Stored().InGuide);
        // The end of the tutorial is not reported as a step: the live value -1 never reaches the
        // host.
        Assert.Equal(new[] { 1, 2, 3, 4 }, GuideCalls(f));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ARestartResumesAtTheStepReachedWithTheUnitsThatStepNeedsAndNoWindowOpensOverIt(int step)
    {
        // Both fixtures share this store. It is all that survives the first run, which is disposed
        // before the second is built.
        var store = new MemorySettingsStore();
        using (var first = new BoardFixture(guide: true, settings: store))
        {
            first.Start();
            Settle(first);
            PlayTo(first, step);
        }

        // the next run loads the record: a returning player who has not signed in today
        using var f = new BoardFixture(guide: true, settings: store);
        // Holds before Start, so the fixture has already loaded the record by the time it is
        // constructed.
        Assert.False(f.Player.IsNewPlayer);
        f.Start();
        // Waits a whole second, and not just a few frames, to give an unwanted window time to
        // appear.
        f.Game.Seconds(1);
        var g = Guide(f);
        Assert.Equal(step, g.GuideStep);
        // Only the resumed step is reported; the steps played in the first run are not sent again.
        Assert.Equal(new[] { step }, GuideCalls(f));
        Assert.Equal(Text("guide_" + step), Bubble(g));
        Assert.True(g.View!.ActiveSelf);
        // What each step shows: 1 the buy button, 2 the buy button and the first unit, 3 both
        // units, 4 only the cash-out button.
        Assert.Equal(step <= 2, g.BuyButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(step is 2 or 3, Shown(g.MergeItem1));
        Assert.Equal(step == 3, Shown(g.MergeItem2));
        if (step is 2 or 3) Assert.Equal(1, g.MergeItem1!.Level);
        Assert.Equal(step == 4, g.DrawButton!.GameObject.ActiveInHierarchy);
        // the sign-in that greets a returning player waits for the end of the tutorial
        Assert.Null(f.Current);
        // at step 4 the merged unit of the first run is on the board
        Assert.Equal(step == 4 ? ItemType.Item : ItemType.Cell, f.Cell(1).CurrentType);

        // The postponed sign-in opens only after the tutorial has ended and the cash-out screen is
        // closed.
        if (step == 4)
        {
            f.Click(g.DrawButton.GameObject);
            Settle(f);
            Assert.Equal("ui_withdraw", f.Current);
            f.UI.CloseUI();
            f.Game.Frames(5);
            Assert.Equal("ui_sign", f.Current);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ASavedStepTheTutorialDoesNotKnowStartsItAgainAtStepOne()
    {
        using var f = new BoardFixture(guide: true);
        // The steps run from 1 to 4, so 0 is unknown. The tutorial has to log it, fall back to
        // step 1 and save that.
        f.Player.GuideStep = 0;
        f.Start();
        Settle(f);
        var g = Guide(f);
        Assert.Equal(1, g.GuideStep);
        Assert.True(g.BuyButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, f.Stored().GuideStep);
        Assert.True(f.Log.Contains("tutorial step 0", LogLevel.Warning));
    }

    /// <summary>
    /// The first three cases pick up the first unit and drop it in a wrong place; the last drags
    /// the second unit onto the first. The type is public because a public test method takes it as
    /// a parameter.
    /// </summary>
    public enum Drop { OnABoardSlot, OnItself, OnTheBackdrop, BegunOnTheSecondUnit }

    [Theory]
    [InlineData(Drop.OnABoardSlot)]
    [InlineData(Drop.OnItself)]
    [InlineData(Drop.OnTheBackdrop)]
    [InlineData(Drop.BegunOnTheSecondUnit)]
    public void AtTheMergeStepOnlyTheFirstUnitDroppedOnTheSecondMerges(Drop drop)
    {
        using var f = new BoardFixture(guide: true);
        // Resuming at step 3 puts out both units without any taps on the buy button.
        f.Player.GuideStep = 3;
        f.Start();
        Settle(f);
        var g = Guide(f);
        var first = BoardFixture.CentreOf(g.MergeItem1!.GameObject);
        var second = BoardFixture.CentreOf(g.MergeItem2!.GameObject);
        var (from, to) = drop switch
        {
            Drop.OnABoardSlot => (first, BoardFixture.CentreOf(f.Cell(6).GameObject)),
            Drop.OnItself => (first, first),
            Drop.OnTheBackdrop => (first, new System.Numerics.Vector2(0, 300)),
            _ => (second, first),
        };

        // Presses, moves and releases by hand, because the state in the middle of the drag has to
        // be checked before the release.
        f.Game.Loop.Input.PointerPress(from);
        f.Game.Frames();
        for (int i = 1; i <= 6; i++)
        {
            // Raises each point but the last by 40 units, so the path ends exactly on the target.
            // For OnItself both ends are the same point, and without the lift the pointer would
            // not move at all.
            var mid = System.Numerics.Vector2.Lerp(from, to, i / 6f) + new System.Numerics.Vector2(0, i == 6 ? 0 : 40);
            f.Game.Loop.Input.PointerMove(mid);
            f.Game.Frames();
        }
        // while the first unit is held its slot looks empty and the picture follows; the second unit cannot be picked up
        Assert.Equal(drop != Drop.BegunOnTheSecondUnit, g.IsDraging);
        Assert.Equal(drop != Drop.BegunOnTheSecondUnit, g.DragItem!.ActiveSelf);
        Assert.Equal(drop == Drop.BegunOnTheSecondUnit, Shown(g.MergeItem1));
        Assert.Equal(drop == Drop.BegunOnTheSecondUnit, g.MergeHand!.ActiveSelf);
        f.Game.Loop.Input.PointerRelease(to);
        // As long as the successful merge is given elsewhere, so a merge that came late would
        // still be caught.
        f.Game.Seconds(0.5f);

        Assert.Equal(3, g.GuideStep);
        Assert.False(g.DragItem.ActiveSelf);
        Assert.True(Shown(g.MergeItem1) && Shown(g.MergeItem2) && g.MergeHand.ActiveSelf);
        Assert.Equal((1, 1), (g.MergeItem1.Level, g.MergeItem2.Level));
        Assert.All(f.Cells, c => Assert.Equal(ItemType.Cell, c.CurrentType));
        // A refused drop leaves the record level at 1 and the saved step at 3, so a restart would
        // offer the same merge again.
        Assert.Equal((1, 3), (f.Player.Level, f.Stored().GuideStep));
        Assert.DoesNotContain(4, GuideCalls(f));
    }

    public static TheoryData<int[], int, int[]> Boards => new()
    {
        // saved board (slot → 0 empty, -1 red bag, else a unit's level), where the merged unit lands (-1: nowhere), the board afterwards
        { new int[0], 1, new[] { 0, 2 } },
        { new[] { 0, -1, 3 }, 0, new[] { 2, -1, 3 } },
        { new[] { -1, 3, 0, 5 }, 2, new[] { -1, 3, 2, 5 } },
        { Enumerable.Repeat(-1, BoardLayout.SlotCount).ToArray(), -1, Enumerable.Repeat(-1, BoardLayout.SlotCount).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheMergedUnitTakesSlotOneWhenFreeElseTheFirstFreeSlotAndNeverReplacesWhatIsThere(int[] board, int landsAt, int[] after)
    {
        using var f = new BoardFixture(guide: true);
        f.Player.GuideStep = 3;
        // Turns the short form into saved slots: 3 becomes a unit of level 3, -1 a bag of level 0,
        // and 0 is left out of the save altogether. Math.Max keeps the bag's -1 from being stored
        // as a level.
        f.SaveBoard(board.Select((v, i) => (i, v == 0 ? ItemType.Cell : v < 0 ? ItemType.Bag : ItemType.Item, Math.Max(v, 0)))
            .Where(e => e.Item2 != ItemType.Cell).ToArray());
        f.Start();
        Settle(f);
        var g = Guide(f);
        f.Game.Drag(BoardFixture.CentreOf(g.MergeItem1!.GameObject), BoardFixture.CentreOf(g.MergeItem2!.GameObject));
        f.Game.Seconds(0.5f);

        // The tutorial moves on and the record level rises to 2 even when the full board has no
        // slot for the unit.
        Assert.Equal(4, g.GuideStep);
        Assert.Equal(2, f.Stored().Level);
        var stored = f.Stored();
        for (int i = 0; i < after.Length; i++)
        {
            var (type, level) = after[i] == 0 ? (ItemType.Cell, 0) : after[i] < 0 ? (ItemType.Bag, 0) : (ItemType.Item, after[i]);
            // Levels are compared for units only; for bags and empty slots both sides are set to
            // 0.
            Assert.Equal((type, level), (f.Cell(i).CurrentType, f.Cell(i).CurrentType == ItemType.Item ? f.Cell(i).Level : 0));
            // A slot without an entry in the save counts as empty, just like one stored with the
            // type Cell.
            var saved = stored.ItemDatas.FirstOrDefault(e => e.index == i)?.itemData;
            Assert.Equal(type, saved?.ItemType ?? ItemType.Cell);
        }
        // Units already on the board keep their heroes and the new one joins them; bags have none.
        // For the board 0, -1, 3 that gives hero 2 at level 3 and hero 0 at level 2.
        if (landsAt >= 0) AssertBattlefieldHeroes(f, board.Select((v, i) => (i, v)).Where(e => e.v > 0).Append((landsAt, 2)).ToArray());
        else Assert.Contains(f.Log.Entries, e => e.Message.Contains("board is full", StringComparison.Ordinal));
    }

    [Fact]
    public void InAuditModeTheTutorialStaysHiddenAndTheBoardPlaysAsUsual()
    {
        using var f = new BoardFixture(inAudit: true, guide: true);
        f.Start();
        f.Game.Seconds(1);
        var g = Guide(f);
        // The flag stays set in audit mode, so the tutorial is hidden by the mode itself and not
        // by having ended.
        Assert.True(f.Player.InGuide);
        Assert.False(g.View!.ActiveSelf);
        f.Click(f.Grid.BuyBtn!.GameObject);
        Settle(f);
        Assert.Equal(ItemType.Item, f.Cell(0).CurrentType);
        Assert.False(g.View.ActiveSelf);
        Assert.True(f.Stored().InGuide);
    }

    [Fact]
    public void TheBoardsIdleHintsWaitForTheEndOfTheTutorial()
    {
        using var f = new BoardFixture(guide: true);
        f.Player.GuideStep = 4;
        f.Start();
        Settle(f);
        // The same wait is used before and after the tutorial's end, so its end is what makes the
        // difference to the hint.
        float idle = f.Grid.GuideStopSeconds + 1;
        f.Game.Seconds(idle);
        Assert.False(f.Grid.BuyGuide!.ActiveSelf);

        f.Click(Guide(f).DrawButton!.GameObject);
        // Closes the cash-out screen that the last tap opened, so that the board can idle
        // uncovered.
        f.UI.CloseUI();
        f.Game.Seconds(idle);
        Assert.True(f.Grid.BuyGuide.ActiveSelf);
    }
}
