using MergeDefense.Engine.Core;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Hands a clip's events to a player's Action&lt;string&gt; handlers. A handler that throws is logged and
/// the others still run. A handler that restarts the player (Play, Stop) ends the walk: the rest of the
/// old clip's events in that step are dropped.
/// </summary>
internal sealed class ClipEvents : IClipEventSink
{
    private readonly Component _owner;
    private int _walkVersion;

    public ClipEvents(Component owner) => _owner = owner;

    private readonly List<Action<string>> _handlers = new();
    private Action<string>[] _snapshot = Array.Empty<Action<string>>();
    private bool _dirty;

    public void Add(Action<string>? handler) { if (handler != null) { _handlers.Add(handler); _dirty = true; } }
    public void Remove(Action<string>? handler) { if (handler != null && _handlers.Remove(handler)) _dirty = true; }
    /// <summary>Bumped whenever the owner starts or stops a clip.</summary>
    public int Version;

    /// <summary>Fires the events of (from, to] (or [from, to]); false when a handler restarted the player.</summary>
    public bool Fire(AnimationClip clip, double from, double to, bool includeFrom, WrapMode mode)
    {
        if (_handlers.Count == 0 || clip.Events.Count == 0) return true;
        _walkVersion = Version;
        clip.VisitEvents(from, to, includeFrom, this, mode);
        return Version == _walkVersion;
    }

    bool IClipEventSink.OnClipEvent(string name)
    {
        // a snapshot, so handlers may add or remove handlers while being called (rebuilt only after a change)
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        foreach (var h in _snapshot)
        {
            try { h(name); }
            catch (Exception ex) { _owner.Loop.Log.Exception(ex, $"animation event {name} on {_owner.GameObject}"); }
        }
        return Version == _walkVersion && !_owner.IsDestroyed;
    }
}

/// <summary>The bindings of the clips one player has played, reused while their targets live.</summary>
internal sealed class ClipBindingCache
{
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);

    public ClipBinding Get(GameObject root, AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b) && !b.IsStale) return b;
        b = ClipBinding.Bind(root, clip, quiet: b != null);
        _bindings[clip] = b;
        return b;
    }
}
