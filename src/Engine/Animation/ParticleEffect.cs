using System.Numerics;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Animation;

/// <summary>Where live particles are kept: moving the effect drags Local particles along, World ones stay where they were emitted.</summary>
public enum ParticleSpace { Local, World }

/// <summary>
/// A small particle emitter for UI effects (sparks of a merge, coins bursting from a red pocket), drawn as
/// one quad per particle with <see cref="Sprite"/> (a plain square without one) in the tree's draw order.
/// <list type="bullet">
/// <item>Emission: <see cref="Burst"/> particles at the start of each cycle of <see cref="Duration"/>
/// seconds plus <see cref="Rate"/> per second while the cycle runs; with <see cref="Looping"/> the cycles
/// repeat until <see cref="Stop"/>, otherwise emission ends after one cycle and the effect is over once
/// the last particle has died (<see cref="IsAlive"/>).</item>
/// <item>Each particle: a lifetime, a speed in a direction within <see cref="Spread"/> degrees around
/// <see cref="Direction"/> (0 = right, 90 = up), a start size and spin, then gravity each step; its colour
/// runs from <see cref="StartColour"/> to <see cref="EndColour"/> and its size from 1 to
/// <see cref="EndSize"/> times the start size over its life. Values in canvas units and seconds.</item>
/// <item>With <see cref="PlayOnEnable"/> (the default) the effect starts afresh each time it is enabled, so
/// hiding and showing its object restarts it; disabling it clears every particle.</item>
/// <item>Particles step in LateUpdate, after every Update and routine of the frame, on
/// Loop.Time.DeltaTime (UnscaledDeltaTime with <see cref="UseUnscaledTime"/>).</item>
/// </list>
/// Particles live in a fixed array of <see cref="MaxParticles"/>; when it is full, new particles are not
/// emitted. Stepping and drawing allocate nothing. Random draws come from the effect's own generator
/// (seeded by <see cref="Seed"/>), so effects never change the game's random sequence.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _emitting;
    private GameRandom? _random;
    private int? _seed;

    public ParticleEffect() => RaycastTarget = false;

    /// <summary>The most particles alive at once (64 unless set); changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            _particles = new Particle[n];
            _count = 0;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; }
    /// <summary>Particles per second while a cycle runs.</summary>
    public float Rate { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 100f;
    /// <summary>Degrees, counter-clockwise from the right (90 = up), in the effect's space.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Width of the cone of directions in degrees (360 = every way).</summary>
    public float Spread { get; set; }
    /// <summary>Half size of the box particles start in, around the effect's pivot.</summary>
    public Vector2 EmitExtent { get; set; }
    /// <summary>Acceleration in canvas units per second², e.g. (0, -900) to fall.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Start width in canvas units; the height follows the sprite's aspect.</summary>
    public float SizeMin { get; set; } = 20f;
    public float SizeMax { get; set; } = 20f;
    /// <summary>Size at the end of life, as a factor of the start size.</summary>
    public float EndSize { get; set; } = 1f;
    /// <summary>Spin in degrees per second, drawn between -SpinMax and SpinMax.</summary>
    public float SpinMax { get; set; }
    public Colour StartColour { get; set; } = Colour.White;
    public Colour EndColour { get; set; } = Colour.White;
    public Sprite? Sprite { get; set; }

    /// <summary>Seed of the effect's random draws; without one it is derived from the object's path.</summary>
    public int Seed
    {
        get => _seed ?? 0;
        set { _seed = value; _random = new GameRandom(value); }
    }

    /// <summary>True while the effect emits (a cycle runs).</summary>
    public bool IsEmitting => _emitting;
    /// <summary>True while it emits or any particle is alive.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;

    /// <summary>Clears the particles and starts a cycle now, emitting its burst in the same call.</summary>
    public void Play()
    {
        _count = 0;
        _emitting = true;
        _cycleTime = 0;
        _rateCarry = 0;
        Emit(Burst);
    }

    /// <summary>Ends emission; live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var rnd = Random();
        Matrix3x2 world = SimulationSpace == ParticleSpace.World ? Transform.WorldMatrix : Matrix3x2.Identity;
        float worldTurn = SimulationSpace == ParticleSpace.World ? Transform.Rotation : 0f;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            var local = new Vector2(rnd.Range(-EmitExtent.X, EmitExtent.X), rnd.Range(-EmitExtent.Y, EmitExtent.Y));
            p.Position = SimulationSpace == ParticleSpace.World ? Vector2.Transform(local, world) : local;
            float angle = (Direction + worldTurn + rnd.Range(-Spread / 2, Spread / 2)) * (MathF.PI / 180f);
            float speed = rnd.Range(SpeedMin, SpeedMax);
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Age = 0;
            p.Lifetime = MathF.Max(0.001f, rnd.Range(LifetimeMin, LifetimeMax));
            p.Size = rnd.Range(SizeMin, SizeMax);
            p.Rotation = 0;
            p.Spin = SpinMax == 0 ? 0 : rnd.Range(-SpinMax, SpinMax);
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0) return;
        float dt = deltaTime;
        var g = Gravity;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // the last particle takes the dead one's place; order does not matter for additive sparks
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (!_emitting) return;

        float duration = MathF.Max(0.001f, Duration);
        float left = dt;
        while (left > 0 && _emitting)
        {
            float step = MathF.Max(0, MathF.Min(left, duration - _cycleTime));
            _rateCarry += Rate * step;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
            _cycleTime += step;
            left -= step;
            if (_cycleTime < duration) break;
            if (!Looping) { _emitting = false; break; }
            _cycleTime = 0;
            Emit(Burst);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void LateUpdate()
    {
        var time = Loop.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    protected internal override void Populate(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, float alpha)
    {
        if (_count == 0) return;
        if (!TryGetDrawColour(alpha, out var tint)) return;
        var sprite = Sprite;
        var page = sprite?.Page;
        var tex = sprite?.Rect ?? new RectF(0, 0, 1, 1);
        float aspect = sprite != null && sprite.Rect.Width > 0 ? sprite.Rect.Height / sprite.Rect.Width : 1f;
        var space = SimulationSpace == ParticleSpace.World ? Matrix3x2.Identity : world;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float u = p.Age / p.Lifetime;
            var col = Colour.Lerp(StartColour, EndColour, u) * tint;
            if (col.A <= 0.001f) continue;
            float w = p.Size * (1 + (EndSize - 1) * u), h = w * aspect;
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * space;
            canvas.AddQuad(this, page, m, clip, new RectF(-w / 2, -h / 2, w, h), tex, col, false);
        }
    }

    private GameRandom Random()
    {
        if (_random != null) return _random;
        // a stable seed per object, so the same scene shows the same sparks on every run
        uint hash = 2166136261;
        foreach (char c in GameObject.Transform.Path) hash = (hash ^ c) * 16777619;
        _random = new GameRandom((int)hash);
        return _random;
    }
}
