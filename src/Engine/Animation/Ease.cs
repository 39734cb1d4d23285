namespace MergeDefense.Engine.Animation;

/// <summary>Easing curves for tweens and particle size over life.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    /// <summary>Overshoots a little, then settles (pop-ins).</summary>
    OutBack,
    /// <summary>Pulls back a little first.</summary>
    InBack,
    /// <summary>Smoothstep, as the clips' ease-in/out keys.</summary>
    SmoothStep,
}

public static class Easing
{
    /// <summary>The eased progress for progress <paramref name="t"/> (clamped to 0..1); 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return (1 - MathF.Cos(t * MathF.PI)) / 2;
            case Ease.OutBack: { float u = t - 1; return 1 + u * u * ((back + 1) * u + back); }
            case Ease.InBack: return t * t * ((back + 1) * t - back);
            case Ease.SmoothStep: return t * t * (3 - 2 * t);
            default: return t;
        }
    }
}
