using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Input;

/// <summary>
/// One pointer and the keyboard. The host feeds raw events (canvas coordinates) at any time; they are
/// dispatched at the pointer step of the next frame against what was drawn last frame:
/// a press goes to the nearest IPointerDownHandler at or above the hit object; moving more than
/// <see cref="DragThreshold"/> canvas pixels starts a drag, delivered to the nearest drag handler above
/// the pressed object, which alone gets the drags and the end; a release without a drag on the same
/// click handler is a click. Wheel notches go to the nearest IScrollHandler under the pointer.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 10f;

    private enum Kind { Move, Down, Up, Scroll, Key }
    private readonly record struct RawEvent(Kind Kind, Vector2 Position, float Value, string? Key);

    private readonly EngineLoop _loop;
    private readonly Queue<RawEvent> _raw = new();
    private readonly object _gate = new();
    private readonly PointerEventData _data = new();
    private bool _down;
    private GameObject? _pressObject;
    private Component? _clickTarget;
    private Component? _dragTarget;
    private bool _dragging;

    internal EventSystem(EngineLoop loop) => _loop = loop;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown => _down;
    public bool IsDragging => _dragging;
    /// <summary>While false the pointer reaches nothing (input mask).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Keys pressed this frame, by name ("Escape", "F11", ...). Handlers run in the pointer step.</summary>
    public event Action<string>? KeyPressed;

    /// <summary>Raised for every button or toggle click, before its listeners (the game plays its click sound here).</summary>
    public event Action<Component>? AnyClick;

    internal void RaiseClick(Component control)
    {
        try { AnyClick?.Invoke(control); }
        catch (Exception ex) { _loop.Log.Exception(ex, "click hook"); }
    }

    public void PointerMove(Vector2 canvasPos) => Enqueue(new RawEvent(Kind.Move, canvasPos, 0, null));
    public void PointerPress(Vector2 canvasPos) => Enqueue(new RawEvent(Kind.Down, canvasPos, 0, null));
    public void PointerRelease(Vector2 canvasPos) => Enqueue(new RawEvent(Kind.Up, canvasPos, 0, null));
    public void Scroll(Vector2 canvasPos, float notches) => Enqueue(new RawEvent(Kind.Scroll, canvasPos, notches, null));
    public void Key(string name) => Enqueue(new RawEvent(Kind.Key, default, 0, name));

    /// <summary>Converts a top-left, y-down canvas pixel (screenshot coordinates) to canvas space.</summary>
    public static Vector2 FromScreen(float x, float y) => new(x - EngineLoop.CanvasWidth / 2, EngineLoop.CanvasHeight / 2 - y);
    public static Vector2 ToScreen(Vector2 canvas) => new(canvas.X + EngineLoop.CanvasWidth / 2, EngineLoop.CanvasHeight / 2 - canvas.Y);

    public HitResult Raycast(Vector2 canvasPos) => _loop.Canvas.Raycast(canvasPos);

    private void Enqueue(RawEvent e) { lock (_gate) _raw.Enqueue(e); }

    internal void Dispatch()
    {
        while (true)
        {
            RawEvent e;
            lock (_gate) { if (_raw.Count == 0) return; e = _raw.Dequeue(); }
            try { Handle(e); }
            catch (Exception ex) { _loop.Log.Exception(ex, "input " + e.Kind); }
        }
    }

    private void Handle(RawEvent e)
    {
        switch (e.Kind)
        {
            case Kind.Key: KeyPressed?.Invoke(e.Key!); return;
            case Kind.Scroll:
                if (!Enabled) return;
                Prepare(e.Position);
                _data.ScrollDelta = e.Value;
                var hit = _data.PointerCurrentRaycast.GameObject;
                if (hit != null) Bubble<IScrollHandler>(hit, h => h.OnScroll(_data));
                return;
            case Kind.Down: Press(e.Position); return;
            case Kind.Move: Move(e.Position); return;
            case Kind.Up: Move(e.Position); Release(e.Position); return;
        }
    }

    private void Prepare(Vector2 pos)
    {
        _data.Delta = pos - PointerPosition;
        _data.Position = pos;
        _data.Used = false;
        _data.PointerCurrentRaycast = Enabled ? Raycast(pos) : HitResult.None;
        PointerPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        if (_down) Release(pos);
        Prepare(pos);
        _data.Delta = Vector2.Zero;
        _down = true;
        _dragging = false;
        _dragTarget = null;
        _data.PressPosition = pos;
        _data.PointerPressRaycast = _data.PointerCurrentRaycast;
        _data.Dragging = false;
        _pressObject = _data.PointerCurrentRaycast.GameObject;
        _clickTarget = _pressObject == null ? null : Find<IPointerClickHandler>(_pressObject);
        if (_pressObject != null) Bubble<IPointerDownHandler>(_pressObject, h => h.OnPointerDown(_data));
    }

    private void Move(Vector2 pos)
    {
        Prepare(pos);
        if (!_down) return;
        if (!_dragging && Vector2.Distance(pos, _data.PressPosition) > DragThreshold && _pressObject != null)
        {
            _dragging = true;
            _data.Dragging = true;
            _dragTarget = Find<IBeginDragHandler>(_pressObject) ?? Find<IDragHandler>(_pressObject);
            if (_dragTarget is IBeginDragHandler b && Alive(_dragTarget)) b.OnBeginDrag(_data);
            _data.Delta = pos - _data.PressPosition; // the first drag covers the whole way from the press
        }
        if (_dragging && _data.Delta != Vector2.Zero && _dragTarget is IDragHandler d && Alive(_dragTarget)) d.OnDrag(_data);
    }

    private void Release(Vector2 pos)
    {
        if (!_down) return;
        _down = false;
        var releaseObject = _data.PointerCurrentRaycast.GameObject;
        if (_pressObject != null && Alive(_pressObject)) Bubble<IPointerUpHandler>(_pressObject, h => h.OnPointerUp(_data));
        if (_dragging)
        {
            if (_dragTarget is IEndDragHandler end && Alive(_dragTarget)) end.OnEndDrag(_data);
        }
        else if (_clickTarget != null && releaseObject != null && Alive(_clickTarget)
                 && Find<IPointerClickHandler>(releaseObject) == _clickTarget)
        {
            ((IPointerClickHandler)_clickTarget).OnPointerClick(_data);
        }
        _dragging = false;
        _data.Dragging = false;
        _dragTarget = null;
        _clickTarget = null;
        _pressObject = null;
    }

    private static bool Alive(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);
    private static bool Alive(GameObject g) => !g.IsDestroyed && g.ActiveInHierarchy;

    /// <summary>The nearest enabled component implementing T at or above the object.</summary>
    public static Component? Find<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && Alive(c)) return c;
        }
        return null;
    }

    private void Bubble<T>(GameObject start, Action<T> call) where T : class
    {
        if (Find<T>(start) is T handler) call(handler);
    }
}
