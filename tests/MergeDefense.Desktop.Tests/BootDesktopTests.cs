using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The boot screen in the real window: pressing start fills the bar and enters the main scene.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class BootDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void Pressing_start_fills_the_bar_and_enters_the_main_scene_with_the_records_loaded()
    {
        var boot = _game.PathFor("boot.png");
        var filling = _game.PathFor("filling.png");
        var script = _game.Script(
            "wait 5",
            $"screenshot \"{boot}\"",
            "tap StartBtn",
            "wait 30",
            $"screenshot \"{filling}\"",
            "wait 150");
        var run = _game.Run("--script", script);
        _game.KeepShots(boot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("scene main loaded"), run.Output);
        Assert.True(run.Output.IndexOf("scene start loaded", StringComparison.Ordinal) < run.Output.IndexOf("scene main loaded", StringComparison.Ordinal));
        // the player record was created and saved on the way in
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.db")));
        // the progress bar (canvas y 1043..1077) moved between the two pictures; the title area did not
        var a = Png.Load(boot);
        var b = Png.Load(filling);
        Assert.True(a.DistinctColours() > 20);
        int barChanged = 0, titleChanged = 0;
        for (int y = 1043; y < 1077; y++)
            for (int x = 80; x < 640; x++)
                if (a[x, y] != b[x, y]) barChanged++;
        for (int y = 260; y < 340; y++)
            for (int x = 200; x < 520; x++)
                if (a[x, y] != b[x, y]) titleChanged++;
        Assert.True(barChanged > 500, $"{barChanged} bar pixels changed");
        Assert.Equal(0, titleChanged);
    }
}
