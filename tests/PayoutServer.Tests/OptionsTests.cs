/*
 * Checks option handling without starting a server: the address check, the span parser, the
 * command line parser and the choice of secret are called directly. They report failure by return
 * value, not by exception: a problem text, false, or null with an error. The tests therefore look
 * for a fragment of the message that tells the user which option to correct.
 */
namespace PayoutServer.Tests;

/// <summary>The command line: where it may listen, spans, and what it refuses.</summary>
public class OptionsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:0", false, true)]
    [InlineData("http://127.0.0.1:5080/", false, true)]
    [InlineData("http://127.5.6.7:80", false, true)]
    [InlineData("http://[::1]:0", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://localhost:0", false, false)]
    [InlineData("http://0.0.0.0:5080", false, false)]
    [InlineData("http://0.0.0.0:5080", true, true)]
    [InlineData("http://*:5080", false, false)]
    [InlineData("http://+:5080", false, false)]
    [InlineData("http://[::]:0", false, false)]
    [InlineData("http://192.0.2.7:5080", false, false)]
    [InlineData("http://192.0.2.7:5080", true, true)]
    [InlineData("http://example.com:80", false, false)]
    [InlineData("https://127.0.0.1:0", false, false)]
    [InlineData("http://127.0.0.1", false, false)]
    [InlineData("http://127.0.0.1:70000", false, false)]
    [InlineData("http://127.0.0.1:0/api", false, false)]
    public void ListensOnLoopbackOnlyUnlessAllowed(string url, bool allowRemote, bool ok)
    {
        var problem = ServerOptions.CheckUrl(url, allowRemote);
        // Null from CheckUrl means accepted; otherwise the text is the reason, shown when the case
        // fails.
        Assert.True(ok == (problem == null), $"{url}: {problem ?? "accepted"}");
    }

    /// <summary>
    /// Both unit form and TimeSpan's own form are read. "1d12h" is 24 + 12 = 36 hours, and
    /// "1.02:00:00" is one day and two hours, 26 hours.
    /// </summary>
    [Theory]
    [InlineData("+1d", 24 * 60)]
    [InlineData("-2h", -120)]
    [InlineData("90m", 90)]
    [InlineData("1d12h", 36 * 60)]
    [InlineData("-01:30:00", -90)]
    [InlineData("1.02:00:00", 26 * 60)]
    public void SpansParse(string text, int minutes)
    {
        Assert.True(Durations.TryParse(text, out var span));
        Assert.Equal(TimeSpan.FromMinutes(minutes), span);
    }

    /// <summary>
    /// A bare "12" is refused though TimeSpan itself would read it as 12 days. The last row exceeds
    /// what a TimeSpan can hold and must give false, not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("+")]
    [InlineData("1x")]
    [InlineData("12")]
    [InlineData("h1")]
    [InlineData("99999999999999999d")]
    public void SpansThatAreNotSpansAreRefused(string text) => Assert.False(Durations.TryParse(text, out _));

    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0" }, "--data")]
    [InlineData(new[] { "--data", "d", "--urls", "http://0.0.0.0:0" }, "--allow-remote")]
    [InlineData(new[] { "--data", "d", "--port", "5" }, "unknown option")]
    [InlineData(new[] { "--data", "d", "--secret", "x", "--app-secret", "eA==" }, "not both")]
    [InlineData(new[] { "--data", "d", "--fault", "slow" }, "--fault")]
    [InlineData(new[] { "--data", "d", "--window", "-1h" }, "--window")]
    [InlineData(new[] { "--data", "d", "--max-amount", "1.5" }, "--max-amount")]
    [InlineData(new[] { "--data" }, "--data")]
    public void BadCommandLinesAreRefusedWithTheReason(string[] args, string reason)
    {
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void SecretComesFromTheOptionElseTheEncipheredFormElseTheGameDefault()
    {
        var given = ServerOptions.Parse(["--data", "d", "--secret", "plain"], out _)!;
        Assert.Equal("plain", given.ResolveSecret(out _, out _));

        var byDefault = ServerOptions.Parse(["--data", "d"], out _)!;
        // The default can be checked only where the environment does not set the variable, so a
        // developer's own setting does not fail the test.
        if (Environment.GetEnvironmentVariable(ServerOptions.SecretVariable) == null)
            Assert.Equal(Vector.Secret, byDefault.ResolveSecret(out _, out _));

        var enciphered = ServerOptions.Parse(["--data", "d", "--app-secret", (string)Vector.Root["secret_enciphered"]!], out _)!;
        Assert.Equal(Vector.Secret, enciphered.ResolveSecret(out var source, out _));
        Assert.Equal("--app-secret", source);

        // A key that does not fit must end in null with a reason, not in a garbled secret that
        // would surface later as bad signatures.
        var wrongKey = ServerOptions.Parse(["--data", "d", "--app-secret", (string)Vector.Root["secret_enciphered"]!, "--app-key", "0123456789abcdef"], out _)!;
        Assert.Null(wrongKey.ResolveSecret(out _, out var error));
        Assert.Contains("does not decipher", error);
    }
}
