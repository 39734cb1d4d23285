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
    internal bool Started { get => Has(LifeStage.Started); set => Mark(LifeStage.Started, value); }
    /// <summary>Between OnEnable and OnDisable.</summary>
    internal bool EnabledCalled { get => Has(LifeStage.Enabled); set => Mark(LifeStage.Enabled, value); }
    internal bool StartQueued { get => Has(LifeStage.StartQueued); set => Mark(LifeStage.StartQueued, value); }
    private List<Action>? _releases;
    /// <summary>Place in the world's list of woken behaviours (it grows as they wake): routines are stepped in this order.</summary>
    internal long WakeOrder;
    /// <summary>In the world's list of behaviours with routines.</summary>
    internal bool InRoutineOwners;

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

    /// <summary>
    /// Once, the first time the object is active in the hierarchy: at once when the component is added to
    /// an active object, when the scene build (or Prefab.Instantiate) ends for the objects it made (every
    /// new component wakes before any is enabled), or when a hidden object is first shown. Never on an
    /// object that is never shown. Find your parts and subscribe here.
    /// </summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled: after Awake, and again whenever its object is shown or Enabled is set back to true.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Each time it stops being active and enabled (its object hidden, Enabled set false, before OnDestroy); its routines stop at the same moment.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, at the start of the first frame after its first OnEnable, before any Update of that frame; every component created with it has woken by then.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while active and enabled, after the frame's input and Starts and before its routines.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame while active and enabled, after every Update and routine of the frame (follow what moved this frame).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>
    /// Once, at the end of the frame Destroy was called in (or at once for a scene switch or Shutdown),
    /// after OnDisable, children after their parents; only if it had woken. Listeners and releases it
    /// owns end right after it.
    /// </summary>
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
        Loop.World.RoutineAdded(this);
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
