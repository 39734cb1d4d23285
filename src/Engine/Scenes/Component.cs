using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// Where a component is in its life, one flag per step it has passed (the world's bookkeeping sets them;
/// game code reads <see cref="Component.Stage"/>). A component is <see cref="Awoken"/> once its object
/// was first active; a behaviour is <see cref="Enabled"/> between its OnEnable and OnDisable,
/// <see cref="StartQueued"/> from its first OnEnable until its Start runs, <see cref="Started"/> after
/// it; <see cref="DestroyPending"/> from Destroy(component) until the end of the frame (an object given to
/// Destroy marks itself instead), <see cref="Destroyed"/> once destroyed either way.
/// </summary>
[Flags]
public enum LifeStage
{
    None = 0,
    Awoken = 1,
    Enabled = 2,
    StartQueued = 4,
    Started = 8,
    DestroyPending = 16,
    Destroyed = 32,
}

/// <summary>What a component is to the canvas as it walks the tree (an object keeps the union of its components').</summary>
[Flags]
internal enum CanvasRole : byte { None = 0, Group = 1, Graphic = 2, Mask = 4 }

/// <summary>Something attached to a GameObject. Behaviours add the life-cycle hooks.</summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private LifeStage _stage;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public EngineLoop Loop => GameObject.Loop;

    /// <summary>The steps of its life this component has passed.</summary>
    public LifeStage Stage => _stage;

    internal virtual CanvasRole CanvasRole => CanvasRole.None;

    public bool IsDestroyed { get => Has(LifeStage.Destroyed); internal set => Mark(LifeStage.Destroyed, value); }
    internal bool DestroyPending { get => Has(LifeStage.DestroyPending); set => Mark(LifeStage.DestroyPending, value); }
    /// <summary>True once Awake ran (or would have, for a plain component).</summary>
    internal bool Awoken { get => Has(LifeStage.Awoken); set => Mark(LifeStage.Awoken, value); }

    internal bool Has(LifeStage step) => (_stage & step) != 0;

    internal void Mark(LifeStage step, bool on)
    {
        if (on) _stage |= step;
        else _stage &= ~step;
    }

    internal void Bind(GameObject go) => _gameObject = go;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {(_gameObject == null ? "(detached)" : _gameObject.ToString())}";
}
