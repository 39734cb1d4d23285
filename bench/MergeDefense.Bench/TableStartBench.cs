using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MergeDefense.Bench;

/// <summary>
/// What a player's start pays for its content, in the real executable: each run starts a fresh process
/// (headless, one frame, a fresh data folder) and reads the two times the boot logs, the dictionary read
/// into the text map ("texts: N read in X ms") and the registry built from every table document of the
/// set ("tables: N read in X ms"); the figure is their sum. Runs alternate between the normal and the
/// review set (--audit false / true) and between the executables named, so all see the same machine load.
/// Goal: 20 ms.
///   dotnet run -c Release --project bench/MergeDefense.Bench -- table-start A [B] [RUNS]
/// (each of A, B a built MergeDefense executable or MergeDefense.dll)
/// </summary>
public static partial class TableStartBench
{
    [GeneratedRegex(@"(texts|tables): (\d+) read in ([0-9.]+) ms")]
    private static partial Regex Timing();

    public static int Run(string[] args)
    {
        var exes = args.Skip(1).Where(a => !int.TryParse(a, out _)).ToArray();
        int runs = args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0);
        if (runs == 0) runs = 20;
        if (exes.Length == 0) { Console.Error.WriteLine("table-start: name one or two executables"); return 2; }
        var times = new Dictionary<(string, bool), List<(double Texts, double Tables)>>();
        for (int r = 0; r < runs; r++)
            foreach (var exe in exes)
                foreach (bool audit in new[] { false, true })
                {
                    if (!times.TryGetValue((exe, audit), out var list)) times[(exe, audit)] = list = new();
                    list.Add(Once(exe, audit));
                }
        foreach (var ((exe, audit), list) in times)
        {
            var sums = list.Select(t => t.Texts + t.Tables).ToList();
            Console.WriteLine($"{exe} {(audit ? "review set" : "normal set")}, {runs} fresh processes: tables + dictionary median {Median(sums):0.0} ms "
                + $"(tables {Median(list.Select(t => t.Tables).ToList()):0.0}, dictionary {Median(list.Select(t => t.Texts).ToList()):0.0}); "
                + $"all: {string.Join(", ", sums.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}");
        }
        return 0;
    }

    private static (double Texts, double Tables) Once(string exe, bool audit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "md-tablebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var info = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new ProcessStartInfo("dotnet") { ArgumentList = { exe } }
                : new ProcessStartInfo(exe);
            foreach (var a in new[] { "--headless", "--frames", "1", "--data-dir", dir, "--check-update", "false", "--audit", audit ? "true" : "false" })
                info.ArgumentList.Add(a);
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.UseShellExecute = false;
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double texts = double.NaN, tables = double.NaN;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var m = Timing().Match(line);
                if (!m.Success) continue;
                double ms = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                // the first of each: the boot's own reading
                if (m.Groups[1].Value == "texts" && double.IsNaN(texts)) texts = ms;
                else if (m.Groups[1].Value == "tables" && double.IsNaN(tables)) tables = ms;
            }
            p.WaitForExit();
            return (texts, tables);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Where(x => !double.IsNaN(x)).Order().ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
