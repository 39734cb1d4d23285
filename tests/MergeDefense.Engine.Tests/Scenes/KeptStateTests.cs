/*
 * Uses two kinds of check: a random walk over the tree that compares kept values with ones
 * recomputed by the helpers here, and fixed cases with positions or call orders worked out by
 * hand. The helpers use only local values and parent links, so they do not depend on what is being
 * tested. The call-order cases give Probe behaviours one shared journal and hide or show objects
 * between frames or during an Update.
 */
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Scenes;

/// <summary>
/// The tree keeps each object's active-in-hierarchy state and each transform's matrices instead of
/// working them out on every question; these cases change the tree in every way it can change and
/// compare what is kept with what the parents say at that moment.
/// </summary>
public class KeptStateTests
{
    /// <summary>
    /// Walks from the object to its root; one inactive or destroyed object on the way, the object
    /// itself included, makes the answer false.
    /// </summary>
    private static bool ActiveByParents(GameObject g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return false;
        return true;
    }

    private static Matrix3x2 WorldByParents(Transform t)
    {
        var m = Local(t);
        // Points are row vectors in System.Numerics, so the child's matrix stands on the left and
        // each parent is multiplied on the right; the other order would apply the parents first.
        for (var p = t.Parent; p != null; p = p.Parent) m *= Local(p);
        return m;
    }

    /// <summary>
    /// Scale comes first and translation last, so the position is neither scaled nor turned by the
    /// object's own values. Rotation is kept in degrees and is converted to radians here.
    /// </summary>
    private static Matrix3x2 Local(Transform t)
        => Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y)
         * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
         * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);

    private static void AssertNear(Matrix3x2 expected, Matrix3x2 actual, string what)
    {
        float[] e = { expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32 };
        float[] a = { actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32 };
        // The tolerance grows with the value: 0.001 near zero, about 0.101 for an expected 100.
        // Deep chains gather rounding differences that a fixed limit would not allow for.
        for (int i = 0; i < 6; i++)
            Assert.True(MathF.Abs(e[i] - a[i]) <= 1e-3f * (1 + MathF.Abs(e[i])), $"{what}: element {i} is {a[i]}, the parents give {e[i]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Kept_state_matches_the_parents_through_random_changes_of_the_tree(int seed)
    {
        using var g = new TestLoop();
        // A fixed seed repeats the same run of changes, so the step number in a failure message is
        // enough to find it again.
        var rnd = new Random(seed);
        var all = new List<GameObject> { g.Create("R0"), g.Create("R1") };
        for (int step = 0; step < 600; step++)
        {
            // Destroyed objects stay in the full list, so their active state is still checked at
            // each step; only live ones are picked to be changed.
            var live = all.Where(o => !o.IsDestroyed).ToList();
            if (live.Count == 0) { all.Add(g.Create("R" + step)); continue; }
            var o = live[rnd.Next(live.Count)];
            var other = all[rnd.Next(all.Count)];
            switch (rnd.Next(9))
            {
                case 0: case 1: all.Add(new GameObject("N" + step, o)); break;
                case 2: o.SetActive(!o.ActiveSelf); break;
                case 3:
                    // The IsChildOf check keeps an object from being put beneath its own
                    // descendant, which would make the parent chain a loop.
                    if (!other.IsDestroyed && !other.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(other.Transform, rnd.Next(2) == 0);
                    break;
                case 4: o.Transform.SetParent(null, rnd.Next(2) == 0); break;
                case 5: o.Transform.LocalPosition = new Vector3(rnd.Next(-50, 50), rnd.Next(-50, 50), 0); break;
                case 6: o.Transform.LocalRotation = rnd.Next(0, 8) * 45f; break;
                // X is one of -1.5, -1, -0.5, 1, 2 or 3 and Y is 1 or 2. Zero is left out because
                // setting a world position has to undo the parents' scale; negative values bring
                // in mirroring.
                case 7: o.Transform.LocalScale = new Vector3(rnd.Next(1, 4) * (rnd.Next(2) == 0 ? -0.5f : 1f), rnd.Next(1, 3), 1); break;
                case 8:
                    // A frame is run straight away, so the destruction has been carried out before
                    // the state is compared.
                    if (rnd.Next(4) == 0) { GameObject.Destroy(o); g.Frames(); }
                    else o.Transform.Position = new Vector3(rnd.Next(-80, 80), rnd.Next(-80, 80), 0);
                    break;
            }
            // a child made under a destroyed object is part of the tree too (it never wakes)
            foreach (var x in all)
            {
                Assert.True(ActiveByParents(x) == x.ActiveInHierarchy, $"step {step}: {x.Name} kept active {x.ActiveInHierarchy}");
                // Reading the matrix of each live object at every step also means a kept value
                // exists before the next change, so one that is not renewed shows up.
                if (!x.IsDestroyed) AssertNear(WorldByParents(x.Transform), x.Transform.WorldMatrix, $"step {step}: {x.Name}");
            }
        }
    }

    [Fact]
    public void Position_set_in_a_moved_parent_lands_where_asked_and_a_child_follows_its_parent()
    {
        using var g = new TestLoop();
        var root = g.Create("Root");
        var parent = new GameObject("Parent", root);
        var child = new GameObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        Assert.Equal(new Vector3(110, 50, 0), child.Transform.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        // The root's scale applies to the whole chain: 2 * (100 + 10) = 220 and 2 * 50 = 100.
        Assert.Equal(new Vector3(220, 100, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(0, 0, 0);
        // For a world position of zero, 2 * (100 + x) = 0 and 2 * (50 + y) = 0, which gives -100
        // and -50.
        Assert.Equal(new Vector3(-100, -50, 0), child.Transform.LocalPosition);
        // The child now lies on the root's own origin, so turning the root must leave it there,
        // give or take rounding.
        root.Transform.LocalRotation = 90;
        var p = child.Transform.Position;
        Assert.True(MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Y) < 1e-3f, $"child at {p}");
        Assert.Equal(new Vector2(0, 0), child.Transform.InverseTransformPoint(new Vector2(p.X, p.Y)));
    }

    [Fact]
    public void Update_skips_a_behaviour_hidden_earlier_in_the_frame_and_runs_one_shown_earlier_in_the_frame()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var root = g.Create("Root");
        var a = new GameObject("A", root).AddComponent<Probe>();
        var bObj = new GameObject("B", root);
        var b = new GameObject("Inner", bObj).AddComponent<Probe>();
        var c = new GameObject("C", root).AddComponent<Probe>();
        a.Id = "a"; b.Id = "b"; c.Id = "c";
        a.Journal = b.Journal = c.Journal = j;
        g.Frames();
        // c is hidden from the start of the next frame; a hides b's parent and shows c in its Update
        c.GameObject.SetActive(false);
        a.OnUpdate = _ => { bObj.SetActive(false); c.GameObject.SetActive(true); };
        // Drops the entry c made when it was hidden above, so the journal holds the coming frame
        // alone.
        j.Clear();
        g.Frames();
        // b has no Update because its grandparent-side object was hidden before its turn came; c's
        // turn was still ahead when it was shown. OnDisable and OnEnable run at once, inside a's
        // Update.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "c.OnEnable", "c.Update", "a.LateUpdate", "c.LateUpdate" }, j);

        // shown again under a moved parent: b runs in the order it woke, before c
        a.OnUpdate = null;
        bObj.SetActive(true);
        bObj.Transform.SetParent(c.Transform);
        j.Clear();
        g.Frames();
        // b now sits beneath c in the tree but still runs before it: the order follows waking, not
        // the hierarchy.
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, j);
    }

    /// <summary>
    /// Covers mirroring, quarter turns, a large offset and a zero scale, which has no inverse but
    /// must still give the same product.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 12.5f, -3f)]
    [InlineData(0.62f, 0.62f, 33.3f, -264f, 134f)]
    [InlineData(1.5f, -0.8f, 90f, 7f, 8f)]
    [InlineData(2f, 3f, -137.9f, 0.1f, 1e4f)]
    [InlineData(0f, 1f, 270f, 1f, 1f)]
    public void Kept_local_matrices_are_the_scale_rotation_translation_product_exactly(float sx, float sy, float degrees, float x, float y)
    {
        // what is drawn must not move by a bit: the multiplied-out matrix equals the product it replaces
        var product = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
        using var g = new TestLoop();
        var t = g.Create("T").Transform;
        t.LocalScale = new Vector3(sx, sy, 1);
        t.LocalRotation = degrees;
        t.LocalPosition = new Vector3(x, y, 0);
        // Compared without a tolerance, unlike the random test, since both sides must round in the
        // same way.
        Assert.Equal(product, t.LocalMatrix);
        // A skeleton with a single bone is enough to hold the bones' own local matrix to the same
        // product.
        var bone = new Engine.Skeleton.Skeleton(Engine.Skeleton.SkeletonData.Parse("""{ "name": "dot", "bones": [ { "name": "root" } ] }""")).Bones[0];
        bone.X = x; bone.Y = y; bone.Rotation = degrees; bone.ScaleX = sx; bone.ScaleY = sy;
        Assert.Equal(product, bone.LocalMatrix);
    }

    [Fact]
    public void Shown_again_behaviours_update_in_the_order_they_woke_and_one_shown_behind_the_pass_waits_a_frame()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var root = g.Create("Root");
        var p = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i, root).AddComponent<Probe>()).ToArray();
        for (int i = 0; i < 3; i++) { p[i].Id = "p" + i; p[i].Journal = j; }
        g.Frames();
        p[0].GameObject.SetActive(false);
        // p0 drops out through its object and p1 through the behaviour's own switch, so both ways
        // of leaving and rejoining the order are covered.
        p[1].Enabled = false;
        j.Clear();
        g.Frames();
        Assert.Equal(new[] { "p2.Update", "p2.LateUpdate" }, j);

        // shown again in the other order: they still run in the order they woke
        p[1].Enabled = true;
        p[0].GameObject.SetActive(true);
        j.Clear();
        g.Frames();
        Assert.Equal(new[] { "p0.Update", "p1.Update", "p2.Update", "p0.LateUpdate", "p1.LateUpdate", "p2.LateUpdate" }, j);

        // p2 hides p0 and shows it again in its Update: p0's place in this pass is behind, so it runs from LateUpdate on
        p[2].OnUpdate = _ => { p[0].GameObject.SetActive(false); p[0].GameObject.SetActive(true); p[2].OnUpdate = null; };
        j.Clear();
        g.Frames();
        Assert.Equal(new[] { "p0.Update", "p1.Update", "p2.Update", "p0.OnDisable", "p0.OnEnable", "p0.LateUpdate", "p1.LateUpdate", "p2.LateUpdate" }, j);
        // Hiding and showing are now split between two behaviours, so p0 is really absent while p2
        // begins its Update. It has already had its own Update in this pass, so being shown again
        // must not give it a second one.
        p[1].OnUpdate = _ => p[0].GameObject.SetActive(false);
        p[2].OnUpdate = _ => p[0].GameObject.SetActive(true);
        j.Clear();
        g.Frames();
        Assert.Equal(new[] { "p0.Update", "p1.Update", "p0.OnDisable", "p2.Update", "p0.OnEnable", "p0.LateUpdate", "p1.LateUpdate", "p2.LateUpdate" }, j);
    }
}
