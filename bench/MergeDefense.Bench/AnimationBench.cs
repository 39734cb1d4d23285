/*
 * Measures the time and managed allocation of one engine tick over a crowded animated scene. Setup
 * builds the scene under a single canvas, keeps the animators and legacy animations in two lists,
 * and then calls the benchmark method itself to warm everything up. Each measured call restarts
 * clips from those lists when its turn comes, then advances the loop by a fixed step. State
 * carries over from call to call, so a call continues the scene where the last one left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Bench;

/// <summary>
/// One frame of a battle-like scene full of effects: 200 heroes whose animators loop "hero" and restart
/// "hero2" every tenth frame (handing back to "hero" at its end), 200 damage numbers whose legacy
/// animations restart every tenth frame, 100 long-running scale tweens and 20 looping
/// particle effects of up to 64 sparks. Goal: no allocation per frame once everything runs.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private EngineLoop _loop = null!;
    private readonly List<Animator> _heroes = new();
    private readonly List<Animation> _numbers = new();
    /// <summary>
    /// Counts warm-up calls too: measurement starts at 120, a multiple of 10, so the first measured
    /// call is a restart frame.
    /// </summary>
    private long _frame;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Seed = 1 });
        var root = _loop.Scenes.Active.CreateObject("Canvas");
        root.Transform.SizeDelta = new Vector2(720, 1280);
        // The clips are built once and shared by all 200 objects. Their first argument must match
        // the name of the child created below, "Image" or "HurtText".
        var idle = AnimationClip.Create("hero", 1.6f).Loop()
            .Scale("Image", 0f, 1f).Scale("Image", 0.8f, 1.03f, 0.97f, KeyInterpolation.EaseInOut).Scale("Image", 1.6f, 1f)
            .Event(0.8f, "Breath").Build();
        var shot = AnimationClip.Create("hero2", 0.25f)
            .Scale("Image", 0f, 1.12f, 0.9f).Scale("Image", 0.25f, 1f)
            .Colour("Image", 0f, new Colour(1, 0.8f, 0.8f)).Colour("Image", 0.25f, Colour.White).Build();
        var number = AnimationClip.Create("hurtNum1", 0.8f)
            .Position("HurtText", 0f, 0, 0).Position("HurtText", 0.8f, -30, 70, KeyInterpolation.EaseInOut)
            .Alpha("HurtText", 0f, 1f).Alpha("HurtText", 0.5f, 1f).Alpha("HurtText", 0.8f, 0f).Build();
        int events = 0;
        for (int i = 0; i < 200; i++)
        {
            var hero = new GameObject("Hero" + i, root);
            // Grid of 20 columns and 10 rows: i = 45 gives column 5, row 2, so x = -150 and y =
            // -320.
            hero.Transform.LocalPosition = new Vector3(i % 20 * 30 - 300, i / 20 * 40 - 400, 0);
            new GameObject("Image", hero).AddComponent<Image>();
            var anim = hero.AddComponent<Animator>();
            anim.AddState("hero", idle);
            anim.AddState("hero2", shot).Then("hero");
            anim.DefaultState = "hero";
            anim.EventFired += _ => events++;
            _heroes.Add(anim);

            var num = new GameObject("HurtNum" + i, root);
            var text = new GameObject("HurtText", num).AddComponent<Text>();
            text.Value = "1.2万";
            var legacy = num.AddComponent<Animation>();
            legacy.AddClip(number);
            _numbers.Add(legacy);
        }
        for (int i = 0; i < 100; i++)
        {
            var red = new GameObject("Red" + i, root);
            new GameObject("Icon", red).AddComponent<Image>();
            // At 60 ticks a second, 1e6 seconds is 60 million frames, so no tween completes while
            // measuring.
            Tween.ScaleTo(red.Transform, 2f, 1e6f, Ease.InOutSine);
        }
        for (int i = 0; i < 20; i++)
        {
            var fx = new GameObject("Sparks" + i, root).AddComponent<ParticleEffect>();
            fx.Looping = true; fx.Duration = 0.5f; fx.Burst = 10; fx.Rate = 60;
            fx.LifetimeMin = 0.4f; fx.LifetimeMax = 0.8f; fx.Spread = 360; fx.SpeedMin = 50; fx.SpeedMax = 200;
            fx.Gravity = new Vector2(0, -600); fx.EndSize = 0.2f; fx.EndColour = new Colour(1, 0.8f, 0, 0);
            fx.Play();
        }
        // 120 ticks are 2 s, longer than the 1.6 s idle loop and the 0.8 s maximum spark life, and
        // include twelve restarts, so first-use allocations fall outside the measurement.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Ten ticks last about 0.167 s, less than either restarted clip (0.25 s and 0.8 s), so
        // restarts come mid-clip. The reported mean blends one restart frame with nine plain ones.
        if (_frame++ % 10 == 0)
        {
            foreach (var h in _heroes) h.Play("hero2");
            foreach (var n in _numbers) n.PlayFromStart("hurtNum1");
        }
        _loop.Tick(1f / 60f);
    }
}
