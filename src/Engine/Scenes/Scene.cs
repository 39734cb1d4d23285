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

    /// <summary>
    /// First object anywhere in the scene with this name (depth first), or one at the end of a path of names
    /// ("Panel/Ok"). A path may start at any depth; a path that starts with '/' starts at a root object
    /// ("/Canvas/Panel/Ok"). Empty names between slashes are skipped.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        string first = nameOrPath, rest = "";
        bool fromRoot = false;
        if (nameOrPath.Contains('/'))
        {
            fromRoot = nameOrPath[0] == '/';
            var path = nameOrPath.AsSpan().TrimStart('/');
            int slash = path.IndexOf('/');
            first = (slash < 0 ? path : path[..slash]).ToString();
            rest = slash < 0 ? "" : path[(slash + 1)..].ToString();
            if (first.Length == 0) return null;
        }
        foreach (var r in _roots)
        {
            var f = fromRoot ? (r.Name == first ? r.Find(rest) : null) : FindIn(r, first, rest);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Depth first: the first object named <paramref name="first"/> that has <paramref name="rest"/> below it ("" = itself).</summary>
    private static GameObject? FindIn(GameObject g, string first, string rest)
    {
        if (g.Name == first && (rest.Length == 0 ? g : g.Find(rest)) is { } hit) return hit;
        for (int i = 0; i < g.Transform.ChildCount; i++)
        {
            var f = FindIn(g.Transform.GetChild(i).GameObject, first, rest);
            if (f != null) return f;
        }
        return null;
    }

    public override string ToString() => Name;
}
