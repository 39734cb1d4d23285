/*
 * Turns pointer positions into a clamped value and mirrors it on a fill image and a handle. Press,
 * drag start and drag all pass through SetFromPointer to the Value setter, which stores, updates
 * the visuals through Apply, then notifies. Changed limits show only at the next Value assignment
 * or Awake.
 */
using System.Numerics;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>A 0..1 value shown by a fill image (horizontal fill); dragging or clicking on it sets the value when Interactable.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float _value;

    public Image? Fill { get; set; }
    public Transform? Handle { get; set; }
    public bool Interactable { get; set; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws if MinValue exceeds MaxValue.
            var v = Math.Clamp(value, MinValue, MaxValue);
            // An unchanged value still refreshes the visuals but raises no event, so a listener
            // assigning it back does not recurse.
            if (v == _value) { Apply(); return; }
            _value = v;
            Apply();
            if (!IsDestroyed && GameObject.Scene != null) OnValueChanged.Invoke(v, Loop.Log);
        }
    }

    /// <summary>
    /// An empty range gives 0 rather than a division by zero.
    /// </summary>
    public float NormalizedValue => MaxValue <= MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        if (Fill != null) { Fill.Type = ImageType.Filled; Fill.FillMethod = FillMethod.Horizontal; Fill.FillAmount = NormalizedValue; }
        if (Handle != null)
        {
            var r = Transform.LocalRect;
            Handle.LocalPosition = new Vector3(r.X + r.Width * NormalizedValue, Handle.LocalPosition.Y, 0);
        }
    }

    private void SetFromPointer(Vector2 canvas)
    {
        if (!Interactable) return;
        var local = Transform.InverseTransformPoint(canvas);
        var r = Transform.LocalRect;
        // With limits 0 and 10, r.X -100 and width 200, local X 50 gives 150 / 200 = 0.75, so 7.5.
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp((local.X - r.X) / MathF.Max(1, r.Width), 0, 1);
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);
}
