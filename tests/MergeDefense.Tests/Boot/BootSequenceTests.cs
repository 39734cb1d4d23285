/*
 * Runs the boot screen as a series of game starts that share one settings store, so what one start
 * saves is what the next one finds. Boot ends the previous run, builds a new game and host and
 * returns the StartPage; PressStartAndWait then clicks and pumps frames until the main scene is
 * active. PublishVersion and the server's Answer must come before the start that is to see them.
 * Outcomes are read from the active scene, the log lines, the settings keys, the installed tables
 * and the number of requests the server received.
 */
using System.Numerics;
using MergeDefense.Engine.Storage;
using MergeDefense.Engine.UI;
using MergeDefense.Game;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Data;
using MergeDefense.Game.Platform;
using MergeDefense.Game.Tables;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Boot;

/// <summary>
/// The boot screen against a scripted host and a real version server on loopback: update checks, table
/// installs that last across starts, the package notice, audit documents and the failures that must
/// still let the player in.
/// </summary>
[Collection(WallClock.Name)]
public sealed class BootSequenceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Outlives the single game runs: End disposes the game but leaves this store alone. xUnit
    /// creates a new test object per case, so nothing carries over between tests.
    /// </summary>
    private readonly MemorySettingsStore _settings = new();
    private TestGame? _game;
    private ScriptedHost _host = null!;

    /// <summary>
    /// An attack of 777 marks the downloaded table;
    /// NewerTablesAreInstalledStoredAndUsedAtTheNextStart first checks that the packaged hero has a
    /// different value.
    /// </summary>
    private const string NewHeroes = """[{"Level":1,"Name":"新学徒","ImageName":"hero_1","Attack":777}]""";

    public void Dispose()
    {
        // The game goes first, so that no run is still attached when its server disappears.
        End();
        _server.Dispose();
    }

    /// <summary>Starts a run of the game on the shared settings store and waits until the boot screen is up.</summary>
    private StartPage Boot(bool checkUpdate = true, bool checkAudit = false, string auditDay = "2020-01-01")
    {
        // Closes the previous run first, so a second call in a test acts as a restart on the same
        // settings.
        End();
        _game = new TestGame(settings: _settings);
        _host = new ScriptedHost(_game.Loop);
        _host.Bools["checkUpdate"] = checkUpdate;
        _host.Bools["checkAudit"] = checkAudit;
        _host.Texts["auditTime"] = auditDay;
        // The host's answers are filled in before Attach, because the game may ask for them as
        // soon as it starts.
        _host.Settings["versionUrl"] = _server.Url("version.json");
        GameApp.Attach(_game.Loop, new GameStartOptions { Host = _host });
        _game.Frames(2);
        return Page;
    }

    private void End()
    {
        // Makes the call harmless when no run is open, as on the first Boot of a test or in a
        // second End.
        if (_game == null) return;
        GameApp.Detach(_game.Loop);
        _game.Dispose();
        _game = null;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the current run. It needs the boot scene to be
    /// active, since the main scene's canvas is not expected to carry a StartPage.
    /// </summary>
    private StartPage Page => _game!.Loop.Scenes.Active.Find("Canvas")!.GetComponent<StartPage>()!;
    private bool InMain => _game!.Loop.Scenes.Active.Name == SceneLoader.MAIN;

    /// <summary>
    /// Game time advances by frames, but the loopback server answers in real time, so every fourth
    /// frame sleeps a little to let it work. 400 frames give 100 sleeps of about a millisecond or
    /// more. Running out of frames is not an error here: the caller has to check InMain.
    /// </summary>
    private void PressStartAndWait(int maxFrames = 400)
    {
        Page.StartBtn!.Click();
        for (int i = 0; i < maxFrames && !InMain; i++) { _game!.Frames(); if (i % 4 == 0) Thread.Sleep(1); }
    }

    /// <summary>
    /// Matches the whole message, not a part of it, in the log of the current run; lines of an
    /// earlier start are gone after Boot.
    /// </summary>
    private bool Logged(string line) => _game!.LogSink.Entries.Any(e => e.Message == line);

    /// <summary>
    /// Type 1 leads to a table download from the URL, type 2 to the package notice. Without
    /// updateUrl the document points at tables.json on the same server, which a test must answer
    /// separately.
    /// </summary>
    private void PublishVersion(int version, int type = 1, int audit = 0, string? updateUrl = null)
        => _server.Answer("version.json", 200,
            $$"""{"Version":{{version}},"UpdateType":{{type}},"UpdateURL":"{{updateUrl ?? _server.Url("tables.json")}}","Audit":{{audit}}}""");

    /// <summary>
    /// A table travels as JSON text inside a JSON string. The serializer escapes it, so a value
    /// that is itself broken, such as "{not json", still gives a readable document and fails at
    /// that one item.
    /// </summary>
    private static string TableDoc(params (string Name, string Value)[] items)
        => System.Text.Json.JsonSerializer.Serialize(new { TableList = items.Select(i => new { TableName = i.Name, TableValue = i.Value }) });

    /// <summary>
    /// Reads the hero with key 1 from the tables installed at this moment, so the result belongs to
    /// the latest Boot.
    /// </summary>
    private static long FirstHeroAttack() => TableManager.GetConfig<HeroTbl, HeroConfig>(1)!.Attack;

    [Fact]
    public void WithUpdateChecksOffStartFillsTheBarAndEntersWithoutARequest()
    {
        var page = Boot(checkUpdate: false);
        Assert.Equal(StartPage.State.Start, page.CurrentState);
        Assert.True(page.StartBtn!.GameObject.ActiveSelf);
        PressStartAndWait();
        Assert.True(InMain);
        // With checkUpdate off even the version document must not be asked for, so the server has
        // to see no request at all.
        Assert.Empty(_server.Requests);
        Assert.True(DataManager.Instance!.HasPlayerData);
        Assert.NotNull(SDKManager.Instance);       // the services came along
        Assert.Equal(60, _game!.Loop.Time.TargetFrameRate);
    }

    [Fact]
    public void TheSameVersionEntersAndStoresTheAuditValueWithoutKeepingTheDocument()
    {
        // The settings are empty here, and version 1 already counts as up to date; an update needs
        // a higher number, such as the 2 used in the next tests.
        PublishVersion(1, audit: 0);
        var page = Boot();
        page.StartBtn!.Click();
        // Waits for the bar to reach the point where the version check takes place, for at most 60
        // frames. Start has been clicked by now, so the wait that follows must not click it again.
        for (int i = 0; i < 60 && page.CurrentProgress < 0.3f; i++) { _game!.Frames(); Thread.Sleep(1); }
        PressStartAndWaitFromWait();
        Assert.True(InMain);
        Assert.True(Logged("检查Version"));
        Assert.True(Logged("最新版本，进入游戏"));
        Assert.Null(page.KeptVersion);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, _settings.GetInt("InAudit", -1));
    }

    private void PressStartAndWaitFromWait()
    {
        for (int i = 0; i < 400 && !InMain; i++) { _game!.Frames(); if (i % 4 == 0) Thread.Sleep(1); }
    }

    /// <summary>The packaged texts with one line changed: a whole document, as a real update sends.</summary>
    private string ShippedTextsWith(string key, string value)
    {
        // Needs a started game, since the packaged texts come from the live LocalizationManager.
        // The old line for the key is dropped and the new one appended, so the key occurs once and
        // all other texts stay. A document holding just the changed line would be refused, as one
        // case of ABadUpdateItemIsNotStoredAndTheNextStartStillHasEverything shows.
        var shipped = Game.UI.LocalizationManager.Instance!.Text!.Text;
        return string.Join("\n", shipped.Split('\n').Where(l => !l.StartsWith(key + "=", StringComparison.Ordinal))) + "\n" + key + "=" + value + "\n";
    }

    [Fact]
    public void NewerTablesAreInstalledStoredAndUsedAtTheNextStart()
    {
        // A start without update checks gives the packaged values to compare with and makes the
        // texts available for ShippedTextsWith.
        Boot(checkUpdate: false);
        long shipped = FirstHeroAttack();
        Assert.NotEqual(777, shipped);
        var texts = ShippedTextsWith("start_updatepackage", "新版本");

        PublishVersion(2);
        _server.Answer("tables.json", 200, TableDoc(("Hero", NewHeroes), ("zhhans", texts)));
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.True(Logged("版本低，开始更新:" + _server.Url("tables.json")));
        Assert.True(Logged("更新完成，进入游戏"));
        Assert.Equal(777, FirstHeroAttack());
        Assert.Equal(2, _settings.GetInt("Version"));
        Assert.Equal("新版本", Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage"));

        // next start: the same document is not newer any more, and the downloaded tables and texts stay in use
        Boot();
        // Checked before Start is pressed: the stored tables must be in use as soon as the boot
        // screen is up, not after another version check.
        Assert.Equal(777, FirstHeroAttack());
        Assert.Equal("新版本", Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage"));
        PressStartAndWait();
        Assert.True(Logged("最新版本，进入游戏"));
        // The count covers both starts, so 1 means that the second one did not download again.
        Assert.Equal(1, _server.Count("tables.json"));
    }

    [Fact]
    public void AnUpdateWithASkippedItemInstallsTheRestButOffersItselfAgain()
    {
        PublishVersion(2);
        _server.Answer("tables.json", 200, TableDoc(("Hero", NewHeroes), ("Level", "{not json")));
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.Equal(777, FirstHeroAttack());
        Assert.False(_settings.HasKey("Level"));                 // a table that does not read is not kept
        Assert.NotNull(TableManager.GetTable<LevelTbl>());        // and the shipped one stays installed
        // The stored version is the mark of a complete update. Leaving it unset keeps version 2
        // newer than the installed one, which is why the next start downloads again.
        Assert.False(_settings.HasKey("Version"));
        Assert.True(Logged("downloaded table does not read, skipped: Level"));

        Boot();
        // The good item was stored although the version was not raised, so Hero survives the
        // restart while Level remains the packaged table.
        Assert.Equal(777, FirstHeroAttack());
        PressStartAndWait();
        Assert.Equal(2, _server.Count("tables.json"));            // offered again
    }

    /// <summary>
    /// Bad items of a table update: none is stored, the version stays, the game is entered with what it
    /// had, and the next start still has every table and text and is offered the update again.
    /// </summary>
    [Theory]
    [InlineData("Hero", """[{"Level":"one"}]""")]
    [InlineData("Level", "[1,2,3]")]
    [InlineData("Hero", "[]")]
    [InlineData("Hero", "[null]")]
    [InlineData("Hero", "")]
    [InlineData("hero", NewHeroes)]
    [InlineData("Player", "[]")]
    [InlineData("Public", "[]")]
    [InlineData("Version", "[]")]
    [InlineData("InAudit", "[]")]
    [InlineData("sound", "[]")]
    [InlineData("soundEffect", "[]")]
    [InlineData("AppSecretKey", "[]")]
    [InlineData("HeroTbl", NewHeroes)]
    [InlineData("zhhans", "")]
    [InlineData("zhhans", "start_updatepackage=新版本\n")]
    public void ABadUpdateItemIsNotStoredAndTheNextStartStillHasEverything(string name, string value)
    {
        // The first run goes all the way into the game, so a player save exists that the items
        // named after settings keys could damage. Everything measured below is the state that must
        // survive.
        Boot(checkUpdate: false);
        PressStartAndWait();
        string guid = DataManager.Instance!.PlayerData.GUID;
        string? storedBefore = _settings.HasKey(name) ? _settings.GetString(name) : null;
        long attack = FirstHeroAttack();
        int levels = TableManager.GetTable<LevelTbl>()!.Count;
        string startText = Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage");

        PublishVersion(2);
        _server.Answer("tables.json", 200, TableDoc((name, value)));
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.True(Logged("更新完成，进入游戏"));
        Assert.True(Logged("1 item(s) of the table update were skipped; the installed version is not raised"));
        // Player and InAudit are left out because a start may write them itself; InAudit, for one,
        // receives the audit value of the version document. For these two the next check, against
        // the downloaded value, is the one that counts.
        Assert.Equal(storedBefore, _settings.HasKey(name) && name is not ("Player" or "InAudit") ? _settings.GetString(name) : storedBefore);
        // The "(none)" default keeps the cases with an empty value meaningful: a missing key must
        // not read as the empty string that was sent.
        Assert.NotEqual(value, _settings.GetString(name, "(none)"));
        Assert.False(_settings.HasKey("Version"));
        Assert.Equal(guid, DataManager.Instance!.PlayerData.GUID);   // the save is the player's own
        Assert.False(DataManager.Instance.PlayerData.IsNewPlayer);

        Boot();
        Assert.Equal(attack, FirstHeroAttack());
        Assert.Equal(levels, TableManager.GetTable<LevelTbl>()!.Count);
        Assert.Equal(startText, Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage"));
        PressStartAndWait();
        Assert.True(InMain);
        // One download for each of the two starts with updates on; the first start made no
        // request.
        Assert.Equal(2, _server.Count("tables.json"));
    }

    [Fact]
    public void AStoredTableOrTextThatNoLongerReadsGivesWayToThePackagedOne()
    {
        Boot(checkUpdate: false);
        long attack = FirstHeroAttack();
        string startText = Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage");
        // Written straight into the settings to stand for a table kept by an earlier start. The
        // running game has already loaded its tables, so the effect shows at the next Boot.
        _settings.SetString("Hero", """[{"Level":"one"}]""");
        _settings.SetString("zhhans", "");

        Boot(checkUpdate: false);
        Assert.Equal(attack, FirstHeroAttack());
        Assert.Equal(startText, Game.UI.LocalizationManager.Instance!.GetString("start_updatepackage"));
        Assert.True(Logged("the downloaded Hero table kept in the settings no longer reads; the packaged one is used"));
        Assert.True(Logged("the downloaded texts kept in the settings holds no texts; the packaged texts are used"));
        PressStartAndWait();
        Assert.True(InMain);
    }

    [Fact]
    public void APackageUpdateStopsOnTheNoticeAndItsButtonOpensTheDownloadPage()
    {
        var opened = new List<string>();
        PublishVersion(5, type: 2, updateUrl: "https://example.invalid/download");
        var page = Boot();
        // Set after Boot because the handler belongs to the loop that Boot creates, and before
        // Start so that no opened address goes unrecorded.
        _game!.Loop.OpenUrlHandler = opened.Add;
        // The main scene must not come up, so this wait runs through its full limit; 200 frames
        // keep it short.
        PressStartAndWait(200);
        Assert.False(InMain);
        Assert.Equal(StartPage.State.Wait, page.CurrentState);
        Assert.True(page.TipsObj!.ActiveSelf);
        Assert.False(page.StartBtn!.GameObject.ActiveSelf);
        Assert.True(page.CurrentProgress < 0.31f);
        page.SureTipBtn!.Click();
        // The second click shows that the notice stays usable: the address is opened again and the
        // player is not left without a way to the download.
        page.SureTipBtn.Click();
        Assert.Equal(new[] { "https://example.invalid/download", "https://example.invalid/download" }, opened);
    }

    [Fact]
    public void AnAuditDocumentSwitchesTheTablesAndTheStoredFlagDecidesLaterStarts()
    {
        Boot(checkUpdate: false);
        // Taken from a start without audit, as the value to compare with. The test relies on this
        // key differing between the normal and the audit tables.
        var normal = Config.Get<int>("AdGetMoneyLimit");
        PublishVersion(1, audit: 1);
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.True(SDKManager.InAudit);
        Assert.Equal(1, _settings.GetInt("InAudit"));
        var audit = Config.Get<int>("AdGetMoneyLimit");
        Assert.NotEqual(normal, audit);

        // No version document is read this time and the audit day is over, so the stored InAudit
        // of 1 is the one thing left that can turn the audit tables on.
        Boot(checkUpdate: false, checkAudit: true, auditDay: "2020-01-01"); // the audit day is long past; the stored value rules
        Assert.True(SDKManager.InAudit);
        Assert.Equal(audit, Config.Get<int>("AdGetMoneyLimit"));
    }

    [Theory]
    [InlineData(404, "{}", "更新失败，直接进入游戏")]
    [InlineData(200, "this is not json", "版本文件无法解析，直接进入游戏")]
    [InlineData(200, "", "版本文件为空，直接进入游戏")]
    [InlineData(200, """{"Version":9,"UpdateType":7}""", null)]
    public void AVersionDocumentThatCannotBeUsedStillLetsThePlayerIn(int status, string body, string? line)
    {
        _server.Answer("version.json", status, body);
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        if (line != null) Assert.True(Logged(line));
        // A document that cannot be used is not asked for again within the same start; the player
        // goes in after one request.
        Assert.Equal(1, _server.Count("version.json"));
    }

    [Fact]
    public void AFailedTableDownloadEntersWithoutRaisingTheVersion()
    {
        PublishVersion(3);
        _server.Answer("tables.json", 500, "down");
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.True(Logged("更新失败，直接进入游戏"));
        // With no version stored, version 3 still counts as newer at a later start, so a failed
        // download is not taken for an installed update.
        Assert.False(_settings.HasKey("Version"));
    }

    /// <summary>
    /// An unreadable document and one whose TableList is null end in the same message, while an
    /// empty body has its own. In none of the cases may the version be stored.
    /// </summary>
    [Theory]
    [InlineData("{not json", "更新文件无法解析，直接进入游戏")]
    [InlineData("""{"TableList":null}""", "更新文件无法解析，直接进入游戏")]
    [InlineData("", "更新文件为空，直接进入游戏")]
    public void ATableDocumentThatCannotBeUsedEntersWithoutRaisingTheVersion(string body, string line)
    {
        PublishVersion(3);
        _server.Answer("tables.json", 200, body);
        Boot();
        PressStartAndWait();
        Assert.True(InMain);
        Assert.True(Logged(line));
        Assert.False(_settings.HasKey("Version"));
    }

    [Fact]
    public void EscClosesTheAgreementPanelAndOtherwiseLeavesTheBootScreenAsItIs()
    {
        var page = Boot(checkUpdate: false);
        page.UserAgreement!.Click();
        _game!.Frames();
        Assert.True(page.AgreementInfo!.ActiveSelf);

        _game.Loop.Input.Key("Escape");
        _game.Frames();
        Assert.False(page.AgreementInfo.ActiveSelf);

        // The first Escape closed the panel. This one finds nothing to close and must neither
        // leave the screen nor begin the start, so the button still has to work afterwards.
        _game.Loop.Input.Key("Escape");   // nothing open: still the boot screen, ready to start
        _game.Frames(3);
        Assert.False(page.AgreementInfo.ActiveSelf);
        Assert.Equal(StartPage.State.Start, page.CurrentState);
        Assert.False(InMain);
        PressStartAndWait();
        Assert.True(InMain);
    }

    [Theory]
    [InlineData(-1)] // dragged up: towards the end of the text
    [InlineData(1)]  // dragged down: back past its beginning
    public void TheAgreementTextCanBeDraggedToItsEndButNotOffTheView(int direction)
    {
        var page = Boot(checkUpdate: false);
        page.UserAgreement!.Click();
        _game!.Frames();
        var scroll = page.AgreementInfo!.GetComponentInChildren<ScrollRect>()!;
        var view = scroll.Viewport!;
        var text = scroll.Content!.GameObject.GetComponentInChildren<Text>()!;
        var centre = view.TransformPoint(Vector2.Zero);

        // a long drag, far beyond the text's length either way
        _game.Loop.Input.PointerPress(centre);
        _game.Frames();
        // Moves in steps of 100 with a frame after each, so the scroll view sees a drag and not
        // one jump. With direction -1 the pointer ends 3000 above the centre, with 1 the same
        // distance below.
        for (int i = 1; i <= 30; i++) { _game.Loop.Input.PointerMove(centre - new Vector2(0, direction * 100 * i)); _game.Frames(); }
        _game.Loop.Input.PointerRelease(centre - new Vector2(0, direction * 3000));
        // Gives the content time to come to rest after the release before its position is
        // measured.
        _game.Frames(30);

        float viewTop = view.TransformPoint(new Vector2(0, view.LocalRect.YMax)).Y;
        float viewBottom = view.TransformPoint(new Vector2(0, view.LocalRect.Y)).Y;
        float textTop = text.Transform.TransformPoint(new Vector2(0, text.Transform.LocalRect.YMax)).Y;
        // The end is worked out from the height of the wrapped text rather than from its
        // rectangle, which may be taller than the lines in it.
        float textEnd = textTop - text.PreferredWrappedHeight;
        if (direction < 0)
        {
            // the last lines sit at the bottom of the view: no blank page below them
            Assert.InRange(textEnd - viewBottom, 0f, 2 * text.FontSize);
            Assert.True(textTop > viewTop, "the text is longer than the view, so its start has scrolled out");
        }
        else Assert.Equal(viewTop, textTop, 1f);
    }
}
