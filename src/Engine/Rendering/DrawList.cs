using System.Numerics;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Rendering;

public enum DrawKind : byte { Quad, Text }

/// <summary>Alignment of a text run inside its box.</summary>
public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>An axis-aligned rectangle in canvas units (centre origin, y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    public static readonly RectF Infinite = new(-1e7f, -1e7f, 2e7f, 2e7f);
}

/// <summary>
/// One drawing command. Quads: four corners in canvas space (bottom-left, bottom-right, top-right,
/// top-left; two may coincide to make a triangle) with their texture coordinates T0..T3 in pixels of the
/// atlas page (y down). Texts: a run laid out by the renderer's font inside the box P0..P3, whose size
/// in the text's own units is BoxSize (the ratio gives the world scale).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public AtlasPage? Page;         // quads: the page drawn (null = plain white)
    public Vector2 T0, T1, T2, T3;  // quads: texture pixels, y down
    public Vector2 P0, P1, P2, P3;  // bl, br, tr, tl in canvas units
    public Vector2 BoxSize;         // texts: box size in local units
    public Colour Colour;
    public RectF Clip;              // canvas units; RectF.Infinite when not clipped
    public bool Gray;
    public Scenes.Component? Owner; // the graphic that drew it (for tests and tools)
    // Texts
    public string? Text;
    public float FontSize;
    public TextAnchor Anchor;
    public bool Wrap;
    public Colour OutlineColour;
    public float OutlineWidth;
}

/// <summary>
/// The frame's drawing, in draw order (earlier below later). Rebuilt every frame into reused storage, so
/// building it allocates nothing once the array has grown to the scene's size.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, Count);

    public void Clear()
    {
        // drop references so sprites and texts of destroyed objects can be collected
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}

/// <summary>Draws a DrawList; the desktop implements it on MonoGame, tests use the null renderer.</summary>
public interface IRenderer
{
    void Render(DrawList list);
    /// <summary>Measures a text run at the given size (canvas units), for layout.</summary>
    Vector2 MeasureText(string text, float fontSize);
}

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
