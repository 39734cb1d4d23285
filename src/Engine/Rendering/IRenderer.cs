using System.Numerics;

namespace MergeDefense.Engine.Rendering;

/// <summary>Draws a DrawList; the desktop implements it on MonoGame, tests use the null renderer.</summary>
public interface IRenderer
{
    void Render(DrawList list);
    /// <summary>Measures a text run at the given size (canvas units), for layout.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
