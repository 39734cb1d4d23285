/*
 * Checks when frame-end hooks run by letting a behaviour and a hook write into one shared list,
 * whose order is then compared whole. The behaviour destroys its own object during Update, so the
 * list also shows that destruction comes before the hooks.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Core;

public sealed class FrameEndHookTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set after AddComponent and before the first frame, since Update writes to it
        /// unchecked.
        /// </summary>
        public List<string> Events = null!;
        public bool DestroyInUpdate;
        protected override void Update()
        {
            Events.Add("update in frame " + Loop.InFrame);
            if (DestroyInUpdate) GameObject.Destroy(GameObject);
        }
        protected override void LateUpdate() => Events.Add("late");
        protected override void OnDestroy() => Events.Add("destroyed");
    }

    [Fact]
    public void Hooks_run_once_a_frame_after_destruction_outside_the_frame_and_a_failing_one_stops_no_other()
    {
        using var t = new TestLoop();
        var events = new List<string>();
        var r = t.Create("r").AddComponent<Recorder>();
        r.Events = events;
        r.DestroyInUpdate = true;
        void Failing() => throw new InvalidOperationException("hook fault");
        void Counting() => events.Add("hook in frame " + t.Loop.InFrame);
        // Added ahead of the counting hook, so its exception would keep that one from running if
        // it were not caught.
        t.Loop.AddFrameEndHook(Failing);
        t.Loop.AddFrameEndHook(Counting);
        t.Loop.AddFrameEndHook(Counting);   // added once only

        t.Frames(1);
        Assert.Equal(new[] { "update in frame True", "late", "destroyed", "hook in frame False" }, events);
        Assert.Contains(t.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("hook fault"));

        events.Clear();
        t.Loop.RemoveFrameEndHook(Counting);
        // The failing hook is still registered, yet both frames complete; the recorder is gone, so
        // nothing else writes.
        t.Frames(2);
        Assert.Empty(events);
        Assert.False(t.Loop.InFrame);
    }
}
