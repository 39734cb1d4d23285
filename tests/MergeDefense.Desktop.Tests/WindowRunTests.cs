using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The real executable in a real window: it starts, draws, takes scripted input and ends cleanly.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void Start_screen_is_drawn_with_its_font_and_written_as_an_opaque_720_by_1280_png()
    {
        var shot = _game.PathFor("start.png");
        var run = _game.Run("--frames", "120", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Errors);
        Assert.Contains(run.Lines, l => l.Contains("font: ") && l.Contains("assets", StringComparison.Ordinal) && l.Contains("Fonts"));
        Assert.True(run.Logged("window: exiting after 120 frames"), run.Output);
        Assert.True(new FileInfo(shot).Length > 1000);
        var png = Png.Load(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        Assert.True(png.AllOpaque());
        // a real scene, not a cleared target: backgrounds, panels, anti-aliased glyph edges
        Assert.True(png.DistinctColours() > 20, $"only {png.DistinctColours()} colours");
        // the window size is kept in the settings store for the next start
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.db")));
    }

    [DisplayFact]
    public void Scripted_tap_reaches_the_start_button_and_the_scripted_screenshot_is_written()
    {
        var mid = _game.PathFor("mid.png");
        var script = _game.Script(
            "# wait for the start screen, press its button, keep a picture",
            "wait 10",
            "tap StartBtn",
            "wait 2",
            $"screenshot \"{mid}\"",
            "wait 2");
        var run = _game.Run("--script", script);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.Lines, l => l.Contains("script: click reached ") && l.EndsWith("/StartBtn", StringComparison.Ordinal));
        Assert.True(run.Logged("script: finished (5 commands)"), run.Output);
        Assert.Equal((720, 1280), (Png.Load(mid).Width, Png.Load(mid).Height));
    }

    [DisplayFact]
    public void A_script_whose_object_never_appears_fails_the_run()
    {
        var run = _game.Run("--script", _game.Script("tap NoSuchButton"));

        Assert.NotEqual(0, run.ExitCode);
        Assert.True(run.Logged("tap NoSuchButton: no active, visible object named 'NoSuchButton' appeared within 10 s"), run.Output);
    }
}
