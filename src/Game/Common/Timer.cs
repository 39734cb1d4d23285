namespace MergeDefense.Game.Common;

/// <summary>
/// A count-down that its owner advances once per frame with <see cref="Update"/>; when the time runs out
/// the handler runs once and the timer stays over until it is started again.
/// </summary>
public sealed class Timer
{
    public enum State { Init = 0, Update = 1, Over = 2 }

    private State _state = State.Init;
    private float _time;
    private Action? _handler;

    public State CurrentState => _state;

    /// <summary>Seconds left (0 before the start and after it fired).</summary>
    public float TimeLeft => _time;

    public void Start(float time, Action? handler)
    {
        _time = time;
        _state = State.Update;
        _handler = handler;
    }

    /// <summary>Counts down by <paramref name="deltaTime"/> while running; fires the handler when the time is up.</summary>
    public void Update(float deltaTime)
    {
        if (_state != State.Update) return;
        _time -= deltaTime;
        if (_time <= 0f)
        {
            _state = State.Over;
            _time = 0f;
            _handler?.Invoke();
        }
    }

    /// <summary>Back to the initial state with no time left; the handler is kept.</summary>
    public void Reset()
    {
        _state = State.Init;
        _time = 0f;
    }
}
