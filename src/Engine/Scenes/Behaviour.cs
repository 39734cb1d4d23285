using System.Collections;
using MergeDefense.Engine.Routines;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// A component with the life cycle: Awake once when it first becomes active, OnEnable/OnDisable as it
/// becomes active or inactive, Start before its first Update (after every component created with it),
/// Update and LateUpdate every frame while active and enabled, OnDestroy when it is destroyed (only if
/// it had woken). An exception in any hook is logged and the frame goes on. Listeners added through
/// <see cref="Listen(UIEvent?, Action)"/> and releases given to <see cref="Own"/> end when it is destroyed,
/// as its routines do.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal readonly List<Routine> Routines = new();
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool StartQueued { get; set; }
    private List<Action>? _releases;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) Loop.World.BehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; it runs to its first wait at once. Fails (returns null, logs) on an inactive behaviour.</summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Loop.Log.Error($"routine could not be started because {GameObject.Name} is inactive");
            return null;
        }
        var r = new Routine(this, body);
        Routines.Add(r);
        r.Advance(Loop.Time, Loop.Log, Loop.World.InEndOfFrame);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    /// <summary>
    /// Adds <paramref name="listener"/> to <paramref name="e"/> for as long as this behaviour lives: it is
    /// removed when the behaviour is destroyed (woken or not). A null event (a control the window does not
    /// have) is skipped, so <c>Listen(CloseBtn?.OnClick, OnClickClose)</c> needs no check.
    /// </summary>
    public void Listen(UIEvent? e, Action listener)
    {
        if (e == null || IsDestroyed) return;
        e.AddListener(listener);
        Own(() => e.RemoveListener(listener));
    }

    /// <summary>As <see cref="Listen(UIEvent?, Action)"/>, for a value event (toggles, sliders).</summary>
    public void Listen<T>(UIEvent<T>? e, Action<T> listener)
    {
        if (e == null || IsDestroyed) return;
        e.AddListener(listener);
        Own(() => e.RemoveListener(listener));
    }

    /// <summary>
    /// Runs <paramref name="release"/> when this behaviour is destroyed, after its OnDestroy (releases run
    /// newest first). Ties any other subscription to the behaviour:
    /// <c>Loop.Input.KeyPressed += OnKey; Own(() => Loop.Input.KeyPressed -= OnKey);</c>
    /// </summary>
    public void Own(Action release)
    {
        if (IsDestroyed) return;
        (_releases ??= new List<Action>()).Add(release);
    }

    /// <summary>Runs and forgets every release given to <see cref="Own"/>; one that throws is logged and the rest run.</summary>
    internal void ReleaseOwned(Core.Log log)
    {
        var list = _releases;
        if (list == null) return;
        _releases = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            try { list[i](); }
            catch (Exception ex) { log.Exception(ex, GetType().Name + " release"); }
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> game seconds (a routine of this behaviour).</summary>
    public Routine? Invoke(Action action, float seconds)
    {
        return StartRoutine(Delayed(action, seconds));
        static IEnumerator Delayed(Action a, float s) { yield return Wait.Seconds(s); a(); }
    }
}
