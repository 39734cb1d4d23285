/*
 * Splits the command line between the autoplay options and the game's parser, then plays the run;
 * exits with 2 on bad options and 1 when the context cannot be created.
 */
namespace MergeDefense.Host.Autoplay;

/// <summary>The executable's "--autoplay" entry: its own options, then the game's, then the run.</summary>
public static class AutoplayCommand
{
    public static bool Wanted(IReadOnlyList<string> args) => args.Contains("--autoplay");

    public static int Main(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        var autoplay = AutoplayOptions.Take(args, rest, out var error);
        // Take must run first, as it fills rest and adds --headless; error then comes from
        // whichever parser failed.
        var options = autoplay == null ? null : HostOptions.Parse(rest, out error);
        if (autoplay == null || options == null)
        {
            Console.Error.WriteLine("MergeDefense: " + error);
            Console.Error.Write(AutoplayOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(AutoplayOptions.Usage);
            return 0;
        }
        HostContext ctx;
        try { ctx = HostContext.Create(options); }
        catch (Exception ex)
        {
            Console.Error.WriteLine("MergeDefense: the data folder could not be used: " + ex.Message);
            return 1;
        }
        // The context is disposed even when the run throws.
        using (ctx) return AutoplayRun.Run(autoplay, ctx);
    }
}
