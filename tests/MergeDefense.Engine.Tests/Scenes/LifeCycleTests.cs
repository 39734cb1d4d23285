/*
 * Runs small object trees through a TestLoop and checks when the engine calls behaviour hooks and
 * does its per-frame work. Probes share a list as their Journal and write "id.Hook" entries to it;
 * the tests run frames with g.Frames and compare the list with the expected order. Clearing the
 * list between phases makes an expected array cover just the steps since then. Id and Journal are
 * set after AddComponent returns, so hooks that run inside AddComponent leave no entry.
 */
using System.Collections;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Scenes;

public class LifeCycleTests
{
    [Fact]
    public void Scene_build_wakes_everything_before_enabling_and_starts_before_the_first_update()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        // The OnAwake lambda captures the variable, not its value, so it reads b when Awake runs.
        // It sees the second probe because hooks wait until the whole build callback has returned.
        Probe? b = null;
        g.Build(s =>
        {
            var root = s.CreateObject("A");
            var a = root.AddComponent<Probe>();
            a.Id = "a"; a.Journal = j;
            // a's Awake must already see b, which is created after it
            a.OnAwake = _ => j.Add("a sees b: " + (b != null && b.Journal != null));
            b = new GameObject("B", root).AddComponent<Probe>();
            b.Id = "b"; b.Journal = j;
        });
        Assert.Equal(new[] { "a.Awake", "a sees b: True", "b.Awake", "a.OnEnable", "b.OnEnable" }, j);
        j.Clear();
        // Two frames show that Start runs once, and that all Updates of a frame come before its
        // first LateUpdate.
        g.Frames(2);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
                             "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, j);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_disable_with_their_parent()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var root = g.Create("Root");
        var child = new GameObject("Child", root);
        // Hidden before the probe is added, so AddComponent does not wake it and Id and Journal
        // are in place before the first hook.
        child.SetActive(false);
        var p = child.AddComponent<Probe>();
        p.Id = "p"; p.Journal = j;
        g.Frames();
        Assert.Empty(j);

        child.SetActive(true);
        g.Frames();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, j);

        j.Clear();
        // Hiding the root is enough: the child keeps its own active flag, yet its probe gets
        // OnDisable and no further Update.
        root.SetActive(false);
        g.Frames();
        Assert.Equal(new[] { "p.OnDisable" }, j);
        Assert.False(p.IsActiveAndEnabled);

        j.Clear();
        root.SetActive(true);
        // Showing the root enables p at once, and this line disables it again before a frame runs.
        // That gives OnEnable and OnDisable with no Update between them; Awake and Start are not
        // repeated.
        p.Enabled = false;
        g.Frames();
        Assert.Equal(new[] { "p.OnEnable", "p.OnDisable" }, j);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_is_safe_during_iteration()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        Probe? victim = null;
        var killer = g.Create("Killer").AddComponent<Probe>();
        killer.Id = "k"; killer.Journal = j;
        victim = g.Create("Victim").AddComponent<Probe>();
        victim.Id = "v"; victim.Journal = j;
        var spawnedParent = g.Create("Spawner");
        g.Frames();
        j.Clear();

        // The killer was created first, so its Update runs before the victim's. The victim is
        // therefore already marked for destruction when its own turn comes.
        killer.OnUpdate = k =>
        {
            GameObject.Destroy(victim!.GameObject);
            GameObject.Destroy(k.GameObject);
            // objects created during the update are not updated before their Start next frame
            var n = new GameObject("New", spawnedParent).AddComponent<Probe>();
            // The spawner is active, so n woke inside AddComponent while it had no Journal. That
            // is why neither expected list holds n.Awake or n.OnEnable.
            n.Id = "n"; n.Journal = j;
            k.OnUpdate = null;
        };
        g.Frames();
        // the victim still gets this frame's update: destruction waits for the end of the frame
        Assert.Equal(new[] { "k.Update", "v.Update", "k.LateUpdate", "v.LateUpdate",
                             "v.OnDisable", "v.OnDestroy", "k.OnDisable", "k.OnDestroy" }, j);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(g.Scene.Find("Victim"));

        j.Clear();
        g.Frames();
        Assert.Equal(new[] { "n.Start", "n.Update", "n.LateUpdate" }, j);
    }

    [Fact]
    public void An_object_made_under_a_destroyed_parent_never_wakes_and_a_child_moved_out_in_time_survives()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var closed = g.Create("Closed");
        var doomed = g.Create("Doomed");
        var moved = new GameObject("Moved", doomed).AddComponent<Probe>();
        moved.Id = "moved"; moved.Journal = j;
        var keep = g.Create("Keep");
        g.Frames();
        // Baseline taken while moved is alive. The equal count at the end shows that moved is
        // still counted and that late was not added.
        int before = g.Loop.World.BehaviourCount;
        j.Clear();

        GameObject.Destroy(closed);
        GameObject.Destroy(doomed);
        // Both parents are still active here, so the move changes nothing in the probe's active
        // state and causes no OnDisable.
        moved.Transform.SetParent(keep.Transform); // leaves before the end of the frame
        g.Frames();
        // e.g. a late answer filling a panel that was closed meanwhile
        var late = new GameObject("Late", closed).AddComponent<Probe>();
        late.Id = "late"; late.Journal = j;
        g.Frames(2);

        Assert.DoesNotContain(j, x => x.StartsWith("late.", StringComparison.Ordinal));
        Assert.False(late.GameObject.ActiveInHierarchy);
        Assert.False(late.IsActiveAndEnabled);
        Assert.False(moved.IsDestroyed);
        // One frame ran after the move and two after late was made, hence three updates.
        Assert.Equal(3, j.Count(x => x == "moved.Update"));
        Assert.DoesNotContain("moved.OnDisable", j);
        Assert.Equal(before, g.Loop.World.BehaviourCount);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        var bad = g.Create("Bad").AddComponent<Probe>();
        bad.Id = "bad"; bad.Journal = j; bad.ThrowInUpdate = true;
        var good = g.Create("Good").AddComponent<Probe>();
        good.Id = "good"; good.Journal = j;
        g.Frames(3);
        Assert.Equal(3, j.Count(x => x == "good.Update"));
        Assert.Equal(3, j.Count(x => x == "good.LateUpdate"));
        var ex = g.LogSink.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        // One entry per frame: a component that throws stays enabled and is called again in the
        // next frame.
        Assert.Equal(3, ex.Count);
        Assert.Contains("Probe.Update on Bad", ex[0].Message);
        Assert.Contains("boom in bad", ex[0].Message);
        Assert.Contains("at MergeDefense.Engine.Tests.Support.Probe.Update", ex[0].Message);
    }

    [Fact]
    public void Scene_switch_happens_at_the_next_frame_and_keeps_only_objects_marked_to_survive()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        g.Loop.Scenes.Register("one", s =>
        {
            var kept = s.CreateObject("Kept").AddComponent<Probe>();
            kept.Id = "kept"; kept.Journal = j;
            s.Loop.Scenes.DontDestroyOnLoad(kept.GameObject);
            var gone = s.CreateObject("Gone").AddComponent<Probe>();
            gone.Id = "gone"; gone.Journal = j;
        });
        g.Loop.Scenes.Register("two", s =>
        {
            var fresh = s.CreateObject("Fresh").AddComponent<Probe>();
            fresh.Id = "fresh"; fresh.Journal = j;
        });
        // LoadScene only records the request. The list stays empty until g.Frames builds the
        // scene.
        g.Loop.Scenes.LoadScene("one");
        Assert.Empty(j);
        g.Frames();
        Assert.Equal("one", g.Scene.Name);
        j.Clear();

        g.Loop.Scenes.LoadScene("two");
        Assert.Equal("one", g.Scene.Name); // not yet
        Assert.NotNull(g.Scene.Find("Gone"));
        g.Frames();
        Assert.Equal("two", g.Scene.Name);
        Assert.Null(g.Scene.Find("Gone"));
        Assert.NotNull(g.Loop.Scenes.Find("Kept"));
        Assert.Contains("gone.OnDestroy", j);
        Assert.DoesNotContain("kept.OnDestroy", j);
        // IndexOf gives -1 for a missing entry, which would pass this comparison, so it depends on
        // the check above that gone.OnDestroy is in the list.
        Assert.True(j.IndexOf("gone.OnDestroy") < j.IndexOf("fresh.Awake"));
        Assert.Contains("kept.Update", j);
        Assert.Contains("fresh.Update", j);

        // An unknown name is reported during the call itself; no frame is run before the log is
        // read.
        g.Loop.Scenes.LoadScene("nope");
        Assert.True(g.LogSink.Contains("scene nope is not registered", LogLevel.Error));
    }

    [Fact]
    public void One_frame_runs_switch_messages_input_start_update_routines_late_update_end_of_frame_destruction_and_drawing_in_that_order()
    {
        using var g = new TestLoop();
        var j = new List<string>();
        Probe Make(Scene s, string id)
        {
            var p = s.CreateObject(id).AddComponent<Probe>();
            p.Id = id; p.Journal = j;
            return p;
        }
        g.Loop.Scenes.Register("one", s => Make(s, "old"));
        g.Loop.Scenes.Register("two", s => { j.Add("build two"); Make(s, "fresh"); });
        g.Loop.Scenes.LoadScene("one");
        g.Frames();
        var kept = Make(g.Scene, "kept");
        g.Loop.Scenes.DontDestroyOnLoad(kept.GameObject);
        var doomed = Make(g.Scene, "doomed");
        // The image gives doomed something to draw. Its presence in the draw list now and its
        // absence after the last frame show that destruction comes before drawing.
        doomed.GameObject.AddComponent<Image>();
        // Both probes must survive the switch, so that "old" is the one object the switch destroys
        // and doomed lasts until the end of the frame.
        g.Loop.Scenes.DontDestroyOnLoad(doomed.GameObject);
        g.Frames();
        Assert.Contains(g.Loop.DrawList.Items.ToArray(), c => c.Owner?.GameObject == doomed.GameObject);
        kept.StartRoutine(Routine());
        kept.OnUpdate = k => { k.OnUpdate = null; GameObject.Destroy(doomed.GameObject); };
        g.Loop.Scenes.LoadScene("two");
        g.Loop.Messages.Post(() => j.Add("message"));
        g.Loop.Input.KeyPressed += _ => j.Add("key");
        g.Loop.Input.Key("F1");
        // Cleared after the switch, message and key are queued: had any of them run at once, its
        // entry would be wiped here and missing from the expected list.
        j.Clear();

        g.Frames();
        // The survivors kept and doomed update before fresh, which the new scene created. Doomed
        // still gets LateUpdate although kept destroyed it during Update.
        Assert.Equal(new[]
        {
            "old.OnDisable", "old.OnDestroy", "build two", "fresh.Awake", "fresh.OnEnable",
            "message", "key", "fresh.Start",
            "kept.Update", "doomed.Update", "fresh.Update", "routine",
            "kept.LateUpdate", "doomed.LateUpdate", "fresh.LateUpdate", "end of frame",
            "doomed.OnDisable", "doomed.OnDestroy",
        }, j);
        Assert.DoesNotContain(g.Loop.DrawList.Items.ToArray(), c => c.Owner?.GameObject == doomed.GameObject);

        IEnumerator Routine()
        {
            yield return null;
            j.Add("routine");
            yield return MergeDefense.Engine.Routines.Wait.EndOfFrame;
            j.Add("end of frame");
        }
    }

    [Fact]
    public void Prefab_copies_are_independent_and_woken_before_instantiate_returns()
    {
        using var g = new TestLoop();
        var prefab = new Prefab("Item", go =>
        {
            go.Tag = "cell";
            new GameObject("Icon", go);
            go.AddComponent<Probe>().Id = "item";
        });
        var parent = g.Create("Parent");
        var a = prefab.Instantiate(parent);
        var b = prefab.Instantiate(parent);
        Assert.NotSame(a, b);
        // Counts direct children, so the Icon inside each copy does not add to it.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal("cell", b.Tag);
        Assert.NotNull(a.Find("Icon"));
        // No frame has run yet, so Instantiate itself must have woken and enabled the probe.
        Assert.True(a.GetComponent<Probe>()!.IsActiveAndEnabled);
        b.Name = "Other";
        Assert.Equal("Item", a.Name);
    }

    [Fact]
    public void Host_messages_posted_from_other_threads_run_at_the_start_of_the_next_frame_in_order()
    {
        using var g = new TestLoop();
        var seen = new List<int>();
        var probe = g.Create("P").AddComponent<Probe>();
        var order = new List<string>();
        probe.Journal = order; probe.Id = "p";
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The value encodes thread and position: post 37 of thread 2 is 2037, and 2037 / 1000
            // gives back 2. The copy v is needed because the posted action runs later, when the
            // shared i has already reached 100.
            for (int i = 0; i < 100; i++) { int v = t * 1000 + i; g.Loop.Messages.Post(() => { lock (seen) seen.Add(v); }); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(seen);
        g.Loop.Messages.Post(() => order.Add("message"));
        g.Frames();
        // Four threads with 100 posts each give 400 numbers; the 1 stands for the "message" post,
        // which goes to the other list.
        Assert.Equal(401, seen.Count + 1);
        // Order is checked within each thread, since the threads may interleave in any way.
        for (int t = 0; t < 4; t++)
        {
            var mine = seen.Where(v => v / 1000 == t).ToList();
            Assert.Equal(mine.OrderBy(v => v), mine);
        }
        Assert.Equal("message", order[0]); // before Start/Update
    }
}
