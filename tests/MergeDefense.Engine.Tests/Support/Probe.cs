/*
 * Appends "Id.Hook" to a Journal that several probes can share, so a test can read the order of
 * hooks across objects.
 */
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Tests.Support;

/// <summary>Records every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// While this is null, hooks are not recorded but the callbacks still run.
    /// </summary>
    public List<string>? Journal;
    public string Id = "";
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnAwake;
    public bool ThrowInUpdate;

    private void Note(string hook) => Journal?.Add(Id + "." + hook);
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update()
    {
        // Noted before the throw and the callback, so a failing Update still leaves its entry;
        // when ThrowInUpdate is set, OnUpdate is not reached.
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom in " + Id);
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
}
