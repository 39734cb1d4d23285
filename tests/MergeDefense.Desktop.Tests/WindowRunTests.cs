/*
 * Runs the game as a separate process and judges it from outside, by its exit code, printed lines,
 * PNG files, saved data and X window. A typical test seeds the data folder, starts the process,
 * waits for a log line that proves a state was reached, acts through a script or X11Window, and
 * then checks how the run ended. xUnit builds a new class instance for each test case, so each
 * begins with its own GameProcess, while several runs inside one test share that object's data
 * folder. The classes belong to one xUnit collection, which keeps their tests from running in
 * parallel and competing for pointer, keyboard focus and window title.
 */
using MergeDefense.Desktop.Hosting;
using MergeDefense.Desktop.Tests.Support;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Desktop.Tests;

/// <summary>The real executable in a real window: it starts, draws, takes scripted input and ends cleanly.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, so a window size or player saved by one test cannot change
    /// the start of another.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void Start_screen_is_drawn_with_its_font_and_written_as_an_opaque_720_by_1280_png()
    {
        var shot = _game.PathFor("start.png");
        var run = _game.Run("--frames", "120", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.HostErrors);
        // The logged font path has to contain both assets and Fonts, so a font picked up from
        // somewhere else fails here even if the text still looks plausible.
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

    /// <summary>
    /// Compares two pictures of the same last frame: the canvas written by --screenshot and the
    /// window's own back buffer. This only works pixel for pixel when the window has the canvas
    /// size, so that nothing is scaled.
    /// </summary>
    [DisplayFact]
    public void At_scale_one_the_back_buffer_holds_the_screenshot_pixel_for_pixel_and_the_held_frame_ends_by_itself()
    {
        // The window size is read from prefs.db at start, so it is seeded before the process
        // exists. The block disposes the store first, so the test no longer holds the database
        // when the game opens it.
        using (var store = new SqliteSettingsStore(Path.Combine(_game.DataDir, "prefs.db"), new Log()))
        {
            store.SetInt(DesktopGame.WidthKey, 720);
            store.SetInt(DesktopGame.HeightKey, 1280);
        }
        var shot = _game.PathFor("shot.png");
        var back = _game.PathFor("back.png");
        using var running = _game.Start("--frames", "60", "--screenshot", shot, "--backbuffer", back, "--hold", "1.5");
        Assert.True(running.WaitForOutput("window: holding the last frame for 1.5 s", TimeSpan.FromSeconds(60)), running.Output);
        // Half a second lies well inside the 1.5 s hold, so a process that has already gone did
        // not hold the frame. Nothing asks the window to close afterwards; the exit awaited next
        // must come from the game itself.
        Thread.Sleep(500);
        Assert.False(running.HasExited, running.Output);
        var run = running.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.HostErrors);
        Assert.True(run.Logged("(720 x 1280)"), run.Output);
        var a = Png.Load(shot);
        var b = Png.Load(back);
        Assert.Equal((720, 1280), (b.Width, b.Height));
        // drawn straight into the window, the frame is the canvas the screenshot shows, not a copy of it
        Assert.Equal(0, a.Changed(b, 0, 0, 720, 1280));
        // Two blank pictures would also have no differing pixels, so equality alone proves little.
        // More than 20 colours shows that a scene was compared.
        Assert.True(b.DistinctColours() > 20, $"only {b.DistinctColours()} colours");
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
        // The log gives the path of the object that received the click. Checking its end proves
        // that the button itself was hit and not something lying over it.
        Assert.Contains(run.Lines, l => l.Contains("script: click reached ") && l.EndsWith("/StartBtn", StringComparison.Ordinal));
        // The script has six lines, but the first is a # comment and is not counted: wait, tap,
        // wait, screenshot and wait make 5.
        Assert.True(run.Logged("script: finished (5 commands)"), run.Output);
        Assert.Equal((720, 1280), (Png.Load(mid).Width, Png.Load(mid).Height));
    }

    [DisplayFact]
    public void A_script_whose_object_never_appears_fails_the_run()
    {
        // A tap waits for its object to appear, here up to 10 s, and then fails the run. Other
        // scripts lean on this: a tap can stand before the moment its button becomes visible.
        var run = _game.Run("--script", _game.Script("tap NoSuchButton"));

        Assert.NotEqual(0, run.ExitCode);
        Assert.True(run.Logged("tap NoSuchButton: no active, visible object named 'NoSuchButton' appeared within 10 s"), run.Output);
    }

    [DisplayFact]
    public void A_rewarded_video_overlay_is_drawn_above_the_game_with_its_chinese_texts()
    {
        var shot = _game.PathFor("video.png");
        // The advert is set to 5 seconds and the script taps its close button before that time is
        // up. That is why the answer expected below is the one without a reward.
        var run = _game.Run("--ad-seconds", "5", "--script", _game.Script(
            "wait 20",
            "host playVideoAd 1",
            "wait 10",
            $"screenshot \"{shot}\"",
            "tap AdCloseBtn",
            "wait 3"));
        _game.KeepShots(shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("script: click reached HostOverlay/AdVideo/AdCloseBtn"), run.Output);
        Assert.True(run.Logged("host: answer PlayVideoCallBack()"), run.Output); // closed early: no reward
        var png = Png.Load(shot);
        // the close button, top right (canvas 615..765 x 45..115 less a margin): the red of a close button
        Assert.True(png.Count(560, 50, 130, 60, p => p.R > 200 && p.G < 120 && p.B < 100) > 130 * 60 / 2);
        // the title, white on the near-black of the overlay: glyph strokes cover part of its box, not all of it
        int box = 360 * 50;
        // The box holds 360 * 50 = 18000 pixels, so between 360 and 9000 of them must be bright.
        // Fewer would mean missing text, more would mean a filled white area instead of glyphs.
        int lit = png.Count(180, 95, 360, 50, p => p.R > 180 && p.G > 180 && p.B > 180);
        Assert.InRange(lit, box / 50, box / 2);
        // the count-down digit in gold
        Assert.True(png.Count(310, 740, 100, 100, p => p.R > 200 && p.G > 180 && p.B < 160) > 100);
        // the background covers the game: the corners are the overlay's near-black
        Assert.All(new[] { png[2, 2], png[717, 1277], png[2, 1277] }, p => Assert.True(p.R < 30 && p.G < 30 && p.B < 40));
    }

    [DisplayFact]
    public void Closing_the_window_on_the_boot_screen_asks_the_game_which_quits_as_it_has_no_dialog_there()
    {
        // 3000 frames are about 50 s of play at 60 frames a second. The exit must come within 20 s
        // of the close request, so the frame limit running out cannot be mistaken for a successful
        // close.
        using var running = _game.Start("--frames", "3000");
        Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);
        Thread.Sleep(300);

        Assert.True(X11Window.RequestClose("MergeDefense"), "no game window found");
        var run = running.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("host: answer GameQuit()"), run.Output);
        Assert.True(run.Logged("window: close asked; the game decides"), run.Output);
        // One request was sent, so the path for a second one must stay untouched; the quit has to
        // come from the game's own answer.
        Assert.False(run.Logged("closed again"));
    }

    [DisplayTheory]
    [InlineData("quit button")]
    [InlineData("close again")]
    public void Closing_the_window_in_the_main_scene_opens_the_quit_dialog_and_either_way_out_ends_cleanly(string how)
    {
        // Both cases share one script shape. The first long wait must outlast the sleeps and the
        // close request below, or the tap on QuitBtn could end the game before the check that it
        // is still running. The last wait keeps the process alive in the "close again" case, where
        // the script does nothing to end it.
        using var running = _game.Start("--script", _game.Script(
            "wait 10",
            "tap StartBtn",
            "wait 240",
            how == "quit button" ? "tap QuitBtn" : "wait 1",
            "wait 1200"));
        Assert.True(running.WaitForOutput("scene main loaded", TimeSpan.FromSeconds(30)), running.Output);
        Thread.Sleep(500);

        Assert.True(X11Window.RequestClose("MergeDefense"), "no game window found");
        Assert.True(running.WaitForOutput("window: close asked; the game decides", TimeSpan.FromSeconds(10)), running.Output);
        Thread.Sleep(500);
        Assert.False(running.HasExited, running.Output); // the dialog asks first
        // The second request goes out only after the first was logged and the game was seen still
        // running, so it meets an open dialog and not a request still in the queue.
        if (how == "close again") Assert.True(X11Window.RequestClose("MergeDefense"));
        var run = running.WaitForExit(TimeSpan.FromSeconds(40));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("host: answer GameQuit()"), run.Output);
        // Exit code and GameQuit are the same for both ways out, so each case also checks the
        // trace that its own way leaves in the log.
        if (how == "quit button")
        {
            Assert.Contains(run.Lines, l => l.Contains("script: click reached") && l.EndsWith("/QuitBtn", StringComparison.Ordinal));
            Assert.True(run.Logged("quit confirmed"), run.Output);
        }
        else Assert.True(run.Logged("window: closed again; quitting at once"), run.Output);
    }
}

/// <summary>The real mouse (X test events) through the letterbox of a window that is not the canvas' shape.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class MouseTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void A_real_click_in_a_wide_window_reaches_the_start_button_through_the_letterbox()
    {
        // The button's place is measured in canvas pixels by a separate headless run, so this test
        // holds no layout numbers that would go stale when the screen is rearranged.
        var (cx, cy) = WhereIs("StartBtn", "tap StartBtn");

        // a fresh data folder whose remembered window is wide: bars left and right
        using var other = new GameProcess();
        using (var store = new MergeDefense.Engine.Storage.SqliteSettingsStore(Path.Combine(other.DataDir, "prefs.db"), new MergeDefense.Engine.Core.Log()))
        {
            store.SetInt(MergeDefense.Desktop.Hosting.DesktopGame.WidthKey, 1000);
            store.SetInt(MergeDefense.Desktop.Hosting.DesktopGame.HeightKey, 700);
        }
        using var running = other.Start("--frames", "3600");
        Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);
        Assert.True(running.WaitForOutput("1000 x 700", TimeSpan.FromSeconds(1)), running.Output);
        Thread.Sleep(1000);
        // The click below is computed from the real window. Checking its size first separates a
        // window that ignored the saved 1000 x 700 from a click that was mapped wrongly.
        var g = X11Window.Geometry("MergeDefense");
        Assert.NotNull(g);
        Assert.Equal((1000, 700), (g.Value.Width, g.Value.Height));

        // The height limits the fit: 700 / 1280 is about 0.547, which makes the 720 wide canvas
        // about 394 pixels wide in a window of 1000.
        var box = MergeDefense.Desktop.Rendering.Letterbox.Fit(g.Value.Width, g.Value.Height);
        // From canvas to screen: multiply by the scale, add the offset of the picture inside the
        // window, then add the window's place on the screen. Leaving out the offset would put the
        // click in or near the left bar.
        X11Window.Click(g.Value.X + (int)MathF.Round(box.X + cx * box.Scale), g.Value.Y + (int)MathF.Round(box.Y + cy * box.Scale));

        Assert.True(running.WaitForOutput("scene main loaded", TimeSpan.FromSeconds(15)), running.Output);
    }

    [DisplayFact]
    public void A_press_and_release_inside_one_frame_buys_a_unit()
    {
        // The tap on BuyBtn in this script serves to get the button's place logged. It happens in
        // the probe's own data folder, so that purchase does not count among the units checked at
        // the end.
        var (bx, by) = WhereIs("BuyBtn", "tap StartBtn", "wait 240", "tap BuyBtn");
        // The same player state that WhereIs gives its probe, so the main scene is laid out as it
        // was when the button was measured.
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 1);
        // the script only enters the main scene; once it has ended the real mouse is read again
        using var running = _game.Start("--frames", "7200", "--script", _game.Script("tap StartBtn", "wait 240"));
        Assert.True(running.WaitForOutput("script: finished", TimeSpan.FromSeconds(60)), running.Output);
        var g = X11Window.Geometry("MergeDefense")!.Value;
        var box = MergeDefense.Desktop.Rendering.Letterbox.Fit(g.Width, g.Height);

        // three taps, each pressed and released between the same two frames
        for (int i = 0; i < 3; i++)
        {
            // With holdMs 0, Click sends press and release in one flush. A game that only compares
            // the button state from frame to frame would see no change and miss the tap.
            X11Window.Click(g.X + (int)MathF.Round(box.X + bx * box.Scale), g.Y + (int)MathF.Round(box.Y + by * box.Scale), holdMs: 0);
            Thread.Sleep(400);
        }
        Thread.Sleep(500);
        Assert.True(X11Window.RequestClose("MergeDefense"));
        // Waiting for this line keeps the two requests apart: the first leaves the decision to the
        // game, and the second, sent once that is logged, makes it quit at once.
        Assert.True(running.WaitForOutput("window: close asked; the game decides", TimeSpan.FromSeconds(10)), running.Output);
        Assert.True(X11Window.RequestClose("MergeDefense"));
        var run = running.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == 0, run.Output);
        // Read after the process has ended, from the save it left on disk. An entry without
        // itemData compares as null and is not counted. Three taps must give exactly 3: a lost tap
        // gives fewer, a tap taken twice gives more.
        var units = SavedPlayer.Read(run.DataDir).ItemDatas.Count(e => e.itemData?.ItemType == MergeDefense.Game.Board.ItemType.Item);
        Assert.True(units == 3, $"{units} units bought\n{run.Output}");
    }

    /// <summary>Where the object is on the canvas (pixels, y down) once the script has run: a headless run
    /// of a fresh, finished-guide player taps it and reports the point.</summary>
    private static (float X, float Y) WhereIs(string name, params string[] script)
    {
        // A process of its own, with its own folder, so that measuring leaves the caller's game
        // data alone. The script passed in must itself tap the named object, because the position
        // is taken from the line that tap logs.
        using var probe = new GameProcess();
        SavedPlayer.Save(probe.DataDir, gameLevel: 1, record: 1);
        var run = probe.Run("--headless", "--script", probe.Script(script));
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, $@"script: tap {name} at ([\d.]+), ([\d.]+)");
        Assert.True(m.Success, run.Output);
        // The log writes a decimal point, so parsing must not follow the machine's culture, where
        // a comma may be the separator.
        return (float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The window as a desktop window: fullscreen on F11 and back, and the size kept for the next start.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class WindowBehaviourTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayTheory]
    [InlineData("F11")]
    [InlineData("Alt+Enter")]
    public void A_key_toggles_fullscreen_and_back_to_the_window_size(string keys)
    {
        // The order matters for the pair: Key presses Alt, then Return, and releases Return before
        // Alt, so Alt is down for the whole of the Return press.
        uint[] press = keys == "F11" ? new[] { X11Window.KeyF11 } : new[] { X11Window.KeyAltLeft, X11Window.KeyReturn };
        using var running = _game.Start("--frames", "3600");
        Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);
        Thread.Sleep(800);
        var g = X11Window.Geometry("MergeDefense")!.Value;
        X11Window.Click(g.X + 5, g.Y + 5); // pointer (and with it the keyboard focus) into the window, on no button

        X11Window.Key(press);
        Assert.True(running.WaitForOutput("window: fullscreen", TimeSpan.FromSeconds(10)), running.Output);
        Thread.Sleep(800);
        X11Window.Key(press);
        // 540 x 960 is the size the window opens with when the data folder holds none, as in this
        // test, so it is what leaving fullscreen must restore.
        Assert.True(running.WaitForOutput("window: windowed 540 x 960", TimeSpan.FromSeconds(10)), running.Output);
    }

    [DisplayFact]
    public void The_real_Esc_key_closes_an_advert_before_the_game_sees_it()
    {
        // the script only opens the advert; once it has ended the real keyboard is read again
        using var running = _game.Start("--frames", "3600", "--script", _game.Script("wait 10", "host playFullScreen"));
        Assert.True(running.WaitForOutput("script: finished", TimeSpan.FromSeconds(30)), running.Output);
        var g = X11Window.Geometry("MergeDefense")!.Value;
        X11Window.Click(g.X + 5, g.Y + 300); // focus, on the advert's background (no button)

        X11Window.Key(X11Window.KeyEscape);

        Assert.True(running.WaitForOutput("host: answer PlayFullScreenCallBack(true)", TimeSpan.FromSeconds(5)), running.Output);
        // An Esc that also reached the game could show up as a quit, since the start screen has no
        // dialog to ask first. The advert's answer alone would not rule that out.
        Assert.False(running.Output.Contains("host: answer GameQuit"), running.Output);
    }

    [DisplayFact]
    public void A_resized_window_comes_back_at_that_size()
    {
        // The block ends the first process before the second starts. Both come from the same _game
        // and so share a data folder, which is how the size gets from one run to the next.
        using (var running = _game.Start("--frames", "3600"))
        {
            Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);
            Thread.Sleep(500);
            Assert.True(X11Window.Resize("MergeDefense", 600, 900));
            Thread.Sleep(1500); // the size is written once it has settled
            // A single request is enough here, because on the start screen the game quits without
            // a dialog.
            Assert.True(X11Window.RequestClose("MergeDefense"));
            var first = running.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(first.ExitCode == 0, first.Output);
        }

        var again = _game.Run("--frames", "10");
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.True(again.Logged("; 600 x 900; loaded"), again.Output);
    }

    [DisplayFact]
    public void The_window_asks_for_its_minimum_size_and_comes_back_where_it_was_moved()
    {
        using (var running = _game.Start("--frames", "3600"))
        {
            Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);
            Thread.Sleep(500);
            // No window manager enforces this limit under Xvfb, so the test reads what the window
            // asks for. MinimumSize gives null when the hint is missing, and that fails the
            // comparison too.
            Assert.Equal((DesktopGame.MinWidth, DesktopGame.MinHeight), X11Window.MinimumSize(DesktopGame.Title));
            Assert.True(X11Window.Move(DesktopGame.Title, 150, 60));
            Thread.Sleep(1500); // the place is written once it has settled
            Assert.True(X11Window.RequestClose(DesktopGame.Title));
            var first = running.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(first.ExitCode == 0, first.Output);
        }

        using (var again = _game.Start("--frames", "3600"))
        {
            Assert.True(again.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), again.Output);
            Assert.True(again.WaitForOutput("window: placed at 150, 60 as last time", TimeSpan.FromSeconds(1)), again.Output);
            var g = X11Window.Geometry(DesktopGame.Title)!.Value;
            // The place can be compared exactly because no window manager adds a frame or title
            // bar that would shift the inside of the window. The size is still the one it first
            // opened with, since only the position was changed.
            Assert.Equal((150, 60, 540, 960), g);
        }
    }

    [DisplayFact]
    public void The_window_shows_the_games_own_icon()
    {
        using var running = _game.Start("--frames", "3600");
        Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);

        var icon = X11Window.Icon(DesktopGame.Title);
        Assert.NotNull(icon);
        // assets/Icon/icon.bmp: 32-bit, bottom-up BGRA rows after a 14 + 108 byte header
        var bmp = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Icon", "icon.bmp"));
        // Offsets in the BMP header: where the pixels start at 10, width at 18, height at 22. The
        // pixel start is read from the file instead of being assumed from the header length.
        int w = BitConverter.ToInt32(bmp, 18), h = BitConverter.ToInt32(bmp, 22), start = BitConverter.ToInt32(bmp, 10);
        // Besides being a check, this keeps the loop in range: Argb has width * height entries and
        // is indexed below with the width and height of the file.
        Assert.Equal((w, h), (icon.Value.Width, icon.Value.Height));
        int differ = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Turns a row counted from the top into one stored from the bottom. In a 4 x 4
                // picture whose pixels start at 122, the top left pixel is at 122 + (3 * 4 + 0) *
                // 4 = 170. Rows need no padding, as 4-byte pixels already end on a 4-byte
                // boundary.
                int i = start + ((h - 1 - y) * w + x) * 4;
                // Packs the stored bytes B, G, R, A into the ARGB order that Icon returns: hex 10,
                // 20, 30, FF become 0xFF302010.
                uint expected = (uint)(bmp[i + 3] << 24 | bmp[i + 2] << 16 | bmp[i + 1] << 8 | bmp[i]);
                uint got = icon.Value.Argb[y * w + x];
                // The colour of a fully transparent pixel cannot be seen, so only its alpha has to
                // agree: 0x00FFFFFF in the file and 0x00000000 in the window count as equal. A
                // pixel with any opacity must match in all four channels.
                if (expected >> 24 == 0 ? got >> 24 != 0 : got != expected) differ++;
            }
        Assert.True(differ == 0, $"{differ} of {w * h} icon pixels differ from assets/Icon/icon.bmp");
    }

    [DisplayFact]
    public void A_saved_place_off_every_screen_and_a_size_below_the_minimum_are_mended()
    {
        using (var store = new SqliteSettingsStore(Path.Combine(_game.DataDir, "prefs.db"), new Log()))
        {
            // Both sides lie below the 360 x 640 minimum, and the position is far outside any
            // usual screen in both directions, with a negative value among them.
            store.SetInt(DesktopGame.WidthKey, 200);
            store.SetInt(DesktopGame.HeightKey, 300);
            store.SetInt(DesktopGame.XKey, 5000);
            store.SetInt(DesktopGame.YKey, -3000);
        }
        var run = _game.Run("--frames", "10");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("window: saved size 200 x 300 is below the minimum; using 360 x 640"), run.Output);
        Assert.True(run.Logged("window: saved position 5000, -3000 is off every screen"), run.Output);
        // The message above only announces the correction; this line shows that the window really
        // opened with the mended size.
        Assert.True(run.Logged("; 360 x 640; loaded"), run.Output);
    }
}

/// <summary>
/// Checks the pause by the clock. The window is marked minimised through its _NET_WM_STATE
/// property, and the game's own exit line then tells how long its fixed number of frames took, the
/// pause included.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class MinimiseTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void The_game_pauses_while_the_window_is_minimised_and_goes_on_when_it_comes_back()
    {
        using var running = _game.Start("--frames", "180");
        Assert.True(running.WaitForOutput("scene start loaded", TimeSpan.FromSeconds(30)), running.Output);

        Assert.True(X11Window.SetMinimised("MergeDefense", true));
        // The 3 s sleep begins only after the pause is confirmed, so all of it counts as paused
        // time in the sum at the end.
        Assert.True(running.WaitForOutput("window: minimised, game paused", TimeSpan.FromSeconds(5)), running.Output);
        Thread.Sleep(3000);
        Assert.False(running.HasExited, running.Output); // 180 frames are 3 s of play: none ran while minimised
        Assert.True(X11Window.SetMinimised("MergeDefense", false));
        var run = running.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("window: restored, game resumed"), run.Output);
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, @"exiting after 180 frames \(\d+ drawn\) in ([\d.]+) s");
        Assert.True(m.Success, run.Output);
        // The nominal sum is 6 s, and asking for 5.0 leaves a second of slack for timing. A game
        // that had kept running through the pause would have needed only about 3 s.
        Assert.True(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 5.0, run.Output); // 3 s paused + 3 s of play
    }
}

/// <summary>Started for a window where there is no screen: one clear line and exit code 1, not a game that runs unseen.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class NoDisplayTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A plain Theory instead of a DisplayTheory, because the missing display is the subject here
    /// and the test arranges it for itself.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":4093", "the display ':4093' could not be opened")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_with_1(string? display, string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // there is always a screen there
        _game.Environment["DISPLAY"] = display;
        // Cleared in both cases: a Wayland session or a video driver chosen in the developer's
        // environment could otherwise give the game a way to start although DISPLAY is unusable.
        _game.Environment["WAYLAND_DISPLAY"] = null;
        _game.Environment["SDL_VIDEODRIVER"] = null;

        var run = _game.Run("--frames", "30");

        // Exactly 1 and not just any failure, so that a crash with another exit code does not pass
        // for the orderly refusal.
        Assert.True(run.ExitCode == 1, run.Output);
        // Assert.Single fails on no match as well as on two, and returns the one line, so the
        // checks after it all look at the same message.
        var line = Assert.Single(run.Lines, l => l.StartsWith("MergeDefense: the game window needs a display", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run -a", line);
        Assert.False(run.Logged("window: exiting after"), run.Output);
        // with nothing set it is known before anything starts: that line is all it prints
        if (display == null) Assert.Single(run.Lines);
    }
}
