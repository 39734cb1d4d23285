using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Audio;

/// <summary>
/// Headless backend: plays nothing, but keeps each voice "playing" for as long as its clip would last,
/// so game code that waits for a sound to end behaves as on the desktop. It remembers only the names of the
/// last <see cref="RecentCapacity"/> clips it started (for tests and diagnostics), never the whole history.
/// A voice whose sound has ended or was stopped goes back to a pool at the next <see cref="Update"/> and is
/// handed out again (with a new generation), so playing sounds allocates nothing once the pool is warm.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    public const int RecentCapacity = 64;
    private readonly string[] _recent = new string[RecentCapacity];

    public long PlayCount { get; private set; }

    /// <summary>The names of the last clips started, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            int n = (int)Math.Min(PlayCount, RecentCapacity);
            var list = new string[n];
            for (int i = 0; i < n; i++) list[i] = _recent[(PlayCount - n + i) % RecentCapacity];
            return list;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        _recent[PlayCount % RecentCapacity] = clip.Name;
        PlayCount++;
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Start(clip.Length, volume, loop);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDt)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance(unscaledDt);
            if (v.IsPlaying) continue;
            _voices.RemoveAt(i);
            v.Release();
            _free.Push(v);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private double _length;
        private double _t;
        private bool _stopped = true, _paused;
        public int Generation { get; private set; }
        public void Start(double length, float volume, bool loop)
        {
            _length = length; _t = 0; _stopped = false; _paused = false; Volume = volume; Loop = loop;
        }
        /// <summary>Back to the pool: whoever still holds this voice holds an older generation.</summary>
        public void Release() { _stopped = true; Loop = false; Generation++; }
        public bool IsPlaying => !_stopped && (Loop || _t < _length);
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public void Stop() => _stopped = true;
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Advance(float dt) { if (!_paused) _t += dt; }
    }
}
