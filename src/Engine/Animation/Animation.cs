using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// The legacy clip player: a list of clips by name, one playing at a time.
/// <list type="bullet">
/// <item><see cref="Play(string)"/> stops the others and plays the named clip from its start, posing the tree
/// in the same call; a clip that is already playing goes on where it is (use <see cref="Rewind(string)"/>
/// or <see cref="PlayFromStart"/> to restart it).</item>
/// <item>A clip that plays <see cref="WrapMode.Once"/> poses its last frame at the end, fires its last events
/// and stops (<see cref="IsPlaying"/> turns false, its time goes back to 0). ClampForever holds the last
/// frame and keeps playing; Loop and PingPong go on.</item>
/// <item><see cref="Stop()"/> stops and rewinds, leaving the tree as it was last posed.</item>
/// <item>With <see cref="PlayAutomatically"/> the default clip starts from its start each time the
/// component is enabled, unless a clip was played while it was disabled or before it was first enabled
/// (that clip plays on instead). Disabling the component (or hiding its object) stops every clip, as
/// <see cref="Stop()"/> does.</item>
/// </list>
/// The playing clip steps in LateUpdate, after every Update and routine of the frame, so it wins over
/// scripts that set the same properties and a Play from an Update or a routine already moves this frame.
/// Time comes from Loop.Time.DeltaTime (or UnscaledDeltaTime with <see cref="UseUnscaledTime"/>).
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = new();
    private readonly ClipBindingCache _bindings = new();
    private readonly ClipEvents _events;
    private AnimationClip? _clip;
    private bool _playedWhileDisabled;

    public Animation() => _events = new ClipEvents(this);

    /// <summary>The default clip (the first added unless set); it is added to the list when set.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value != null && this[value.Name]?.Clip != value) AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Called with the event name for every clip event passed.</summary>
    public event Action<string>? EventFired { add => _events.Add(value); remove => _events.Remove(value); }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states) if (s.IsPlaying) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying ?? false;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    public IReadOnlyList<AnimationState> States => _states;
    public int GetClipCount() => _states.Count;

    /// <summary>Adds a clip under its own name or <paramref name="name"/>, replacing a clip of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        var st = new AnimationState(name, clip);
        int i = _states.FindIndex(s => s.Name == name);
        if (i >= 0) _states[i] = st; else _states.Add(st);
        _clip ??= clip;
        return st;
    }

    /// <summary>Adds a clip of the game's clip library by name; null (logged) when there is no such clip.</summary>
    public AnimationState? AddClip(string clipName)
    {
        var clip = AnimationLibrary.For(Loop).Get(clipName);
        if (clip == null)
        {
            Loop.Log.Error($"Animation on {GameObject}: no animation clip named {clipName}");
            return null;
        }
        return AddClip(clip);
    }

    public void RemoveClip(string name)
    {
        int i = _states.FindIndex(s => s.Name == name);
        if (i < 0) return;
        if (_states[i].IsPlaying) _events.Version++;
        if (_clip != null && _states[i].Clip == _clip) _clip = null;
        _states.RemoveAt(i);
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        var name = _clip != null ? NameOf(_clip) : _states.Count > 0 ? _states[0].Name : null;
        if (name == null)
        {
            Loop.Log.Warning($"Animation on {GameObject}: no clip to play");
            return false;
        }
        return Play(name);
    }

    /// <summary>Plays a clip by name (see the class notes); false, logged, when there is no such clip.</summary>
    public bool Play(string name)
    {
        var st = this[name];
        if (st == null)
        {
            Loop.Log.Warning($"Animation on {GameObject}: no clip named {name}");
            return false;
        }
        foreach (var s in _states)
            if (s != st && s.IsPlaying) { s.IsPlaying = false; s.TimeValue = 0; _events.Version++; }
        if (!st.IsPlaying)
        {
            st.IsPlaying = true;
            st.TimeValue = 0;
            st.IncludeStart = true;
            _events.Version++;
        }
        if (!IsActiveAndEnabled || !EnabledCalled) _playedWhileDisabled = true;
        Pose(st);
        return true;
    }

    /// <summary>Plays a clip by name from its start even when it is already playing.</summary>
    public bool PlayFromStart(string name)
    {
        Rewind(name);
        return Play(name);
    }

    /// <summary>Stops every clip and rewinds them; the tree keeps its last pose.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.IsPlaying = false; s.TimeValue = 0; }
        _events.Version++;
    }

    public void Stop(string name)
    {
        var st = this[name];
        if (st == null) return;
        if (st.IsPlaying) _events.Version++;
        st.IsPlaying = false;
        st.TimeValue = 0;
    }

    /// <summary>Sets every clip's time back to 0 (a playing clip plays on from there).</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0;
        _events.Version++;
    }

    public void Rewind(string name)
    {
        var st = this[name];
        if (st == null) return;
        st.Time = 0;
        _events.Version++;
    }

    /// <summary>Poses the tree for the playing clip at its current time.</summary>
    public void Sample()
    {
        foreach (var s in _states) if (s.IsPlaying) Pose(s);
    }

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> seconds (times its speed) and poses the tree.</summary>
    public void Update(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var st = _states[i];
            if (!st.IsPlaying) continue;
            Step(st, deltaTime * st.Speed);
            if (IsDestroyed) return;
        }
    }

    protected internal override void OnEnable()
    {
        if (_playedWhileDisabled) { _playedWhileDisabled = false; return; }
        if (PlayAutomatically && (_clip != null || _states.Count > 0)) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        var time = Loop.Time;
        Update(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private string NameOf(AnimationClip clip)
    {
        foreach (var s in _states) if (s.Clip == clip) return s.Name;
        return clip.Name;
    }

    // the binding is refreshed on each Play and Sample (a path that was missing may exist now) and kept
    // while the clip steps, so a step never looks objects up or allocates
    private void Pose(AnimationState st)
    {
        st.Binding = _bindings.Get(GameObject, st.Clip);
        st.Binding.Sample(st.Clip.WrapTime(st.TimeValue, st.WrapMode));
    }

    private void Step(AnimationState st, float dt)
    {
        var clip = st.Clip;
        var binding = st.Binding ??= _bindings.Get(GameObject, clip);
        if (dt < 0)
        {
            st.TimeValue = Math.Max(0, st.TimeValue + dt);
            binding.Sample(clip.WrapTime(st.TimeValue, st.WrapMode));
            return;
        }
        double from = st.TimeValue, to = from + dt;
        bool include = st.IncludeStart;
        st.IncludeStart = false;
        if (st.WrapMode == WrapMode.Once && to >= clip.Length)
        {
            binding.Sample(clip.Length);
            st.TimeValue = clip.Length;
            int version = _events.Version;
            _events.Fire(clip, from, clip.Length, include, st.WrapMode);
            // a handler may have played this clip again; then it stays playing
            if (_events.Version == version && st.IsPlaying)
            {
                st.IsPlaying = false;
                st.TimeValue = 0;
            }
            return;
        }
        st.TimeValue = to;
        binding.Sample(clip.WrapTime(to, st.WrapMode));
        _events.Fire(clip, from, to, include, st.WrapMode);
    }
}
