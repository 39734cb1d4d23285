using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Animation;

/// <summary>
/// Plays named states (state name → clip) on this object's tree, one state per layer; later layers are
/// posed after earlier ones, so they win where they animate the same property.
/// <list type="bullet">
/// <item><see cref="Play"/> switches at once and poses the tree in the same call, so the first drawn frame
/// already shows the new state; events at the start time fire with the next step.</item>
/// <item>Time comes from Loop.Time.DeltaTime (UnscaledDeltaTime with <see cref="UseUnscaledTime"/>) times
/// <see cref="Speed"/> and the state's speed, advanced in LateUpdate: after every Update and routine of
/// the frame, so the animator wins over scripts that set the same properties, and a state played from an
/// Update or a routine already moves in that frame.</item>
/// <item>A state whose clip plays once holds its last pose when it ends and stays the current state;
/// <see cref="IsStateFinished"/> (or <see cref="AnimatorStateInfo.IsFinished"/>) tells that it has ended.</item>
/// <item>When enabled, the animator enters <see cref="DefaultState"/> (if any) unless a state was played
/// while it was disabled or before it was first enabled (inside a scene build).</item>
/// <item>A state with <see cref="AnimatorState.NextOnEnd"/> hands over to that state when its clip ends;
/// the time left over in that step is played in the new state.</item>
/// </list>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Layers an animator can have.</summary>
    public const int MaxLayers = 8;
    private const int MaxTransitionsPerStep = 16;

    private sealed class Layer
    {
        public AnimatorState? State;
        public double Time;
        public bool IncludeStart;
        public ClipBinding? Binding;
    }

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Layer[] _layers = new Layer[MaxLayers];
    private readonly ClipBindingCache _bindings = new();
    private readonly ClipEvents _events;
    private string? _defaultState;
    private bool _playedWhileDisabled;

    public Animator() => _events = new ClipEvents(this);

    /// <summary>Multiplies the time of every layer (0 pauses).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Same as <see cref="Speed"/>.</summary>
    public float speed { get => Speed; set => Speed = value; }
    /// <summary>Run on real time, unaffected by Time.TimeScale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Called with the event name for every clip event passed.</summary>
    public event Action<string>? EventFired { add => _events.Add(value); remove => _events.Remove(value); }

    /// <summary>The state entered whenever the animator is enabled; setting it enters it now when nothing plays yet.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set { _defaultState = value; TryEnterDefault(); }
    }

    public IEnumerable<AnimatorState> States => _states.Values;
    public bool HasState(string name) => _states.ContainsKey(name);
    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>Adds (or replaces) a state.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        var st = new AnimatorState(name, clip);
        _states[name] = st;
        TryEnterDefault();
        return st;
    }

    /// <summary>Adds a state playing a clip of the game's clip library; null (logged) when there is no such clip.</summary>
    public AnimatorState? AddState(string name, string clipName)
    {
        var clip = AnimationLibrary.For(Loop).Get(clipName);
        if (clip == null)
        {
            Loop.Log.Error($"Animator on {GameObject}: no animation clip named {clipName} for state {name}");
            return null;
        }
        return AddState(name, clip);
    }

    /// <summary>Adds a state for each clip, named like the clip.</summary>
    public Animator AddStates(params AnimationClip[] clips)
    {
        foreach (var c in clips) AddState(c.Name, c);
        return this;
    }

    /// <summary>
    /// Enters <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>
    /// (0 = the start; playing the current state again restarts it) and poses the tree at once. An unknown
    /// state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0 || layer >= MaxLayers)
        {
            Loop.Log.Warning($"Animator on {GameObject}: layer {layer} does not exist");
            return;
        }
        if (!_states.TryGetValue(stateName, out var st))
        {
            Loop.Log.Warning($"Animator on {GameObject}: no state named {stateName}");
            return;
        }
        Enter(layer, st, normalizedTime * st.Clip.Length);
        if (!IsActiveAndEnabled || !EnabledCalled) _playedWhileDisabled = true;
    }

    /// <summary>What <paramref name="layer"/> is playing.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = layer >= 0 && layer < MaxLayers ? _layers[layer] : null;
        if (l?.State == null) return default;
        var st = l.State;
        return new AnimatorStateInfo(st.Name, l.Time, st.Clip.Length, st.Speed * Speed, st.Clip.IsLooping);
    }

    /// <summary>Same as <see cref="GetCurrentStateInfo"/>.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => GetCurrentStateInfo(layer);

    /// <summary>True when <paramref name="layer"/> plays the named state.</summary>
    public bool IsPlayingState(string name, int layer = 0) => GetCurrentStateInfo(layer).IsName(name);

    /// <summary>
    /// True when <paramref name="layer"/>'s current state is <paramref name="name"/> (any state when null)
    /// and its clip has run to its end; a looping state never finishes.
    /// </summary>
    public bool IsStateFinished(string? name = null, int layer = 0)
    {
        var info = GetCurrentStateInfo(layer);
        return info.IsFinished && (name == null || info.IsName(name));
    }

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (times the speeds) and poses the tree;
    /// LateUpdate calls it with the frame's time. Update(0) re-poses the tree without moving time.
    /// </summary>
    public void Update(float deltaTime)
    {
        float dt = deltaTime * Speed;
        for (int i = 0; i < MaxLayers; i++)
        {
            var l = _layers[i];
            if (l?.State == null) continue;
            Step(i, l, dt * l.State.Speed);
            if (IsDestroyed) return;
        }
    }

    protected internal override void OnEnable()
    {
        if (_playedWhileDisabled) { _playedWhileDisabled = false; return; }
        if (_defaultState != null && _states.ContainsKey(_defaultState)) Play(_defaultState);
    }

    protected internal override void LateUpdate()
    {
        var time = Loop.Time;
        Update(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void TryEnterDefault()
    {
        if (_defaultState == null || _layers[0]?.State != null || IsDestroyed) return;
        if (!GameObject.ActiveInHierarchy || !Enabled) return;
        if (_states.ContainsKey(_defaultState)) Play(_defaultState);
    }

    private void Enter(int layer, AnimatorState st, double time)
    {
        var l = _layers[layer] ??= new Layer();
        l.State = st;
        l.Time = time;
        l.IncludeStart = true;
        l.Binding = _bindings.Get(GameObject, st.Clip);
        _events.Version++;
        l.Binding.Sample(st.Clip.WrapTime(time));
    }

    private void Step(int index, Layer l, float dt)
    {
        for (int hops = 0; hops < MaxTransitionsPerStep; hops++)
        {
            var st = l.State!;
            var clip = st.Clip;
            var binding = l.Binding ??= _bindings.Get(GameObject, clip);
            double from = l.Time, to = from + dt;
            if (dt < 0)
            {
                // playing backwards: pose only, no events or hand-overs
                l.Time = Math.Max(0, to);
                binding.Sample(clip.WrapTime(l.Time));
                return;
            }
            bool include = l.IncludeStart;
            l.IncludeStart = false;
            double len = clip.Length;
            if (st.NextOnEnd != null && from < len && to >= len && _states.TryGetValue(st.NextOnEnd, out var next))
            {
                l.Time = len;
                binding.Sample(clip.Length);
                if (!_events.Fire(clip, from, len, include, clip.WrapMode)) return;
                if (IsDestroyed || l.State != st) return;
                Enter(index, next, 0);
                dt = (float)(to - len);
                continue;
            }
            l.Time = to;
            binding.Sample(clip.WrapTime(to));
            _events.Fire(clip, from, to, include, clip.WrapMode);
            return;
        }
    }
}
