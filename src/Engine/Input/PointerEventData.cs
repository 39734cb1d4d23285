using System.Numerics;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Input;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Canvas position now (centre origin, y up).</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>Mouse wheel notches (positive = away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>What is under the pointer now.</summary>
    public HitResult PointerCurrentRaycast { get; internal set; }
    /// <summary>What was under the pointer when it went down.</summary>
    public HitResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A handler can mark the event used so that no parent gets it.</summary>
    public bool Used { get; set; }
}
