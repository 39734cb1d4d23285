using MergeDefense.Desktop.Tests.Support;

namespace MergeDefense.Desktop.Tests;

/// <summary>The main screen's hub, the handbook and the user centre in the real window.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class HubDesktopTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [DisplayFact]
    public void The_hub_opens_the_handbook_which_scrolls_and_the_user_centre_whose_music_switch_acts()
    {
        string main = _game.PathFor("main.png"), book1 = _game.PathFor("handbook.png"), book2 = _game.PathFor("handbook-scrolled.png");
        string user1 = _game.PathFor("usercenter.png"), user2 = _game.PathFor("usercenter-music-off.png"), user3 = _game.PathFor("usercenter-again.png");
        // a player past the tutorial, at the first level with an empty board
        SavedPlayer.Save(_game.DataDir, gameLevel: 1, record: 1);
        var script = _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 150",
            $"screenshot \"{main}\"",
            "tap HandBookBtn",
            "wait 30",
            $"screenshot \"{book1}\"",
            "drag 360 1000 360 560 20",
            "wait 60",
            $"screenshot \"{book2}\"",
            "tap ui_handbook/Panel/CloseBtn",
            "wait 10",
            "tap HeadBtn",
            "wait 30",
            $"screenshot \"{user1}\"",
            "tap MusicToggle",
            "wait 10",
            $"screenshot \"{user2}\"",
            "tap ui_usercenter/Panel/CloseBtn",
            "wait 10",
            "tap HeadBtn",
            "wait 30",
            $"screenshot \"{user3}\"",
            "wait 5");
        var run = _game.Run("--script", script);
        _game.KeepShots(main, book1, user1);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Logged("click reached Canvas/MainPage/LeftArea/HandBookBtn"), run.Output);
        Assert.True(run.Logged("click reached Canvas/MainPage/TopArea/HeadBtn"), run.Output);
        Assert.True(run.Logged("点击了音乐按钮False"), run.Output);

        // the full main screen: battlefield, board and the hub's strip and columns all drawn
        var m = Png.Load(main);
        Assert.True(m.DistinctColours() > 500, $"{m.DistinctColours()} colours");
        Assert.True(m.Count(0, 0, 720, 80, p => p.R + p.G + p.B > 600) > 300, "the top strip's captions and icons");
        Assert.True(m.Count(0, 80, 72, 480, p => p.R > 200 || p.B > 200) > 1000, "the left button column");

        // dragging the handbook's grid moves the cards and leaves the progress block where it was
        var a = Png.Load(book1);
        var b = Png.Load(book2);
        Assert.True(a.Changed(b, 60, 620, 600, 480) > 20000, "the cards moved");
        Assert.Equal(0, a.Changed(b, 60, 150, 600, 110));

        // the music switch changes its picture at once and keeps it when the window is opened again
        var u1 = Png.Load(user1);
        var u2 = Png.Load(user2);
        var u3 = Png.Load(user3);
        Assert.True(u1.Changed(u2, 510, 500, 120, 64) > 500, "the switch turned off");
        Assert.Equal(0, u2.Changed(u3, 510, 500, 120, 64));
        Assert.Equal(0, u1.Changed(u2, 510, 600, 120, 64));          // the effects switch is untouched
    }

    [DisplayFact]
    public void In_audit_mode_the_main_screen_shows_diamonds_and_no_money_buttons()
    {
        SavedPlayer.Save(_game.DataDir, gameLevel: 4, record: 6, 6, 5, 4, 3, 2, 1);
        // audit applies while the host says so and its end day has not come
        File.WriteAllText(Path.Combine(_game.DataDir, "host.json"), "{ \"auditTime\": \"2099-01-01\" }");
        var shot = _game.PathFor("main-audit.png");
        var run = _game.Run("--audit", "true", "--script", _game.Script(
            "wait 5",
            "tap StartBtn",
            "wait 200",
            $"screenshot \"{shot}\"",
            "wait 2"));
        _game.KeepShots(shot);

        Assert.True(run.ExitCode == 0, run.Output);
        var png = Png.Load(shot);
        // the balance's icon is the blue diamond, not the red pocket
        int blue = png.Count(140, 20, 40, 40, c => c.B > 180 && c.R < 140), red = png.Count(140, 20, 40, 40, c => c.R > 180 && c.G < 90 && c.B < 90);
        // the right column keeps only its top button: no seven-day star, phone or dividend coins below it
        int gold = png.Count(650, 240, 70, 320, c => c.R > 200 && c.G > 150 && c.B < 90);
        // the tip strip about cashing out beside the best-hero panel is gone
        int tip = png.Count(320, 1185, 380, 80, c => c.R > 180 && c.G < 90 && c.B < 90);
        Assert.True(blue > 150 && red < 20 && gold < 50 && tip < 20, $"blue {blue}, red {red}, gold {gold}, tip {tip}");
    }
}
