using System.Numerics;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Rendering;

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
