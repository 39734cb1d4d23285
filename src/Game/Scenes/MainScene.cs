using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.Scenes;

/// <summary>Builds the main scene "main".</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        canvas.AddComponent<Image>().Colour = Colour.FromHex("#1E3B2A");
    }
}
