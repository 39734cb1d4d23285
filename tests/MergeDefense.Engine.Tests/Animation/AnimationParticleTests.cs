/*
 * Runs particle effects in a TestLoop and checks how many particles live, where they are and how
 * they look. The Effect helper configures the component within a scene build, the test then steps
 * frames, and Quads picks that effect's commands out of the loop's draw list. Counts are compared
 * with both the component and what was drawn, while position, size and colour are read from the
 * drawn quads alone. Fixed seeds make the effects repeatable.
 */
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Animation;

/// <summary>ParticleEffect stepped in binary-exact frames of 0.125 s and read back from the frame's DrawList.</summary>
public class AnimationParticleTests
{
    private const float Dt = 0.125f;

    /// <summary>An effect set up inside a scene build, so it starts (PlayOnEnable) with these settings.</summary>
    private static ParticleEffect Effect(TestLoop g, Action<ParticleEffect> setup, string name = "Sparks")
    {
        ParticleEffect? fx = null;
        g.Build(s =>
        {
            fx = s.CreateObject(name).AddComponent<ParticleEffect>();
            // A fixed seed makes two effects with equal settings comparable; setup runs after it
            // and could override it.
            fx.Seed = 7;
            setup(fx);
        });
        return fx!;
    }

    /// <summary>
    /// Other objects may draw into the same list, so commands are kept by owner. The tests rely on
    /// one command for each live particle.
    /// </summary>
    private static List<DrawCommand> Quads(TestLoop g, ParticleEffect fx)
    {
        var list = new List<DrawCommand>();
        foreach (var c in g.Loop.DrawList.Items) if (c.Owner == fx) list.Add(c);
        return list;
    }

    /// <summary>
    /// P0 and P2 are opposite corners, so their midpoint is the centre even if the quad is rotated.
    /// </summary>
    private static Vector2 Centre(in DrawCommand c) => (c.P0 + c.P2) / 2;

    [Theory]
    // burst, rate, looping, cycle, lifetime, seconds played, expected alive, still emitting
    [InlineData(10, 0f, false, 1f, 0.5f, 0.25f, 10, true)]
    [InlineData(10, 0f, false, 1f, 0.5f, 0.75f, 0, true)]     // all died at 0.5 s; the cycle runs on
    [InlineData(0, 20f, false, 1f, 10f, 1.0f, 20, false)]     // 20 per second over one 1 s cycle
    [InlineData(0, 20f, false, 1f, 10f, 2.0f, 20, false)]     // nothing more after the cycle
    [InlineData(3, 0f, true, 0.5f, 0.75f, 1.0f, 6, true)]     // bursts at 0, 0.5 and 1 s; the first has died
    public void Bursts_and_rate_emit_over_the_cycle_and_particles_die_at_the_end_of_their_life(
        int burst, float rate, bool looping, float cycle, float lifetime, float seconds, int alive, bool emitting)
    {
        using var g = new TestLoop();
        var fx = Effect(g, f =>
        {
            f.Burst = burst; f.Rate = rate; f.Looping = looping; f.Duration = cycle;
            f.LifetimeMin = f.LifetimeMax = lifetime;
        });
        // The times used are whole multiples of Dt, so the cast drops nothing: 0.75 s gives 6
        // frames.
        g.Frames((int)(seconds / Dt), Dt);
        // In the looping case three bursts of 3 make 9 particles by 1 s; the first 3 died at 0.75
        // s, which leaves 6.
        Assert.Equal(alive, fx.ParticleCount);
        Assert.Equal(alive, Quads(g, fx).Count);
        Assert.Equal(emitting, fx.IsEmitting);
        // An effect counts as alive while it has particles or may still emit, so an empty one in
        // the middle of its cycle is alive.
        Assert.Equal(alive > 0 || emitting, fx.IsAlive);
    }

    [Fact]
    public void Particles_move_with_their_velocity_and_gravity_and_change_colour_and_size_over_life()
    {
        using var g = new TestLoop();
        var fx = Effect(g, f =>
        {
            f.Burst = 1; f.LifetimeMin = f.LifetimeMax = 1f;
            f.SpeedMin = f.SpeedMax = 100f; f.Direction = 0f; f.Gravity = new Vector2(0, -200);
            f.SizeMin = f.SizeMax = 10f; f.EndSize = 3f;
            f.StartColour = Colour.White; f.EndColour = new Colour(1, 0, 0, 0);
        });
        g.Frames(4, Dt);
        var q = Quads(g, fx).Single();
        var c = Centre(q);
        // Direction 0 points along +X: 100 per second for 0.5 s gives 50.
        Assert.Equal(50f, c.X, 3);
        // The range leaves room for stepping by frames. Adding gravity before each move gives
        // 0.125 × (25 + 50 + 75 + 100) = 31.25 downwards, against 25 for the exact curve.
        Assert.InRange(c.Y, -32f, -24f);        // about -g t² / 2 = -25 after 0.5 s
        // EndSize is a factor on the starting size, so 10 grows towards 10 × 3 = 30.
        Assert.Equal(20f, Vector2.Distance(q.P0, q.P1), 3);   // half way from 10 to 30 wide
        Assert.Equal(new Colour(1, 0.5f, 0.5f, 0.5f), q.Colour);
    }

    [Fact]
    public void The_array_caps_live_particles_and_hiding_and_showing_restarts_the_effect()
    {
        using var g = new TestLoop();
        var fx = Effect(g, f => { f.MaxParticles = 5; f.Burst = 8; f.Rate = 30; f.LifetimeMin = f.LifetimeMax = 5f; });
        // The burst is emitted when the effect is enabled, before the frames below run, and is cut
        // from 8 to the 5 that fit.
        Assert.Equal(5, fx.ParticleCount);
        g.Frames(4, Dt);
        // The rate asks for about 15 more in 0.5 s, but with lives of 5 s no slot becomes free.
        Assert.Equal(5, fx.ParticleCount);

        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
        // The cap is raised while the effect is hidden, so the burst on showing it fits whole: 8
        // instead of 5.
        fx.MaxParticles = 20;
        fx.GameObject.SetActive(true);
        Assert.Equal(8, fx.ParticleCount);
        Assert.True(fx.IsEmitting);

        // Without clear, stopping ends emission only; at 30 per second the next 0.25 s would
        // otherwise add particles.
        fx.Stop();
        g.Frames(2, Dt);
        Assert.Equal(8, fx.ParticleCount);     // no more emission; the live ones play out
        fx.Stop(clear: true);
        Assert.False(fx.IsAlive);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 200f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_follow_the_effect_and_world_particles_stay_where_they_were_emitted(ParticleSpace space, float expectedX)
    {
        using var g = new TestLoop();
        // With zero speed a particle can move only through the effect's own transform, which is
        // what the two spaces treat differently.
        var fx = Effect(g, f => { f.SimulationSpace = space; f.Burst = 1; f.SpeedMin = f.SpeedMax = 0; f.LifetimeMin = f.LifetimeMax = 5f; });
        g.Frames(1, Dt);
        Assert.Equal(0f, Centre(Quads(g, fx).Single()).X, 3);
        fx.Transform.LocalPosition = new Vector3(200, 0, 0);
        g.Frames(1, Dt);
        Assert.Equal(expectedX, Centre(Quads(g, fx).Single()).X, 3);
    }

    [Fact]
    public void Effects_draw_from_their_own_generator_and_leave_the_game_random_sequence_alone()
    {
        using var with = new TestLoop(seed: 99);
        using var without = new TestLoop(seed: 99);
        var fx = Effect(with, f => { f.Burst = 30; f.Rate = 50; f.Spread = 360; f.SpeedMin = 10; f.SpeedMax = 90; f.Looping = true; });
        with.Frames(10, Dt);
        without.Frames(10, Dt);
        // Guards the comparison below: more than the burst of 30 must be alive, so the effect
        // really has been emitting with random speeds and angles.
        Assert.True(fx.ParticleCount > 30);
        // Both loops share a seed, so a single draw by the effect from the loop's generator would
        // shift one sequence against the other.
        Assert.Equal(
            Enumerable.Range(0, 5).Select(_ => without.Loop.Random.Range(0, 1_000_000)),
            Enumerable.Range(0, 5).Select(_ => with.Loop.Random.Range(0, 1_000_000)));

        // the same seed gives the same sparks
        using var again = new TestLoop(seed: 99);
        var twin = Effect(again, f => { f.Burst = 30; f.Rate = 50; f.Spread = 360; f.SpeedMin = 10; f.SpeedMax = 90; f.Looping = true; });
        again.Frames(10, Dt);
        // Positions are compared exactly and in draw order, so a change in the order of random
        // draws shows up here too.
        Assert.Equal(Quads(with, fx).Select(c => Centre(c)), Quads(again, twin).Select(c => Centre(c)));
    }
}
