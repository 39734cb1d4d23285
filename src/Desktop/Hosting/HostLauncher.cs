/*
 * Runs one session from the parsed options and returns its exit code. Run checks for a display,
 * creates the host context, loads the optional input script, and then hands both to the headless
 * host or to the game window. The context lives in a using block, so it outlasts whichever host
 * runs on it. A finished run returns the host's own code.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Host;
using MergeDefense.Host.Scripting;

namespace MergeDefense.Desktop.Hosting;

/// <summary>Starts the host the options ask for and turns the outcome into the process exit code.</summary>
public static class HostLauncher
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    public static int Run(HostOptions options)
    {
        // Asked before the context is created, so a start without a display leaves the data folder
        // alone. Headless runs skip the check.
        if (!options.Headless && DisplayCheck.MissingBeforeStart(Environment.GetEnvironmentVariable) is { } missing)
        {
            Console.Error.WriteLine(DisplayCheck.Message(missing));
            return Failed;
        }

        // the window's content starts loading now, beside the data folder, the window and the device
        var ahead = options.Headless ? null : DesktopGame.LoadAhead();
        HostContext ctx;
        // No context exists while this can fail, so neither handler can use ctx.Log: one passes a
        // new Log to the notice, the other writes to the console.
        try { ctx = HostContext.Create(options); }
        catch (GameAlreadyRunningException ex)
        {
            // said once on the console and in the log; the window shows it for a few seconds and goes
            if (!options.Headless) NoticeWindow.Show("游戏已在运行", ex.Message, new Log(), options.ScreenshotPath);
            return Failed;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"MergeDefense: the data folder could not be used: {ex.Message}");
            return Failed;
        }

        using (ctx)
        {
            InputScript? script = null;
            if (options.ScriptPath != null)
            {
                // A script that was asked for but cannot be used ends the run. The test sits
                // inside this block because null otherwise just means that no script was given.
                script = LoadScript(options.ScriptPath, ctx.Log);
                if (script == null) return Failed;
            }

            if (options.Headless)
            {
                // Options that need a window are logged and ignored; they do not change the exit
                // code.
                if (options.ScreenshotPath != null) ctx.Log.Info($"headless: --screenshot {options.ScreenshotPath} skipped (no window)");
                if (options.BackBufferPath != null) ctx.Log.Info($"headless: --backbuffer {options.BackBufferPath} skipped (no window)");
                if (options.HoldSeconds > 0) ctx.Log.Info("headless: --hold skipped (no window)");
                try { return new HeadlessHost(ctx, script).Run(); }
                catch (Exception ex)
                {
                    ctx.Log.Exception(ex, "headless run");
                    return Failed;
                }
            }

            try
            {
                using var game = new DesktopGame(ctx, script, ahead);
                // The driver is known only once the game object exists. This catches a DISPLAY
                // that is set but cannot be opened: the driver is then "offscreen" or "dummy", and
                // the run ends before game.Run.
                if (DisplayCheck.MissingAfterStart(game.VideoDriver, Environment.GetEnvironmentVariable) is { } unseen)
                {
                    Console.Error.WriteLine(DisplayCheck.Message(unseen));
                    return Failed;
                }
                game.Run();
                return game.ExitCode;
            }
            catch (Exception ex)
            {
                // no display, no OpenGL, no SDL: the window could not be opened
                ctx.Log.Exception(ex, "the window could not be opened (is there a display? --headless runs without one)");
                return Failed;
            }
        }
    }

    /// <summary>
    /// Returns null when the file cannot be read or the script is invalid, with the reason logged.
    /// Parse errors are all logged before validity is tested, so one run shows the whole list.
    /// </summary>
    private static InputScript? LoadScript(string path, Log log)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"script: {path} could not be read: {ex.Message}");
            return null;
        }
        var script = InputScript.Parse(text);
        foreach (var e in script.Errors) log.Error($"script: {path} {e}");
        if (!script.IsValid) return null;
        log.Info($"script: {path}, {script.Commands.Count} commands");
        return script;
    }
}
