using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.UI;

/// <summary>
/// Base of every window. The window manager calls Init once when it registers the window, then OnEnter
/// with the window's parameters and OnAfterShow each time the window is shown.
/// </summary>
public abstract class UIBase : Behaviour
{
    public virtual void Init() { }
    public virtual void OnEnter(object?[] obj) { }
    public virtual void OnAfterShow() { }
    public virtual void OnClose() { }
    public virtual void OnShowCloseBtn() { }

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
