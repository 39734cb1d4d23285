using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects; LoadScene replaces the active scene at
/// the start of the next frame. Objects kept with DontDestroyOnLoad live in a scene of their own that
/// is never unloaded.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineLoop _loop;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineLoop loop)
    {
        _loop = loop;
        Persistent = new Scene(loop, PersistentSceneName);
        Active = new Scene(loop, "empty");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public string? PendingScene => _pending;

    /// <summary>Fired after a new scene was built and its components woke.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a switch; it takes effect at the start of the next frame. Unknown names are logged.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) { _loop.Log.Error($"scene {name} is not registered"); return; }
        _pending = name;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        MoveGameObjectToScene(root, Persistent);
    }

    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent != null) throw new InvalidOperationException("only root objects move between scenes");
        if (go.Scene == scene) return;
        go.Scene.RemoveRoot(go);
        scene.AddRoot(go);
    }

    /// <summary>The loaded scenes in draw order: the active scene, then the kept objects.</summary>
    public void GetLoadedScenes(List<Scene> into) { into.Clear(); into.Add(Active); into.Add(Persistent); }

    /// <summary>First object with this name in the active scene, then in the kept objects.</summary>
    public GameObject? Find(string nameOrPath) => Active.Find(nameOrPath) ?? Persistent.Find(nameOrPath);

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        var old = Active;
        foreach (var root in old.Roots.ToArray()) _loop.World.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(_loop, name);
        Active = scene;
        using (_loop.World.Batch())
        {
            try { _builders[name](scene); }
            catch (Exception ex) { _loop.Log.Exception(ex, $"building scene {name}"); }
        }
        _loop.Log.Info($"scene {name} loaded");
        if (SceneLoaded == null) return;
        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); }
            catch (Exception ex) { _loop.Log.Exception(ex, $"scene {name} loaded handler"); }
        }
    }
}
