using BenchmarkDotNet.Attributes;

namespace MergeDefense.Bench;

/// <summary>
/// What the engine's headless audio backend keeps: the heaviest battle (<see cref="BattleSoak"/>, wave held
/// on the road, every shot plays a sound through the headless backend) for 10 minutes of frames, with the
/// heap after a full compacting collection sampled every minute. A backend that remembers every clip it
/// played grows with every sample; a bounded one stays flat. The samples are printed and written to
/// BenchmarkDotNet.Artifacts/audio-history.txt.
/// Run: dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*AudioHistory*'
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AudioHistoryBench
{
    public const int MINUTE = 3600;
    public const int MINUTES = 10;

    [Benchmark(OperationsPerInvoke = MINUTE * MINUTES)]
    public void TenMinutes()
    {
        using var soak = new BattleSoak(holdWave: true);
        soak.Run(600, 0);
        long start = Retained();
        var samples = new List<string>();
        for (int m = 1; m <= MINUTES; m++)
        {
            soak.Run(MINUTE, 0);
            samples.Add($"{(Retained() - start) / 1024.0:0} KiB");
        }
        var line = $"headless audio, held battle: heap growth after each minute (from {start / 1048576.0:0.0} MiB): {string.Join(", ", samples)}";
        Console.WriteLine(line);
        try
        {
            Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
            File.AppendAllText(Path.Combine("BenchmarkDotNet.Artifacts", "audio-history.txt"), line + Environment.NewLine);
        }
        catch (IOException) { }
    }

    private static long Retained()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }
}
