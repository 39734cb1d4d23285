using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Audio;

/// <summary>
/// Headless backend: plays nothing, but keeps each voice "playing" for as long as its clip would last,
/// so game code that waits for a sound to end behaves as on the desktop. It remembers only the names of the
/// last <see cref="RecentCapacity"/> clips it started (for tests and diagnostics), never the whole history.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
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
        var v = new Voice(clip.Length, volume, loop);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDt)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance(unscaledDt);
            if (!v.IsPlaying) _voices.RemoveAt(i);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly double _length;
        private double _t;
        private bool _stopped, _paused;
        public Voice(double length, float volume, bool loop) { _length = length; Volume = volume; Loop = loop; }
        public bool IsPlaying => !_stopped && (Loop || _t < _length);
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public void Stop() => _stopped = true;
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Advance(float dt) { if (!_paused) _t += dt; }
    }
}
