/*
 * Checks tweens, which change a property of an object over time, and the easing curves behind
 * them. A Tween call starts the movement on a target and returns a handle, which the tests use to
 * follow progress, add a completion callback, wait or kill; the loop's frames then move the value.
 * A tween depends on its target: it pauses while that is inactive and ends when it is destroyed.
 * One test also uses the form that runs as a routine and depends on the routine's owner.
 */
using System.Collections;
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Animation;

/// <summary>Tweens stepped in binary-exact frames of 0.125 s, so the ends of tweens fall on frames.</summary>
public class AnimationTweenTests
{
    private const float Dt = 0.125f;

    [Fact]
    public void A_tween_eases_to_its_exact_target_and_completes_once()
    {
        using var g = new TestLoop();
        var red = g.Create("FlyRed");
        int done = 0;
        var t = Tween.LocalMoveTo(red.Transform, new Vector3(100, -40, 0), 1f, Ease.Linear).OnComplete(() => done++);
        // The runner that steps tweens is added to the target by the first tween, so callers need
        // not add it themselves.
        Assert.NotNull(red.GetComponent<TweenRunner>());

        g.Frames(4, Dt);
        Assert.Equal(new Vector3(50, -20, 0), red.Transform.LocalPosition);
        Assert.Equal(0.5f, t.Progress);
        g.Frames(4, Dt);
        Assert.Equal(new Vector3(100, -40, 0), red.Transform.LocalPosition);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // The extra frames would show a callback that is called again after the end.
        g.Frames(2, Dt);
        Assert.Equal(1, done);
        // Finished tweens leave the runner's active count, while the runner itself stays on the
        // object.
        Assert.Equal(0, red.GetComponent<TweenRunner>()!.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.SmoothStep, 0.15625f)]
    [InlineData(Ease.OutBack, 0.8174f)]
    public void Eases_shape_the_way_between_the_ends(Ease ease, float atQuarter)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // At 0.25, InQuad is 0.25² = 0.0625, OutQuad is 1 - 0.75² = 0.4375 and SmoothStep is 3 ×
        // 0.0625 - 2 × 0.015625 = 0.15625. OutBack is already far along because it overshoots the
        // target before settling.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 3);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_property_is_when_its_delay_ends()
    {
        using var g = new TestLoop();
        var money = g.Create("JumpMoney");
        Tween.LocalMoveTo(money.Transform, new Vector3(0, 100, 0), 0.5f, Ease.Linear);
        // Both tweens are created while the object is at 0. Had the second taken its start now, it
        // would run from 0 to 0; it takes 100 when its delay ends.
        Tween.LocalMoveTo(money.Transform, new Vector3(0, 0, 0), 0.5f, Ease.Linear).SetDelay(0.5f);
        g.Frames(4, Dt);
        Assert.Equal(100f, money.Transform.LocalPosition.Y);
        g.Frames(2, Dt);
        // A quarter second into the way back, half of the 100 is left.
        Assert.Equal(50f, money.Transform.LocalPosition.Y);
        g.Frames(2, Dt);
        Assert.Equal(0f, money.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_an_inactive_object_pauses_its_tweens()
    {
        using var g = new TestLoop();
        var a = g.Create("A");
        int aDone = 0, bDone = 0;
        var ta = Tween.ScaleTo(a.Transform, 3f, 1f, Ease.Linear).OnComplete(() => aDone++);
        g.Frames(4, Dt);
        ta.Kill();
        g.Frames(2, Dt);
        // Half way from 1 to 3 when killed, and the two later frames change nothing.
        Assert.Equal(2f, a.Transform.LocalScale.X);
        Assert.Equal(0, aDone);

        var b = g.Create("B");
        var tb = Tween.RotateTo(b.Transform, 90f, 1f, Ease.Linear).OnComplete(() => bDone++);
        g.Frames(2, Dt);
        b.SetActive(false);
        g.Frames(4, Dt);
        // Only the 0.25 s before hiding count: a quarter of 90 degrees.
        Assert.Equal(22.5f, b.Transform.LocalRotation);
        b.SetActive(true);
        g.Frames(2, Dt);
        Assert.Equal(45f, b.Transform.LocalRotation);
        // Killing with complete set puts the property at its target and calls the completion,
        // unlike the plain kill above.
        tb.Kill(complete: true);
        Assert.Equal(90f, b.Transform.LocalRotation);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Fades_prefer_the_canvas_group_and_value_tweens_hand_each_value_to_the_setter()
    {
        using var g = new TestLoop();
        var panel = g.Create("Panel");
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        Tween.FadeTo(panel, 0f, 0.5f);
        var seen = new List<float>();
        Tween.Value(panel, 10f, 20f, 0.5f, seen.Add);
        g.Frames(4, Dt);
        Assert.Equal(0f, group.Alpha);
        // The fade goes to one target only; changing both would darken the image twice over.
        Assert.Equal(1f, image.Alpha);
        // The setter gets a value after each step, ending on the exact target; the starting value
        // 10 is not handed over.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen);

        var bare = g.Create("Bare");
        Tween.FadeTo(bare, 0f, 0.5f);
        // The warning comes when the fade is requested, and the frames after it check that
        // stepping it does no harm.
        Assert.True(g.LogSink.Contains("tween: Bare has no canvas group or graphic to fade", LogLevel.Warning));
        g.Frames(5, Dt);
    }

    [Fact]
    public void Tweens_die_with_their_object_and_routine_tweens_with_their_routine()
    {
        using var g = new TestLoop();
        var red = g.Create("FlyRed");
        var waiter = g.Create("Page").AddComponent<Probe>();
        int done = 0;
        bool resumed = false;
        var t = Tween.MoveTo(red.Transform, new Vector2(300, 500), 1f).OnComplete(() => done++);
        // The routine waits on a tween whose target will be destroyed, so it must be released
        // although the tween never completes.
        waiter.StartRoutine(Wait());
        IEnumerator Wait() { yield return t.WaitForCompletion(); resumed = true; }
        g.Frames(2, Dt);
        GameObject.Destroy(red);
        g.Frames(10, Dt);
        Assert.False(t.IsActive);
        // Inactive but not complete is how a handle shows a tween that was cut short.
        Assert.False(t.IsComplete);
        Assert.Equal(0, done);
        Assert.True(resumed);

        // the routine form: moves while the routine runs, stops with its owner
        var owner = g.Create("Owner").AddComponent<Probe>();
        var label = g.Create("Label");
        owner.StartRoutine(Tween.LocalMoveRoutine(label.Transform, new Vector3(80, 0, 0), 1f, Ease.Linear));
        g.Frames(4, Dt);
        Assert.Equal(40f, label.Transform.LocalPosition.X);
        GameObject.Destroy(owner.GameObject);
        // The move covers 10 per frame, so running on for these four frames would have reached 80.
        g.Frames(4, Dt);
        Assert.Equal(50f, label.Transform.LocalPosition.X);   // one more step in the frame it was destroyed
        Assert.DoesNotContain(g.LogSink.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_tween_still_ends()
    {
        using var g = new TestLoop();
        var go = g.Create("X");
        var t = Tween.ScaleTo(go.Transform, 2f, 0.25f).OnComplete(() => throw new InvalidOperationException("oops"));
        // The tween ends after two frames, and the third shows that the loop goes on after the
        // exception.
        g.Frames(3, Dt);
        Assert.True(t.IsComplete);
        Assert.Equal(2f, go.Transform.LocalScale.X);
        Assert.True(g.LogSink.Contains("tween completion on X", LogLevel.Exception));
    }
}
