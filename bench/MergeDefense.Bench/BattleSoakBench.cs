using BenchmarkDotNet.Attributes;

namespace MergeDefense.Bench;

/// <summary>
/// The heaviest battle (see <see cref="BattleSoak"/>), 36,000 frames (10 minutes at 60 fps) per
/// invocation after a 600-frame warm-up: BenchmarkDotNet reports the mean frame and the allocated bytes
/// per frame; the soak's own figures (median, 99th percentile, bytes per frame, the pools) are printed
/// after each invocation and written to BenchmarkDotNet.Artifacts/battle-soak.txt.
/// Run: dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*BattleSoak*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class BattleSoakBench
{
    public const int FRAMES = 36_000;

    [Params(true, false)]
    public bool HoldWave;

    /// <summary>True: sounds go to a backend that allocates nothing, so the figure is the battle's own.</summary>
    [Params(false, true)]
    public bool QuietAudio;

    private BattleSoak _soak = null!;
    private bool _warm;

    [IterationSetup]
    public void Setup()
    {
        _soak = new BattleSoak(HoldWave, QuietAudio);
        _warm = false;
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public void Soak()
    {
        var report = _soak.Run(FRAMES, _warm ? 0 : 600);
        _warm = true;
        var line = report.ToString();
        Console.WriteLine(line);
        try
        {
            Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
            File.AppendAllText(Path.Combine("BenchmarkDotNet.Artifacts", "battle-soak.txt"), line + Environment.NewLine);
        }
        catch (IOException) { }
    }

    [IterationCleanup]
    public void Cleanup() => _soak.Dispose();
}
