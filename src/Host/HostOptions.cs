/*
 * Turns the command line into one object that the hosts read for the whole run. Parse walks the
 * arguments from left to right, gathers what it finds in local variables and builds the
 * HostOptions only after the last one, so a caller gets either a full set or one error line. The
 * first bad argument ends the walk, and an option given twice keeps its last value. A clock offset
 * passes two gates: TryParseOffset reads the text, then KeepsClockInCalendar checks the range.
 * Options that were not given keep null, zero, false or Ask, which readers such as HostContext and
 * HeadlessHost take as "use the default".
 */
using System.Globalization;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Host;

/// <summary>What the command line asked for. Built by <see cref="HostOptions.Parse"/>; never changed afterwards.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Null when not given; HostContext.Create then takes DataFolder.Default() and turns either one
    /// into a full path.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>Exit after this many engine frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>With a window: the last frame as the window shows it (the back buffer, window size) is written here.</summary>
    public string? BackBufferPath { get; init; }
    /// <summary>With a window: how long the last frame stays shown, no game frames running, before the window closes.</summary>
    public double HoldSeconds { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>
    /// Zero leaves the clock unshifted; HostContext hands the value to SystemClock and logs it only
    /// when it is not zero.
    /// </summary>
    public TimeSpan ClockOffset { get; init; }
    /// <summary>
    /// Nullable so that an explicit seed of 0 differs from no seed at all.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>With Headless: frames paced at 60 a second of wall time instead of as fast as possible.</summary>
    public bool Realtime { get; init; }
    public bool Gallery { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Simulated host: overrides of host.json (null = as host.json says) and the advert mode.</summary>
    public string? VersionUrl { get; init; }
    public string? PayoutUrl { get; init; }
    /// <summary>
    /// Three states: null leaves host.json in charge, while false is a real override.
    /// </summary>
    public bool? CheckUpdate { get; init; }
    public bool? Audit { get; init; }
    public AdMode Ads { get; init; } = AdMode.Ask;
    public float? AdSeconds { get; init; }

    /// <summary>The longest --hold: long enough to look at a frame, short enough that a forgotten run ends.</summary>
    public const double MaxHoldSeconds = 3600;

    /// <summary>
    /// Written by hand and not derived from the switch in Parse, so a new option has to be added in
    /// both places. Parse has no case for --autoplay and would answer it as unknown, so a caller
    /// that supports it must look for it first.
    /// </summary>
    public const string Usage =
        "Usage: MergeDefense [options]\n" +
        "\n" +
        "Options:\n" +
        "  --data-dir DIR         folder for prefs.db and logs/ (default: the user data folder, see README)\n" +
        "  --frames N             exit after N game frames\n" +
        "  --screenshot FILE      write the last frame as a 720 x 1280 PNG before exiting\n" +
        "  --backbuffer FILE      write the last frame as the window shows it (window size) as a PNG before exiting\n" +
        "  --hold SECONDS         keep the last frame on the window for SECONDS before exiting (the game stops)\n" +
        "  --script FILE          run an input script (wait, click, drag, tap, dragto, key, screenshot, waitlog, ...; see README)\n" +
        "  --clock-offset OFFSET  shift the game clock: +1d, -2h, 90m, 30s, 1d12h or a TimeSpan (-01:30:00)\n" +
        "  --seed N               seed the game's random source\n" +
        "  --headless             run without a window at full speed (no drawing, no sound)\n" +
        "  --realtime             with --headless: 60 frames a second of wall time, so network answers\n" +
        "                         arrive as in play (the window always runs in real time)\n" +
        "  --gallery              open the art gallery instead of the start scene\n" +
        "  --version-url URL      address of the version document (overrides host.json versionUrl)\n" +
        "  --payout-url URL       base address of the payout server (overrides host.json payoutBaseUrl)\n" +
        "  --check-update BOOL    true|false: whether the boot screen checks for new content\n" +
        "  --audit BOOL           true|false: whether the host reports audit checking\n" +
        "  --ads MODE             ask (show adverts, the default) | auto (succeed after the count-down)\n" +
        "                         | fail (answer every advert with failure)\n" +
        "  --ad-seconds N         count-down of a rewarded video in seconds (default 5, host.json adSeconds)\n" +
        "  --version              print the game's version and exit\n" +
        "  --help                 show this text\n" +
        "  --autoplay ...         play by itself headless and write a timeline (--autoplay --help lists its options)\n";

    /// <summary>
    /// Reads the arguments. Returns the options, or null with <paramref name="error"/> set when an
    /// option is unknown, lacks its value or has a value that does not parse.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? dataDir = null, screenshot = null, backBuffer = null, script = null;
        // 0 can only mean "not given", because the --frames case refuses 0.
        int frames = 0;
        double hold = 0;
        int? seed = null;
        var offset = TimeSpan.Zero;
        bool headless = false, realtime = false, gallery = false, help = false, version = false;
        string? versionUrl = null, payoutUrl = null;
        bool? checkUpdate = null, audit = null;
        var ads = AdMode.Ask;
        float? adSeconds = null;

        // The local function Value() moves i forward when it takes the next argument, so one pass
        // may use up two arguments.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Gives the text after '=' if there was one, even an empty one, and otherwise consumes
            // the next argument; null means the list has ended. The next argument is taken
            // whatever it looks like, which lets "--clock-offset -2h" work but also makes
            // "--script --headless" read "--headless" as the file name. Call it once per option,
            // since a second call could consume another argument.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Only sets the flag; the walk goes on, so a bad option after --help still
                    // gives an error.
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--realtime":
                    realtime = true;
                    break;
                case "--gallery":
                    gallery = true;
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--backbuffer":
                    backBuffer = Value();
                    if (string.IsNullOrWhiteSpace(backBuffer)) { error = "--backbuffer needs a file name"; return null; }
                    break;
                case "--hold":
                {
                    var v = Value();
                    // AllowDecimalPoint alone refuses signs, spaces and exponents, so "1e3" fails,
                    // while 3600 passes and 3600.5 does not. "NaN" does parse, and each comparison
                    // with it is false, so only IsFinite stops it.
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out hold) || !double.IsFinite(hold) || hold <= 0 || hold > MaxHoldSeconds)
                    { error = $"--hold needs a number of seconds above 0 and up to {MaxHoldSeconds:0}, not '{v}'"; return null; }
                    break;
                }
                case "--script":
                    script = Value();
                    if (string.IsNullOrWhiteSpace(script)) { error = "--script needs a file name"; return null; }
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, and a number beyond the int range fails
                    // to parse instead of wrapping round.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                    { error = $"--frames needs a positive whole number, not '{v}'"; return null; }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Read into s first because seed is nullable and has to stay null when the
                    // option is absent.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    { error = $"--seed needs a whole number, not '{v}'"; return null; }
                    seed = s;
                    break;
                }
                case "--clock-offset":
                {
                    var v = Value();
                    if (!TryParseOffset(v, out offset))
                    { error = $"--clock-offset needs an offset such as +1d, -2h, 90m or 1.02:00:00, not '{v}'"; return null; }
                    // Runs after the syntax check because a well-formed offset can still be too
                    // large: "+9000d" is fine, but "+9000000d" is over 24,000 years.
                    if (!KeepsClockInCalendar(offset, DateTime.Now))
                    { error = $"--clock-offset '{v}' moves the clock outside the calendar (years 2 to 9998)"; return null; }
                    break;
                }
                case "--version-url":
                {
                    var v = Value();
                    if (v == null || !HostSettings.IsHttpUrl(v)) { error = $"--version-url needs an http or https address, not '{v}'"; return null; }
                    versionUrl = v;
                    break;
                }
                case "--payout-url":
                {
                    var v = Value();
                    if (v == null || !HostSettings.IsHttpUrl(v)) { error = $"--payout-url needs an http or https address, not '{v}'"; return null; }
                    payoutUrl = v;
                    break;
                }
                case "--check-update":
                case "--audit":
                {
                    var v = Value();
                    if (!TryParseBool(v, out var b)) { error = $"{arg} needs true or false, not '{v}'"; return null; }
                    // arg has already lost any "=value" part, so this comparison also holds for
                    // "--audit=true".
                    if (arg == "--audit") audit = b; else checkUpdate = b;
                    break;
                }
                case "--ads":
                {
                    var v = Value();
                    // The match is exact, so "Auto" is refused, and a missing value (null) lands
                    // in default too.
                    switch (v)
                    {
                        case "ask": ads = AdMode.Ask; break;
                        case "auto": ads = AdMode.Auto; break;
                        case "fail": ads = AdMode.Fail; break;
                        default: error = $"--ads needs ask, auto or fail, not '{v}'"; return null;
                    }
                    break;
                }
                case "--ad-seconds":
                {
                    var v = Value();
                    // No lower bound is tested because the number style refuses a minus sign; 0 is
                    // accepted.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var secs) || !float.IsFinite(secs) || secs > HostSettings.MaxAdSeconds)
                    { error = $"--ad-seconds needs a number of seconds from 0 to {HostSettings.MaxAdSeconds:0}, not '{v}'"; return null; }
                    adSeconds = secs;
                    break;
                }
                default:
                    // Quotes args[i] and not arg, so the user sees the argument as typed, with its
                    // "=value". No value has been taken on this path, so i still points at the
                    // option.
                    error = $"unknown option '{args[i]}' (see --help)";
                    return null;
            }
        }

        return new HostOptions
        {
            DataDir = dataDir, Frames = frames, ScreenshotPath = screenshot, BackBufferPath = backBuffer, HoldSeconds = hold, ScriptPath = script,
            ClockOffset = offset, Seed = seed, Headless = headless, Realtime = realtime, Gallery = gallery, ShowHelp = help, ShowVersion = version,
            VersionUrl = versionUrl, PayoutUrl = payoutUrl, CheckUpdate = checkUpdate, Audit = audit, Ads = ads, AdSeconds = adSeconds,
        };
    }

    private static bool TryParseBool(string? v, out bool b)
    {
        // b is false for unreadable text as well, so look at the return value before using it.
        b = v == "true";
        return v is "true" or "false";
    }

    /// <summary>
    /// Whether the clock shifted by <paramref name="offset"/> stays within the calendar with a year to spare
    /// on either side, so that a long run and the day arithmetic around it never leave it.
    /// </summary>
    public static bool KeepsClockInCalendar(TimeSpan offset, DateTime now)
        => offset >= DateTime.MinValue.AddYears(1) - now && offset <= DateTime.MaxValue.AddYears(-1) - now;

    /// <summary>
    /// Reads a clock offset: a sign followed by number+unit pairs (d, h, m, s; "1d12h", "-90m", "+2.5h"),
    /// or anything TimeSpan reads in the invariant culture ("-01:30:00", "1.02:00:00").
    /// </summary>
    public static bool TryParseOffset(string? text, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // TimeSpan does not read a leading '+', hence the trim. The colon is required because
        // TimeSpan would read a bare "5" as five days, while here a number without a unit is an
        // error. Text with a colon that fails here falls through and is refused below, as ':' is
        // no unit.
        if (s.Contains(':') && TimeSpan.TryParse(s.TrimStart('+'), CultureInfo.InvariantCulture, out offset)) return true;

        int i = 0;
        int sign = 1;
        // The sign covers the whole sum: "-1d12h" is -(86400 + 43200) = -129600 seconds.
        if (s[0] is '+' or '-') { sign = s[0] == '-' ? -1 : 1; i = 1; }
        if (i >= s.Length) return false;
        double totalSeconds = 0;
        while (i < s.Length)
        {
            int start = i;
            while (i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] == '.')) i++;
            // Refuses a unit without a number ("h", or the second sign in "1d-2h") and a number
            // without a unit ("90").
            if (i == start || i >= s.Length) return false;
            // The scan above accepts any run of digits and dots, so "1.2.3" is caught here.
            if (!double.TryParse(s.AsSpan(start, i - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)) return false;
            double unit = char.ToLowerInvariant(s[i]) switch { 'd' => 86400, 'h' => 3600, 'm' => 60, 's' => 1, _ => 0 };
            if (unit == 0) return false;
            i++;
            // Pairs simply add up, in any order and with repeats: "30m1h" gives 1800 + 3600 =
            // 5400.
            totalSeconds += n * unit;
        }
        // TimeSpan.FromSeconds throws when out of range, so the sum is limited first; this also
        // catches infinity from a very long number. The sum carries no sign yet, so one bound
        // serves both directions.
        if (totalSeconds > TimeSpan.MaxValue.TotalSeconds / 2) return false;
        offset = TimeSpan.FromSeconds(sign * totalSeconds);
        return true;
    }
}
