using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>A loaded scene: its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; }
    public EngineLoop Loop { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => _roots;

    internal Scene(EngineLoop loop, string name) { Loop = loop; Name = name; }

    /// <summary>Creates a root object of this scene.</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (go.Scene != this) go.MoveToScene(this);
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>First object anywhere in the scene with this name (depth first), or a path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var first = nameOrPath.Split('/', 2);
            foreach (var r in _roots)
                if (r.Name == first[0]) { var f = r.Find(first[1]); if (f != null) return f; }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindIn(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject g, string name)
    {
        if (g.Name == name) return g;
        for (int i = 0; i < g.Transform.ChildCount; i++)
        {
            var f = FindIn(g.Transform.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public override string ToString() => Name;
}
