using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Game.Board;

/// <summary>The board's animation clips, registered in the loop's clip library unless a clip document already gives them.</summary>
public static class BoardClips
{
    /// <summary>
    /// The merge flash: the two pictures slide together from both sides and pop, 0.3 s (the slot hides
    /// the effect and shows the next level when it ends).
    /// </summary>
    public static AnimationClip MergeFlash() => AnimationClip.Create(PackageItem.MergeEffState, PackageItem.MergeRiseDelay)
        .Position("Image1", 0f, -46, 0).Position("Image1", 0.2f, 0, 0, KeyInterpolation.EaseInOut)
        .Position("Image2", 0f, 46, 0).Position("Image2", 0.2f, 0, 0, KeyInterpolation.EaseInOut)
        .Scale("", 0f, 1f).Scale("", 0.2f, 1f).Scale("", 0.26f, 1.25f, KeyInterpolation.EaseInOut).Scale("", 0.3f, 1f)
        .Alpha("Flash", 0f, 0f).Alpha("Flash", 0.18f, 0f).Alpha("Flash", 0.24f, 0.9f).Alpha("Flash", 0.3f, 0f)
        .Colour("Image2", 0f, Colour.White).Colour("Image2", 0.2f, new Colour(1f, 1f, 0.75f, 1f))
        .Build();

    public static void Ensure(EngineLoop loop)
    {
        var library = AnimationLibrary.For(loop);
        if (!library.Contains(PackageItem.MergeEffState)) library.Add(MergeFlash());
    }
}
