/*
 * Drives the two clip players, Animator with named states and the legacy Animation with named
 * clips, through a TestLoop. A typical test builds a small object tree, adds a player and clips,
 * calls Play and checks the pose it applies at once, then steps frames and reads transforms,
 * images, events and the log. Clips reach objects by paths relative to the player's object, where
 * the empty path is that object itself. Several tests depend on whether a check stands before or
 * after the next frame, so keep that order when changing them.
 */
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Animation;

// inside this namespace the bare name would mean the namespace, not the legacy clip player
using Animation = MergeDefense.Engine.Animation.Animation;

/// <summary>Animator and legacy Animation driven frame by frame (steps of 0.1 s unless a case needs exact binary steps).</summary>
public class AnimationPlayerTests
{
    private const float Dt = 0.1f;

    /// <summary>An object "Eff" with a child "Icon" (an image), both in the active scene.</summary>
    private static (GameObject Root, Image Icon) Tree(TestLoop g)
    {
        // The child's name matters: clips in these tests find it through the path "Icon".
        var root = g.Create("Eff");
        var icon = new GameObject("Icon", root).AddComponent<Image>();
        return (root, icon);
    }

    /// <summary>1 s: Icon moves x 0 → 100 and fades 1 → 0.</summary>
    private static AnimationClip Slide(string name, WrapMode mode = WrapMode.Once)
        => AnimationClip.Create(name, 1f).Wrap(mode)
            .Position("Icon", 0f, 0, 0).Position("Icon", 1f, 100, 0)
            .Alpha("Icon", 0f, 1f).Alpha("Icon", 1f, 0f).Build();

    /// <summary>
    /// Warnings are let through, since some tests provoke them on purpose.
    /// </summary>
    private static void NoErrors(TestLoop g)
        => Assert.DoesNotContain(g.LogSink.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);

    [Fact]
    public void Animator_poses_at_once_reports_normalized_time_and_tells_when_a_once_state_has_finished()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animator>();
        anim.AddState("fx_ui_heti1", Slide("fx_ui_heti1"));

        // The last argument is the normalized start time. The pose at 0.5 is applied inside the
        // call, so the next checks need no frame.
        anim.Play("fx_ui_heti1", 0, 0.5f);
        Assert.Equal(50f, icon.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, icon.Alpha, 3);

        g.Frames(2, Dt);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("fx_ui_heti1"));
        // Two frames of 0.1 s on a 1 s clip move the time from 0.5 to 0.7.
        Assert.Equal(0.7f, info.normalizedTime, 3);
        Assert.Equal(70f, icon.Transform.LocalPosition.X, 3);
        Assert.False(anim.IsStateFinished("fx_ui_heti1"));

        // Four more frames bring the time to 1.1, past the end of the clip.
        g.Frames(4, Dt);
        // held at the last pose; normalized time runs on past 1, as the jumping label reads it
        Assert.Equal(100f, icon.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, icon.Alpha, 3);
        Assert.True(anim.GetCurrentStateInfo().normalizedTime > 1f);
        Assert.True(anim.IsStateFinished("fx_ui_heti1"));
        // Without a name the question is about the current state; with a name it is also false
        // when another state is current.
        Assert.True(anim.IsStateFinished());
        Assert.False(anim.IsStateFinished("other"));
        NoErrors(g);
    }

    [Fact]
    public void Animator_switches_states_hands_over_at_the_end_and_ignores_unknown_states()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animator>();
        anim.AddState("hero", AnimationClip.Create("hero", 1f).Loop().Rotation("Icon", 0f, 0).Rotation("Icon", 1f, 360).Build());
        // Then names the state that follows when this one ends.
        anim.AddState("hero2", AnimationClip.Create("hero2", 0.25f).Scale("Icon", 0f, 1.2f).Scale("Icon", 0.25f, 1f).Build()).Then("hero");
        anim.DefaultState = "hero";       // entered at once: the animator is active
        Assert.True(anim.IsPlayingState("hero"));

        g.Frames(3, Dt);
        // One turn per second for 0.3 s is 108 degrees.
        Assert.Equal(108f, icon.Transform.LocalRotation, 2);
        Assert.False(anim.IsStateFinished());   // a looping state never finishes

        anim.Play("hero2");
        Assert.True(anim.IsPlayingState("hero2"));
        Assert.Equal(1.2f, icon.Transform.LocalScale.X, 4);
        g.Frames(2, Dt);
        // 0.2 s have passed and the clip lasts 0.25 s, so the switch is still to come.
        Assert.True(anim.IsPlayingState("hero2"));
        Assert.Equal(108f, icon.Transform.LocalRotation, 2);  // hero2 does not drive the rotation

        g.Frames(1, Dt);   // 0.3 s: hero2 ended at 0.25, the other 0.05 s play in hero from its start
        Assert.True(anim.IsPlayingState("hero"));
        // No frame falls on 0.25 s, yet the end pose is applied before the switch. At 0.2 s the
        // scale was 1.04, and hero has no scale track that could correct it afterwards.
        Assert.Equal(1f, icon.Transform.LocalScale.X, 4);
        Assert.Equal(0.05f, anim.GetCurrentStateInfo().normalizedTime, 3);
        // 0.05 of a full turn is 18 degrees, so the time left over is carried into hero and not
        // lost.
        Assert.Equal(18f, icon.Transform.LocalRotation, 2);

        anim.Play("nope");
        // An unknown name is only warned about, and the running state goes on.
        Assert.True(anim.IsPlayingState("hero"));
        Assert.True(g.LogSink.Contains("Animator on Eff: no state named nope", LogLevel.Warning));

        // hiding and showing the object enters the default state again from its start
        root.SetActive(false);
        g.Frames(1, Dt);
        root.SetActive(true);
        // Hero was at 0.05 before hiding, so 0 shows a fresh entry and not a resumed one. No frame
        // runs between showing the object and this check.
        Assert.Equal(0f, anim.GetCurrentStateInfo().normalizedTime, 4);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_a_handler_that_switches_state_drops_the_rest_of_the_old_clip()
    {
        using var g = new TestLoop();
        var (root, _) = Tree(g);
        var anim = root.AddComponent<Animator>();
        var fired = new List<string>();
        anim.EventFired += fired.Add;
        anim.AddState("tick", AnimationClip.Create("tick", 0.5f).Loop().Event(0f, "Start").Event(0.25f, "Tick").Build());
        anim.AddState("a", AnimationClip.Create("a", 1f).Event(0.2f, "A1").Event(0.4f, "A2").Build());
        anim.AddState("b", AnimationClip.Create("b", 1f).Event(0f, "B0").Build());

        anim.Play("tick");
        // Eight steps of 0.125 s add up to 1 s without rounding error, so the loop points at 0.5
        // and 1 s are hit exactly.
        g.Frames(8, 0.125f);     // exactly 1 s: the start of the third pass is reached
        // Start comes at 0, 0.5 and 1 s and Tick at 0.25 and 0.75 s. An event at time 0 belongs to
        // the pass that begins there.
        Assert.Equal(new[] { "Start", "Tick", "Start", "Tick", "Start" }, fired);

        fired.Clear();
        // This handler is added after fired.Add, so A1 is already recorded when the state changes.
        anim.EventFired += name => { if (name == "A1") anim.Play("b"); };
        anim.Play("a");
        g.Frames(1, 0.5f);       // passes A1 and A2 in one step; A1 switches to b
        // A2 at 0.4 s lies within the same step but belongs to the clip that was left. B0 has not
        // fired either, although b is now current.
        Assert.Equal(new[] { "A1" }, fired);
        Assert.True(anim.IsPlayingState("b"));
        // The event at time 0 of b fires with the first step that b itself takes.
        g.Frames(1, Dt);
        Assert.Equal(new[] { "A1", "B0" }, fired);
    }

    [Fact]
    public void A_throwing_event_handler_is_logged_and_the_others_still_run()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Create("c", 0.2f).Position("Icon", 0f, 0, 0).Position("Icon", 0.2f, 20, 0).Event(0.1f, "E").Build());
        var fired = new List<string>();
        // The throwing handler comes first on purpose: a plain call of the delegate would end at
        // the exception and never reach fired.Add.
        anim.EventFired += _ => throw new InvalidOperationException("bad handler");
        anim.EventFired += fired.Add;
        anim.Play("c");
        g.Frames(3, Dt);
        Assert.Equal(new[] { "E" }, fired);
        Assert.True(g.LogSink.Contains("animation event E on Eff", LogLevel.Exception));
        // The pose still reaches its last key, so the exception does not cut short the playing of
        // the clip.
        Assert.Equal(20f, icon.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(WrapMode.Once, false, 100f)]
    [InlineData(WrapMode.ClampForever, true, 100f)]
    [InlineData(WrapMode.Loop, true, 50f)]
    [InlineData(WrapMode.PingPong, true, 50f)]
    public void Legacy_animation_wraps_or_stops_at_the_end(WrapMode mode, bool stillPlaying, float x)
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animation>();
        anim.AddClip(Slide("hurtNum1", mode));
        Assert.True(anim.Play("hurtNum1"));
        // 1.5 s on a 1 s clip: Loop is at 0.5 s of its second pass and PingPong at 2 - 1.5 = 0.5 s
        // on the way back, both at x 50. Once and ClampForever hold the end at 100, and only Once
        // stops playing.
        g.Frames(15, Dt);
        Assert.Equal(stillPlaying, anim.IsPlaying);
        Assert.Equal(x, icon.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Legacy_animation_plays_one_clip_at_a_time_and_restarts_only_when_asked()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animation>();
        // Automatic play is switched off so that nothing starts before the first explicit Play.
        anim.PlayAutomatically = false;
        anim.AddClip(Slide("hurtNum1"));
        anim.AddClip(AnimationClip.Create("CriHurt", 1f).Scale("Icon", 0f, 2f).Scale("Icon", 1f, 1f).Build());
        Assert.False(anim.IsPlaying);

        anim.Play("hurtNum1");
        g.Frames(4, Dt);
        anim.Play("hurtNum1");                 // already playing: goes on where it is
        // A restart would have put x back to 0; after 0.4 s it is still 40.
        Assert.Equal(40f, icon.Transform.LocalPosition.X, 2);
        anim.PlayFromStart("hurtNum1");
        Assert.Equal(0f, icon.Transform.LocalPosition.X, 2);

        // Playing another clip replaces the current one, and its first pose is applied at once.
        anim.Play("CriHurt");
        Assert.True(anim.IsPlayingClip("CriHurt"));
        Assert.False(anim.IsPlayingClip("hurtNum1"));
        Assert.Equal(2f, icon.Transform.LocalScale.X, 3);

        // The result tells the caller that the clip is unknown, and the clip already playing is
        // left alone.
        Assert.False(anim.Play("hurtNum3"));
        Assert.True(g.LogSink.Contains("Animation on Eff: no clip named hurtNum3", LogLevel.Warning));
        Assert.True(anim.IsPlayingClip("CriHurt"));

        anim.Stop();
        Assert.False(anim.IsPlaying);
        g.Frames(2, Dt);
        // Had the clip gone on for these 0.2 s, the scale would have dropped to 1.8.
        Assert.Equal(2f, icon.Transform.LocalScale.X, 3);  // stopped: the pose stays as it was
    }

    [Fact]
    public void Hiding_a_legacy_animation_stops_it_and_showing_it_plays_the_default_clip_from_its_start()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animation>();
        // Clip is the default, the one played by Play without a name and when the object is shown.
        anim.Clip = Slide("loop", WrapMode.Loop);
        anim.Play();
        g.Frames(5, Dt);
        Assert.Equal(50f, icon.Transform.LocalPosition.X, 2);

        root.SetActive(false);
        Assert.False(anim.IsPlaying);
        root.SetActive(true);
        Assert.True(anim.IsPlaying);
        // The first pose is applied as soon as the object is shown, so the old pose at 50 is not
        // seen for a frame.
        Assert.Equal(0f, icon.Transform.LocalPosition.X, 2);
        g.Frames(2, Dt);
        Assert.Equal(20f, icon.Transform.LocalPosition.X, 2);

        // a clip played while hidden is the one that plays when shown again
        anim.AddClip(AnimationClip.Create("pop", 1f).Scale("Icon", 0f, 3f).Scale("Icon", 1f, 1f).Build());
        root.SetActive(false);
        // Play on a hidden object does not run yet, but it is remembered and takes precedence over
        // the default clip.
        anim.Play("pop");
        root.SetActive(true);
        Assert.True(anim.IsPlayingClip("pop"));
        Assert.False(anim.IsPlayingClip("loop"));
        g.Frames(5, Dt);
        // Half way from 3 to 1, so pop has run for the full 0.5 s since the object was shown.
        Assert.Equal(2f, icon.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_state_played_while_the_scene_is_being_built_is_not_replaced_by_the_default_state()
    {
        using var g = new TestLoop();
        Animator? anim = null;
        // The objects become active after the build callback, so the default state would be
        // entered after Play has chosen hero2. The animator must keep the chosen state and its
        // start time.
        g.Build(s =>
        {
            var root = s.CreateObject("Hero");
            new GameObject("Icon", root).AddComponent<Image>();
            anim = root.AddComponent<Animator>();
            anim.AddState("hero", Slide("hero", WrapMode.Loop));
            anim.AddState("hero2", Slide("hero2"));
            anim.DefaultState = "hero";
            anim.Play("hero2", 0, 0.5f);
        });
        Assert.True(anim!.IsPlayingState("hero2"));
        g.Frames(1, Dt);
        // 0.5 from the call plus one step of 0.1; entering hero2 again would give 0.1.
        Assert.Equal(0.6f, anim.GetCurrentStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void Animation_steps_after_every_update_and_routine_so_it_wins_whatever_the_creation_order()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animator>();
        anim.AddState("slide", Slide("slide"));
        // created after the animator, so its Update runs later in the Update pass
        var script = root.AddComponent<Probe>();
        bool playNow = false;
        // The script writes a wrong position in each frame, so a correct one afterwards proves
        // that the animation is applied later in the frame.
        script.OnUpdate = _ =>
        {
            icon.Transform.LocalPosition = new Vector3(999, 0, 0);
            // The flag is cleared so that Play is called in one frame only and the next frame can
            // advance the state.
            if (playNow) { anim.Play("slide"); playNow = false; }
        };
        g.Frames(1, Dt);
        playNow = true;
        g.Frames(1, Dt);
        // played from Update and already stepped by this frame's time
        Assert.Equal(0.1f, anim.GetCurrentStateInfo().normalizedTime, 3);
        Assert.Equal(10f, icon.Transform.LocalPosition.X, 2);
        g.Frames(1, Dt);
        Assert.Equal(20f, icon.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Sprite_colour_and_alpha_tracks_reach_the_image_and_the_canvas_group()
    {
        using var g = new TestLoop();
        // Two 16 by 16 sprites side by side on one page. The tests look at sprite names only, so
        // no image file is written.
        var atlas = new AtlasFile
        {
            Name = "AnimTest",
            Pages = { new AtlasPageEntry { File = "AnimTest_0.png", Width = 64, Height = 64 } },
            Sprites =
            {
                new AtlasSpriteEntry { Name = "anim_coin_1", W = 16, H = 16 },
                new AtlasSpriteEntry { Name = "anim_coin_2", X = 16, W = 16, H = 16 },
            },
        };
        g.Loop.Assets.AddAtlas(atlas, Path.GetTempPath());
        var (root, icon) = Tree(g);
        var group = root.AddComponent<CanvasGroup>();
        var anim = root.AddComponent<Animation>();
        // The third sprite key names a sprite that the atlas does not have.
        anim.AddClip(AnimationClip.Create("coin", 1f)
            .Sprite("Icon", 0f, "anim_coin_1").Sprite("Icon", 0.5f, "anim_coin_2").Sprite("Icon", 0.8f, "anim_coin_9")
            .Colour("Icon", 0f, new Colour(1, 0, 0, 1)).Colour("Icon", 1f, new Colour(0, 0, 1, 1))
            .Alpha("", 0f, 1f).Alpha("", 1f, 0f).Build());
        anim.Play("coin");
        Assert.Equal("anim_coin_1", icon.Sprite?.Name);
        // The missing sprite is reported before a frame has run, although its key comes at 0.8 s.
        Assert.True(g.LogSink.Contains("animation coin: sprite anim_coin_9 not found", LogLevel.Warning));

        g.Frames(6, Dt);
        Assert.Equal("anim_coin_2", icon.Sprite?.Name);
        // At 0.6 s red has gone from 1 to 0.4 and blue from 0 to 0.6.
        Assert.Equal(0.4f, icon.Colour.R, 3);
        Assert.Equal(0.6f, icon.Colour.B, 3);
        Assert.Equal(0.4f, group.Alpha, 3);       // the root's alpha goes to its canvas group
        // This takes the time to 0.9 s, past the key with the missing sprite.
        g.Frames(3, Dt);
        Assert.Equal("anim_coin_2", icon.Sprite?.Name);  // a missing sprite keeps the one shown
    }

    [Fact]
    public void A_missing_path_is_reported_once_and_bound_when_the_object_appears()
    {
        using var g = new TestLoop();
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animation>();
        // Nothing is called Glow yet, so these tracks have no target while the Icon tracks can
        // play.
        anim.AddClip(AnimationClip.Create("c", 1f).Loop().Position("Icon", 0f, 0, 0).Position("Icon", 1f, 100, 0)
            .Position("Glow", 0f, 0, 0).Position("Glow", 1f, 0, 100).Build());
        anim.Play("c");
        g.Frames(3, Dt);
        anim.PlayFromStart("c");
        // Two plays and three frames leave one message, so a looping clip does not fill the log.
        Assert.Equal(1, g.LogSink.Count("no object at path \"Glow\""));
        Assert.Equal(0f, icon.Transform.LocalPosition.X, 2);

        // Creating the object does not affect a clip that is already playing, because paths are
        // looked up when a clip is played.
        var glow = new GameObject("Glow", root);
        g.Frames(2, Dt);
        Assert.Equal(0f, glow.Transform.LocalPosition.Y, 2);  // bound only by the next play
        anim.PlayFromStart("c");
        g.Frames(2, Dt);
        // 0.2 s of a 1 s move to 100 gives 20.
        Assert.Equal(20f, glow.Transform.LocalPosition.Y, 2);
        Assert.Equal(1, g.LogSink.Count("no object at path \"Glow\""));
    }

    [Fact]
    public void Destroying_animated_objects_during_play_ends_cleanly()
    {
        using var g = new TestLoop();
        // an animated child destroyed in the middle: the rest of the clip plays on
        var (root, icon) = Tree(g);
        var anim = root.AddComponent<Animator>();
        // One track drives the child and the other the player's own object, so the second can be
        // followed after the child has gone.
        anim.AddState("s", AnimationClip.Create("s", 1f).Loop()
            .Position("Icon", 0f, 0, 0).Position("Icon", 1f, 100, 0).Rotation("", 0f, 0).Rotation("", 1f, 90).Build());
        anim.Play("s");
        g.Frames(2, Dt);
        GameObject.Destroy(icon.GameObject);
        g.Frames(3, Dt);
        Assert.True(icon.GameObject.IsDestroyed);
        // 0.2 s before and 0.3 s after the child is destroyed make half of the 90 degrees.
        Assert.Equal(45f, root.Transform.LocalRotation, 2);

        // the player's own object destroyed by one of its events: no event after that frame
        var other = g.Create("Num");
        var legacy = other.AddComponent<Animation>();
        // Looping over 0.6 s the clip would reach its event about three times; the handler
        // destroys the object at the first.
        legacy.AddClip(AnimationClip.Create("n", 0.2f).Loop().Event(0.1f, "Tick").Build());
        int ticks = 0;
        legacy.EventFired += _ => { ticks++; GameObject.Destroy(other); };
        legacy.Play("n");
        g.Frames(6, Dt);
        Assert.Equal(1, ticks);
        Assert.True(other.IsDestroyed);
        // The component goes with its object, and stepping the remaining frames must not log an
        // error.
        Assert.True(legacy.IsDestroyed);
        NoErrors(g);
    }
}
