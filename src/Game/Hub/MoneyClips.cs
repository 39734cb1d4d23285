using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Hub;

/// <summary>The main page's animation clips (money and the online reward), registered unless a clip document already gives them.</summary>
public static class MoneyClips
{
    /// <summary>The jumping amount: pops up, rises and fades within 1 s.</summary>
    public static AnimationClip Jump() => AnimationClip.Create(JumpMoney.JumpState, 1f)
        .Position("", 0f, 0, 0).Position("", 0.25f, 0, 36, KeyInterpolation.EaseInOut).Position("", 1f, 0, 70)
        .Scale("", 0f, 0.6f).Scale("", 0.2f, 1.2f, KeyInterpolation.EaseInOut).Scale("", 0.35f, 1f)
        .Alpha("AddValue", 0f, 1f).Alpha("AddValue", 0.7f, 1f).Alpha("AddValue", 1f, 0f)
        .Build();

    public const string FlyRed2State = "fx_ui_flyred2";

    /// <summary>The burst of red pockets at the balance when a money reward is confirmed.</summary>
    public static AnimationClip Burst() => AnimationClip.Create(FlyRed2State, 0.8f)
        .Scale("", 0f, 0.3f).Scale("", 0.25f, 1.3f, KeyInterpolation.EaseInOut).Scale("", 0.8f, 1f)
        .Alpha("", 0f, 1f).Alpha("", 0.5f, 1f).Alpha("", 0.8f, 0f)
        .Active("", 0f, true).Active("", 0.8f, false)
        .Build();

    /// <summary>The wobble of the ready online reward.</summary>
    public static AnimationClip OnlineWobble() => AnimationClip.Create(MainPage.OnlineState, 1.2f)
        .Rotation("", 0f, 0).Rotation("", 0.1f, 14).Rotation("", 0.3f, -14).Rotation("", 0.45f, 8).Rotation("", 0.55f, 0).Rotation("", 1.2f, 0)
        .Scale("", 0f, 1f).Scale("", 0.2f, 1.12f).Scale("", 0.55f, 1f)
        .Loop()
        .Build();

    public static void Ensure(EngineLoop loop)
    {
        var library = AnimationLibrary.For(loop);
        if (!library.Contains(JumpMoney.JumpState)) library.Add(Jump());
        if (!library.Contains(FlyRed2State)) library.Add(Burst());
        if (!library.Contains(MainPage.OnlineState)) library.Add(OnlineWobble());
    }
}
