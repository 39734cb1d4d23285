using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.Scenes;

/// <summary>The art review scene: every sprite of every atlas drawn at 1:1 with its name.</summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(Scene scene)
    {
        scene.CreateObject("Gallery");
    }
}
