using System.Numerics;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>
/// Something drawn on the canvas (an image or a text). Graphics draw in tree order: a parent before its
/// children, earlier siblings below later ones. With RaycastTarget the graphic's rectangle takes the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    internal override CanvasRole CanvasRole => CanvasRole.Graphic;
    public Colour Colour { get; set; } = Colour.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied into the colour when drawn (buttons set it while pressed or disabled).</summary>
    public Colour Tint { get; set; } = Colour.White;

    /// <summary>Adds this graphic's commands to the frame's draw list.</summary>
    protected internal abstract void Populate(CanvasBuilder canvas, in Matrix3x2 world, in RectF clip, float alpha);

    /// <summary>
    /// The colour to draw with under the inherited <paramref name="alpha"/>: Colour times Tint, its alpha times
    /// <paramref name="alpha"/>. False when that leaves it invisible, so there is nothing to draw.
    /// </summary>
    protected bool TryGetDrawColour(float alpha, out Colour colour)
    {
        var c = Colour * Tint;
        colour = c.WithAlpha(c.A * alpha);
        return colour.A > 0.001f;
    }

    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(value);
    }
}

/// <summary>Multiplies the alpha of everything below it (fades of whole panels).</summary>
public sealed class CanvasGroup : Behaviour
{
    internal override CanvasRole CanvasRole => CanvasRole.Group;
    public float Alpha { get; set; } = 1f;
    /// <summary>When false nothing below takes the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips everything below it to this object's rectangle (scroll views).</summary>
public sealed class RectMask : Behaviour
{
    internal override CanvasRole CanvasRole => CanvasRole.Mask;
}
