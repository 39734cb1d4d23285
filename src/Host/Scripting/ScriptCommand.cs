namespace MergeDefense.Host.Scripting;

public enum ScriptCommandKind { Wait, Click, Drag, Tap, DragTo, Key, Screenshot, Host, Press, Move, Release, WaitLog }

/// <summary>
/// One line of an input script. Coordinates are canvas pixels with the origin at the top left and y down
/// (the pixels of a screenshot); Frames is the length of a wait or a drag.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind)
{
    public float X1 { get; init; }
    public float Y1 { get; init; }
    public float X2 { get; init; }
    public float Y2 { get; init; }
    public int Frames { get; init; }
    /// <summary>waitlog: how long to wait for the line, in seconds of wall-clock time.</summary>
    public double Seconds { get; init; }
    /// <summary>tap / dragto / press / move: the object named (empty when the command gives coordinates);
    /// key: the key name; screenshot: the file; host: the method; waitlog: the text looked for.</summary>
    public string Name { get; init; } = "";
    /// <summary>dragto: the object dropped on; host: the argument (empty for none).</summary>
    public string Name2 { get; init; } = "";

    public override string ToString() => Kind switch
    {
        ScriptCommandKind.Wait => $"wait {Frames}",
        ScriptCommandKind.Click => $"click {X1} {Y1}",
        ScriptCommandKind.Drag => $"drag {X1} {Y1} {X2} {Y2} {Frames}",
        ScriptCommandKind.Tap => $"tap {Name}",
        ScriptCommandKind.DragTo => $"dragto {Name} {Name2} {Frames}",
        ScriptCommandKind.Key => $"key {Name}",
        ScriptCommandKind.Host => Name2.Length == 0 ? $"host {Name}" : $"host {Name} {Name2}",
        ScriptCommandKind.Press => Name.Length == 0 ? $"press {X1} {Y1}" : $"press {Name}",
        ScriptCommandKind.Move => Name.Length == 0 ? $"move {X1} {Y1} {Frames}" : $"move {Name} {Frames}",
        ScriptCommandKind.Release => "release",
        ScriptCommandKind.WaitLog => $"waitlog \"{Name}\" {Seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}s",
        _ => $"screenshot {Name}",
    };
}
