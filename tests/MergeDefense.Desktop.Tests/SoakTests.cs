using System.Globalization;
using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>
/// The soak's short form: the autoplay player at full speed for MERGEDEFENSE_SOAK_SECONDS of wall time
/// (20 by default; tools/proof/soak runs the long form and judges memory and frame time). Here only what
/// must hold on any machine: the run ends by its wall time, nothing is logged as an exception and the
/// samples were written throughout.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_short_soak_logs_no_exception()
    {
        var text = Environment.GetEnvironmentVariable("MERGEDEFENSE_SOAK_SECONDS");
        double seconds = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 20;
        var samples = _game.PathFor("soak.csv");
        var run = _game.Run(TimeSpan.FromSeconds(seconds + 90), "--autoplay", "--days", "365", "--day-minutes", "60", "--seed", "3",
            "--soak", samples, "--wall-seconds", seconds.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged($"autoplay: {seconds:0} s of wall time are up"), run.Output);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
        var rows = File.ReadAllLines(samples).Skip(1).ToArray();
        Assert.True(rows.Length >= seconds * 0.5, $"{rows.Length} samples in {seconds} s");
    }
}
