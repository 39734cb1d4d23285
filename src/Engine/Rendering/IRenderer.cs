using System.Numerics;

namespace MergeDefense.Engine.Rendering;

/// <summary>Draws a DrawList; the desktop implements it on MonoGame, tests use the null renderer.</summary>
public interface IRenderer
{
    void Render(DrawList list);
    /// <summary>Measures a text run at the given size (canvas units), for layout.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>
    /// Measures a run wrapped to a width (canvas units), for a box that must fit it. This estimate breaks
    /// each paragraph into as many lines as its one-line width needs; a renderer with real line breaking
    /// answers with its own layout.
    /// </summary>
    Vector2 MeasureText(string text, float fontSize, float wrapWidth)
    {
        float lineHeight = MeasureText("0", fontSize).Y, width = 0;
        int lines = 0;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            float w = paragraph.Length == 0 ? 0 : MeasureText(paragraph, fontSize).X;
            lines += wrapWidth > 0 ? Math.Max(1, (int)MathF.Ceiling(w / wrapWidth)) : 1;
            width = MathF.Max(width, wrapWidth > 0 ? MathF.Min(w, wrapWidth) : w);
        }
        return new Vector2(width, lines * lineHeight);
    }
}
