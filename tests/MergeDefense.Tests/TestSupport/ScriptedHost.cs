using MergeDefense.Engine.Core;
using MergeDefense.Game.Platform;

namespace MergeDefense.Tests.TestSupport;

/// <summary>
/// A host activity for tests: records every call, answers bool and text calls from its tables, and sends
/// messages the way a real host does, through the loop's message queue (delivered at the next frame).
/// </summary>
public sealed class ScriptedHost : IHostActivity
{
    private readonly EngineLoop? _loop;

    /// <summary>A host for <paramref name="loop"/>, or for the loop the game is attached to when it sends.</summary>
    public ScriptedHost(EngineLoop? loop = null) { _loop = loop; }

    public Action<string, string?>? MessageReceiver { get; set; }
    public List<(string Method, object[] Args)> Calls { get; } = new();
    public Dictionary<string, bool> Bools { get; } = new();
    public Dictionary<string, string> Texts { get; } = new();
    public Dictionary<string, string> Settings { get; } = new();

    public void Call(string method, params object[] args) => Calls.Add((method, args));
    public bool CallBool(string method) { Calls.Add((method, Array.Empty<object>())); return Bools.GetValueOrDefault(method); }
    public string CallString(string method) { Calls.Add((method, Array.Empty<object>())); return Texts.GetValueOrDefault(method, ""); }
    public string? GetSetting(string key) => Settings.GetValueOrDefault(key);

    /// <summary>Queues a host message; it arrives at the start of the next frame.</summary>
    public void Send(string name, string? arg = null) => (_loop ?? MergeDefense.Game.Env.Loop).Messages.Post(() => MessageReceiver?.Invoke(name, arg));

    public int Count(string method) => Calls.Count(c => c.Method == method);
}
