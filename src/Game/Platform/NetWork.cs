using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Platform;

/// <summary>
/// The game's two HTTP exchanges, each a routine the caller starts on one of its own components: a GET of a
/// text document and a form POST. The exchange runs on the thread pool; the routine waits for it across
/// frames and calls back on the main thread. Five seconds cover the whole exchange, and an answer larger
/// than <see cref="MaxAnswerBytes"/> fails it. Destroying the component that runs the routine abandons
/// the exchange without a callback.
/// </summary>
public static class NetWork
{
    public const float TimeoutSeconds = 5f;
    /// <summary>The largest answer body taken; a longer one fails the exchange as a network error.</summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;
    /// <summary>How much of an answer body the log shows.</summary>
    public const int LoggedBodyChars = 300;

    // One client for the whole game; every exchange brings its own time-out, and no answer is buffered past the cap.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    // exchanges started and not finished, for a driver that keeps the frames in step with them
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> s_underWay = new();

    /// <summary>How many exchanges are under way on the thread pool.</summary>
    public static int UnderWay => s_underWay.Count;

    /// <summary>
    /// Blocks until every exchange under way has finished, or <paramref name="limit"/> has passed; true
    /// when none is left. A headless run that calls it after each frame sees every answer on the frame
    /// after its request, however long the server takes, so its play does not depend on the wall clock.
    /// </summary>
    public static bool WaitForExchanges(TimeSpan limit)
    {
        var tasks = s_underWay.Keys.ToArray();
        if (tasks.Length == 0) return true;
        try { return Task.WaitAll(tasks, limit); }
        catch (AggregateException) { return true; }
    }

    private static Task<Result> Track(Task<Result> task)
    {
        if (task.IsCompleted) return task;
        s_underWay.TryAdd(task, 0);
        task.ContinueWith(t => s_underWay.TryRemove(t, out _), TaskContinuationOptions.ExecuteSynchronously);
        return task;
    }

    /// <summary>A body as the log shows it: its start, and its length when there is more.</summary>
    public static string LogPrefix(string body)
        => body.Length <= LoggedBodyChars ? body : body[..LoggedBodyChars] + "… (" + body.Length.ToString(CultureInfo.InvariantCulture) + " characters)";

    /// <summary>What an exchange came to: the status and body of an answer, or the failure.</summary>
    public sealed class Result
    {
        /// <summary>The HTTP status (0 when no answer came).</summary>
        public int Code;
        public string Body = "";
        public bool IsHttpError;
        public bool IsNetworkError;
        /// <summary>
        /// No connection to the server could be made (refused, no such host), so the request certainly
        /// never reached it. A time-out or a connection lost after it was made leaves this false.
        /// </summary>
        public bool NotConnected;
        public string Error = "";
    }

    /// <summary>
    /// GET <paramref name="url"/>: a 200 answer with a body calls <paramref name="successAction"/>; any
    /// failure calls <paramref name="errorAction"/>; a 200 answer with an empty body calls
    /// <paramref name="emptyAction"/> (and neither of the other two).
    /// </summary>
    public static IEnumerator Request(string url, Action<string> successAction, Action? errorAction, Action? emptyAction = null)
    {
        var task = Track(Send(() => new HttpRequestMessage(HttpMethod.Get, url)));
        while (!task.IsCompleted) yield return null;
        Evaluate(task.Result, successAction, errorAction, emptyAction);
    }

    /// <summary>POST the fields of <paramref name="dic"/> as "k=v&amp;k2=v2" in key order; callbacks as for <see cref="Request"/>.</summary>
    public static IEnumerator Post(string url, Action<string> successAction, Action? errorAction, IDictionary<string, string> dic, Action? emptyAction = null)
    {
        var body = BuildBody(dic);
        var task = Track(Send(() =>
        {
            var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=UTF-8");
            return msg;
        }));
        while (!task.IsCompleted) yield return null;
        Evaluate(task.Result, successAction, errorAction, emptyAction);
    }

    /// <summary>
    /// POST the fields as <see cref="Post"/> does and hand the whole result to <paramref name="done"/>
    /// (for callers that must tell a refusal from an unknown outcome). Failures are logged as for
    /// <see cref="Post"/>; <paramref name="done"/> is called in every case.
    /// </summary>
    public static IEnumerator PostForm(string url, IDictionary<string, string> dic, Action<Result> done)
    {
        var body = BuildBody(dic);
        var task = Track(Send(() =>
        {
            var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=UTF-8");
            return msg;
        }));
        while (!task.IsCompleted) yield return null;
        var r = task.Result;
        if (r.IsHttpError || r.IsNetworkError || r.Code != 200) LogFailure(r);
        else if (r.Body.Length > 0) Env.Log.Info(string.Format(CultureInfo.InvariantCulture, "downloadHandler.text:{0}", LogPrefix(r.Body)));
        done(r);
    }

    /// <summary>
    /// GET <paramref name="url"/> as bytes (pictures). The task ends with the body of a 200 answer, or with
    /// an error text (transport failure, time-out or a non-200 answer) and no body. Never throws.
    /// </summary>
    public static async Task<(byte[]? Bytes, string Error)> GetBytes(string url)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            if ((int)response.StatusCode != 200)
                return (null, "HTTP/1.1 " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            return (await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false), "");
        }
        catch (OperationCanceledException) { return (null, "Request timeout"); }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return (null, ex.Message);
        }
    }

    /// <summary>The form body: pairs "{key}={value}" in ascending key order, joined by "&amp;", UTF-8, not percent-encoded.</summary>
    public static byte[] BuildBody(IDictionary<string, string> dic)
    {
        var sb = new StringBuilder();
        foreach (var kv in dic.OrderBy(kv => kv.Key, StringComparer.CurrentCulture))
        {
            if (sb.Length > 0) sb.Append('&');
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}={1}", kv.Key, kv.Value);
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static async Task<Result> Send(Func<HttpRequestMessage> make)
    {
        var result = new Result();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            using var request = make();
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            result.Code = (int)response.StatusCode;
            result.Body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                result.IsHttpError = true;
                result.Error = "HTTP/1.1 " + result.Code.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException)
        {
            result.IsNetworkError = true;
            result.Error = "Request timeout";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            result.IsNetworkError = true;
            result.NotConnected = ex is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError };
            result.Error = ex.Message;
        }
        return result;
    }

    private static void Evaluate(Result r, Action<string> successAction, Action? errorAction, Action? emptyAction)
    {
        var log = Env.Log;
        if (!r.IsHttpError && !r.IsNetworkError && r.Code == 200)
        {
            if (r.Body.Length > 0)
            {
                log.Info(string.Format(CultureInfo.InvariantCulture, "downloadHandler.text:{0}", LogPrefix(r.Body)));
                successAction(r.Body);
            }
            else
            {
                emptyAction?.Invoke();
            }
            return;
        }
        LogFailure(r);
        errorAction?.Invoke();
    }

    private static void LogFailure(Result r)
    {
        var log = Env.Log;
        log.Error(string.Format(CultureInfo.InvariantCulture, "isHttpError:{0},isNetworkError:{1}", r.IsHttpError, r.IsNetworkError));
        log.Error(string.Format(CultureInfo.InvariantCulture, "responseCode:{0},error:{1}", r.Code, r.Error));
    }
}
