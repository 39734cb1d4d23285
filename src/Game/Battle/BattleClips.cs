using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Battle;

/// <summary>
/// The battle's animation clips: "hero" (a unit breathing on its place), "hero2" (the recoil of a shot),
/// "hurtNum1"/"hurtNum2" (a damage number floating up to the left or right) and "CriHurt" (a critical
/// number popping). A clip document of the same name in the asset folders is used instead of these.
/// </summary>
public static class BattleClips
{
    public const string Hero = "hero";
    public const string HeroShot = "hero2";
    public const string HurtNum1 = "hurtNum1";
    public const string HurtNum2 = "hurtNum2";
    public const string CriHurt = "CriHurt";
    /// <summary>The boss warning: pops in, stays two seconds, fades out.</summary>
    public const string BossComing = "bossComing";
    /// <summary>The victory and defeat banners: pop in and stay.</summary>
    public const string Banner = "battleBanner";

    /// <summary>Registers the clips the library does not have yet; safe to call more than once.</summary>
    public static void Ensure(EngineLoop loop)
    {
        var lib = AnimationLibrary.For(loop);
        if (!lib.Contains(Hero))
            lib.Add(AnimationClip.Create(Hero, 1.6f).Loop()
                .Scale("Image", 0f, 1f, 1f).Scale("Image", 0.8f, 1.03f, 0.97f, KeyInterpolation.EaseInOut)
                .Scale("Image", 1.6f, 1f, 1f, KeyInterpolation.EaseInOut).Build());
        if (!lib.Contains(HeroShot))
            lib.Add(AnimationClip.Create(HeroShot, 0.25f)
                .Scale("Image", 0f, 1.12f, 0.9f).Scale("Image", 0.1f, 0.95f, 1.08f, KeyInterpolation.EaseInOut)
                .Scale("Image", 0.25f, 1f, 1f, KeyInterpolation.EaseInOut).Build());
        if (!lib.Contains(BossComing))
            lib.Add(AnimationClip.Create(BossComing, 2.8f)
                .Scale("", 0f, 0.3f).Scale("", 0.18f, 1.12f, KeyInterpolation.EaseInOut).Scale("", 0.3f, 1f)
                .Alpha("", 0f, 0f).Alpha("", 0.12f, 1f).Alpha("", 2.2f, 1f).Alpha("", 2.8f, 0f).Build());
        if (!lib.Contains(Banner))
            lib.Add(AnimationClip.Create(Banner, 0.3f)
                .Scale("", 0f, 0.5f).Scale("", 0.18f, 1.1f, KeyInterpolation.EaseInOut).Scale("", 0.3f, 1f)
                .Alpha("", 0f, 0f).Alpha("", 0.12f, 1f).Build());
        if (!lib.Contains(HurtNum1)) lib.Add(Float(HurtNum1, -30f));
        if (!lib.Contains(HurtNum2)) lib.Add(Float(HurtNum2, 30f));
        if (!lib.Contains(CriHurt))
            lib.Add(AnimationClip.Create(CriHurt, 0.9f)
                .Scale("HurtText", 0f, 0.4f).Scale("HurtText", 0.12f, 1.5f, KeyInterpolation.EaseInOut)
                .Scale("HurtText", 0.3f, 1.1f, KeyInterpolation.EaseInOut).Scale("HurtText", 0.9f, 1f)
                .Position("HurtText", 0f, 0f, 0f).Position("HurtText", 0.3f, 0f, 10f)
                .Position("HurtText", 0.9f, 0f, 70f, KeyInterpolation.EaseInOut)
                .Alpha("HurtText", 0f, 1f).Alpha("HurtText", 0.6f, 1f).Alpha("HurtText", 0.9f, 0f).Build());
    }

    private static AnimationClip Float(string name, float dx)
        => AnimationClip.Create(name, 0.8f)
            .Position("HurtText", 0f, 0f, 0f).Position("HurtText", 0.8f, dx, 70f, KeyInterpolation.EaseInOut)
            .Scale("HurtText", 0f, 0.6f).Scale("HurtText", 0.12f, 1.15f, KeyInterpolation.EaseInOut).Scale("HurtText", 0.3f, 1f)
            .Alpha("HurtText", 0f, 1f).Alpha("HurtText", 0.5f, 1f).Alpha("HurtText", 0.8f, 0f).Build();
}
