using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace MergeDefense.Bench;

/// <summary>
/// The held battle (<see cref="BattleSoak"/> with the wave held on the road, quiet audio) at 1x, 4x and 16x
/// load in one process: load N is N whole games side by side, each with its own engine loop and its own
/// attachment (an execution context of its own, so their single-instance services stay apart), each a
/// full battlefield at battle level 90: 12 board heroes and the big hero of level 72 (13 x N heroes), its
/// wave walking the road under fire, its projectiles in flight. One frame of load N ticks each of its N
/// games once (1/60 s); its time is the sum, the whole battle update of that frame (every phase of the
/// frame, the draw list included, through a renderer that draws nothing). The three loads are built
/// first and then run frame by frame in turn (1x, 4x, 16x, 1x, ...), so each sees the same machine load.
/// Printed per load: median, p90, p99 and max frame over FRAMES frames after the warm-up (see <see cref="WarmUp"/>), the
/// mix it held (heroes shown, mean enemies walking, mean projectiles in flight), and the growth of the
/// median and p99 from 1x to 16x (16 = the cost grows as the load does).
/// <para>
/// With <c>--against DIR</c> a second build of this benchmark (DIR holds its MergeDefense.Bench.dll, e.g.
/// a Release build of an older commit with this file copied in) is loaded beside this one in an assembly
/// load context of its own, with its own engine and game; its loads run in the same turns, frame by frame
/// (which build goes first alternates), so both builds are measured under the same machine load.
/// Two builds in one process hold twice the objects, so each frame finds less of its battle in the cache
/// than it would alone; with <c>--alternate DIR [ROUNDS]</c> the two builds run instead in processes of
/// their own, one after the other (DIR's, this one's, DIR's, ...), ROUNDS times each (default 4), and
/// the figures printed are the medians over the runs of each run's median and p99, with every run's.
/// </para>
/// Run: dotnet run -c Release --project bench/MergeDefense.Bench -- battle-load [FRAMES] [--against DIR | --alternate DIR [ROUNDS]]
/// </summary>
public static class BattleLoadBench
{
    public static readonly int[] Loads = { 1, 4, 16 };
    public const int WARMUP = 600;

    private sealed class Game
    {
        public required BattleSoak Soak;
        public required ExecutionContext Context;
    }

    private static readonly ContextCallback s_frame = s => ((BattleSoak)s!).Frame();

    /// <summary>
    /// Builds the loads of <paramref name="loads"/> games each. Per load: one frame (its time in ms), the mix
    /// now (enemies walking, projectiles in flight), the heroes shown, the error lines logged so far, and
    /// the shutdown, and a digest of what its first game drew last frame (every draw command's kind, corners,
    /// texture corners, colour, clip, text). Only framework types, so another build's copy can be driven from here.
    /// </summary>
    public static (Func<double> Frame, Func<(int Road, int Flight)> Mix, int Heroes, Func<int> Errors, Action Dispose, Func<long> Drawn)[] Prepare(int[] loads)
    {
        var result = new (Func<double>, Func<(int, int)>, int, Func<int>, Action, Func<long>)[loads.Length];
        for (int k = 0; k < loads.Length; k++)
        {
            var games = Enumerable.Range(0, loads[k]).Select(_ => NewGame()).ToArray();
            result[k] = (
                () =>
                {
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < games.Length; i++) ExecutionContext.Run(games[i].Context, s_frame, games[i].Soak);
                    return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                },
                () =>
                {
                    int road = 0, flight = 0;
                    foreach (var g in games) { road += g.Soak.EnemiesOnRoad(); flight += g.Soak.BulletsInFlight(); }
                    return (road, flight);
                },
                games.Sum(g => HeroesShown(g.Soak)),
                () => games.Sum(g => g.Soak.LogSink.Entries.Count(e => e.Level >= MergeDefense.Engine.Core.LogLevel.Error)),
                () => { foreach (var g in games) ExecutionContext.Run(g.Context, s => ((BattleSoak)s!).Dispose(), g.Soak); },
                () => Digest(games[0].Soak));
        }
        return result;
    }

    private sealed class Series
    {
        public required string Build;
        public required int N;
        public required (Func<double> Frame, Func<(int Road, int Flight)> Mix, int Heroes, Func<int> Errors, Action Dispose, Func<long> Drawn) Load;
        public double[] Ms = Array.Empty<double>();
        public long RoadSum, FlightSum;
        public double[] Sorted => Ms.Order().ToArray();
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 6000;
        int alt = Array.IndexOf(args, "--alternate");
        if (alt >= 0 && alt + 1 < args.Length)
            return Alternate(args[alt + 1], frames, alt + 2 < args.Length && int.TryParse(args[alt + 2], out var r) ? r : 4);
        int at = Array.IndexOf(args, "--against");
        string? against = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        var builds = new List<(string Name, (Func<double>, Func<(int, int)>, int, Func<int>, Action, Func<long>)[] Loads)>();
        if (against != null) builds.Add((against, PrepareIn(against, Loads)));
        builds.Add(("this build", Prepare(Loads)));
        var series = builds.SelectMany(b => b.Loads.Select((l, k) => new Series { Build = b.Name, N = Loads[k], Load = l, Ms = new double[frames] })).ToArray();
        int warm = WarmUp(series.Select(s => s.Load.Frame).ToArray());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int perBuild = Loads.Length;
        int same = 0, firstDiff = -1;
        for (int i = 0; i < frames; i++)
        {
            for (int b = 0; b < builds.Count; b++)
            {
                // which build goes first alternates frame by frame
                int bi = (b + i) % builds.Count;
                for (int k = 0; k < perBuild; k++)
                {
                    var s = series[bi * perBuild + k];
                    s.Ms[i] = s.Load.Frame();
                    var (road, flight) = s.Load.Mix();
                    s.RoadSum += road;
                    s.FlightSum += flight;
                }
            }
            if (builds.Count > 1)
            {
                // the first game of the 1x load of each build: the same seed, clock and steps, so the same picture
                if (series[0].Load.Drawn() == series[perBuild].Load.Drawn()) same++;
                else if (firstDiff < 0) firstDiff = i;
            }
        }
        Console.WriteLine($"battle-load: held battle at level {BattleSoak.LEVEL}, {frames} frames per load after {warm} warm-up frames, loads{(builds.Count > 1 ? " and builds" : "")} run frame by frame in turn");
        Console.WriteLine("| build | load | heroes | enemies walking (mean) | projectiles in flight (mean) | median ms | p90 ms | p99 ms | max ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var s in series)
        {
            var o = s.Sorted;
            Console.WriteLine($"| {s.Build} | {s.N}x | {s.Load.Heroes} | {(double)s.RoadSum / frames:0.0} | {(double)s.FlightSum / frames:0.0} | {At(o, 0.5):0.000} | {At(o, 0.9):0.000} | {At(o, 0.99):0.000} | {o[^1]:0.000} |");
        }
        for (int b = 0; b < builds.Count; b++)
        {
            var one = series[b * perBuild].Sorted;
            var sixteen = series[b * perBuild + perBuild - 1].Sorted;
            int errors = builds[b].Loads.Sum(l => l.Item4());
            Console.WriteLine($"{builds[b].Name}: growth 16x / 1x: median {At(sixteen, 0.5) / At(one, 0.5):0.0}x, p99 {At(sixteen, 0.99) / At(one, 0.99):0.0}x; error lines logged: {errors}");
        }
        if (builds.Count > 1)
            Console.WriteLine($"draw lists of the two builds' 1x battles: identical in {same} of {frames} frames" + (firstDiff >= 0 ? $" (first difference at frame {firstDiff})" : "")
                + $"; last frame {(uint)series[0].Load.Drawn()} and {(uint)series[perBuild].Load.Drawn()} commands");
        foreach (var s in series) s.Load.Dispose();
        return 0;
    }

    /// <summary>
    /// Runs WARMUP frames of every load, then more, in rounds of at least a quarter of a second, until a round
    /// compiles no method (the JIT has replaced the first code of the frame's methods by its optimized code;
    /// measured before that, the first thousand frames ran slower and the p99 doubled), or 20 rounds have
    /// passed. Returns the frames run.
    /// </summary>
    private static int WarmUp(Func<double>[] frames)
    {
        int n = 0;
        void Frames(int count) { for (int i = 0; i < count; i++, n++) foreach (var f in frames) f(); }
        Frames(WARMUP);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int round = 0; round < 20; round++)
        {
            var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 4;
            while (Stopwatch.GetTimestamp() < until) Frames(60);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled) break;
            compiled = now;
        }
        return n;
    }

    // one battle-load run per build in turn, each in a process of its own; the table rows of "this build" are read back
    private static int Alternate(string dir, int frames, int rounds)
    {
        var builds = new[] { (Name: dir, Dll: Path.GetFullPath(Path.Combine(dir, "MergeDefense.Bench.dll"))), (Name: "this build", Dll: typeof(BattleLoadBench).Assembly.Location) };
        var runs = builds.Select(_ => new List<Dictionary<string, (double Median, double P99)>>()).ToArray();
        for (int r = 0; r < rounds; r++)
        {
            for (int b = 0; b < builds.Length; b++)
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                info.ArgumentList.Add(builds[b].Dll);
                info.ArgumentList.Add("battle-load");
                info.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
                using var p = Process.Start(info)!;
                var rows = new Dictionary<string, (double, double)>();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (!line.StartsWith("| this build |", StringComparison.Ordinal)) continue;
                    var c = line.Trim('|').Split('|').Select(x => x.Trim()).ToArray();
                    rows[c[1]] = (double.Parse(c[5], System.Globalization.CultureInfo.InvariantCulture), double.Parse(c[7], System.Globalization.CultureInfo.InvariantCulture));
                }
                p.WaitForExit();
                if (p.ExitCode != 0 || rows.Count == 0) { Console.Error.WriteLine($"battle-load: the run of {builds[b].Dll} failed"); return 1; }
                runs[b].Add(rows);
            }
        }
        Console.WriteLine($"battle-load: {rounds} runs of each build, one after the other, {frames} frames per load each");
        Console.WriteLine("| build | load | median ms (median of runs) | runs | p99 ms (median of runs) | runs |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (int b = 0; b < builds.Length; b++)
        {
            foreach (var n in Loads)
            {
                var key = n + "x";
                var med = runs[b].Select(x => x[key].Median).ToArray();
                var p99 = runs[b].Select(x => x[key].P99).ToArray();
                Console.WriteLine($"| {builds[b].Name} | {key} | {Middle(med):0.000} | {string.Join(", ", med.Select(x => x.ToString("0.000")))} | {Middle(p99):0.000} | {string.Join(", ", p99.Select(x => x.ToString("0.000")))} |");
            }
            double g(Func<(double Median, double P99), double> pick) => Middle(runs[b].Select(x => pick(x["16x"]) / pick(x["1x"])).ToArray());
            Console.WriteLine($"{builds[b].Name}: growth 16x / 1x (median of the runs' ratios): median {g(x => x.Median):0.0}x, p99 {g(x => x.P99):0.0}x");
        }
        return 0;
    }

    private static double Middle(double[] values)
    {
        var o = values.Order().ToArray();
        return o.Length % 2 == 1 ? o[o.Length / 2] : (o[o.Length / 2 - 1] + o[o.Length / 2]) / 2;
    }

    private static readonly FieldInfo s_loop = typeof(BattleSoak).GetField("_loop", BindingFlags.NonPublic | BindingFlags.Instance)!;

    // a digest of the draw list (-0 counts as 0: the same picture)
    private static long Digest(BattleSoak soak)
    {
        var list = ((MergeDefense.Engine.Core.EngineLoop)s_loop.GetValue(soak)!).DrawList;
        var h = new HashCode();
        static int F(float x) => BitConverter.SingleToInt32Bits(x + 0f);
        foreach (ref readonly var c in list.Items)
        {
            h.Add((int)c.Kind);
            h.Add(F(c.P0.X)); h.Add(F(c.P0.Y)); h.Add(F(c.P1.X)); h.Add(F(c.P1.Y)); h.Add(F(c.P2.X)); h.Add(F(c.P2.Y)); h.Add(F(c.P3.X)); h.Add(F(c.P3.Y));
            h.Add(F(c.T0.X)); h.Add(F(c.T0.Y)); h.Add(F(c.T2.X)); h.Add(F(c.T2.Y));
            h.Add(F(c.Colour.R)); h.Add(F(c.Colour.G)); h.Add(F(c.Colour.B)); h.Add(F(c.Colour.A));
            h.Add(F(c.Clip.X)); h.Add(F(c.Clip.Y)); h.Add(F(c.Clip.Width)); h.Add(F(c.Clip.Height));
            h.Add(c.Text); h.Add(c.Gray); h.Add(c.Page?.Path);
        }
        return ((long)h.ToHashCode() << 32) | (uint)list.Count;
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    // the other build's benchmark, engine and game in a load context of their own (the framework is shared)
    private static (Func<double>, Func<(int, int)>, int, Func<int>, Action, Func<long>)[] PrepareIn(string dir, int[] loads)
    {
        var main = Path.GetFullPath(Path.Combine(dir, "MergeDefense.Bench.dll"));
        var context = new BuildContext(main);
        var assembly = context.LoadFromAssemblyPath(main);
        var prepare = assembly.GetType(typeof(BattleLoadBench).FullName!)!.GetMethod(nameof(Prepare), BindingFlags.Public | BindingFlags.Static)!;
        return ((Func<double>, Func<(int, int)>, int, Func<int>, Action, Func<long>)[])prepare.Invoke(null, new object[] { loads })!;
    }

    private sealed class BuildContext(string mainAssembly) : AssemblyLoadContext("other build")
    {
        private readonly AssemblyDependencyResolver _resolver = new(mainAssembly);

        protected override Assembly? Load(AssemblyName name)
        {
            var path = _resolver.ResolveAssemblyToPath(name);
            return path != null ? LoadFromAssemblyPath(path) : null;
        }

        protected override IntPtr LoadUnmanagedDll(string name)
        {
            var path = _resolver.ResolveUnmanagedDllToPath(name);
            return path != null ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
        }
    }

    // each game attaches in a flow of its own; the captured context carries that attachment to every frame
    private static Game NewGame()
    {
        Game? made = null;
        var t = new Thread(() =>
        {
            var soak = new BattleSoak(holdWave: true, quietAudio: true);
            made = new Game { Soak = soak, Context = ExecutionContext.Capture()! };
        });
        t.Start();
        t.Join();
        return made!;
    }

    private static int HeroesShown(BattleSoak s)
    {
        int n = s.Battle.BigHero != null && s.Battle.BigHero.GameObject.ActiveSelf ? 1 : 0;
        foreach (var h in s.Battle.HeroList) if (h.GameObject.ActiveSelf) n++;
        return n;
    }
}
