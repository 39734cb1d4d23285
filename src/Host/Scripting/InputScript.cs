/*
 * Turns script text into the ScriptCommand list that ScriptRunner plays, with argument counts and
 * number ranges checked before anything runs. Parse cuts the text into lines, Split cuts a line
 * into words, and ParseLine chooses the command by the first word and passes the rest to Coord,
 * Frames and Duration. Bad input comes back in two ways, as a FormatException from Split or as
 * null plus a message from ParseLine, and Parse turns both into a numbered error. The helpers keep
 * no state between lines.
 */
using System.Globalization;
using System.Text;

namespace MergeDefense.Host.Scripting;

/// <summary>
/// A parsed input script: one command per line, '#' starts a comment, blank lines are skipped, and a
/// word with spaces can be written in double quotes. Parsing never throws: every bad line is reported in
/// <see cref="Errors"/> with its number, and the good lines are kept.
/// </summary>
public sealed class InputScript
{
    /// <summary>The largest frame count a wait or drag accepts (ten minutes at 60 frames a second).</summary>
    public const int MaxFrames = 36_000;
    /// <summary>How long waitlog waits when the script gives no time.</summary>
    public const double DefaultWaitLogSeconds = 10;
    /// <summary>The longest waitlog accepts (ten minutes).</summary>
    public const double MaxWaitLogSeconds = 600;

    /// <summary>
    /// Holds the good lines in script order even when others failed; ScriptRunner plays this list
    /// without looking at Errors, so check IsValid first.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }
    public IReadOnlyList<string> Errors { get; }
    public bool IsValid => Errors.Count == 0;

    private InputScript(List<ScriptCommand> commands, List<string> errors) { Commands = commands; Errors = errors; }

    public static InputScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<string>();
        // A final newline yields one more empty line, which gives no words and is skipped.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Counts from 1 and includes blank and comment lines, so the number matches a text
            // editor.
            int lineNo = n + 1;
            List<string> words;
            try { words = Split(lines[n]); }
            catch (FormatException ex) { errors.Add($"line {lineNo}: {ex.Message}"); continue; }
            // Also guards ParseLine, which reads w[0] unchecked.
            if (words.Count == 0) continue;
            var cmd = ParseLine(lineNo, words, out var error);
            if (cmd != null) commands.Add(cmd);
            else errors.Add($"line {lineNo}: {error}");
        }
        return new InputScript(commands, errors);
    }

    /// <summary>
    /// Returns null exactly when error is set; Parse relies on that to choose between the two
    /// lists.
    /// </summary>
    private static ScriptCommand? ParseLine(int line, List<string> w, out string? error)
    {
        error = null;
        // Only the command word ignores case; names, files and texts keep theirs.
        var verb = w[0].ToLowerInvariant();
        int args = w.Count - 1;
        switch (verb)
        {
            case "wait":
                // The count is tested first, so w[1] is read only when it exists. "wait 0" is
                // allowed and uses up no frame: the next command runs in the same step.
                if (args != 1 || !Frames(w[1], allowZero: true, out var waitFrames)) return Fail($"wait needs a frame count from 0 to {MaxFrames} (wait N)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Wait) { Frames = waitFrames };
            case "click":
                if (args != 2 || !Coord(w[1], out var cx) || !Coord(w[2], out var cy)) return Fail("click needs two coordinates (click X Y)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Click) { X1 = cx, Y1 = cy };
            case "drag":
                // N must be at least 1 because the runner makes one move per frame: with 4, each
                // move covers a quarter of the way, while 0 would release at the start point.
                if (args != 5 || !Coord(w[1], out var x1) || !Coord(w[2], out var y1) || !Coord(w[3], out var x2) || !Coord(w[4], out var y2)
                    || !Frames(w[5], allowZero: false, out var dragFrames))
                    return Fail($"drag needs X1 Y1 X2 Y2 and a frame count from 1 to {MaxFrames} (drag X1 Y1 X2 Y2 N)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Drag) { X1 = x1, Y1 = y1, X2 = x2, Y2 = y2, Frames = dragFrames };
            case "tap":
                if (args != 1) return Fail("tap needs one object name or path (tap NAME)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Tap) { Name = w[1] };
            case "dragto":
                if (args != 3 || !Frames(w[3], allowZero: false, out var toFrames))
                    return Fail($"dragto needs two object names and a frame count from 1 to {MaxFrames} (dragto NAME1 NAME2 N)", out error);
                return new ScriptCommand(line, ScriptCommandKind.DragTo) { Name = w[1], Name2 = w[2], Frames = toFrames };
            case "key":
                if (args != 1) return Fail("key needs one key name (key Escape)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Key) { Name = w[1] };
            case "screenshot":
                if (args != 1) return Fail("screenshot needs one file name (screenshot FILE)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Screenshot) { Name = w[1] };
            case "host":
                // testing aid: calls the simulated host as the game would ("host playVideoAd 1")
                if (args is < 1 or > 2) return Fail("host needs a method name and at most one argument (host METHOD [ARG])", out error);
                // An empty Name2 tells the runner to call the method without an argument.
                return new ScriptCommand(line, ScriptCommandKind.Host) { Name = w[1], Name2 = args == 2 ? w[2] : "" };
            // press, move and release split a drag so that a script can look at it half way
            case "press":
                // A single argument is taken as a name, even if it is a number: "press 5" looks
                // for an object called 5.
                if (args == 1) return new ScriptCommand(line, ScriptCommandKind.Press) { Name = w[1] };
                if (args != 2 || !Coord(w[1], out var px) || !Coord(w[2], out var py)) return Fail("press needs two coordinates or an object name (press X Y, press NAME)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Press) { X1 = px, Y1 = py };
            case "move":
                // The argument count separates the forms: "move 10 20" goes to the object named 10
                // in 20 frames. A bad frame count falls through to the shared error below.
                if (args == 2 && Frames(w[2], allowZero: false, out var moveToFrames))
                    return new ScriptCommand(line, ScriptCommandKind.Move) { Name = w[1], Frames = moveToFrames };
                if (args != 3 || !Coord(w[1], out var mx) || !Coord(w[2], out var my) || !Frames(w[3], allowZero: false, out var moveFrames))
                    return Fail($"move needs two coordinates or an object name, and a frame count from 1 to {MaxFrames} (move X Y N, move NAME N)", out error);
                return new ScriptCommand(line, ScriptCommandKind.Move) { X1 = mx, Y1 = my, Frames = moveFrames };
            case "waitlog":
            {
                // waits for a log line that contains the text: waitlog "更新完成，进入游戏" 10s
                double secs = DefaultWaitLogSeconds;
                // Empty text is refused because every log line contains it. Without a second
                // argument Duration is not called and secs keeps its default.
                if (args is < 1 or > 2 || w[1].Length == 0 || (args == 2 && !Duration(w[2], out secs)))
                    return Fail($"waitlog needs the text of a log line and at most one time-out from 0.1 s to {MaxWaitLogSeconds:0} s (waitlog TEXT [10s])", out error);
                return new ScriptCommand(line, ScriptCommandKind.WaitLog) { Name = w[1], Seconds = secs };
            }
            case "release":
                if (args != 0) return Fail("release takes no arguments", out error);
                return new ScriptCommand(line, ScriptCommandKind.Release);
            default:
                return Fail($"unknown command '{w[0]}' (wait, click, drag, tap, dragto, press, move, release, key, screenshot, host, waitlog)", out error);
        }
    }

    private static ScriptCommand? Fail(string message, out string? error) { error = message; return null; }

    /// <summary>
    /// Accepts signs, decimals and exponents with '.' as the decimal point under any system
    /// culture. NaN and infinity are rejected; the canvas size is not checked.
    /// </summary>
    private static bool Coord(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Digits only: "-1", "+5" and "1.5" fail, as does a number too large for int, so no test for
    /// negatives is needed.
    /// </summary>
    private static bool Frames(string s, bool allowZero, out int v)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v <= MaxFrames && (allowZero || v > 0);

    /// <summary>A time-out: a number with the unit ms, s or m (seconds when none is given).</summary>
    private static bool Duration(string s, out double seconds)
    {
        seconds = 0;
        double unit = 1;
        var number = s;
        // Must come before the 's' test, since "500ms" also ends in s and would leave "500m",
        // which is no number.
        if (s.EndsWith("ms", StringComparison.OrdinalIgnoreCase)) { unit = 0.001; number = s[..^2]; }
        else if (s.EndsWith('s') || s.EndsWith('S')) number = s[..^1];
        else if (s.EndsWith('m') || s.EndsWith('M')) { unit = 60; number = s[..^1]; }
        if (!double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n)) return false;
        seconds = n * unit;
        // The range applies after the unit: "10m" gives 600 and passes, "11m" gives 660 and fails.
        return seconds >= 0.1 && seconds <= MaxWaitLogSeconds;
    }

    /// <summary>Splits a line into words, dropping a '#' comment; "double quotes" keep spaces.</summary>
    private static List<string> Split(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // inWord is kept apart from the buffer's length so that "" counts as an empty word.
        bool quoted = false, inWord = false;
        foreach (var c in line)
        {
            if (quoted)
            {
                // A closing quote does not end the word: a"b c"d becomes the one word ab cd. There
                // is no escape for a quote inside quotes.
                if (c == '"') quoted = false; else sb.Append(c);
                continue;
            }
            // Cuts even in mid-word: "tap A#1" gives tap and A. Inside quotes '#' is plain text.
            if (c == '#') break;
            if (c == '"') { quoted = true; inWord = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(sb.ToString()); sb.Clear(); inWord = false; }
                continue;
            }
            sb.Append(c);
            inWord = true;
        }
        if (quoted) throw new FormatException("a quote is not closed");
        // The last word has no space after it to end it, so it is added here.
        if (inWord) words.Add(sb.ToString());
        return words;
    }
}
