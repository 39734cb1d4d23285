using System.Collections;
using MergeDefense.Engine.Routines;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// A component with the life cycle: Awake once when it first becomes active, OnEnable/OnDisable as it
/// becomes active or inactive, Start before its first Update (after every component created with it),
/// Update and LateUpdate every frame while active and enabled, OnDestroy when it is destroyed (only if
/// it had woken). An exception in any hook is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal readonly List<Routine> Routines = new();
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool StartQueued { get; set; }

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

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> game seconds (a routine of this behaviour).</summary>
    public Routine? Invoke(Action action, float seconds)
    {
        return StartRoutine(Delayed(action, seconds));
        static IEnumerator Delayed(Action a, float s) { yield return Wait.Seconds(s); a(); }
    }
}
