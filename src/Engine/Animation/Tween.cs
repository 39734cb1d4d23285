using System.Collections;
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Small tweens for effects (flying red pockets, jumping numbers). Each call starts a tween on the target's
/// <see cref="TweenRunner"/> (added when missing) and returns its handle, which can be killed, delayed,
/// chained with OnComplete or awaited in a routine. The *Routine forms run the same tween inside the
/// caller's routine instead (<c>yield return Tween.MoveRoutine(...)</c>), stepping once per frame.
/// Several tweens may drive the same property; the last to step in a frame wins.
/// </summary>
public static class Tween
{
    /// <summary>Moves to a world (canvas) position.</summary>
    public static TweenHandle MoveTo(Transform target, Vector3 position, float duration, Ease ease = Ease.OutQuad)
        => Start(new TweenHandle(TweenKind.Move, target, new Vector4(position, 0), duration, ease));

    public static TweenHandle MoveTo(Transform target, Vector2 position, float duration, Ease ease = Ease.OutQuad)
        => MoveTo(target, new Vector3(position, target.LocalPosition.Z), duration, ease);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle LocalMoveTo(Transform target, Vector3 localPosition, float duration, Ease ease = Ease.OutQuad)
        => Start(new TweenHandle(TweenKind.LocalMove, target, new Vector4(localPosition, 0), duration, ease));

    public static TweenHandle ScaleTo(Transform target, Vector3 scale, float duration, Ease ease = Ease.OutQuad)
        => Start(new TweenHandle(TweenKind.Scale, target, new Vector4(scale, 0), duration, ease));

    public static TweenHandle ScaleTo(Transform target, float scale, float duration, Ease ease = Ease.OutQuad)
        => ScaleTo(target, new Vector3(scale, scale, 1), duration, ease);

    public static TweenHandle RotateTo(Transform target, float degrees, float duration, Ease ease = Ease.OutQuad)
        => Start(new TweenHandle(TweenKind.Rotate, target, new Vector4(degrees, 0, 0, 0), duration, ease));

    /// <summary>Fades the object's CanvasGroup if it has one, else its Graphic; an object with neither is logged and the tween does nothing.</summary>
    public static TweenHandle FadeTo(GameObject target, float alpha, float duration, Ease ease = Ease.Linear)
    {
        var c = FadeTarget(target);
        if (c == null) target.Loop.Log.Warning($"tween: {target} has no canvas group or graphic to fade");
        return Start(new TweenHandle(TweenKind.Fade, target.Transform, new Vector4(alpha, 0, 0, 0), duration, ease, c));
    }

    public static TweenHandle FadeTo(Graphic target, float alpha, float duration, Ease ease = Ease.Linear)
        => Start(new TweenHandle(TweenKind.Fade, target.Transform, new Vector4(alpha, 0, 0, 0), duration, ease, target));

    public static TweenHandle FadeTo(CanvasGroup target, float alpha, float duration, Ease ease = Ease.Linear)
        => Start(new TweenHandle(TweenKind.Fade, target.Transform, new Vector4(alpha, 0, 0, 0), duration, ease, target));

    public static TweenHandle ColourTo(Graphic target, Rendering.Colour colour, float duration, Ease ease = Ease.Linear)
        => Start(new TweenHandle(TweenKind.Colour, target.Transform, colour.ToVector4(), duration, ease, target));

    /// <summary>Eases a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>; runs on <paramref name="owner"/>.</summary>
    public static TweenHandle Value(GameObject owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
        => Start(new TweenHandle(TweenKind.Value, owner.Transform, new Vector4(to, 0, 0, 0), duration, ease, setter: setter, from: new Vector4(from, 0, 0, 0)));

    /// <summary>Kills every tween running on the object.</summary>
    public static void KillAll(GameObject target, bool complete = false) => target.GetComponent<TweenRunner>()?.KillAll(complete);

    public static IEnumerator MoveRoutine(Transform target, Vector3 position, float duration, Ease ease = Ease.OutQuad, bool unscaled = false)
        => Run(new TweenHandle(TweenKind.Move, target, new Vector4(position, 0), duration, ease).SetUnscaled(unscaled));

    public static IEnumerator LocalMoveRoutine(Transform target, Vector3 localPosition, float duration, Ease ease = Ease.OutQuad, bool unscaled = false)
        => Run(new TweenHandle(TweenKind.LocalMove, target, new Vector4(localPosition, 0), duration, ease).SetUnscaled(unscaled));

    public static IEnumerator ScaleRoutine(Transform target, Vector3 scale, float duration, Ease ease = Ease.OutQuad, bool unscaled = false)
        => Run(new TweenHandle(TweenKind.Scale, target, new Vector4(scale, 0), duration, ease).SetUnscaled(unscaled));

    public static IEnumerator FadeRoutine(GameObject target, float alpha, float duration, Ease ease = Ease.Linear, bool unscaled = false)
        => Run(new TweenHandle(TweenKind.Fade, target.Transform, new Vector4(alpha, 0, 0, 0), duration, ease, FadeTarget(target)).SetUnscaled(unscaled));

    /// <summary>What a fade of the object drives: its CanvasGroup when it has one, else its Graphic.</summary>
    private static Component? FadeTarget(GameObject target)
        => target.GetComponent<CanvasGroup>() ?? (Component?)target.GetComponent<Graphic>();

    private static TweenHandle Start(TweenHandle t)
    {
        var go = t.Target;
        var runner = go.GetComponent<TweenRunner>() ?? go.AddComponent<TweenRunner>();
        runner.Add(t);
        return t;
    }

    /// <summary>Steps a tween once per frame from inside a routine; the first step comes the frame after it starts.</summary>
    private static IEnumerator Run(TweenHandle t)
    {
        var time = t.Target.Loop.Time;
        while (t.IsActive)
        {
            yield return null;
            t.Step(t.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
    }
}
