/*
 * Turns the command line into checked settings and settles which app secret the server uses. Parse
 * walks the arguments once, checking each value as it is read, then checks the rules that span
 * several options and passes each address to CheckUrl. ResolveSecret is called afterwards on the
 * result and chooses between the options, the environment and the built-in default, deciphering
 * through SecretCipher where needed. Failures come back as null plus an error text, except in
 * CheckUrl, where null means the address is accepted.
 */
using System.Globalization;
using System.Net;

namespace PayoutServer;

/// <summary>The command line of the server.</summary>
public sealed class ServerOptions
{
    public const string SecretVariable = "PAYOUT_SECRET";

    /// <summary>
    /// Port 0 asks for a free port. Giving --urls replaces this list instead of adding to it.
    /// </summary>
    public List<string> Urls { get; set; } = ["http://127.0.0.1:0"];
    public string? DataDir { get; set; }
    /// <summary>The app secret in the clear; null: decipher <see cref="EncipheredSecret"/> under <see cref="AppKey"/>.</summary>
    public string? Secret { get; set; }
    /// <summary>The app secret enciphered as in host.json; null: the game's default.</summary>
    public string? EncipheredSecret { get; set; }
    /// <summary>
    /// Also deciphers the built-in default secret, so --app-key has an effect even without
    /// --app-secret.
    /// </summary>
    public string AppKey { get; set; } = SecretCipher.DefaultAppKey;
    public TimeSpan ClockOffset { get; set; }
    public TimeSpan Window { get; set; } = TimeSpan.FromHours(24);
    public long MaxAmount { get; set; } = 20000;
    public Fault Fault { get; set; } = Fault.None;
    /// <summary>
    /// Null when the option is not given; Parse accepts 1 or more.
    /// </summary>
    public int? FaultCount { get; set; }
    public TimeSpan HangTime { get; set; } = TimeSpan.FromSeconds(8);
    public bool AllowRemote { get; set; }
    public bool ExitWithStdin { get; set; }
    public bool Help { get; set; }

    public const string Usage =
        "PayoutServer: a loopback stand-in for the payout service (POST /api/promotion/transfers).\n" +
        "usage: dotnet run --project tools/PayoutServer -- --urls http://127.0.0.1:PORT --data DIR [options]\n" +
        "  --urls URL[;URL]       where to listen (default http://127.0.0.1:0: a free port, printed at start);\n" +
        "                         loopback addresses only unless --allow-remote; plain http only\n" +
        "  --data DIR             folder of the ledger DIR/payouts.db (required)\n" +
        "  --secret TEXT          the app secret in the clear (else $PAYOUT_SECRET, else the game's default)\n" +
        "  --app-secret BASE64    the app secret enciphered, as in the game's host.json \"appSecret\"\n" +
        "  --app-key KEY          the 16-character key that deciphers --app-secret (default: the game's)\n" +
        "  --clock-offset OFFSET  shift the server clock: +1d, -2h, 90m, 30s, 1d12h or a TimeSpan (-01:30:00)\n" +
        "  --window SPAN          how far a new order's time may be from the server clock (default 24h)\n" +
        "  --max-amount FEN       the largest amount paid in one order (default 20000)\n" +
        "  --fault MODE[:after]   misbehave: none | 500 | hang | drop | 404 | empty | data-string\n" +
        "                         (:after processes and records the order first, then spoils the answer)\n" +
        "  --fault-count N        only for the next N requests, then behave again\n" +
        "  --hang-seconds S       how long hang holds a request (default 8)\n" +
        "  --allow-remote         allow listening on addresses other than loopback\n" +
        "  --exit-with-stdin      stop when standard input closes (for a parent process)\n" +
        "  --help                 show this text\n";

    /// <summary>
    /// Returns null with an error at the first bad argument. When an option is repeated, the last
    /// one wins. A result with Help set may have no DataDir, so callers must look at Help first.
    /// </summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the next argument and moves the loop's own index onto it, so the loop does not
            // read the value as an option. The value may start with a dash, which is what lets
            // "--clock-offset -2h" work. When the option is the last argument the result is null.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (name)
            {
                case "--urls":
                {
                    var v = Value();
                    var urls = (v ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    if (urls.Count == 0) { error = "--urls needs an address such as http://127.0.0.1:0"; return null; }
                    o.Urls = urls;
                    break;
                }
                case "--data":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data needs a folder"; return null; }
                    o.DataDir = v;
                    break;
                }
                case "--secret":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--secret needs a text"; return null; }
                    o.Secret = v;
                    break;
                }
                case "--app-secret":
                    o.EncipheredSecret = Value();
                    if (string.IsNullOrWhiteSpace(o.EncipheredSecret)) { error = "--app-secret needs the enciphered text"; return null; }
                    break;
                case "--app-key":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--app-key needs a key"; return null; }
                    o.AppKey = v;
                    break;
                }
                case "--clock-offset":
                {
                    var v = Value();
                    // A negative or zero offset is accepted here, unlike the span of --window,
                    // which must be above zero.
                    if (!Durations.TryParse(v, out var span)) { error = $"--clock-offset needs an offset such as +1d, -2h, 90m or 1.02:00:00, not '{v}'"; return null; }
                    o.ClockOffset = span;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (!Durations.TryParse(v, out var span) || span <= TimeSpan.Zero) { error = $"--window needs a positive span such as 24h, not '{v}'"; return null; }
                    o.Window = span;
                    break;
                }
                case "--max-amount":
                {
                    var v = Value();
                    // NumberStyles.None takes digits alone, so "+5", "20,000" and " 5" are
                    // refused, as is a number too large for a long. The invariant culture keeps
                    // the result the same on every machine.
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var fen) || fen < 1) { error = $"--max-amount needs a whole number of fen above 0, not '{v}'"; return null; }
                    o.MaxAmount = fen;
                    break;
                }
                case "--fault":
                {
                    var v = Value();
                    if (!Fault.TryParse(v, out var fault)) { error = $"--fault needs none, 500, hang, drop, 404, empty or data-string, optionally with :after, not '{v}'"; return null; }
                    o.Fault = fault;
                    break;
                }
                case "--fault-count":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) { error = $"--fault-count needs a whole number above 0, not '{v}'"; return null; }
                    o.FaultCount = n;
                    break;
                }
                case "--hang-seconds":
                {
                    var v = Value();
                    // Fractions and exponents are allowed: "0.5" is half a second and "1e3" is
                    // 1000 seconds. 0 is refused and 3600 is accepted.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 3600) { error = $"--hang-seconds needs a number of seconds from 0 to 3600, not '{v}'"; return null; }
                    o.HangTime = TimeSpan.FromSeconds(s);
                    break;
                }
                case "--allow-remote": o.AllowRemote = true; break;
                case "--exit-with-stdin": o.ExitWithStdin = true; break;
                // Returns at once, skipping the later arguments and the checks after the loop, so
                // --help works without --data. A bad argument before it is still reported as an
                // error.
                case "--help" or "-h": o.Help = true; return o;
                default: error = $"unknown option '{name}' (--help lists them)"; return null;
            }
        }
        // These checks wait for the whole command line, so the order of options does not matter:
        // --allow-remote may come after the --urls it permits.
        if (o.DataDir == null) { error = "--data DIR is required (the ledger goes to DIR/payouts.db)"; return null; }
        if (o.Secret != null && o.EncipheredSecret != null) { error = "give either --secret or --app-secret, not both"; return null; }
        foreach (var url in o.Urls)
        {
            var problem = CheckUrl(url, o.AllowRemote);
            if (problem != null) { error = problem; return null; }
        }
        return o;
    }

    /// <summary>The secret to check signatures with, or null with the reason it cannot be had.</summary>
    public string? ResolveSecret(out string source, out string? error)
    {
        error = null;
        // The first source present wins: --secret, --app-secret, the environment variable, then
        // the default. A source that is present but fails to decipher gives null; the next one is
        // not tried. The source text names where the secret came from and does not contain it, so
        // it can be printed.
        if (Secret != null) { source = "--secret"; return Secret; }
        if (EncipheredSecret != null) { source = "--app-secret"; return SecretCipher.TryDecipher(EncipheredSecret, AppKey, out error); }
        var fromEnv = Environment.GetEnvironmentVariable(SecretVariable);
        // A variable set to an empty text counts as not set and falls through to the default.
        if (!string.IsNullOrEmpty(fromEnv)) { source = "$" + SecretVariable; return fromEnv; }
        source = "the game's default app secret";
        return SecretCipher.TryDecipher(SecretCipher.DefaultEnciphered, AppKey, out error);
    }

    /// <summary>Null when the server may listen at the address; else why not.</summary>
    public static string? CheckUrl(string url, bool allowRemote)
    {
        const string scheme = "http://";
        // The checks run from the outside in: scheme, path, port, then host. Each relies on the
        // ones before it, as the slicing below needs the prefix to be there.
        if (!url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return $"'{url}': only plain http:// addresses (the server has no certificate)";
        var hostPort = url[scheme.Length..].TrimEnd('/');
        if (hostPort.Contains('/')) return $"'{url}': give only scheme, host and port";
        // The last colon is used because an IPv6 host has colons of its own: "[::1]:5000" splits
        // into "[::1]" and "5000". A bare "[::1]" also has a colon, so the test for a closing
        // bracket is what finds its port missing.
        var colon = hostPort.LastIndexOf(':');
        if (colon < 0 || hostPort.EndsWith(']')) return $"'{url}': give a port (0 picks a free one)";
        var host = hostPort[..colon];
        // Digits alone are accepted, so an empty port and "-1" both fail here, and no separate
        // test for negative numbers is needed.
        if (!int.TryParse(hostPort[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            return $"'{url}': the port must be a number from 0 to 65535";
        // IPv6 brackets are removed, "[::1]" becoming "::1", so that the host can be compared and
        // parsed as a plain address.
        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        // Host names are not looked up. Any name other than localhost counts as remote, even if it
        // would resolve to this machine, and then needs --allow-remote.
        var loopback = bare.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
                       (IPAddress.TryParse(bare, out var ip) && IPAddress.IsLoopback(ip));
        if (bare.Equals("localhost", StringComparison.OrdinalIgnoreCase) && port == 0)
            return $"'{url}': a free port (0) needs an address, such as http://127.0.0.1:0";
        if (!loopback && !allowRemote)
            return $"'{url}' is not a loopback address; the server listens only on loopback unless --allow-remote is given";
        return null;
    }
}
