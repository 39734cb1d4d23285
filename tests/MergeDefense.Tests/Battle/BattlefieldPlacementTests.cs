/*
 * Starts the full main scene through BoardFixture and checks the battle's geometry in world
 * coordinates. The helpers turn game objects into world rectangles and compare them with each
 * other and with Field, the rectangle MainScene gives the battle. One test measures the scene as
 * laid out; the other runs frames and reads the draw list after each. Both look up the canvas and
 * BattleManager.Instance after Start, and the second sets the level and the board before it.
 */
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Battle;
using MergeDefense.Game.Board;
using MergeDefense.Game.Scenes;
using MergeDefense.Tests.Board;

namespace MergeDefense.Tests.Battle;

/// <summary>
/// The battlefield as the real main scene places it among the hub: the road comes out of a portal that
/// the button columns and the top strip leave in view and ends at a castle beside them, the hero places
/// stand on the grass, and nothing of
/// the battle is drawn over the strip (a boss on the top sweep fits whole; what rises higher is clipped).
/// </summary>
public sealed class BattlefieldPlacementTests
{
    private static RectF Bounds(GameObject go) => CanvasBuilder.Bounds(go.Transform.WorldMatrix, go.Transform.LocalRect);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: X 0 to
    /// 10 beside X 10 to 20 gives false, because 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The slack of half a unit on each side absorbs rounding from the transforms; an edge 0.4
    /// outside still counts as inside.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer, float slack = 0.5f)
        => inner.X >= outer.X - slack && inner.XMax <= outer.XMax + slack && inner.Y >= outer.Y - slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// The position is the lower corner, half the size away from the centre, so YMax is the top
    /// edge that the boss is measured against.
    /// </summary>
    private static RectF Field => new(MainScene.BattlefieldCentre.X - MainScene.BattlefieldSize.X / 2, MainScene.BattlefieldCentre.Y - MainScene.BattlefieldSize.Y / 2,
        MainScene.BattlefieldSize.X, MainScene.BattlefieldSize.Y);

    [Fact]
    public void TheRoadLeavesAPortalInViewWalksInRightAnglesAndKeepsOffTheHeroPlacesAndTheColumns()
    {
        using var f = new BoardFixture();
        f.Start();
        var canvas = f.Game.Scene.Roots.Single(r => r.Name == "Canvas");
        var battle = BattleManager.Instance!;
        Assert.Equal(BattleLayout.RoadPoints, battle.Roads);
        for (int i = 0; i + 1 < battle.Roads.Count; i++)
        {
            // The != between the two tests is an exclusive or: exactly one coordinate must stay
            // the same. It rejects a diagonal leg and also a leg of zero length, where both stay
            // the same.
            var (a, b) = (battle.Roads[i], battle.Roads[i + 1]);
            Assert.True((a.X == b.X) != (a.Y == b.Y), $"leg {i} from {a} to {b} is not straight across or down");
        }

        var hub = new[] { "MainPage/TopArea", "MainPage/LeftArea", "MainPage/RightArea" }.Select(p => Bounds(canvas.Transform.Find(p)!.GameObject)).ToList();
        var spawn = Bounds(canvas.Transform.Find("Battlefield/Battle/Spawn")!.GameObject);
        // Road points are local to the battle object, so they are taken to world space before
        // being compared with Bounds.
        var entry = battle.Transform.TransformPoint(new Vector2(battle.Roads[0].X, battle.Roads[0].Y));
        Assert.True(Inside(spawn, Field), $"the portal {spawn} leaves the battlefield {Field}");
        Assert.True(spawn.Contains(entry), "the road starts at the portal");
        Assert.All(hub, area => Assert.False(Overlap(spawn, area) || area.Contains(entry), $"the portal {spawn} is under the hub area {area}"));

        var road = canvas.Transform.Find("Battlefield/Battle/Road")!;
        var legs = Enumerable.Range(0, road.ChildCount).Select(i => Bounds(road.GetChild(i).GameObject)).ToList();
        // A road of n points has n - 1 legs. Without this check an empty road object would pass
        // the Assert.All calls on legs below.
        Assert.Equal(battle.Roads.Count - 1, legs.Count);
        Assert.All(legs, leg => Assert.True(Inside(leg, Field), $"road leg {leg} leaves the battlefield"));
        // the side turns pass beside the button columns, not under them
        Assert.All(legs, leg => Assert.False(Overlap(leg, hub[1]) || Overlap(leg, hub[2]), $"road leg {leg} runs under a button column"));
        // the castle, where the road ends, stands beside the left column (whose last button shows for some players)
        var castle = Bounds(canvas.Transform.Find("Battlefield/Battle/Base")!.GameObject);
        var end = battle.Transform.TransformPoint(new Vector2(battle.Roads[^1].X, battle.Roads[^1].Y));
        Assert.True(castle.Contains(end) && Inside(castle, Field), $"the castle {castle} is not at the road's end {end} inside the battlefield");
        Assert.False(Overlap(castle, hub[1]), $"the castle {castle} is under the left column");
        var heroList = canvas.Transform.Find("Battlefield/Battle/HeroList")!;
        for (int i = 0; i < BattleLayout.HERO_COUNT; i++)
        {
            var place = Bounds(heroList.Find(i + "Place")!.GameObject);
            Assert.All(legs, leg => Assert.False(Overlap(place, leg), $"hero place {i} {place} lies on road leg {leg}"));
        }
    }

    [Fact]
    public void NothingOfTheBattleIsDrawnOverTheTopStripAndABossOnTheTopSweepFitsWhole()
    {
        using var f = new BoardFixture();
        // The level is set before Start, as the battle is built from it.
        f.Player.GameLevel = 5; // a boss level
        // The board needs items whose heroes will shoot, since the test later demands that a
        // damage number was drawn.
        f.SaveBoard((0, ItemType.Item, 3), (1, ItemType.Item, 2), (2, ItemType.Item, 3), (3, ItemType.Item, 2), (4, ItemType.Item, 1));
        f.Start(battle: true);
        var field = f.Game.Scene.Roots.Single(r => r.Name == "Canvas").Transform.Find("Battlefield")!.GameObject;
        var battle = BattleManager.Instance!;
        Enemy? boss = null;

        // Climbs from the component's own object to the scene root, so the root object itself
        // counts as being under root.
        bool Under(Component c, GameObject root)
        {
            for (var t = c.GameObject.Transform; t != null; t = t.Parent) if (t.GameObject == root) return true;
            return false;
        }

        int numbers = 0, bossFramesOnTop = 0;
        float bossTop = float.MinValue;
        // Ends when the boss is dead, or after 1800 frames at the latest. While no boss has come,
        // boss?.State is null, which differs from Dead, so the loop goes on.
        for (int frame = 0; frame < 60 * 30 && boss?.State != EnemyState.Dead; frame++)
        {
            f.Game.Frames();
            var list = f.Game.Loop.DrawList;
            boss ??= battle.Bosses.FirstOrDefault();
            // Position index 1 means the enemy is heading for the second road point, so it is
            // still on the first leg, the top sweep.
            bool onTop = boss != null && boss.IsVisible && boss.PositionIndex == 1;
            if (onTop) bossFramesOnTop++;
            for (int i = 0; i < list.Count; i++)
            {
                ref var c = ref list[i];
                if (c.Owner == null || !Under(c.Owner, field)) continue;
                // It is the clip rectangle that must lie in the field, not the drawn shape; a
                // shape may rise higher as long as it is cut off there.
                Assert.True(Inside(c.Clip, Field), $"{c.Owner.GameObject.Transform.Path} is drawn unclipped ({c.Clip})");
                if (c.Kind == DrawKind.Text && c.Owner.GameObject.Name == "HurtText") numbers++;
                // Takes the largest Y of the quad's four points, so it does not matter which one
                // is on top. The maximum runs over the frames in which the boss is on the top
                // sweep.
                if (onTop && c.Kind == DrawKind.Quad && Under(c.Owner, boss!.GameObject))
                    bossTop = MathF.Max(bossTop, MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)));
            }
        }
        // Keeps the last check from passing on nothing: with no boss seen, bossTop would still be
        // float.MinValue and lie below any edge.
        Assert.True(bossFramesOnTop > 30, $"the boss walked the top sweep for {bossFramesOnTop} frames");
        Assert.True(numbers > 0, "no damage number was drawn");
        Assert.True(bossTop <= Field.YMax, $"the boss reaches {bossTop}, above the battlefield's top {Field.YMax}");
    }
}
