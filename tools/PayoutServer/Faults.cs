namespace PayoutServer;

/// <summary>The ways the server can misbehave on purpose, for the client's tests.</summary>
public enum FaultMode
{
    None,
    /// <summary>HTTP 500 with a short text body.</summary>
    Error500,
    /// <summary>Answers nothing for the hang time (past the client's 5 s time-out), then closes the connection.</summary>
    Hang,
    /// <summary>Resets the connection without an answer.</summary>
    Drop,
    /// <summary>HTTP 200 with {"status_code":404}.</summary>
    NotFound404,
    /// <summary>HTTP 200 with an empty body.</summary>
    EmptyBody,
    /// <summary>The ordinary answer with "data" written as a JSON string holding the object; the order is processed.</summary>
    DataString,
}

/// <summary>
/// One fault as set on the command line or through the control endpoint: "MODE" or "MODE:after". Before (the
/// default), the request is not processed at all; after, the order is processed and recorded first and only the
/// answer is spoilt (for hang: held back for the hang time, then sent). "data-string" always processes.
/// </summary>
public readonly record struct Fault(FaultMode Mode, bool After)
{
    public static readonly Fault None = new(FaultMode.None, false);

    public static readonly IReadOnlyDictionary<string, FaultMode> Names = new Dictionary<string, FaultMode>
    {
        ["none"] = FaultMode.None, ["500"] = FaultMode.Error500, ["hang"] = FaultMode.Hang, ["drop"] = FaultMode.Drop,
        ["404"] = FaultMode.NotFound404, ["empty"] = FaultMode.EmptyBody, ["data-string"] = FaultMode.DataString,
    };

    /// <summary>Whether the order is processed before the answer is spoilt.</summary>
    public bool Processes => Mode is FaultMode.None or FaultMode.DataString || After;

    public static bool TryParse(string? text, out Fault fault)
    {
        fault = None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split(':');
        if (parts.Length > 2 || !Names.TryGetValue(parts[0], out var mode)) return false;
        if (parts.Length == 2 && parts[1] != "after") return false;
        fault = new Fault(mode, parts.Length == 2);
        return true;
    }

    public override string ToString()
    {
        var mode = Mode;
        return Names.First(kv => kv.Value == mode).Key + (After ? ":after" : "");
    }
}

/// <summary>The fault in force, optionally for a number of requests only, after which the server behaves again.</summary>
public sealed class FaultSwitch
{
    private readonly Lock _lock = new();
    private Fault _fault = Fault.None;
    private int? _remaining;

    public void Set(Fault fault, int? count)
    {
        lock (_lock)
        {
            _fault = count == 0 ? Fault.None : fault;
            _remaining = fault.Mode == FaultMode.None ? null : count;
        }
    }

    /// <summary>The fault for the request now arriving; counts it off a limited fault.</summary>
    public Fault Take()
    {
        lock (_lock)
        {
            var f = _fault;
            if (_remaining is int n && f.Mode != FaultMode.None)
            {
                _remaining = n - 1;
                if (n - 1 <= 0) { _fault = Fault.None; _remaining = null; }
            }
            return f;
        }
    }

    public (Fault Fault, int? Remaining) Current
    {
        get { lock (_lock) return (_fault, _remaining); }
    }
}
