using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A scroll view: Content moves inside Viewport (which should carry a RectMask) by dragging and with the
/// mouse wheel, and is kept inside the viewport's bounds; a flick keeps gliding and slows down.
/// Content's pivot should be at its top (vertical) or left (horizontal) edge.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Transform? Content { get; set; }
    public Transform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    public float DecelerationRate { get; set; } = 0.135f;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent, _dragStartPointer;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private Transform View => Viewport ?? Transform;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (min, max) = Limits();
            var p = Content?.LocalPosition2 ?? Vector2.Zero;
            float nx = max.X > min.X ? (max.X - p.X) / (max.X - min.X) : 0;
            float ny = max.Y > min.Y ? (p.Y - min.Y) / (max.Y - min.Y) : 0;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content == null) return;
            var (min, max) = Limits();
            var p = Content.LocalPosition2;
            if (Horizontal) p.X = max.X - (max.X - min.X) * Math.Clamp(value.X, 0, 1);
            if (Vertical) p.Y = min.Y + (max.Y - min.Y) * Math.Clamp(value.Y, 0, 1);
            Content.LocalPosition2 = p;
        }
    }

    /// <summary>Where the content's origin may be, in the viewport's space (content inside Viewport as its child).</summary>
    private (Vector2 min, Vector2 max) Limits()
    {
        var view = View.LocalRect;
        if (Content == null) return (Vector2.Zero, Vector2.Zero);
        var c = Content.LocalRect;
        // content top at the view top: y = view.YMax - c.YMax; scrolled to the bottom: content bottom at view bottom
        float yTop = view.YMax - c.YMax;
        float yBottom = view.Y - c.Y;
        float xLeft = view.X - c.X;
        float xRight = view.XMax - c.XMax;
        return (new Vector2(MathF.Min(xLeft, xRight), yTop), new Vector2(xLeft, MathF.Max(yTop, yBottom)));
    }

    private void MoveTo(Vector2 p)
    {
        if (Content == null) return;
        var (min, max) = Limits();
        var cur = Content.LocalPosition2;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        p = Vector2.Clamp(p, min, max);
        if (p == cur) return;
        Content.LocalPosition2 = p;
        OnValueChanged.Invoke(NormalizedPosition, Loop.Log);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = Content.LocalPosition2;
        // measured from the press, so the content does not lag behind by the drag threshold
        _dragStartPointer = View.InverseTransformPoint(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var before = Content.LocalPosition2;
        var now = View.InverseTransformPoint(e.Position);
        MoveTo(_dragStartContent + (now - _dragStartPointer));
        float dt = MathF.Max(Loop.Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, (Content.LocalPosition2 - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        _velocity = Vector2.Zero;
        var p = Content.LocalPosition2;
        // wheel away from the user shows what is above: content moves down
        if (Vertical) p.Y -= e.ScrollDelta * ScrollSensitivity;
        else if (Horizontal) p.X += e.ScrollDelta * ScrollSensitivity;
        MoveTo(p);
        e.Used = true;
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || Content == null || _velocity == Vector2.Zero) return;
        float dt = Loop.Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.Length() < 5f) { _velocity = Vector2.Zero; return; }
        var before = Content.LocalPosition2;
        MoveTo(before + _velocity * dt);
        if (Content.LocalPosition2 == before) _velocity = Vector2.Zero;
    }

    /// <summary>Stops any glide (lists call it when they rebuild).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;
}
