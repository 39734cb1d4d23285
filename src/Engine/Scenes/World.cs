using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Scenes;

/// <summary>
/// Bookkeeping of the life cycle for one engine loop: which behaviours exist, which wait for Start, which
/// objects wait for destruction. Tree changes register first and call hooks afterwards: inside a
/// <see cref="Batch"/> (scene building, Prefab.Instantiate) hooks wait until the outermost batch ends,
/// then every new component wakes (Awake) before any of them is enabled (OnEnable).
/// </summary>
public sealed class World
{
    private enum Hook { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, OnDestroy }

    [Flags]
    private enum Overrides : byte { None = 0, Update = 1, LateUpdate = 2 }

    private readonly EngineLoop _loop;
    private readonly List<Behaviour> _all = new();
    // the woken behaviours whose class has an Update / a LateUpdate, in the order of _all
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    // the woken behaviours that have routines (and some whose routines just ended), in the order of _all
    private readonly List<Behaviour> _routineOwners = new();
    private long _wakeCount;
    private readonly List<Behaviour> _iter = new();
    private readonly List<Component> _pending = new();
    private readonly List<GameObject> _activated = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startIter = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, Overrides> _overrides = new();
    private int _batchDepth;
    private bool _anyDestroyed;
    // scratch lists for the activation hooks, rented per nesting level (hooks may activate objects again),
    // so that showing and hiding objects allocates nothing once the game has run a while
    private readonly Stack<List<Component>> _componentBuffers = new();
    private readonly Stack<List<GameObject>> _objectBuffers = new();
    private readonly Stack<List<Behaviour>> _behaviourBuffers = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    internal World(EngineLoop loop) => _loop = loop;

    internal bool InEndOfFrame { get; private set; }
    public int BehaviourCount => _all.Count;

    /// <summary>Defers hooks until the returned scope (and any outer one) is disposed.</summary>
    public BatchScope Batch() { _batchDepth++; return new BatchScope(this); }

    public readonly struct BatchScope : IDisposable
    {
        private readonly World _w;
        internal BatchScope(World w) => _w = w;
        public void Dispose() { if (--_w._batchDepth == 0) _w.Flush(); }
    }

    internal void ComponentAdded(Component c)
    {
        _pending.Add(c);
        if (_batchDepth == 0) Flush();
    }

    internal void HierarchyActivationChanged(GameObject go, bool isActive)
    {
        if (!isActive) { DisableTree(go); return; }
        _activated.Add(go);
        if (_batchDepth == 0) Flush();
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken) return;
        if (b.IsActiveAndEnabled) { _pending.Add(b); if (_batchDepth == 0) Flush(); }
        else if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Hook.OnDisable); }
    }

    private void Flush()
    {
        // repeat: hooks may add components or activate objects
        while (_pending.Count > 0 || _activated.Count > 0)
        {
            var comps = Rent(_componentBuffers);
            comps.AddRange(_pending);
            _pending.Clear();
            var objs = Rent(_objectBuffers);
            objs.AddRange(_activated);
            _activated.Clear();
            var toEnable = Rent(_behaviourBuffers);
            foreach (var c in comps) Wake(c, toEnable);
            foreach (var g in objs) WakeTree(g, toEnable);
            foreach (var b in toEnable) Enable(b);
            Return(_componentBuffers, comps);
            Return(_objectBuffers, objs);
            Return(_behaviourBuffers, toEnable);
        }
    }

    private void Wake(Component c, List<Behaviour> toEnable)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c is Behaviour nb)
            {
                _all.Add(nb);
                nb.WakeOrder = _wakeCount++;
                if (nb.Routines.Count > 0) RoutineAdded(nb);
                var hooks = OverridesOf(nb.GetType());
                if ((hooks & Overrides.Update) != 0) _updaters.Add(nb);
                if ((hooks & Overrides.LateUpdate) != 0) _lateUpdaters.Add(nb);
                Call(nb, Hook.Awake);
            }
        }
        if (c is Behaviour b) toEnable.Add(b);
    }

    private void WakeTree(GameObject g, List<Behaviour> toEnable)
    {
        if (!g.ActiveInHierarchy) return;
        var comps = Rent(_componentBuffers);
        comps.AddRange(g.Components);
        foreach (var c in comps) Wake(c, toEnable);
        Return(_componentBuffers, comps);
        for (int i = 0; i < g.Transform.ChildCount; i++) WakeTree(g.Transform.GetChild(i).GameObject, toEnable);
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled || !b.IsActiveAndEnabled) return;
        b.EnabledCalled = true;
        Call(b, Hook.OnEnable);
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
    }

    private void DisableTree(GameObject g)
    {
        var comps = Rent(_componentBuffers);
        comps.AddRange(g.Components);
        foreach (var c in comps)
        {
            if (c is not Behaviour b) continue;
            b.StopAllRoutines();
            if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Hook.OnDisable); }
        }
        Return(_componentBuffers, comps);
        for (int i = 0; i < g.Transform.ChildCount; i++) DisableTree(g.Transform.GetChild(i).GameObject);
    }

    private Overrides OverridesOf(Type t)
    {
        if (_overrides.TryGetValue(t, out var o)) return o;
        o = Overrides.None;
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        if (t.GetMethod(nameof(Behaviour.Update), F, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.Update;
        if (t.GetMethod(nameof(Behaviour.LateUpdate), F, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.LateUpdate;
        _overrides[t] = o;
        return o;
    }

    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            _loop.Log.Exception(ex, $"{b.GetType().Name}.{hook} on {(b.IsDestroyed ? "(destroyed)" : b.GameObject.ToString())}");
        }
    }

    // ---- frame phases (called by EngineLoop in its fixed order) ----

    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startIter.Clear();
            _startIter.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startIter)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                Call(b, Hook.Start);
            }
        }
    }

    internal void RunUpdates(bool late)
    {
        _iter.Clear();
        _iter.AddRange(late ? _lateUpdaters : _updaters);
        var hook = late ? Hook.LateUpdate : Hook.Update;
        foreach (var b in _iter)
        {
            if (b.IsDestroyed || !b.Started || !b.IsActiveAndEnabled) continue;
            Call(b, hook);
        }
    }

    internal void RunRoutines(bool endOfFrame)
    {
        InEndOfFrame = endOfFrame;
        // behaviours that wake during this pass wait for the next one
        long limit = _wakeCount;
        var owners = _routineOwners;
        for (int k = 0; k < owners.Count; k++)
        {
            var b = owners[k];
            if (b.WakeOrder >= limit) break;
            var list = b.Routines;
            if (list.Count == 0 || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            // routines started during this pass are at the end and not stepped again this pass
            int n = list.Count;
            for (int i = 0; i < n && i < list.Count; i++) list[i].Step(_loop.Time, _loop.Log, endOfFrame);
            int w = 0;
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDone) list[w++] = list[i];
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
            // a routine may have given an earlier behaviour its first routine: find this one again
            if (k >= owners.Count || owners[k] != b) k = OwnerIndex(b.WakeOrder);
        }
        InEndOfFrame = false;
        int kept = 0;
        for (int k = 0; k < owners.Count; k++)
        {
            var b = owners[k];
            if (b.Routines.Count > 0 && !b.IsDestroyed) owners[kept++] = b;
            else b.InRoutineOwners = false;
        }
        if (kept < owners.Count) owners.RemoveRange(kept, owners.Count - kept);
    }

    /// <summary>A routine was added to <paramref name="b"/>: a woken behaviour joins the routine owners in its place.</summary>
    internal void RoutineAdded(Behaviour b)
    {
        if (b.InRoutineOwners || !b.Awoken || b.IsDestroyed) return;
        b.InRoutineOwners = true;
        int i = OwnerIndex(b.WakeOrder);
        if (i < _routineOwners.Count && _routineOwners[i] == b) return;
        _routineOwners.Insert(i, b);
    }

    // the index of the first routine owner that woke at or after wakeOrder
    private int OwnerIndex(long wakeOrder)
    {
        int lo = 0, hi = _routineOwners.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_routineOwners[mid].WakeOrder < wakeOrder) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // ---- destruction ----

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyObjects.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>End-of-frame destruction of everything Destroy was called on during the frame.</summary>
    internal void RunDestruction()
    {
        // objects destroyed by OnDestroy hooks are handled in the same pass
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var g in objs) DestroyNow(g);
        }
        Compact();
    }

    /// <summary>Destroys at once: OnDisable for the enabled behaviours, then OnDestroy for the woken ones, children after parents.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var list = new List<GameObject>();
        Collect(go, list);
        foreach (var g in list)
            foreach (var c in g.Components.ToArray())
                if (c is Behaviour b) { b.StopAllRoutines(); if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Hook.OnDisable); } }
        foreach (var g in list)
            foreach (var c in g.Components.ToArray())
            {
                if (c is Behaviour b && !b.IsDestroyed)
                {
                    if (b.Awoken) Call(b, Hook.OnDestroy);
                    b.ReleaseOwned(_loop.Log);
                }
                c.IsDestroyed = true;
            }
        foreach (var g in list) g.IsDestroyed = true;
        if (go.Transform.Parent != null) go.Transform.AttachTo(null);
        else go.Scene.RemoveRoot(go);
        _anyDestroyed = true;

        static void Collect(GameObject g, List<GameObject> into)
        {
            into.Add(g);
            for (int i = 0; i < g.Transform.ChildCount; i++) Collect(g.Transform.GetChild(i).GameObject, into);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.EnabledCalled) { b.EnabledCalled = false; Call(b, Hook.OnDisable); }
            if (b.Awoken) Call(b, Hook.OnDestroy);
            b.ReleaseOwned(_loop.Log);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _anyDestroyed = true;
    }

    private void Compact()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        RemoveDestroyed(_all);
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        _startQueue.RemoveAll(b => b.IsDestroyed);

        static void RemoveDestroyed(List<Behaviour> list)
        {
            int w = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.IsDestroyed) list[w++] = b;
            }
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }
    }

    /// <summary>Every live behaviour of type T that has woken, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _all) if (!b.IsDestroyed && b is T t) list.Add(t);
        return list;
    }

    public int CountObjectsOfType(Type t)
    {
        int n = 0;
        foreach (var b in _all) if (!b.IsDestroyed && t.IsInstanceOfType(b)) n++;
        return n;
    }
}
