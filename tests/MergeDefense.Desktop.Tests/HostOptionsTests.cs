/*
 * Checks how HostOptions turns the program's arguments into typed options. Parse returns either an
 * options object with a null error, or null with a reason that starts with the flag at fault or
 * names an unknown option. TryParseOffset, tested directly as well, reads the clock offset's text
 * and reports failure through its return value.
 */
using MergeDefense.Host;

namespace MergeDefense.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Both "--name value" and "--name=value" are mixed here. The -7 after --seed must be taken
        // as its value, not as another option.
        var o = HostOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--frames=120", "--screenshot", "a.png", "--script=s.txt",
            "--clock-offset", "+1d2h", "--seed", "-7", "--headless", "--realtime", "--backbuffer", "b.png", "--hold=2.5",
        }, out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", 120, "a.png", "s.txt"), (o.DataDir, o.Frames, o.ScreenshotPath, o.ScriptPath));
        // +1d2h is 24 + 2 = 26 hours.
        Assert.Equal(TimeSpan.FromHours(26), o.ClockOffset);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless && o.Realtime);
        Assert.Equal(("b.png", 2.5), (o.BackBufferPath, o.HoldSeconds));
    }

    /// <summary>
    /// The clock-offset cases fail at two stages: 5x does not read at all, while +3000000d (over
    /// 8,000 years) reads as an offset but would carry the date past year 9999, the end of
    /// DateTime's range. NaN needs its own case because comparisons with it are false, so a plain
    /// range check can let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--clock-offset 5x", "--clock-offset needs an offset")]
    [InlineData("--clock-offset +3000000d", "--clock-offset '+3000000d' moves the clock outside the calendar")]
    [InlineData("--clock-offset -800000d", "--clock-offset '-800000d' moves the clock outside the calendar")]
    [InlineData("--clock-offset 10000000.00:00:00", "--clock-offset '10000000.00:00:00' moves the clock outside the calendar")]
    [InlineData("--backbuffer", "--backbuffer needs a file name")]
    [InlineData("--hold 0", "--hold needs a number of seconds above 0")]
    [InlineData("--hold 5000", "--hold needs a number of seconds above 0 and up to 3600")]
    [InlineData("--hold NaN", "--hold needs a number of seconds")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    public void Bad_arguments_are_refused_with_a_reason(string args, string reason)
    {
        var o = HostOptions.Parse(args.Split(' '), out var error);

        Assert.Null(o);
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Units add up, so 1d12h is 86400 + 43200 = 129600 seconds, and a leading sign covers the
    /// whole offset. The last two cases use the TimeSpan form, where 1.02:00:00 is one day and two
    /// hours.
    /// </summary>
    [Theory]
    [InlineData("+1d", 86400)]
    [InlineData("-2h", -7200)]
    [InlineData("90m", 5400)]
    [InlineData("30s", 30)]
    [InlineData("1d12h", 129600)]
    [InlineData("+2.5h", 9000)]
    [InlineData("-01:30:00", -5400)]
    [InlineData("1.02:00:00", 93600)]
    public void Clock_offsets_read_units_and_time_spans(string text, double seconds)
    {
        Assert.True(HostOptions.TryParseOffset(text, out var offset));
        Assert.Equal(seconds, offset.TotalSeconds, 3);
    }

    /// <summary>
    /// A bare 1 is refused although TimeSpan's own parser would read it as one day. The last case
    /// is too large for a TimeSpan and must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("+")]
    [InlineData("1")]
    [InlineData("1w")]
    [InlineData("h")]
    [InlineData("99999999999999d")]
    public void Clock_offsets_that_do_not_read_are_refused(string text)
        => Assert.False(HostOptions.TryParseOffset(text, out _));
}
