using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.UI;

/// <summary>
/// Base of every window. The window manager calls Init once when it registers the window, then OnEnter
/// with the window's parameters and OnAfterShow each time the window is shown. Init subscribes the
/// window's controls with <see cref="Behaviour.Listen(UIEvent?, Action)"/> and declares its close
/// control with <see cref="CloseWith"/>; the subscriptions end when the window is destroyed.
/// </summary>
public abstract class UIBase : Behaviour
{
    /// <summary>Once, when the window manager registers the window (the window is still hidden): subscribe the controls here.</summary>
    public virtual void Init() { }
    /// <summary>Each time the window is shown (or shown again when a window above it closes), with its parameters.</summary>
    public virtual void OnEnter(object?[] obj) { }
    /// <summary>Right after <see cref="OnEnter"/>.</summary>
    public virtual void OnAfterShow() { }
    public virtual void OnClose() { }
    public virtual void OnShowCloseBtn() { }

    /// <summary>The control Esc clicks (declared by <see cref="CloseWith"/>); null when the window has none.</summary>
    public Button? CloseControl { get; private set; }

    /// <summary>
    /// Declares <paramref name="control"/> as the window's close control, whatever it is named (CloseBtn,
    /// BackBtn, ...), and <paramref name="close"/> as what clicking it does. Esc clicks it, so the close
    /// action is written once; while the control is hidden, Esc does nothing. Call it once, in Init.
    /// </summary>
    protected void CloseWith(Button? control, Action close)
    {
        CloseControl = control;
        Listen(control?.OnClick, close);
    }

    /// <summary>
    /// True while the window must not be left: its input blocker is up or a prize animation runs. Esc does
    /// nothing to a busy window.
    /// </summary>
    public virtual bool IsBusy => false;

    /// <summary>
    /// Called by the window manager right after it hid the window, whether another window was shown over it,
    /// it was closed or every window was put away. A window interrupted in the middle of something it has
    /// already counted (a spin, a draw) settles it here into the player record and saves, so nothing is lost
    /// if the player never comes back; it opens no window here and shows the outcome when it is entered again.
    /// </summary>
    public virtual void OnHide() { }

    /// <summary>The parameter at <paramref name="index"/> if it is a T; otherwise the fallback (parameters are read by position and type).</summary>
    protected static T Param<T>(object?[] obj, int index, T fallback)
        => obj.Length > index && obj[index] is T t ? t : fallback;

    /// <summary>The parameter at <paramref name="index"/> as the enum T, given as a T or as its number; otherwise the fallback.</summary>
    protected static T EnumParam<T>(object?[] obj, int index, T fallback) where T : struct, Enum
        => obj.Length > index ? obj[index] switch
        {
            T t => t,
            int n => (T)Enum.ToObject(typeof(T), n),
            _ => fallback,
        } : fallback;
}
