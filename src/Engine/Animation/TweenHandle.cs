using System.Collections;
using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Animation;

/// <summary>What a tween changes.</summary>
public enum TweenKind { Move, LocalMove, Scale, Rotate, Fade, Colour, Value }

/// <summary>
/// One running tween: it takes its start value when its delay is over (so tweens queued with delays chain
/// naturally), eases towards the target over the duration, sets the exact target at the end and then calls
/// its completion callback once. <see cref="Kill"/> stops it where it is (optionally jumping to the end).
/// A tween belongs to its target's <see cref="TweenRunner"/>; it pauses while the target is inactive and
/// dies with the target.
/// </summary>
public sealed class TweenHandle
{
    private readonly TweenKind _kind;
    private readonly Transform _target;
    private readonly Component? _graphicOrGroup;
    private readonly Vector4 _to;
    private Vector4 _from;
    private readonly Action<float>? _setter;
    private Action? _onComplete;
    private bool _begun;
    private float _elapsed;

    internal TweenHandle(TweenKind kind, Transform target, Vector4 to, float duration, Ease ease, Component? graphicOrGroup = null, Action<float>? setter = null, Vector4 from = default)
    {
        _kind = kind; _target = target; _to = to; Duration = MathF.Max(0, duration); Ease = ease;
        _graphicOrGroup = graphicOrGroup; _setter = setter; _from = from;
    }

    public float Duration { get; }
    public Ease Ease { get; set; }
    public float Delay { get; private set; }
    public bool UseUnscaledTime { get; private set; }
    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public GameObject Target => _target.GameObject;
    /// <summary>0..1 of the duration (before easing).</summary>
    public float Progress => Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(_elapsed / Duration, 0, 1);

    public TweenHandle SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public TweenHandle SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Runs on real time, unaffected by Time.TimeScale.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { UseUnscaledTime = unscaled; return this; }
    /// <summary>Called once when the tween reaches its end (not when it is killed without completing).</summary>
    public TweenHandle OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { if (!_begun) Begin(); Finish(); }
        else IsActive = false;
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> waits until it completes or is killed.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive) yield return null;
    }

    /// <summary>Moves the tween on by its share of the frame; false once it is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (_target.GameObject.IsDestroyed) { IsActive = false; return false; }
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        if (!_begun) Begin();
        _elapsed += dt;
        if (_elapsed >= Duration) { Finish(); return false; }
        Apply(Easing.Evaluate(Ease, _elapsed / Duration));
        return true;
    }

    private void Begin()
    {
        _begun = true;
        switch (_kind)
        {
            case TweenKind.Move: _from = new Vector4(_target.Position, 0); break;
            case TweenKind.LocalMove: _from = new Vector4(_target.LocalPosition, 0); break;
            case TweenKind.Scale: _from = new Vector4(_target.LocalScale, 0); break;
            case TweenKind.Rotate: _from = new Vector4(_target.LocalRotation, 0, 0, 0); break;
            case TweenKind.Fade: _from = new Vector4(CurrentAlpha(), 0, 0, 0); break;
            case TweenKind.Colour when _graphicOrGroup is Graphic g: _from = g.Colour.ToVector4(); break;
        }
    }

    private void Finish()
    {
        Apply(1f, exact: true);
        IsActive = false;
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        if (done == null) return;
        try { done(); }
        catch (Exception ex) { _target.GameObject.Loop.Log.Exception(ex, "tween completion on " + _target.GameObject); }
    }

    private float CurrentAlpha() => _graphicOrGroup switch
    {
        CanvasGroup cg => cg.Alpha,
        Graphic g => g.Alpha,
        _ => 1f,
    };

    private void Apply(float u, bool exact = false)
    {
        var v = exact ? _to : Vector4.Lerp(_from, _to, u);
        switch (_kind)
        {
            case TweenKind.Move: _target.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalMove: _target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Scale: _target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotate: _target.LocalRotation = v.X; break;
            case TweenKind.Fade:
                if (_graphicOrGroup is CanvasGroup cg) cg.Alpha = v.X;
                else if (_graphicOrGroup is Graphic g) g.Alpha = v.X;
                break;
            case TweenKind.Colour:
                if (_graphicOrGroup is Graphic gc) gc.Colour = Colour.FromVector4(v);
                break;
            case TweenKind.Value:
                _setter?.Invoke(v.X);
                break;
        }
    }
}
