using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>Something attached to a GameObject. Behaviours add the life-cycle hooks.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public EngineLoop Loop => GameObject.Loop;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    /// <summary>True once Awake ran (or would have, for a plain component).</summary>
    internal bool Awoken { get; set; }

    internal void Bind(GameObject go) => _gameObject = go;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {(_gameObject == null ? "(detached)" : _gameObject.ToString())}";
}
