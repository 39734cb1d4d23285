namespace MergeDefense.Engine.Scenes;

/// <summary>
/// A template: a named builder that fills a fresh object with its children and components. Instantiate
/// builds a new copy under a parent; the copy's Awake/OnEnable run after the whole copy is built, before
/// Instantiate returns.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;
    public string Name { get; }

    public Prefab(string name, Action<GameObject> build) { Name = name; _build = build; }

    public GameObject Instantiate(Transform parent, bool active = true)
    {
        var loop = parent.GameObject.Loop;
        using (loop.World.Batch())
        {
            var go = new GameObject(Name, parent);
            if (!active) go.SetActive(false);
            _build(go);
            return go;
        }
    }

    public GameObject Instantiate(GameObject parent, bool active = true) => Instantiate(parent.Transform, active);
}
