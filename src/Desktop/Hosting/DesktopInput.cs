using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// Turns the window's mouse and keyboard into engine input, once per drawn frame: the mouse position goes
/// through the inverse of the letterbox into canvas coordinates, the left button's presses and releases
/// become press and release events in the order they happened and where they happened (taken from the
/// window's event queue, so a press and release between two frames still make a click), the wheel
/// becomes notches (MonoGame counts 120 per notch, cumulatively), and every key that went down this frame
/// is passed on by name ("Escape", "F11", "Enter", ...).
/// </summary>
public sealed class DesktopInput
{
    public const float WheelUnitsPerNotch = 120f;

    private readonly EventSystem _events;
    private readonly SdlMouseButtons? _buttons;
    private readonly List<MouseButtonEvent> _pending = new();
    private MouseState _lastMouse;
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _now = new();
    private bool _first = true;
    private bool _held;
    private (int X, int Y) _fed;

    /// <param name="buttons">The window's button events; null reads the button state once a frame (a
    /// press and release between two frames is then lost).</param>
    public DesktopInput(EventSystem events, SdlMouseButtons? buttons = null)
    {
        _events = events;
        _buttons = buttons;
    }

    /// <summary>Sees every key before the game; a key it answers true for does not reach the game.</summary>
    public Func<string, bool>? KeyFilter { get; set; }

    /// <summary>Raised for Alt+Enter and F11.</summary>
    public event Action? FullscreenToggled;

    /// <summary>
    /// A mouse position in window pixels to engine canvas units (origin at the centre, y up): window pixels
    /// are scaled to back-buffer pixels (they differ on high-DPI screens), then taken through the inverse
    /// of the letterbox.
    /// </summary>
    public static System.Numerics.Vector2 ToCanvas(Letterbox box, float mouseX, float mouseY, float windowToBackBufferX, float windowToBackBufferY)
    {
        var pixel = box.WindowToCanvasPixel(mouseX * windowToBackBufferX, mouseY * windowToBackBufferY);
        return EventSystem.FromScreen(pixel.X, pixel.Y);
    }

    /// <param name="feedPointer">False while a script plays or the window is in the background: then only
    /// a release of a held button and the fullscreen keys get through.</param>
    public void Poll(Letterbox box, float windowToBackBufferX, float windowToBackBufferY, bool feedPointer, bool feedKeys)
    {
        var mouse = Mouse.GetState();
        var kb = Keyboard.GetState();
        if (_first)
        {
            _first = false;
            _lastMouse = mouse;
            _fed = (mouse.X, mouse.Y);
            _buttons?.Clear();
            foreach (var k in kb.GetPressedKeys()) _down.Add(k);
            return;
        }

        _pending.Clear();
        if (_buttons != null)
            while (_buttons.TryTake(out var e)) _pending.Add(e);
        else if ((_lastMouse.LeftButton == ButtonState.Pressed) != (mouse.LeftButton == ButtonState.Pressed))
            _pending.Add(new MouseButtonEvent(mouse.LeftButton == ButtonState.Pressed, mouse.X, mouse.Y));

        foreach (var e in _pending)
        {
            var at = ToCanvas(box, e.X, e.Y, windowToBackBufferX, windowToBackBufferY);
            if (e.Down)
            {
                if (!feedPointer || _held) continue;
                MovePointer(e.X, e.Y, at);
                _events.PointerPress(at);
                _held = true;
            }
            else if (feedPointer || _held || _events.PointerDown)
            {
                if (feedPointer) MovePointer(e.X, e.Y, at);
                _events.PointerRelease(at);
                _held = false;
            }
        }
        if (feedPointer)
        {
            var canvas = ToCanvas(box, mouse.X, mouse.Y, windowToBackBufferX, windowToBackBufferY);
            MovePointer(mouse.X, mouse.Y, canvas);
            int wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
            if (wheel != 0) _events.Scroll(canvas, wheel / WheelUnitsPerNotch);
        }
        _lastMouse = mouse;

        _now.Clear();
        foreach (var k in kb.GetPressedKeys()) _now.Add(k);
        bool alt = _now.Contains(Keys.LeftAlt) || _now.Contains(Keys.RightAlt);
        foreach (var k in _now)
        {
            if (_down.Contains(k)) continue;
            if (k == Keys.F11 || (k == Keys.Enter && alt))
            {
                FullscreenToggled?.Invoke();
                if (k == Keys.Enter) continue;
            }
            if (!feedKeys) continue;
            var name = k.ToString();
            if (KeyFilter?.Invoke(name) != true) _events.Key(name);
        }
        _down.Clear();
        foreach (var k in _now) _down.Add(k);
    }

    /// <summary>Moves the game's pointer to a window point unless it is there already.</summary>
    private void MovePointer(int x, int y, System.Numerics.Vector2 canvas)
    {
        if (_fed == (x, y)) return;
        _fed = (x, y);
        _events.PointerMove(canvas);
    }
}
