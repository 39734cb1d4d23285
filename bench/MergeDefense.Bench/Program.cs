using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed; pick with --filter, e.g.
//   dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*Frame*'
// Window benchmarks (they need a display) are plain commands rather than BenchmarkDotNet classes:
//   window-frame [PAIRS]   the drawn frame against a bare SpriteBatch loop (WindowFrameBench)
//   window-start A [B] [RUNS]   start-up and resident size of built executables (WindowStartBench)
//   window-screens A [B ...] [--out DIR] [--size WxH ...]   the window's pixels (X server, back buffer) against the screenshot and build A's (WindowScreensBench)
//   table-start A [B] [RUNS]   tables + dictionary load of built executables, each run a fresh process (TableStartBench)
//   battle-soak [FRAMES] [held|kills] [quiet|headless] [memory|sqlite]   one soak's figures without BenchmarkDotNet's repetitions;
//     scene-soak [FRAMES] [held|kills] [WARMUP] the same battle inside the whole main scene (SceneSoak)
//   battle-load [FRAMES] [--against DIR | --alternate DIR [ROUNDS]]   the held battle at 1x, 4x and 16x load side by side, optionally against another build (BattleLoadBench)
if (args.Length > 0 && args[0] == "battle-soak")
{
    int frames = args.Length > 1 ? int.Parse(args[1]) : 36_000;
    using var soak = new MergeDefense.Bench.BattleSoak(holdWave: args.Length <= 2 || args[2] != "kills", quietAudio: args.Length <= 3 || args[3] != "headless",
        sqliteStore: args.Length > 4 && args[4] == "sqlite");
    Console.WriteLine(soak.Run(frames, 600));
    return 0;
}
if (args.Length > 0 && args[0] == "battle-load") return MergeDefense.Bench.BattleLoadBench.Run(args);
if (args.Length > 0 && args[0] == "scene-soak") return MergeDefense.Bench.SceneSoak.Run(args);
if (args.Length > 0 && args[0] == "window-frame") return MergeDefense.Bench.WindowFrameBench.Run(args);
if (args.Length > 0 && args[0] == "table-start") return MergeDefense.Bench.TableStartBench.Run(args);
if (args.Length > 0 && args[0] == "window-screens") return MergeDefense.Bench.WindowScreensBench.Run(args);
if (args.Length > 0 && args[0] == "window-start") return MergeDefense.Bench.WindowStartBench.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
