using MergeDefense.Engine.Input;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A clickable control. Clicks run OnClick's listeners while Interactable. Its target graphic (by default
/// the Image on the same object) darkens while pressed and greys while not interactable.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Colour PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Colour DisabledTint = new(0.6f, 0.6f, 0.6f, 0.8f);

    private bool _interactable = true;
    private bool _pressed;

    public UIEvent OnClick { get; } = new();
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : Colour.White;
    }

    public void OnPointerDown(PointerEventData e) { if (_interactable) { _pressed = true; ApplyTint(); } }
    public void OnPointerUp(PointerEventData e) { _pressed = false; ApplyTint(); }

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Clicks the button as the pointer would (no effect when not interactable).</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        Loop.Input.RaiseClick(this);
        OnClick.Invoke(Loop.Log);
    }

    protected internal override void OnDisable() { _pressed = false; ApplyTint(); }
}
