using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.UI;

/// <summary>An on/off switch: a click flips IsOn; Graphic (the check mark) shows only while on; OffGraphic only while off.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn = true;

    public UIEvent<bool> OnValueChanged { get; } = new();
    public GameObject? Graphic { get; set; }
    public GameObject? OffGraphic { get; set; }
    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        Graphic?.SetActive(value);
        OffGraphic?.SetActive(!value);
        if (changed && notify) OnValueChanged.Invoke(value, IsDestroyed ? null : Loop.Log);
    }

    protected internal override void Awake() { Graphic?.SetActive(_isOn); OffGraphic?.SetActive(!_isOn); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        Loop.Input.RaiseClick(this);
        IsOn = !_isOn;
    }
}
