using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform and components. Children are
/// created with <c>new GameObject(name, parent)</c>, roots with <see cref="Scene.CreateObject"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // ActiveInHierarchy, kept up to date by every change of an active flag, a parent or destruction in this object's line
    private bool _activeInHierarchy = true;
    private bool _isDestroyed;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public EngineLoop Loop => Scene.Loop;
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set { _isDestroyed = value; RefreshActive(); }
    }
    internal bool DestroyPending { get; set; }
    /// <summary>Roots only: roots draw (and take the pointer) in ascending order of this value.</summary>
    public int SortingOrder { get; set; }
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;
    /// <summary>The canvas roles of the components (a group, a graphic, a mask), so the canvas skips what is not there.</summary>
    internal CanvasRole CanvasRoles { get; private set; }
    /// <summary>The object's graphic when it has exactly one (most drawn objects), so the canvas need not look through the components.</summary>
    internal UI.Graphic? OnlyGraphic { get; private set; }

    internal GameObject(Scene scene, string name)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/>, active, at the parent's origin.</summary>
    public GameObject(string name, Transform parent) : this(parent.GameObject.Scene, name)
    {
        Transform.AttachTo(parent);
        _activeInHierarchy = parent.GameObject._activeInHierarchy;
    }

    public GameObject(string name, GameObject parent) : this(name, parent.Transform) { }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents, none of them destroyed (an object made under a destroyed parent never wakes).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    private bool ComputeActive()
        => _activeSelf && !_isDestroyed && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);

    /// <summary>Brings the kept ActiveInHierarchy of this object and, where it changed, of everything below it up to date.</summary>
    private void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var children = Transform.ChildList;
        // an inactive or destroyed child stays inactive, and so does everything below it
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child._activeSelf && !child._isDestroyed) child.RefreshActive();
        }
    }

    /// <summary>
    /// Shows or hides the object. Hooks run at once: OnDisable for every behaviour that stops being active
    /// (and its routines end); Awake (first time) and then OnEnable for every one that becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActive();
        bool isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        Loop.World.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        c.Bind(this);
        _components.Add(c);
        CanvasRoles |= c.CanvasRole;
        if (c is UI.Graphic) FindOnlyGraphic();
        Loop.World.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        var roles = CanvasRole.None;
        foreach (var k in _components) roles |= k.CanvasRole;
        CanvasRoles = roles;
        FindOnlyGraphic();
    }

    private void FindOnlyGraphic()
    {
        UI.Graphic? only = null;
        foreach (var k in _components)
        {
            if (k is not UI.Graphic g) continue;
            if (only != null) { OnlyGraphic = null; return; }
            only = g;
        }
        OnlyGraphic = only;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
        => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>This object's component or the first found in its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject g, List<T> into, bool inactive)
        {
            if (!inactive && !g.ActiveInHierarchy) return;
            foreach (var c in g._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var ch in g.Transform.ChildList) Collect(ch.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by path ("Panel/Ok").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public bool CompareTag(string tag) => Tag == tag;

    internal void SetParentInternal(Transform? parent, bool worldPositionStays)
    {
        if (parent != null && parent.IsChildOf(Transform)) throw new InvalidOperationException("cannot parent an object under itself");
        var world = Transform.Position;
        bool wasActive = ActiveInHierarchy;
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.AttachTo(parent);
        RefreshActive();
        if (parent == null) Scene.AddRoot(this);
        else if (parent.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene);
        if (worldPositionStays) Transform.Position = world;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Loop.World.HierarchyActivationChanged(this, isActive);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.MoveToScene(scene);
    }

    public override string ToString() => Transform.Path;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj.Loop.World.Destroy(obj);
    public static void Destroy(Component c) => c.GameObject.Loop.World.Destroy(c);
}
