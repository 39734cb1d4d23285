using System.Numerics;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Rendering;

/// <summary>
/// One drawing command. Quads: four corners in canvas space (bottom-left, bottom-right, top-right,
/// top-left; two may coincide to make a triangle) with their texture coordinates T0..T3 in pixels of the
/// atlas page (y down). Texts: a run laid out by the renderer's font inside the box P0..P3, whose size
/// in the text's own units is BoxSize (the ratio gives the world scale).
/// <para>
/// A frame holds hundreds of quads and a handful of texts, so the fields only a text has live in a
/// <see cref="TextRun"/> of their own: a quad's command stays small. The draw list reuses its runs from
/// frame to frame; a command copied out of the list shows its text only until the list is built again.
/// </para>
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public AtlasPage? Page;         // quads: the page drawn (null = plain white)
    public Vector2 T0, T1, T2, T3;  // quads: texture pixels, y down
    public Vector2 P0, P1, P2, P3;  // bl, br, tr, tl in canvas units
    public Colour Colour;
    public RectF Clip;              // canvas units; RectF.Infinite when not clipped
    public bool Gray;
    public Scenes.Component? Owner; // the graphic that drew it (for tests and tools)
    /// <summary>Texts: the fields below; null for quads.</summary>
    public TextRun? Run;

    private TextRun Writable => Run ??= new TextRun();

    // Texts
    public string? Text { readonly get => Run?.Text; set => Writable.Text = value; }
    /// <summary>Texts: box size in local units.</summary>
    public Vector2 BoxSize { readonly get => Run?.BoxSize ?? default; set => Writable.BoxSize = value; }
    public float FontSize { readonly get => Run?.FontSize ?? 0; set => Writable.FontSize = value; }
    public TextAnchor Anchor { readonly get => Run?.Anchor ?? default; set => Writable.Anchor = value; }
    public bool Wrap { readonly get => Run?.Wrap ?? false; set => Writable.Wrap = value; }
    public Colour OutlineColour { readonly get => Run?.OutlineColour ?? default; set => Writable.OutlineColour = value; }
    public float OutlineWidth { readonly get => Run?.OutlineWidth ?? 0; set => Writable.OutlineWidth = value; }
}

/// <summary>What a text command draws besides its box and colour.</summary>
public sealed class TextRun
{
    public string? Text;
    public Vector2 BoxSize;
    public float FontSize;
    public TextAnchor Anchor;
    public bool Wrap;
    public Colour OutlineColour;
    public float OutlineWidth;

    internal void Reset()
    {
        Text = null; BoxSize = default; FontSize = 0; Anchor = default; Wrap = false; OutlineColour = default; OutlineWidth = 0;
    }
}
