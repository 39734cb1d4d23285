/*
 * Feeds each corpus case to the real loaders and compares the game before and after. For most
 * kinds RunBoot starts the game three times on one settings store: a clean start for the baseline,
 * a start with the bad input, and a last one to see that nothing was lost on disk. Cases for
 * host.json go to RunHostJson, which needs no game. CaseFile reads the ".expect" file, whose
 * outcome line picks the checks to make. A loopback server answers the version and table requests.
 */
using System.Reflection;
using System.Text.Json;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;
using MergeDefense.Host.Sdk;
using MergeDefense.Tests.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Corpus;

/// <summary>
/// Every case of tests/corpus (one input file and its ".expect" beside it; the folder names the kind of
/// input) run through the game's own loaders: downloaded tables, texts, update and version documents and
/// answers of every kind from a real server on loopback, stored records in a real SQLite store, host
/// messages and host.json. The game must come through each: no exception logged, the expected log line,
/// the player's record, tables and texts as they were, and a next start that still has all of it.
/// </summary>
[Collection(WallClock.Name)]
public sealed class BadInputCorpusTests : IDisposable
{
    public static string CorpusRoot { get; } = Path.Combine(ShippedContent.RepoRoot, "tests", "corpus");

    /// <summary>
    /// The paths are relative, use forward slashes and are sorted by ordinal value, so a case has
    /// the same name and place on every platform.
    /// </summary>
    public static IEnumerable<object[]> Cases()
        => Directory.EnumerateFiles(CorpusRoot, "*.expect", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(CorpusRoot, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(p => new object[] { p });

    /// <summary>
    /// xUnit makes a new instance for each case, so the folder, the server and the store are never
    /// shared between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("md-corpus-").FullName;
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// The store outlives the games of a case; this is how a later start finds the record an
    /// earlier one saved.
    /// </summary>
    private SqliteSettingsStore? _store;
    private TestGame? _game;
    private ScriptedHost _host = null!;

    /// <summary>
    /// The order matters: the game uses the store and the store holds its file in the folder, so
    /// they go in that sequence. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        End();
        _store?.Dispose();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheCorpusHasCasesOfEveryKindAndEachCaseItsInput()
    {
        var kinds = Cases().Select(c => ((string)c[0]).Split('/')[0]).Distinct().ToArray();
        foreach (var kind in new[] { "tables", "texts", "updates", "version", "records", "hostmsg", "hostjson" })
            Assert.Contains(kind, kinds);
        // CaseFile.Read throws on a badly written case, so reading them all is the check.
        foreach (var c in Cases()) _ = CaseFile.Read(Path.Combine(CorpusRoot, (string)c[0]));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInputIsLoggedAndLosesNothing(string name)
    {
        var c = CaseFile.Read(Path.Combine(CorpusRoot, name));
        switch (c.Kind)
        {
            case "hostjson": RunHostJson(c); break;
            case "tables":
            case "texts":
            case "updates":
            case "version":
            case "records":
            case "hostmsg": RunBoot(c); break;
            default: throw new InvalidDataException("unknown corpus kind " + c.Kind + " (" + name + ")");
        }
    }

    // ---- the game's boot, its update check and its records --------------------------------------------

    private sealed record Snapshot(string Guid, long Money, int AdCount, int Version, Dictionary<string, int> Tables, string Text);

    /// <summary>
    /// Tables are recorded as row counts, not contents, and the texts by one sample string. Money
    /// loses any fraction in the cast.
    /// </summary>
    private Snapshot Take()
    {
        var p = DataManager.Instance!.PlayerData;
        return new Snapshot(p.GUID, (long)p.Money, p.TotalADCount, DataManager.Instance.Version,
            TableManager.allDics.ToDictionary(kv => kv.Key, kv => kv.Value.Count),
            LocalizationManager.Instance!.GetString("start_updatepackage"));
    }

    private void RunBoot(CaseFile c)
    {
        _store = new SqliteSettingsStore(Path.Combine(_dir, SqliteSettingsStore.FileName));
        // a first run makes and saves the record every later check compares with
        BootToMain(checkUpdate: false);
        var before = Take();
        string? storedRecord = null;

        switch (c.Kind)
        {
            case "tables":
                // The version is one above the installed one, so the game has a reason to fetch
                // tables.json. Only the table's value is bad; the document around it is sound.
                PublishVersion(before.Version + 1);
                _server.Answer("tables.json", 200, TableDoc((c.Require("target"), c.Text)));
                break;
            case "texts":
                PublishVersion(before.Version + 1);
                _server.Answer("tables.json", 200, TableDoc(("zhhans", c.Text)));
                break;
            case "updates":
                PublishVersion(before.Version + 1);
                // Here the whole update document is the bad input, including answers that hang or
                // break off.
                Serve("tables.json", c);
                break;
            case "version":
                Serve("version.json", c);
                // These tables are broken on purpose: if the game followed the bad version
                // document, the damage would show up in the later comparison.
                _server.Answer("tables.json", 200, TableDoc(("Hero", "[{\"Level\":\"one\"}]"), ("Level", "{")));
                break;
            case "records":
                // The game is ended first, so that no running game can write over the record
                // placed here.
                End();
                // A .json case is encrypted as a proper record would be, so it decrypts and its
                // content is put to the test. Other files are stored as they are and try the
                // decryption itself.
                storedRecord = c.Extension == ".json" ? new RecordCipher(DataManager.DefaultEncryptKey).EncryptText(c.Text) : c.Text;
                _store.SetString(c.Require("target"), storedRecord);
                break;
        }

        bool update = c.Kind is "tables" or "texts" or "updates" or "version";
        BootToMain(update);
        if (c.Kind == "hostmsg")
        {
            // Each line is one message, split at its first space: "A b c" becomes the name A with
            // the argument "b c", and a line without a space passes null. The five frames let one
            // message take effect before the next.
            foreach (var line in c.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int space = line.IndexOf(' ');
                SDKManager.Instance!.OnHostMessage(space < 0 ? line : line[..space], space < 0 ? null : line[(space + 1)..]);
                _game!.Frames(5);
            }
        }
        _game!.Frames(30);
        var log = _game.LogSink.Entries.ToList();     // this run's lines only: each start is a new game
        var after = Take();

        // Bad input may be logged, but an exception that reached the log fails the case whatever
        // else holds.
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        foreach (var expected in c.Logs)
            Assert.True(log.Any(e => e.Message.Contains(expected, StringComparison.Ordinal)),
                $"{c.Name}: no log line holds \"{expected}\"; logged:\n" + string.Join("\n", log.Select(e => e.Message)));

        switch (c.Outcome)
        {
            case "refused":
                AssertNothingLost(before, after, c);
                Assert.Equal(before.Version, after.Version);
                break;
            case "installed":
                // the control case: a good item is taken and the version raised, so the harness can tell
                Assert.Equal(before.Version + 1, after.Version);
                Assert.Equal(before.Guid, after.Guid);
                break;
            // Unlike "refused", this outcome makes no statement about the version.
            case "ignored":
                AssertNothingLost(before, after, c);
                break;
            case "set-aside":
            {
                string target = c.Require("target");
                // The damaged text is moved to a key that starts with the record's own name;
                // exactly one copy may exist.
                var copies = _store!.Keys().Where(k => k.StartsWith(target + ".damaged.", StringComparison.Ordinal)).ToArray();
                Assert.Single(copies);
                Assert.Equal(storedRecord, _store.GetString(copies[0]));      // the bad text is kept as it was
                Assert.NotEqual(storedRecord, _store.GetString(target));      // and a readable record replaced it
                break;
            }
            case "clamped":
            {
                string target = c.Require("target");
                // A clamped record was readable and only had values corrected, so no damaged copy
                // may appear.
                Assert.DoesNotContain(_store!.Keys(), k => k.StartsWith(target + ".damaged.", StringComparison.Ordinal));
                if (target == DataManager.PlayerKey)
                {
                    using var doc = JsonDocument.Parse(c.Text);
                    Assert.Equal(doc.RootElement.GetProperty("GUID").GetString(), after.Guid);    // the same player, kept
                }
                break;
            }
            default: throw new InvalidDataException(c.Name + ": unknown outcome " + c.Outcome);
        }
        foreach (var (key, value) in c.Values)
        {
            string actual = RecordValue(key);
            Assert.True(value == actual, $"{c.Name}: the player record's {key} is {actual}, not {value}");
        }

        // the next start still has every table, the texts and the record
        BootToMain(checkUpdate: false);
        var next = Take();
        Assert.Equal(after.Guid, next.Guid);
        // (a record out of the guide plays on at once, so the battle may have paid a little since)
        Assert.True(next.Money >= after.Money, $"{c.Name}: money was {after.Money} and is {next.Money} at the next start");
        Assert.Equal(after.Tables, next.Tables);
        Assert.Equal(after.Text, next.Text);
    }

    private static void AssertNothingLost(Snapshot before, Snapshot after, CaseFile c)
    {
        Assert.Equal(before.Guid, after.Guid);
        Assert.Equal(before.Money, after.Money);
        Assert.Equal(before.AdCount, after.AdCount);
        Assert.Equal(before.Text, after.Text);
        Assert.Equal(before.Tables, after.Tables);
        // Two empty sets of tables would compare as equal, so this makes sure there was something
        // to lose.
        Assert.True(before.Tables.Count > 0, c.Name + ": no tables were loaded");
    }

    /// <summary>
    /// Finds a public field or property by the name in the case file. The text is
    /// culture-independent, so a flag must be written "True" and a fraction with a point; null
    /// reads as empty.
    /// </summary>
    private static string RecordValue(string field)
    {
        var p = DataManager.Instance!.PlayerData;
        var member = typeof(PlayerData).GetMember(field, BindingFlags.Public | BindingFlags.Instance).FirstOrDefault()
            ?? throw new InvalidDataException("the player record has no field " + field);
        object? v = member is FieldInfo f ? f.GetValue(p) : ((PropertyInfo)member).GetValue(p);
        return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// The status word picks how the server misbehaves; anything that is not one of the three words
    /// must be a number.
    /// </summary>
    private void Serve(string path, CaseFile c)
    {
        var (status, body) = c.HttpAnswer(_server.BaseUrl);
        switch (status)
        {
            case "hang": _server.Hang(path); break;
            case "drop": _server.Drop(path); break;
            case "endless": _server.Endless(path); break;
            default: _server.Answer(path, int.Parse(status, System.Globalization.CultureInfo.InvariantCulture), body); break;
        }
    }

    /// <summary>
    /// In this string only double braces insert a value, so the single ones stay as JSON. The
    /// document points the game at tables.json on the same server.
    /// </summary>
    private void PublishVersion(int version)
        => _server.Answer("version.json", 200,
            $$"""{"Version":{{version}},"UpdateType":1,"UpdateURL":"{{_server.Url("tables.json")}}","Audit":0}""");

    /// <summary>
    /// A table's value is a string that holds JSON of its own. The serializer escapes it, so broken
    /// text inside leaves the outer document valid.
    /// </summary>
    private static string TableDoc(params (string Name, string Value)[] items)
        => JsonSerializer.Serialize(new { TableList = items.Select(i => new { TableName = i.Name, TableValue = i.Value }) });

    /// <summary>
    /// Starts a fresh game on the shared store, presses the start button and waits for the main
    /// scene. Reaching it with player data is itself a check: no bad input may keep the player out.
    /// </summary>
    private void BootToMain(bool checkUpdate)
    {
        End();
        _game = new TestGame(settings: _store);
        _host = new ScriptedHost(_game.Loop);
        _host.Bools["checkUpdate"] = checkUpdate;
        _host.Bools["checkAudit"] = false;
        _host.Texts["auditTime"] = "2020-01-01";
        _host.Settings["versionUrl"] = _server.Url("version.json");
        GameApp.Attach(_game.Loop, new GameStartOptions { Host = _host });
        _game.Frames(2);
        var page = _game.Loop.Scenes.Active.Find("Canvas")!.GetComponent<StartPage>()!;
        page.StartBtn!.Click();
        // a server that never answers costs the request's time-out; allow it and some
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(NetWork.TimeoutSeconds + 15);
        while (_game.Loop.Scenes.Active.Name != SceneLoader.MAIN && DateTime.UtcNow < until)
        {
            _game.Frames();
            Thread.Sleep(1);
        }
        Assert.Equal(SceneLoader.MAIN, _game.Loop.Scenes.Active.Name);
        Assert.True(DataManager.Instance!.HasPlayerData);
    }

    private void End()
    {
        // Nothing has started on the first call, and the field is cleared at the end, so End can
        // be called at any point and more than once.
        if (_game == null) return;
        GameApp.Detach(_game.Loop);
        _game.Dispose();
        _game = null;
    }

    // ---- host.json ------------------------------------------------------------------------------------

    private void RunHostJson(CaseFile c)
    {
        var path = Path.Combine(_dir, HostSettings.FileName);
        // The case is copied byte for byte, so broken encodings reach the loader unchanged and the
        // later comparison is exact.
        var bytes = File.ReadAllBytes(c.InputPath);
        File.WriteAllBytes(path, bytes);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        var settings = HostSettings.Load(_dir, log);

        foreach (var expected in c.Logs)
            Assert.True(sink.Entries.Any(e => e.Message.Contains(expected, StringComparison.Ordinal)),
                $"{c.Name}: no log line holds \"{expected}\"; logged:\n" + string.Join("\n", sink.Entries.Select(e => e.Message)));
        Assert.Equal(bytes, File.ReadAllBytes(path));       // the player's file is never written over
        // "defaults" means nothing of the file was used; "partial" means at least one good setting
        // survived beside the bad ones. Both compare the whole settings as JSON.
        switch (c.Outcome)
        {
            case "defaults": Assert.Equal(new HostSettings().ToJson(), settings.ToJson()); break;
            case "partial": Assert.NotEqual(new HostSettings().ToJson(), settings.ToJson()); break;
            default: throw new InvalidDataException(c.Name + ": unknown outcome " + c.Outcome);
        }
        foreach (var (key, value) in c.Values)
        {
            var prop = typeof(HostSettings).GetProperty(key) ?? throw new InvalidDataException("host.json has no setting " + key);
            Assert.Equal(value, Convert.ToString(prop.GetValue(settings), System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>
/// One case of the corpus: its input file and the ".expect" beside it, lines of "key: value"
/// (# starts a comment): outcome (one), log (each a text some log line must hold), target (the table or
/// record the input is for), value (Name=Value of a setting or record field afterwards).
/// </summary>
public sealed class CaseFile
{
    public required string Name { get; init; }
    public required string Kind { get; init; }
    public required string InputPath { get; init; }
    public required string Outcome { get; init; }
    public List<string> Logs { get; } = new();
    public List<(string Key, string Value)> Values { get; } = new();
    /// <summary>
    /// Holds every key other than outcome, log and value, such as target; a repeated key keeps its
    /// last value.
    /// </summary>
    public Dictionary<string, string> Fields { get; } = new();
    public string Extension => Path.GetExtension(InputPath);
    /// <summary>
    /// Read from disk at each use, as text; RunHostJson takes the raw bytes through InputPath
    /// instead.
    /// </summary>
    public string Text => File.ReadAllText(InputPath);

    public string Require(string key)
        => Fields.TryGetValue(key, out var v) ? v : throw new InvalidDataException(Name + ": the case needs a \"" + key + ":\" line");

    public static CaseFile Read(string expectPath)
    {
        string stem = Path.GetFileNameWithoutExtension(expectPath);
        string dir = Path.GetDirectoryName(expectPath)!;
        // The pattern "a.*" also finds "a.b.json", whose name without extension is "a.b"; the
        // second comparison drops it, so cases may share the start of a name.
        var inputs = Directory.EnumerateFiles(dir, stem + ".*").Where(p => p != expectPath && Path.GetFileNameWithoutExtension(p) == stem).ToArray();
        if (inputs.Length != 1) throw new InvalidDataException(expectPath + ": needs exactly one input file named " + stem + ".* beside it");
        string? outcome = null;
        var fields = new Dictionary<string, string>();
        var logs = new List<string>();
        var values = new List<(string, string)>();
        foreach (var raw in File.ReadAllLines(expectPath))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first colon separates, so "log: x: y" keeps "x: y" as its value; the first
            // = in a value line works the same way.
            int colon = line.IndexOf(':');
            if (colon < 0) throw new InvalidDataException(expectPath + ": not a \"key: value\" line: " + line);
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "outcome": outcome = value; break;
                case "log": logs.Add(value); break;
                case "value":
                    int eq = value.IndexOf('=');
                    if (eq < 0) throw new InvalidDataException(expectPath + ": value needs Name=Value: " + value);
                    values.Add((value[..eq].Trim(), value[(eq + 1)..].Trim()));
                    break;
                default: fields[key] = value; break;
            }
        }
        if (outcome == null) throw new InvalidDataException(expectPath + ": no outcome line");
        // Without a log line a bad input could be swallowed silently and still pass; only the good
        // control case may leave it out.
        if (logs.Count == 0 && outcome != "installed") throw new InvalidDataException(expectPath + ": a bad input must name the log line it gives");
        var c = new CaseFile
        {
            Name = Path.GetFileName(dir) + "/" + stem,
            Kind = Path.GetFileName(dir),
            InputPath = inputs[0],
            Outcome = outcome,
        };
        c.Logs.AddRange(logs);
        c.Values.AddRange(values);
        foreach (var kv in fields) c.Fields[kv.Key] = kv.Value;
        return c;
    }

    /// <summary>
    /// An ".http" input: the first line is the status (a number, or hang, drop, endless), the rest the
    /// body, where {base} stands for the test server's address. Any other input is a 200 with the file.
    /// </summary>
    public (string Status, string Body) HttpAnswer(string baseUrl)
    {
        var text = Text;
        if (Extension != ".http") return ("200", text.Replace("{base}", baseUrl, StringComparison.Ordinal));
        // A file of one line is all status with an empty body. "503\nbusy" gives "503" and "busy";
        // the trim also removes a carriage return before the line break.
        int nl = text.IndexOf('\n');
        string status = (nl < 0 ? text : text[..nl]).Trim();
        string body = nl < 0 ? "" : text[(nl + 1)..];
        return (status, body.Replace("{base}", baseUrl, StringComparison.Ordinal));
    }
}
