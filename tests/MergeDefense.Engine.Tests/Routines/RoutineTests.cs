/*
 * Runs routines on a Probe behaviour inside a TestLoop with a fixed frame time and compares what
 * they log with the number of frames run. Most tests take a loop, a probe and a log from Setup and
 * start a small iterator such as Steps. A routine runs up to its first wait inside StartRoutine,
 * so the first entry is there before any frame; the later ones come as frames pass. The cases
 * cover each kind of wait, stopping, faults, and the order in which several behaviours' routines
 * step.
 */
using System.Collections;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Routines;

public class RoutineTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The caller owns the loop and must dispose it, hence the using (g) in each test that calls
    /// this.
    /// </summary>
    private static (TestLoop g, Probe p, List<string> log) Setup()
    {
        var g = new TestLoop();
        var p = g.Create("R").AddComponent<Probe>();
        var log = new List<string>();
        return (g, p, log);
    }

    /// <summary>
    /// The wait is made anew at each yield by calling the function, and "done" is logged only after
    /// the last wait has ended. With count 1 the log therefore goes from step0 straight to done.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<object?> wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step" + i);
            yield return wait();
        }
        log.Add("done");
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_and_never_in_the_frame_that_started_it()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            var r = p.StartRoutine(Steps(log, () => null))!;
            Assert.Equal(new[] { "step0" }, log); // runs to its first wait at once
            g.Frames(1, Dt);
            Assert.Equal(new[] { "step0", "step1" }, log);
            g.Frames(1, Dt);
            Assert.Equal(new[] { "step0", "step1", "done" }, log);
            Assert.True(r.IsDone);
        }
    }

    /// <summary>
    /// Frames needed are seconds / (0.1 * time scale): 1.0 s at half speed takes 1.0 / 0.05 = 20.
    /// Checking one frame earlier too pins the exact frame, so the wait may end neither early nor
    /// late.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 10)]   // game seconds at time scale 1
    [InlineData(1.0f, 0.5f, 20)] // game seconds slow down with the time scale
    [InlineData(0.3f, 1f, 3)]
    public void Wait_seconds_counts_game_time(float seconds, float timeScale, int framesUntilDone)
    {
        var (g, p, log) = Setup();
        using (g)
        {
            g.Loop.Time.TimeScale = timeScale;
            p.StartRoutine(Steps(log, () => Wait.Seconds(seconds), 1));
            g.Frames(framesUntilDone - 1, Dt);
            Assert.DoesNotContain("done", log);
            g.Frames(1, Dt);
            Assert.Contains("done", log);
        }
    }

    [Fact]
    public void Wait_realtime_ignores_the_time_scale()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            // With the scale at 0 game time stands still, so only real time can end the wait: 0.5
            // s in 5 frames of 0.1 s.
            g.Loop.Time.TimeScale = 0f;
            p.StartRoutine(Steps(log, () => Wait.Realtime(0.5f), 1));
            g.Frames(4, Dt);
            Assert.DoesNotContain("done", log);
            g.Frames(1, Dt);
            Assert.Contains("done", log);
        }
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            var journal = new List<string>();
            p.Journal = journal; p.Id = "p";
            g.Frames(1, Dt);
            // The first frame's entries are dropped, so the comparison below covers one ordinary
            // frame.
            journal.Clear();
            p.OnUpdate = self =>
            {
                // Cleared from inside itself so that the routine is started only once.
                self.OnUpdate = null;
                self.StartRoutine(Eof(journal));
            };
            g.Frames(1, Dt);
            // "before" falls between the two updates because StartRoutine runs the iterator at
            // once, within Update.
            Assert.Equal(new[] { "p.Update", "before", "p.LateUpdate", "after" }, journal);
        }

        static IEnumerator Eof(List<string> j) { j.Add("before"); yield return Wait.EndOfFrame; j.Add("after"); }
    }

    [Fact]
    public void Until_nested_and_waiting_on_another_routine()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            bool flag = false;
            var inner = p.StartRoutine(Steps(log, () => Wait.Until(() => flag), 1))!;
            p.StartRoutine(Outer(log, inner));
            g.Frames(5, Dt);
            Assert.Equal(new[] { "step0", "outer:start", "nested" }, log);
            flag = true;
            // Two frames leave room for the condition to be seen and then for the outer routine to
            // notice that the inner one is done.
            g.Frames(2, Dt);
            Assert.Equal(new[] { "step0", "outer:start", "nested", "done", "outer:after-inner" }, log);
        }

        // Yielding an iterator runs it as part of this routine, while yielding a Routine waits for
        // one that is already running on its own.
        static IEnumerator Outer(List<string> log, Routine inner)
        {
            log.Add("outer:start");
            yield return Nested(log);
            yield return inner;
            log.Add("outer:after-inner");
        }

        static IEnumerator Nested(List<string> log) { log.Add("nested"); yield break; }
    }

    [Fact]
    public void Routines_stop_when_asked_or_when_their_owner_is_deactivated_or_destroyed()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            // A hundred steps are far more than the frames run here, so the routine cannot end by
            // itself and hide a stop that failed.
            var a = p.StartRoutine(Steps(log, () => null, 100))!;
            g.Frames(2, Dt);
            p.StopRoutine(a);
            int n = log.Count;
            g.Frames(3, Dt);
            Assert.Equal(n, log.Count);

            var log2 = new List<string>();
            p.StartRoutine(Steps(log2, () => null, 100));
            p.GameObject.SetActive(false);
            g.Frames(3, Dt);
            p.GameObject.SetActive(true);
            g.Frames(3, Dt);
            Assert.Single(log2); // abandoned on deactivation, not resumed

            var log3 = new List<string>();
            p.StartRoutine(Steps(log3, () => null, 100));
            MergeDefense.Engine.Scenes.GameObject.Destroy(p.GameObject);
            g.Frames(3, Dt);
            // One entry comes from the start, and one more is allowed because destruction need not
            // take effect before the next step.
            Assert.True(log3.Count <= 2);
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            p.StartRoutine(Throws());
            // The fault comes after the first yield, so it is thrown in a frame and not inside
            // StartRoutine; the further frames show that it is logged only once.
            g.Frames(3, Dt);
            Assert.Single(g.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("routine fault"));
        }

        static IEnumerator Throws() { yield return null; throw new InvalidOperationException("routine fault"); }
    }

    [Fact]
    public void A_wait_kept_in_a_field_waits_its_whole_time_at_every_yield_and_can_be_shared()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            var half = Wait.Seconds(0.5f);
            var real = Wait.Realtime(0.3f);
            var frames = new List<string>();
            p.StartRoutine(Repeat("a", half, 3, frames));
            p.StartRoutine(Repeat("b", half, 1, frames));     // the same instance in a second routine
            g.Frames(2, Dt);
            p.StartRoutine(Repeat("c", real, 2, frames));     // starts later than the others
            g.Frames(20, Dt);
            // The half second takes 5 frames, so a resumes at 5, 10 and 15. c starts after frame 2
            // and needs 3 frames each time, giving 5 and 8. Time kept inside the shared wait would
            // make b disturb a, or let the second yield end at once.
            Assert.Equal(new[] { "a@5", "b@5", "c@5", "c@8", "a@10", "a@15" }, frames);
        }

        // Not static, because it reads the frame count from the test's own loop.
        IEnumerator Repeat(string id, object wait, int times, List<string> into)
        {
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                into.Add(id + "@" + g.Loop.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_throwing_wait_condition_is_logged_ends_its_routine_and_the_frame_goes_on()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            var journal = new List<string>();
            var other = g.Create("Other").AddComponent<Probe>();
            other.Id = "o"; other.Journal = journal;
            int asked = 0;
            // The condition throws whenever it is asked, since asked is at least 1 by then; the
            // other branch only gives the lambda a bool result.
            var r = p.StartRoutine(Steps(log, () => Wait.Until(() => ++asked > 0 ? throw new InvalidOperationException("bad condition") : true), 1))!;
            g.Frames(3, Dt);
            Assert.True(r.IsDone);
            // Asked once in three frames: the routine was dropped at the fault and not tried
            // again.
            Assert.Equal(1, asked);
            Assert.DoesNotContain("done", log);
            // the frame that threw still ran its LateUpdate, and later frames run whole
            Assert.Equal(3, journal.Count(x => x == "o.LateUpdate"));
            var ex = Assert.Single(g.LogSink.Entries, e => e.Level == LogLevel.Exception);
            Assert.Contains("bad condition", ex.Message);
            Assert.Contains("Probe on R", ex.Message);
            Assert.Contains(" at ", ex.Message); // with its stack
        }
    }

    [Fact]
    public void Invoke_calls_after_the_delay()
    {
        var (g, p, log) = Setup();
        using (g)
        {
            int calls = 0;
            p.Invoke(() => calls++, 0.5f);
            g.Frames(4, Dt);
            Assert.Equal(0, calls);
            // Four frames make 0.4 s, short of the delay; the second of these two is slack, and
            // also shows that the call is not repeated.
            g.Frames(2, Dt);
            Assert.Equal(1, calls);
        }
    }

    /// <summary>
    /// Never ends, so the log shows one numbered entry for each step; onSecond runs in the step
    /// numbered 1, just after its entry.
    /// </summary>
    private static IEnumerator Ticks(List<string> log, string id, Action? onSecond = null)
    {
        for (int i = 0; ; i++)
        {
            log.Add(id + i);
            if (i == 1) onSecond?.Invoke();
            yield return null;
        }
    }

    [Fact]
    public void Routines_step_in_the_order_their_behaviours_woke_whoever_started_first_and_whenever()
    {
        using var g = new TestLoop();
        var root = g.Create("Root");
        // Made one after another under an active root, so they wake in index order, which is the
        // order their routines are expected to step in.
        var p = Enumerable.Range(0, 4).Select(i => new GameObject("P" + i, root).AddComponent<Probe>()).ToArray();
        var log = new List<string>();
        // p3 starts first; p2 later; in its second step p3 gives p1 (woken earlier, no routine yet) its first routine
        p[3].StartRoutine(Ticks(log, "c", () => p[1].StartRoutine(Ticks(log, "a"))));
        p[2].StartRoutine(Ticks(log, "b"));
        log.Clear();
        g.Frames();
        // a0 is written inside p3's step, because a new routine runs to its first wait at once.
        // p1's turn in this pass is already over, so a1 comes first in the next frame.
        Assert.Equal(new[] { "b1", "c1", "a0" }, log);
        log.Clear();
        g.Frames();
        Assert.Equal(new[] { "a1", "b2", "c2" }, log);

        // a behaviour that wakes during a routine step starts its routine at once and steps from the next pass on
        Probe? late = null;
        p[0].StartRoutine(Wake());
        // Waits one frame first, so that Late is made during a routine step and not during the
        // StartRoutine call.
        IEnumerator Wake()
        {
            yield return null;
            late = new GameObject("Late", root).AddComponent<Probe>();
            late.StartRoutine(Ticks(log, "d"));
        }
        log.Clear();
        g.Frames();
        // p0 steps first, so d0 leads; Late woke last, yet d1 does not follow in this same pass.
        Assert.Equal(new[] { "d0", "a2", "b3", "c3" }, log);
        log.Clear();
        g.Frames();
        Assert.Equal(new[] { "a3", "b4", "c4", "d1" }, log);
    }
}
