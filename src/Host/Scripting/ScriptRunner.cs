using System.Globalization;
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Input;
using MergeDefense.Engine.Scenes;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Host.Scripting;

/// <summary>
/// Plays an input script into an engine loop. The host calls <see cref="Step"/> once before every
/// engine frame; each call queues this frame's pointer and key events. A click presses in one frame and
/// releases in the next; a drag presses, moves once per frame and releases in the frame after the last
/// move (press, move and release do the same in separate commands, so a script can look half way); a command that names an object waits (up to <see cref="FindTimeoutSeconds"/> of engine time)
/// for an active object of that name that was drawn in the last frame, and fails the run when none shows up.
/// Every button or toggle that a scripted click reaches is logged as "script: click reached PATH", so
/// tests can tell that the click landed whatever the button's own handler does. "waitlog" waits, frame
/// by frame, for a log line that contains its text (the runner's own "script:" lines do not count): a
/// line logged since the script began and after the one the previous waitlog matched, so a line that
/// came before the command was reached still counts, and two waitlogs for the same text wait for two
/// such lines. Its time-out is wall-clock time, because what it waits for (a server's answer) is too.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    public const double FindTimeoutSeconds = 10;

    private readonly EngineLoop _loop;
    private readonly InputScript _script;
    private readonly Action<string>? _screenshot;
    private readonly DesktopHost? _host;
    private readonly IEnumerator<bool> _steps;
    private readonly HashSet<GameObject> _drawn = new();
    private readonly LogLines _lines = new();
    private Vector2 _pointer;
    private bool _pressed;

    /// <param name="screenshot">Saves the frame drawn after this step to the file; null when there is no
    /// window (the command is then logged as skipped).</param>
    /// <param name="host">The simulated host: it sees scripted keys first (Esc closes its overlays, as
    /// with the real keyboard) and answers the "host" command.</param>
    public ScriptRunner(EngineLoop loop, InputScript script, Action<string>? screenshot, DesktopHost? host = null)
    {
        _loop = loop;
        _host = host;
        _script = script;
        _screenshot = screenshot;
        _steps = Run().GetEnumerator();
        _loop.Input.AnyClick += OnClickReached;
        _loop.Log.AddSink(_lines);
    }

    public void Dispose()
    {
        _loop.Input.AnyClick -= OnClickReached;
        _loop.Log.RemoveSink(_lines);
    }

    private void OnClickReached(Component control)
    {
        if (!IsFinished) _loop.Log.Info("script: click reached " + control.GameObject.Transform.Path);
    }

    public bool IsFinished { get; private set; }
    public bool Failed => FailureMessage != null;
    public string? FailureMessage { get; private set; }

    /// <summary>Queues the input of the coming frame; does nothing once the script has ended or failed.</summary>
    public void Step()
    {
        if (IsFinished) return;
        if (!_steps.MoveNext())
        {
            IsFinished = true;
            if (!Failed) _loop.Log.Info($"script: finished ({_script.Commands.Count} commands)");
        }
    }

    // Each 'yield return' ends the current frame's input.
    private IEnumerable<bool> Run()
    {
        foreach (var cmd in _script.Commands)
        {
            _loop.Log.Info($"script: line {cmd.Line}: {cmd}");
            IEnumerable<bool> steps = cmd.Kind switch
            {
                ScriptCommandKind.Wait => Wait(cmd.Frames),
                ScriptCommandKind.Click => Click(EventSystem.FromScreen(cmd.X1, cmd.Y1)),
                ScriptCommandKind.Drag => Drag(EventSystem.FromScreen(cmd.X1, cmd.Y1), EventSystem.FromScreen(cmd.X2, cmd.Y2), cmd.Frames),
                ScriptCommandKind.Tap => Tap(cmd),
                ScriptCommandKind.DragTo => DragTo(cmd),
                ScriptCommandKind.Key => Key(cmd.Name),
                ScriptCommandKind.Host => HostCall(cmd),
                ScriptCommandKind.Press => Press(cmd),
                ScriptCommandKind.Move => Move(cmd),
                ScriptCommandKind.Release => Release(),
                ScriptCommandKind.WaitLog => WaitLog(cmd),
                _ => Screenshot(cmd.Name),
            };
            foreach (var s in steps) yield return s;
            if (Failed) yield break;
        }
        // a script that ends holding the pointer lets go, so the game is not left in a drag
        if (_pressed) foreach (var s in Release()) yield return s;
    }

    private static IEnumerable<bool> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return true;
    }

    private IEnumerable<bool> Click(Vector2 p)
    {
        foreach (var s in PressAt(p)) yield return s;
        foreach (var s in Release()) yield return s;
    }

    private IEnumerable<bool> Drag(Vector2 from, Vector2 to, int frames)
    {
        foreach (var s in PressAt(from)) yield return s;
        foreach (var s in MoveTo(to, frames)) yield return s;
        foreach (var s in Release()) yield return s;
    }

    private IEnumerable<bool> PressAt(Vector2 p)
    {
        _pointer = p;
        _pressed = true;
        _loop.Input.PointerMove(p);
        _loop.Input.PointerPress(p);
        yield return true;
    }

    private IEnumerable<bool> MoveTo(Vector2 to, int frames)
    {
        var from = _pointer;
        for (int i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)frames);
            _loop.Input.PointerMove(_pointer);
            yield return true;
        }
    }

    private IEnumerable<bool> Release()
    {
        _pressed = false;
        _loop.Input.PointerRelease(_pointer);
        yield return true;
    }

    private IEnumerable<bool> Press(ScriptCommand cmd)
    {
        Vector2? at = null;
        foreach (var s in PointOf(cmd, p => at = p)) yield return s;
        if (at != null) foreach (var s in PressAt(at.Value)) yield return s;
    }

    private IEnumerable<bool> Move(ScriptCommand cmd)
    {
        Vector2? to = null;
        foreach (var s in PointOf(cmd, p => to = p)) yield return s;
        if (to != null) foreach (var s in MoveTo(to.Value, cmd.Frames)) yield return s;
    }

    /// <summary>The command's coordinates, or the centre of the object it names once that shows up.</summary>
    private IEnumerable<bool> PointOf(ScriptCommand cmd, Action<Vector2> found)
    {
        if (cmd.Name.Length == 0) { found(EventSystem.FromScreen(cmd.X1, cmd.Y1)); yield break; }
        foreach (var s in WaitFor(cmd, cmd.Name, o => found(CentreOf(o)))) yield return s;
    }

    private IEnumerable<bool> Tap(ScriptCommand cmd)
    {
        GameObject? target = null;
        foreach (var s in WaitFor(cmd, cmd.Name, o => target = o)) yield return s;
        if (target == null) yield break;
        var at = CentreOf(target);
        var pixel = EventSystem.ToScreen(at);
        _loop.Log.Info($"script: tap {cmd.Name} at {pixel.X:0.#}, {pixel.Y:0.#}");
        foreach (var s in Click(at)) yield return s;
    }

    private IEnumerable<bool> DragTo(ScriptCommand cmd)
    {
        GameObject? from = null, to = null;
        foreach (var s in WaitFor(cmd, cmd.Name, o => from = o)) yield return s;
        if (from == null) yield break;
        foreach (var s in WaitFor(cmd, cmd.Name2, o => to = o)) yield return s;
        if (to == null) yield break;
        foreach (var s in Drag(CentreOf(from), CentreOf(to), cmd.Frames)) yield return s;
    }

    private IEnumerable<bool> Key(string name)
    {
        if (_host?.TakeKey(name) != true) _loop.Input.Key(name);
        yield return true;
    }

    private IEnumerable<bool> HostCall(ScriptCommand cmd)
    {
        if (_host == null)
        {
            FailureMessage = $"script line {cmd.Line}: host {cmd.Name}: there is no host to call";
            _loop.Log.Error(FailureMessage);
            yield break;
        }
        if (cmd.Name2.Length == 0) _host.Call(cmd.Name);
        else _host.Call(cmd.Name, Argument(cmd.Name2));
        yield return true;
    }

    /// <summary>A whole number as an int, another number as a float, anything else as text.</summary>
    private static object Argument(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return text;
    }

    // the picture is of the frame that follows: it shows what the commands before it did, and nothing after
    private IEnumerable<bool> Screenshot(string file)
    {
        if (_screenshot == null) _loop.Log.Info($"script: screenshot {file} skipped (no window)");
        else _screenshot(file);
        yield return true;
    }

    private IEnumerable<bool> WaitLog(ScriptCommand cmd)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _lines.Begin();
        while (true)
        {
            if (_lines.Take(cmd.Name))
            {
                _loop.Log.Info($"script: waitlog found \"{cmd.Name}\" after {clock.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
                yield break;
            }
            if (clock.Elapsed.TotalSeconds >= cmd.Seconds)
            {
                FailureMessage = $"script line {cmd.Line}: waitlog: no log line containing '{cmd.Name}' within {cmd.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s";
                _loop.Log.Error(FailureMessage);
                yield break;
            }
            yield return true;
        }
    }

    /// <summary>The log lines of this run, for waitlog: any thread may log, the main thread reads.</summary>
    private sealed class LogLines : ILogSink
    {
        /// <summary>A long run keeps no more than this many lines that no waitlog has passed over.</summary>
        private const int MaxLines = 20_000;

        private readonly List<string> _lines = new();
        // how many of the lines the running waitlog has already looked through
        private int _scanned;

        public void Write(in LogEntry entry)
        {
            if (entry.Message.StartsWith("script: ", StringComparison.Ordinal)) return;
            lock (_lines)
            {
                if (_lines.Count >= MaxLines)
                {
                    _lines.RemoveRange(0, MaxLines / 2);
                    _scanned = Math.Max(0, _scanned - MaxLines / 2);
                }
                _lines.Add(entry.Message);
            }
        }

        /// <summary>Starts looking for a new text from the oldest line kept.</summary>
        public void Begin() { lock (_lines) _scanned = 0; }

        /// <summary>Whether a kept line contains the text; that line and all before it are then dropped.</summary>
        public bool Take(string text)
        {
            lock (_lines)
            {
                for (int i = _scanned; i < _lines.Count; i++)
                {
                    if (!_lines[i].Contains(text, StringComparison.Ordinal)) continue;
                    _lines.RemoveRange(0, i + 1);
                    _scanned = 0;
                    return true;
                }
                _scanned = _lines.Count;
                return false;
            }
        }
    }

    // the limit is counted in engine seconds (the sum of the frames' dt), so a slow machine waits the same
    // number of frames and a paused game (time scale 0) still times out
    private IEnumerable<bool> WaitFor(ScriptCommand cmd, string name, Action<GameObject> found)
    {
        double deadline = _loop.Time.Realtime + FindTimeoutSeconds;
        while (true)
        {
            var obj = FindVisible(name);
            if (obj != null) { found(obj); yield break; }
            if (_loop.Time.Realtime >= deadline)
            {
                FailureMessage = $"script line {cmd.Line}: {cmd.Kind.ToString().ToLowerInvariant()} {name}: no active, visible object named '{name}' appeared within {FindTimeoutSeconds:0} s";
                _loop.Log.Error(FailureMessage);
                yield break;
            }
            yield return true;
        }
    }

    /// <summary>
    /// The first object (active scene first, then the kept objects, depth first in sibling order) that
    /// is active, was drawn in the last frame (itself or a child) and is called <paramref name="name"/>,
    /// or whose path ends with it when it contains '/' ("Board/3").
    /// </summary>
    public GameObject? FindVisible(string name)
    {
        _drawn.Clear();
        foreach (ref readonly var c in _loop.DrawList.Items)
        {
            for (var t = c.Owner?.GameObject.Transform; t != null; t = t.Parent)
                if (!_drawn.Add(t.GameObject)) break;
        }
        return FindIn(_loop.Scenes.Active.Roots, name) ?? FindIn(_loop.Scenes.Persistent.Roots, name);
    }

    private GameObject? FindIn(IEnumerable<GameObject> roots, string name)
    {
        foreach (var root in roots)
        {
            var f = FindIn(root, name);
            if (f != null) return f;
        }
        return null;
    }

    private GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (Matches(go, name) && _drawn.Contains(go)) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindIn(go.Transform.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private static bool Matches(GameObject go, string name)
    {
        if (!name.Contains('/')) return go.Name == name;
        var path = go.Transform.Path;
        return path == name || path.EndsWith("/" + name, StringComparison.Ordinal);
    }

    /// <summary>The canvas position of the centre of the object's rectangle.</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        var r = go.Transform.LocalRect;
        return go.Transform.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
