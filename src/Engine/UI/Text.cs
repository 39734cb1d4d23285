using System.Numerics;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A run of text in the object's rectangle, laid out by the renderer's font (any Chinese text the font
/// carries): size in canvas units, colour, alignment, wrapping inside the rectangle and an outline.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() => RaycastTarget = false;

    public string Value { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; }
    public Colour OutlineColour { get; set; } = Colour.Black;
    /// <summary>0 = no outline.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size the text takes on one line at its font size.</summary>
    public Vector2 PreferredSize => Loop.Renderer.MeasureText(_text, FontSize);

    /// <summary>The height the text takes wrapped to the width of its rectangle.</summary>
    public float PreferredWrappedHeight => Loop.Renderer.MeasureText(_text, FontSize, Transform.SizeDelta.X).Y;

    protected internal override void Populate(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, float alpha)
    {
        if (_text.Length == 0) return;
        if (!TryGetDrawColour(alpha, out var col)) return;
        ref var cmd = ref canvas.AddText(this, world, clip, Transform.LocalRect);
        cmd.Text = _text;
        cmd.FontSize = FontSize;
        cmd.Anchor = Alignment;
        cmd.Wrap = Wrap;
        cmd.Colour = col;
        cmd.OutlineWidth = OutlineWidth;
        cmd.OutlineColour = OutlineColour.WithAlpha(OutlineColour.A * alpha);
    }
}
