using System.Numerics;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Game.Hub;

/// <summary>
/// One flying red pocket: moves in a straight line so that every flight lasts 0.7 s, runs its callback on
/// arrival, and stays busy for 1.5 s from its start before the pool may reuse it. Its picture goes out on
/// arrival (the pocket has gone into the balance), so pockets landing one after another never sit on the
/// balance's digits. A pocket in flight when the scene ends is credited then.
/// </summary>
public sealed class FlyRed : Behaviour
{
    public const float FlightSeconds = 0.7f;
    public const float BusySeconds = 1.5f;

    private Vector3 _target;
    private float _speed;
    private Action? _onFinished;
    private bool _playing;
    private bool _flying;
    private float _playingTime;

    public bool Playing => _playing;
    public bool Flying => _flying;

    private Engine.UI.Image? _picture;

    /// <summary>Starts a flight from <paramref name="start"/> to <paramref name="target"/> (world points).</summary>
    public void Init(Vector3 start, Vector3 target, Action? onFinished)
    {
        Transform.Position = start;
        _onFinished = onFinished;
        _target = target;
        _speed = Vector3.Distance(start, target) / FlightSeconds;
        _playingTime = 0;
        _picture ??= GameObject.GetComponent<Engine.UI.Image>();
        if (_picture != null) _picture.Enabled = true;
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        _playing = true;
        _flying = true;
    }

    /// <summary>
    /// A pocket still in the air when the scene is torn down (the game quits) lands at once: what it
    /// carries is the player's, whether or not the flight was seen to the end.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_flying) return;
        _flying = false;
        var done = _onFinished;
        _onFinished = null;
        try { done?.Invoke(); }
        catch (Exception ex) { Loop.Log.Exception(ex, "crediting a red pocket still in flight at the end of the scene"); }
    }

    protected override void Update()
    {
        float dt = Loop.Time.DeltaTime;
        if (_flying)
        {
            var pos = Transform.Position;
            var d = _target - pos;
            float step = _speed * dt;
            if (d.Length() <= step)
            {
                Transform.Position = _target;
                _flying = false;
                if (_picture != null) _picture.Enabled = false;
                var done = _onFinished;
                _onFinished = null;
                done?.Invoke();
            }
            else
            {
                Transform.Position = pos + Vector3.Normalize(d) * step;
            }
        }
        if (_playing)
        {
            _playingTime += dt;
            if (_playingTime >= BusySeconds)
            {
                _playing = false;
                _playingTime = 0;
                GameObject.SetActive(false);
            }
        }
    }
}
