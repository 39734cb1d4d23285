using System.Diagnostics;

namespace MergeDefense.Bench;

/// <summary>
/// Start-up and resident size of the real executable, one build against another in one run (alternating
/// A, B, A, B, so both see the same machine load). Start: from Process.Start to the log line the game
/// writes right after its first drawn frame with --frames 1, on a fresh data folder (the boot screen).
/// Resident size: a player at battle level 90 with a full board of level-60 units taps start and stays on
/// the main scene with the battle running for 10 s; VmRSS of the process is sampled every 20 ms through
/// the whole run, from start to exit; the figures are the peak and the mean over the main-scene part.
/// Run (needs a display; each argument a built MergeDefense executable or MergeDefense.dll):
///   xvfb-run -a -s "-screen 0 1280x1024x24" env ALSOFT_DRIVERS=null dotnet run -c Release --project bench/MergeDefense.Bench -- window-start A [B] [RUNS]
/// </summary>
public static class WindowStartBench
{
    public static int Run(string[] args)
    {
        var exes = args.Skip(1).Where(a => !int.TryParse(a, out _)).ToArray();
        int runs = args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0);
        if (runs == 0) runs = 5;
        if (exes.Length == 0) { Console.Error.WriteLine("window-start: name one or two executables"); return 2; }
        var starts = exes.Select(_ => new List<double>()).ToArray();
        var peaks = exes.Select(_ => new List<double>()).ToArray();
        var means = exes.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < runs; r++)
        {
            for (int e = 0; e < exes.Length; e++)
            {
                starts[e].Add(StartMs(exes[e]));
                var (peak, mean) = Resident(exes[e]);
                peaks[e].Add(peak);
                means[e].Add(mean);
            }
        }
        for (int e = 0; e < exes.Length; e++)
        {
            Console.WriteLine($"{exes[e]}: {runs} runs alternating with the others; start to first drawn frame median {Median(starts[e]):0} ms "
                + $"(all: {string.Join(", ", starts[e].Select(x => x.ToString("0")))}); resident size on the main scene with the battle, "
                + $"median of the runs' peaks {Median(peaks[e]):0.0} MiB, of their means {Median(means[e]):0.0} MiB "
                + $"(peaks: {string.Join(", ", peaks[e].Select(x => x.ToString("0")))})");
        }
        return 0;
    }

    private static ProcessStartInfo Info(string exe, string dataDir, params string[] args)
    {
        var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { exe } }
            : new ProcessStartInfo(exe);
        foreach (var a in new[] { "--data-dir", dataDir, "--check-update", "false", "--ads", "auto" }.Concat(args)) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }

    private static double StartMs(string exe)
    {
        var dir = TempDir();
        try
        {
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(Info(exe, dir, "--frames", "1"))!;
            double at = double.NaN;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
                if (double.IsNaN(at) && line.Contains("window: exiting after")) at = clock.Elapsed.TotalMilliseconds;
            p.WaitForExit();
            return at;
        }
        finally { Delete(dir); }
    }

    private static (double Peak, double Mean) Resident(string exe)
    {
        var dir = TempDir();
        try
        {
            BusyPlayer.Save(dir);
            var script = Path.Combine(dir, "main.txt");
            File.WriteAllText(script, "wait 5\ntap StartBtn\nwait 600\n");
            using var p = Process.Start(Info(exe, dir, "--script", script))!;
            bool onMain = false;
            p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("scene main loaded") == true) onMain = true; };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            double peak = 0, sum = 0;
            int n = 0;
            while (!p.HasExited)
            {
                double rss = Rss(p.Id);
                if (rss > peak) peak = rss;
                if (onMain && rss > 0) { sum += rss; n++; }
                Thread.Sleep(20);
            }
            p.WaitForExit();
            return (peak, n == 0 ? double.NaN : sum / n);
        }
        finally { Delete(dir); }
    }

    private static double Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:"))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "md-startbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
