/*
 * Checks how host settings get their values: defaults first, then host.json, then command-line
 * flags for the current run. Each test puts a host.json in its own temporary folder, or leaves it
 * missing, calls HostSettings.Load and inspects the returned settings, the file left on disk and
 * the log entries caught in memory. The later tests go through HostOptions.Parse, whose result
 * ApplyCommandLine lays over settings that are already loaded.
 */
using System.Text.Json;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Platform;
using MergeDefense.Host;
using MergeDefense.Host.Sdk;

namespace MergeDefense.Desktop.Tests.Host;

public sealed class HostSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case an
    /// empty folder of its own. One case can't read a host.json left by another, and Dispose can
    /// delete the whole folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergedefense-host-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public HostSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        // A fixed clock keeps the log's time from depending on when the tests run.
        _log = new Log(() => new DateTime(2026, 5, 1));
        _log.AddSink(_sink);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The same path Load works on, so a test can plant the file before loading or read what is
    /// there afterwards.
    /// </summary>
    private string FilePath => Path.Combine(_dir, HostSettings.FileName);

    [Fact]
    public void A_missing_host_json_is_written_with_every_default_and_reads_back_the_same()
    {
        var first = HostSettings.Load(_dir, _log);

        Assert.True(_sink.Contains("host: wrote the default settings to"));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // The sequences are compared in order, so this pins both the set of keys and the order
        // they are written in. A new setting has to be added here at its place in the file.
        Assert.Equal(
            new[] { "checkAudit", "auditTime", "checkUpdate", "wechatInstalled", "appSecret", "version", "versionUrl", "bonusOpenTime", "payoutBaseUrl", "adSeconds" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, doc.RootElement.GetProperty("adSeconds").GetDouble());

        // Clearing the first load's messages lets the empty check below prove that the second load
        // found the file it had written and had nothing to report, neither a rewrite nor a
        // warning.
        _sink.Clear();
        var again = HostSettings.Load(_dir, _log);
        Assert.Equal(first.ToJson(), again.ToJson());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void The_default_app_secret_is_stored_only_enciphered_under_the_app_key()
    {
        var s = HostSettings.Load(_dir, _log);
        using var cryption = new Cryption(SDKManager.DefaultCryptionKey);

        var plain = cryption.ConductDecrypt(s.AppSecret);

        // The two checks below search for this text, so they only mean something once decryption
        // has produced some.
        Assert.False(string.IsNullOrEmpty(plain));
        Assert.DoesNotContain(plain, File.ReadAllText(FilePath));
        // The log must hold neither form of the secret, the enciphered one included.
        Assert.DoesNotContain(_sink.Entries, e => e.Message.Contains(plain) || e.Message.Contains(s.AppSecret));
    }

    [Fact]
    public void Values_in_host_json_are_used()
    {
        File.WriteAllText(FilePath, """
            { "checkAudit": true, "auditTime": "2027-03-04", "checkUpdate": true, "wechatInstalled": false,
              "appSecret": "abc=", "version": 12, "versionUrl": "https://example.test/v.json",
              "bonusOpenTime": "2026-09-09", "payoutBaseUrl": "http://127.0.0.1:8000", "adSeconds": 1.5 }
            """);

        var s = HostSettings.Load(_dir, _log);

        Assert.Equal((true, "2027-03-04", true, false, "abc=", 12), (s.CheckAudit, s.AuditTime, s.CheckUpdate, s.WechatInstalled, s.AppSecret, s.Version));
        // 1.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(("https://example.test/v.json", "2026-09-09", "http://127.0.0.1:8000", 1.5f), (s.VersionUrl, s.BonusOpenTime, s.PayoutBaseUrl, s.AdSeconds));
        Assert.DoesNotContain(_sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Four ways for the whole file to be refused: broken syntax, a valid root that is not an
    /// object (array or string), an empty file, and a repeated key. A repeat does not let the last
    /// value win: with version 3 and then 4, neither is used, and adSeconds 2 beside them is
    /// dropped too.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    [InlineData("{ \"checkAudit\": true, \"checkAudit\": false }")]
    [InlineData("{ \"version\": 3, \"adSeconds\": 2, \"version\": 4 }")]
    public void A_host_json_that_does_not_parse_is_logged_kept_as_it_is_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);

        var s = HostSettings.Load(_dir, _log);

        Assert.Equal(new HostSettings().ToJson(), s.ToJson());
        // Load writes defaults only when the file is missing. Overwriting an unreadable one would
        // destroy the user's text, which may need just a small correction.
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(FilePath) && e.Message.Contains("using the defaults"));
    }

    /// <summary>
    /// The second argument is pasted into the file as raw JSON, so string cases carry their own
    /// escaped quotes. The cases cover a wrong type (1 for a flag, a number for a date), a wrong
    /// form (slashes in a date, a file: address) and a number out of range (-1, 100000).
    /// </summary>
    [Theory]
    [InlineData("checkAudit", "1")]
    [InlineData("checkUpdate", "\"yes\"")]
    [InlineData("auditTime", "\"2026/01/01\"")]
    [InlineData("bonusOpenTime", "20260101")]
    [InlineData("appSecret", "null")]
    [InlineData("version", "-1")]
    [InlineData("version", "1.5")]
    [InlineData("versionUrl", "\"file:///etc/passwd\"")]
    [InlineData("payoutBaseUrl", "\"not an address\"")]
    [InlineData("adSeconds", "-2")]
    [InlineData("adSeconds", "100000")]
    [InlineData("adSeconds", "\"five\"")]
    public void A_bad_value_is_logged_by_key_and_keeps_its_default_while_the_other_keys_apply(string key, string value)
    {
        File.WriteAllText(FilePath, $"{{ \"wechatInstalled\": false, \"{key}\": {value} }}");

        var s = HostSettings.Load(_dir, _log);

        // Going through ToJson lets a key be looked up by its name, so one test body serves
        // settings of different types.
        var defaults = JsonDocument.Parse(new HostSettings().ToJson()).RootElement;
        var read = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(defaults.GetProperty(key).ToString(), read.GetProperty(key).ToString());
        // This good key shares the file with the bad one, which shows that a refused value costs
        // only its own key, unlike a file that does not parse.
        Assert.False(s.WechatInstalled);
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"key '{key}' must be"));
    }

    [Fact]
    public void Unknown_keys_are_logged_and_ignored()
    {
        File.WriteAllText(FilePath, "{ \"adSeconds\": 3, \"colour\": \"blue\" }");

        var s = HostSettings.Load(_dir, _log);

        Assert.Equal(3f, s.AdSeconds);
        // An unknown key is a warning, and adSeconds from the same file still applies.
        Assert.True(_sink.Contains("key 'colour' is not known", LogLevel.Warning));
    }

    [Fact]
    public void Command_line_flags_override_host_json_for_the_run_only()
    {
        // The file disagrees with each of the four flags that share its keys, so a flag that was
        // ignored would show up in the comparison below.
        File.WriteAllText(FilePath, "{ \"checkAudit\": false, \"checkUpdate\": true, \"adSeconds\": 5, \"versionUrl\": \"\" }");
        var o = HostOptions.Parse(new[] { "--audit", "true", "--check-update", "false", "--ad-seconds", "0.5", "--version-url", "http://127.0.0.1:1/v", "--ads", "auto", "--payout-url", "http://127.0.0.1:2/" }, out var error);
        Assert.Null(error);

        var s = HostSettings.Load(_dir, _log);
        s.ApplyCommandLine(o!);

        Assert.Equal((true, false, 0.5f, "http://127.0.0.1:1/v"), (s.CheckAudit, s.CheckUpdate, s.AdSeconds, s.VersionUrl));
        Assert.Equal("http://127.0.0.1:2/", s.PayoutBaseUrl);
        Assert.Equal(AdMode.Auto, o!.Ads);
        // The settings now say false while the file still says true: ApplyCommandLine changes only
        // the object in memory, so the next start without flags gets the file's value again.
        Assert.Contains("\"checkUpdate\": true", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// A flag with a missing or unusable value refuses the whole command line, whereas a bad value
    /// in host.json only falls back to its default. 601 seconds is already too long for an ad, and
    /// an address without a scheme is refused.
    /// </summary>
    [Theory]
    [InlineData("--ads sometimes", "--ads needs ask, auto or fail")]
    [InlineData("--audit yes", "--audit needs true or false")]
    [InlineData("--check-update", "--check-update needs true or false")]
    [InlineData("--ad-seconds -1", "--ad-seconds needs a number of seconds")]
    [InlineData("--ad-seconds 601", "--ad-seconds needs a number of seconds")]
    [InlineData("--version-url ftp://x/v", "--version-url needs an http or https address")]
    [InlineData("--payout-url pay.example.com", "--payout-url needs an http or https address")]
    public void Bad_host_flags_are_refused(string args, string reason)
    {
        Assert.Null(HostOptions.Parse(args.Split(' '), out var error));
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Host_flags_default_to_host_json_and_asking()
    {
        var o = HostOptions.Parse(Array.Empty<string>(), out _)!;
        // Null means the flag was not given, which keeps it distinct from an explicit false or 0
        // and lets the host.json value stand. Ads has no null and starts as Ask.
        Assert.Equal((AdMode.Ask, (bool?)null, (bool?)null, (float?)null, (string?)null, (string?)null), (o.Ads, o.Audit, o.CheckUpdate, o.AdSeconds, o.VersionUrl, o.PayoutUrl));
    }
}
