using System.Numerics;

namespace MergeDefense.Engine.Rendering;

/// <summary>Headless renderer: draws nothing, measures with a fixed advance per character.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Frames { get; private set; }
    public int LastCount { get; private set; }
    public void Render(DrawList list) { Frames++; LastCount = list.Count; }
    public Vector2 MeasureText(string text, float fontSize)
    {
        float w = 0;
        foreach (var c in text) w += c < 0x2E80 ? fontSize * 0.55f : fontSize;
        return new Vector2(w, fontSize * 1.25f);
    }
}
