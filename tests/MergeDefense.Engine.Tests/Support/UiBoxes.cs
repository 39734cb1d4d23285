/*
 * Builds small object trees for tests to draw and hit: Canvas makes a 720 by 1280 root in the
 * loop's active scene, and Box hangs an object with an Image below a parent, positioned relative
 * to it.
 */
using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Support;

/// <summary>Plain image boxes on a canvas root, for pointer and control tests.</summary>
public static class UiBoxes
{
    public static GameObject Box(GameObject parent, string name, Vector2 pos, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    public static GameObject Canvas(TestLoop g)
    {
        var c = g.Create("Canvas");
        c.Transform.SizeDelta = new Vector2(720, 1280);
        return c;
    }
}
