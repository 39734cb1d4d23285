using MergeDefense.Desktop.Rendering;
using MergeDefense.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace MergeDefense.Desktop.Hosting;

/// <summary>
/// Turns the window's mouse and keyboard into engine input, once per drawn frame: the mouse position goes
/// through the inverse of the letterbox into canvas coordinates, the left button becomes press and
/// release, the wheel becomes notches (MonoGame counts 120 per notch, cumulatively), and every key that
/// went down this frame is passed on by name ("Escape", "F11", "Enter", ...).
/// </summary>
public sealed class DesktopInput
{
    public const float WheelUnitsPerNotch = 120f;

    private readonly EventSystem _events;
    private MouseState _lastMouse;
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _now = new();
    private bool _first = true;

    public DesktopInput(EventSystem events) => _events = events;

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
            foreach (var k in kb.GetPressedKeys()) _down.Add(k);
            return;
        }

        var canvas = ToCanvas(box, mouse.X, mouse.Y, windowToBackBufferX, windowToBackBufferY);
        bool wasDown = _lastMouse.LeftButton == ButtonState.Pressed;
        bool isDown = mouse.LeftButton == ButtonState.Pressed;
        if (feedPointer)
        {
            if (mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y) _events.PointerMove(canvas);
            if (!wasDown && isDown) _events.PointerPress(canvas);
            int wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
            if (wheel != 0) _events.Scroll(canvas, wheel / WheelUnitsPerNotch);
        }
        if (wasDown && !isDown && (feedPointer || _events.PointerDown)) _events.PointerRelease(canvas);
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
}
