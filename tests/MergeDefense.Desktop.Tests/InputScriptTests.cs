/*
 * Checks the parser for the input scripts that drive the game window. InputScript.Parse reads one
 * command per line and collects good lines in Commands and bad ones in Errors, each error opening
 * with its line number. It does not stop at a bad line, so a caller has to look at IsValid before
 * trusting that Commands is the whole script.
 */
using MergeDefense.Host.Scripting;

namespace MergeDefense.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Every_command_is_read_with_its_arguments_and_comments_and_blank_lines_are_skipped()
    {
        var s = InputScript.Parse(
            "# a comment\n\nwait 30\nclick 360 940.5\r\ndrag 1 2 3 4 10  # trailing comment\n" +
            "tap Board/3\ndragto \"Slot 1\" Slot2 8\nkey Escape\nscreenshot \"my shot.png\"\n" +
            "press 10 20\npress Board/0\nmove 5 6 7\nmove Board/1 12\nrelease\n" +
            "waitlog \"更新完成，进入游戏\" 10s\nwaitlog done\nwaitlog x 500ms\nwaitlog x 2m\nwaitlog x 1.5\n");

        Assert.True(s.IsValid, string.Join("; ", s.Errors));
        // Assert.Collection wants exactly one check per command, in script order, so a new command
        // in the text needs its check at the same position. Press and move take either a point,
        // which leaves Name empty, or a name. Waitlog times are stored in seconds: 500ms becomes
        // 0.5, 2m becomes 120, a bare 1.5 stays 1.5, and no time at all gives the default.
        Assert.Collection(s.Commands,
            c => Assert.Equal((ScriptCommandKind.Wait, 30, 3), (c.Kind, c.Frames, c.Line)),
            c => Assert.Equal((ScriptCommandKind.Click, 360f, 940.5f), (c.Kind, c.X1, c.Y1)),
            c => Assert.Equal((ScriptCommandKind.Drag, 1f, 2f, 3f, 4f, 10), (c.Kind, c.X1, c.Y1, c.X2, c.Y2, c.Frames)),
            c => Assert.Equal((ScriptCommandKind.Tap, "Board/3"), (c.Kind, c.Name)),
            c => Assert.Equal((ScriptCommandKind.DragTo, "Slot 1", "Slot2", 8), (c.Kind, c.Name, c.Name2, c.Frames)),
            c => Assert.Equal((ScriptCommandKind.Key, "Escape"), (c.Kind, c.Name)),
            c => Assert.Equal((ScriptCommandKind.Screenshot, "my shot.png"), (c.Kind, c.Name)),
            c => Assert.Equal((ScriptCommandKind.Press, "", 10f, 20f), (c.Kind, c.Name, c.X1, c.Y1)),
            c => Assert.Equal((ScriptCommandKind.Press, "Board/0"), (c.Kind, c.Name)),
            c => Assert.Equal((ScriptCommandKind.Move, "", 5f, 6f, 7), (c.Kind, c.Name, c.X1, c.Y1, c.Frames)),
            c => Assert.Equal((ScriptCommandKind.Move, "Board/1", 12), (c.Kind, c.Name, c.Frames)),
            c => Assert.Equal(ScriptCommandKind.Release, c.Kind),
            c => Assert.Equal((ScriptCommandKind.WaitLog, "更新完成，进入游戏", 10.0), (c.Kind, c.Name, c.Seconds)),
            c => Assert.Equal((ScriptCommandKind.WaitLog, "done", InputScript.DefaultWaitLogSeconds), (c.Kind, c.Name, c.Seconds)),
            c => Assert.Equal(0.5, c.Seconds, 6),
            c => Assert.Equal(120.0, c.Seconds),
            c => Assert.Equal(1.5, c.Seconds));
    }

    [Theory]
    [InlineData("wait", "line 1: wait needs")]
    [InlineData("wait 36001", "line 1: wait needs a frame count from 0 to 36000")]
    [InlineData("click 1 NaN", "line 1: click needs")]
    [InlineData("drag 1 2 3 4 0", "line 1: drag needs")]
    [InlineData("tap", "line 1: tap needs")]
    [InlineData("tap a b", "line 1: tap needs")]
    [InlineData("dragto a b", "line 1: dragto needs")]
    [InlineData("key", "line 1: key needs")]
    [InlineData("screenshot", "line 1: screenshot needs")]
    [InlineData("press", "line 1: press needs")]
    [InlineData("press 1 x", "line 1: press needs")]
    [InlineData("move Board/1 0", "line 1: move needs")]
    [InlineData("move 1 2 3 4", "line 1: move needs")]
    [InlineData("release now", "line 1: release takes no arguments")]
    [InlineData("hold 1 2", "line 1: unknown command 'hold'")]
    [InlineData("waitlog", "line 1: waitlog needs")]
    [InlineData("waitlog \"\"", "line 1: waitlog needs")]
    [InlineData("waitlog x 10q", "line 1: waitlog needs")]
    [InlineData("waitlog x 0s", "line 1: waitlog needs")]
    [InlineData("waitlog x 11m", "line 1: waitlog needs")]
    [InlineData("waitlog x 1s 2", "line 1: waitlog needs")]
    public void A_bad_line_is_reported_with_its_number(string line, string error)
    {
        var s = InputScript.Parse(line);

        Assert.False(s.IsValid);
        // Assert.Single also proves that one bad line gives one error, not a string of follow-up
        // errors.
        Assert.StartsWith(error, Assert.Single(s.Errors));
    }

    [Fact]
    public void Good_lines_around_a_bad_one_are_kept_and_the_bad_one_is_named()
    {
        var s = InputScript.Parse("wait 1\nhop\nkey F1");

        Assert.Equal(2, s.Commands.Count);
        Assert.StartsWith("line 2:", Assert.Single(s.Errors));
    }
}
