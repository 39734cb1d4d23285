/*
 * Runs the NetWork request and post routines against a real loopback server and checks which
 * callback fires, how often, and what reaches the log. A test usually scripts an answer on the
 * server, starts a routine on the runner behaviour and pumps frames until something has called
 * back. The callbacks write into the list and two counters shared by the helpers, and those are
 * also the signal that ends the waiting. The exchange takes real time while the routine advances
 * only with frames, so the loops do both: run frames and sleep a little.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;
using MergeDefense.Game.Platform;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.Platform;

/// <summary>The GET and form POST against a real server on loopback, driven by the frame loop.</summary>
[Collection(WallClock.Name)]
public sealed class NetWorkTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Owns the started routines, so destroying its game object is how a test cuts an exchange
    /// short.
    /// </summary>
    private readonly Behaviour _runner;
    private readonly List<string> _ok = new();
    /// <summary>
    /// Together with _ok these count every callback a routine can make; RunUntilAnswered waits for
    /// their sum to leave zero.
    /// </summary>
    private int _errors, _empties;

    private sealed class Runner : Behaviour { }

    /// <summary>
    /// One round of frames runs before any test starts a routine on the new component.
    /// </summary>
    public NetWorkTests() { _runner = _game.Create("Net").AddComponent<Runner>(); _game.Frames(); }

    /// <summary>
    /// The server must bear a second Dispose, because NothingAnsweringAtAllIsANetworkError has
    /// already disposed it by the time this runs.
    /// </summary>
    public void Dispose() { _game.Dispose(); _server.Dispose(); }

    /// <summary>Runs frames (with a little real time each) until the routine has called back or the limit passes.</summary>
    private void RunUntilAnswered(double seconds = 3)
    {
        // On reaching the limit the method returns without failing, so a missing answer shows up
        // in the assertions of the calling test.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (_ok.Count + _errors + _empties == 0 && DateTime.UtcNow < until) { _game.Frames(); Thread.Sleep(2); }
        _game.Frames(3); // a second callback would show up here
    }

    private void Get(string path) => _runner.StartRoutine(NetWork.Request(_server.Url(path), _ok.Add, () => _errors++, () => _empties++));

    private IEnumerable<string> Errors => _game.LogSink.Errors;

    [Fact]
    public void A200WithABodyCallsSuccessOnceAndLogsTheBody()
    {
        _server.Answer("v.json", 200, "{\"Version\":3}");
        Get("v.json");
        RunUntilAnswered();
        Assert.Equal(new[] { "{\"Version\":3}" }, _ok);
        Assert.Equal(0, _errors);
        Assert.Contains(_game.LogSink.Entries, e => e.Message == "downloadHandler.text:{\"Version\":3}");
    }

    [Fact]
    public void A200WithAnEmptyBodyCallsOnlyTheEmptyAnswer()
    {
        _server.Answer("empty", 200, "");
        Get("empty");
        RunUntilAnswered();
        // Success, error and empty are separate outcomes: a 200 with no body must leave the first
        // two at zero.
        Assert.Equal((0, 0, 1), (_ok.Count, _errors, _empties));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void AnErrorStatusLogsBothLinesAndCallsTheErrorAction(int status)
    {
        _server.Answer("bad", status, "oops");
        Get("bad");
        RunUntilAnswered();
        Assert.Equal((0, 1), (_ok.Count, _errors));
        // A status such as 404 is an HTTP error but not a network error, since the server did
        // answer; the second line then starts with "responseCode:404,error:".
        Assert.Contains("isHttpError:True,isNetworkError:False", Errors);
        Assert.Contains(Errors, e => e.StartsWith("responseCode:" + status + ",error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerThatNeverAnswersIsANetworkErrorAfterFiveSeconds()
    {
        _server.Hang("slow");
        var started = DateTime.UtcNow;
        Get("slow");
        // The limit of 12 seconds lies above the accepted range below, so a late time-out is still
        // measured instead of being cut off by the loop.
        RunUntilAnswered(12);
        var waited = DateTime.UtcNow - started;
        Assert.Equal(1, _errors);
        // The range brackets a five-second time-out: 4.5 catches one that ends too early, and 11
        // leaves room for a slow machine.
        Assert.InRange(waited.TotalSeconds, 4.5, 11);
        Assert.Contains("isHttpError:False,isNetworkError:True", Errors);
        // No status line ever arrived, so the logged response code is 0.
        Assert.Contains(Errors, e => e.StartsWith("responseCode:0,error:", StringComparison.Ordinal));
    }

    /// <summary>Answers up to the cap are taken; the log shows only the start of a long body.</summary>
    [Theory]
    [InlineData(10_000)]
    [InlineData(NetWork.MaxAnswerBytes)]
    public void ALongAnswerWithinTheCapIsTakenAndLoggedByItsStart(int length)
    {
        // The letter takes one byte in UTF-8, so characters and bytes agree and the second case
        // sits exactly on the cap, which must still be accepted.
        _server.Answer("long", 200, new string('a', length));
        Get("long");
        RunUntilAnswered(8);
        Assert.Equal(length, Assert.Single(_ok).Length);
        var line = Assert.Single(_game.LogSink.Entries, e => e.Message.StartsWith("downloadHandler.text:", StringComparison.Ordinal));
        // The callback gets the whole body, while the log gets the first LoggedBodyChars
        // characters and the full length, ending for the first case in "… (10000 characters)".
        Assert.Equal("downloadHandler.text:" + new string('a', NetWork.LoggedBodyChars) + "… (" + length + " characters)", line.Message);
    }

    /// <summary>An answer past the cap, whole or never ending, fails as a network error well within the time-out and is not logged.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerPastTheCapIsANetworkError(bool endless)
    {
        // The endless answer never completes, so only the cap or the time-out can stop it; the
        // other case is a finite body of 64 MiB.
        if (endless) _server.Endless("big");
        else _server.Answer("big", 200, new string('b', 64 * 1024 * 1024));
        var started = DateTime.UtcNow;
        Get("big");
        RunUntilAnswered(10);
        Assert.Equal((0, 1), (_ok.Count, _errors));
        // The bound is below the five-second time-out, so passing it shows that the size ended the
        // exchange.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4.5), "the cap, not the time-out, ended the exchange");
        Assert.Contains("isHttpError:False,isNetworkError:True", Errors);
        Assert.All(_game.LogSink.Entries, e => Assert.InRange(e.Message.Length, 0, 2000));
    }

    [Fact]
    public void NothingAnsweringAtAllIsANetworkError()
    {
        // The address is still asked for after this, so Url has to work on a disposed server.
        _server.Dispose();
        Get("gone");
        RunUntilAnswered();
        Assert.Equal(1, _errors);
        Assert.Contains("isHttpError:False,isNetworkError:True", Errors);
    }

    [Theory]
    [InlineData(new[] { "b", "2", "a", "1" }, "a=1&b=2")]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "sign", "x9", "amount", "0.3", "openid", "o-1" }, "amount=0.3&openid=o-1&sign=x9")]
    [InlineData(new[] { "name", "小 明+1/2%", "id", "a b" }, "id=a b&name=小 明+1/2%")]   // written as is, no percent-encoding
    public void PostSendsTheFieldsInKeyOrderAsAForm(string[] pairs, string body)
    {
        _server.Answer("pay", 200, "{\"code\":0}");
        // The dictionary sorts by key whatever the insertion order, so b=2 followed by a=1 is sent
        // as a=1&b=2.
        var dic = new SortedDictionary<string, string>(StringComparer.CurrentCulture);
        // The array alternates key and value and must have an even length; an odd one would run
        // past its end here.
        for (int i = 0; i < pairs.Length; i += 2) dic[pairs[i]] = pairs[i + 1];
        // No empty action is passed, so the scripted answer needs a body for the wait to end on
        // success.
        _runner.StartRoutine(NetWork.Post(_server.Url("pay"), _ok.Add, () => _errors++, dic));
        RunUntilAnswered();
        Assert.Single(_ok);
        var req = Assert.Single(_server.Requests);
        Assert.Equal(("POST", body), (req.Method, req.Body));
        Assert.Equal("application/x-www-form-urlencoded; charset=UTF-8", req.ContentType);
    }

    [Fact]
    public void NothingIsSentBeforeTheRoutineIsStarted()
    {
        _server.Answer("v.json", 200, "x");
        // Both routines are only created here; twenty rounds of frames, at least 100 ms in all,
        // must pass without a request reaching the server.
        var get = NetWork.Request(_server.Url("v.json"), _ok.Add, () => _errors++);
        var post = NetWork.Post(_server.Url("v.json"), _ok.Add, () => _errors++, new SortedDictionary<string, string> { ["a"] = "1" });
        for (int i = 0; i < 20; i++) { _game.Frames(); Thread.Sleep(5); }
        Assert.Empty(_server.Requests);
        _runner.StartRoutine(get);
        RunUntilAnswered();
        Assert.Equal(new[] { "x" }, _ok);
        // Still one request after the first routine has run, so the post that was never started
        // sent nothing.
        Assert.Single(_server.Requests);
        GC.KeepAlive(post);
    }

    [Fact]
    public void DestroyingTheRunnerAbandonsTheExchange()
    {
        _server.Answer("v.json", 200, "late");
        Get("v.json");
        GameObject.Destroy(_runner.GameObject);
        // Waits at least 250 ms so that an answer still on its way would have time to show up as a
        // callback.
        for (int i = 0; i < 50; i++) { _game.Frames(); Thread.Sleep(5); }
        Assert.Empty(_ok);
        Assert.Equal(0, _errors);
    }
}
