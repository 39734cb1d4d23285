using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace MergeDefense.Desktop.Audio;

/// <summary>
/// Plays clips as MonoGame sound effect instances. When the machine has no usable sound device (no
/// OpenAL library, no device, or the device fails) it says so in one log line and falls back to the
/// headless backend, whose silent voices still end when their clips would. A sound that has ended goes
/// back to a pool at the next <see cref="Update"/>: its voice (with a new generation) and its stopped
/// sound instance are used again for the next sound of the same clip, so a shot allocates nothing.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly HeadlessAudioBackend _silent = new();
    private readonly List<Voice> _voices = new();
    private readonly List<SoundEffect> _effects = new();
    private readonly List<Voice> _suspended = new();
    private readonly Stack<Voice> _freeVoices = new();
    // stopped instances of each effect, ready to play again (at most MaxFreePerEffect kept)
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _freeInstances = new();
    private const int MaxFreePerEffect = 16;
    private bool _enabled;

    public MonoGameAudioBackend(Log log)
    {
        _log = log;
        try
        {
            SoundEffect.Initialize();
            _enabled = true;
            _log.Info("audio: sound device opened");
        }
        catch (Exception ex)
        {
            // NoAudioHardwareException, DllNotFoundException, TypeInitializationException, ... all mean the same here
            _log.Warning($"audio: no sound device ({ex.GetType().Name}: {ex.Message}); the game runs silent");
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!_enabled) return _silent.Play(clip, volume, loop);
        try
        {
            var effect = EffectOf(clip);
            if (effect == null) return _silent.Play(clip, volume, loop);
            var instance = TakeInstance(effect);
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            try { instance.Play(); }
            catch { instance.Dispose(); throw; }
            var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
            v.Attach(effect, instance, loop);
            _voices.Add(v);
            return v;
        }
        catch (Exception ex)
        {
            _log.Error($"audio: {clip.Name} could not be played: {ex.Message}");
            return _silent.Play(clip, volume, loop);
        }
    }

    public void Update(float unscaledDt)
    {
        _silent.Update(unscaledDt);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            var v = _voices[i];
            _suspended.Remove(v);
            _voices.RemoveAt(i);
            var (effect, instance) = v.Release();
            if (instance != null) GiveBack(effect!, instance);
            _freeVoices.Push(v);
        }
    }

    private SoundEffectInstance TakeInstance(SoundEffect effect)
    {
        if (_freeInstances.TryGetValue(effect, out var free))
            while (free.Count > 0)
            {
                var instance = free.Pop();
                if (!instance.IsDisposed) return instance;
            }
        return effect.CreateInstance();
    }

    private void GiveBack(SoundEffect effect, SoundEffectInstance instance)
    {
        if (instance.IsDisposed) return;
        if (!_freeInstances.TryGetValue(effect, out var free)) _freeInstances[effect] = free = new Stack<SoundEffectInstance>();
        if (free.Count >= MaxFreePerEffect || instance.State != SoundState.Stopped) { instance.Dispose(); return; }
        free.Push(instance);
    }

    /// <summary>
    /// Pauses every sound that is playing (the window was minimised) or resumes exactly those (it came back);
    /// sounds the game had paused itself stay paused.
    /// </summary>
    public void SetSuspended(bool suspended)
    {
        if (suspended)
        {
            if (_suspended.Count > 0) return;
            foreach (var v in _voices)
                if (v.IsPlayingNow) { v.Pause(); _suspended.Add(v); }
        }
        else
        {
            foreach (var v in _suspended) v.Resume();
            _suspended.Clear();
        }
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect cached) return cached;
        if (clip.BackendData is string) return null; // reported before
        if (clip.BitsPerSample != 16 || clip.Channels is < 1 or > 2)
        {
            _log.Error($"audio: {clip.Name} is {clip.BitsPerSample}-bit with {clip.Channels} channels; only 16-bit mono or stereo is played");
            clip.BackendData = "unsupported";
            return null;
        }
        int block = clip.Channels * 2;
        int length = clip.Pcm.Length - clip.Pcm.Length % block;
        if (length == 0) { clip.BackendData = "empty"; return null; }
        var effect = new SoundEffect(clip.Pcm, 0, length, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
        clip.BackendData = effect;
        _effects.Add(effect);
        return effect;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
        foreach (var free in _freeInstances.Values)
            foreach (var instance in free) instance.Dispose();
        _freeInstances.Clear();
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }

    private sealed class Voice : IAudioVoice, IDisposable
    {
        private SoundEffect? _effect;
        private SoundEffectInstance? _instance;
        private bool _loop;

        public int Generation { get; private set; }

        public void Attach(SoundEffect effect, SoundEffectInstance instance, bool loop) { _effect = effect; _instance = instance; _loop = loop; }

        /// <summary>Back to the pool with a new generation; gives up its (stopped) instance.</summary>
        public (SoundEffect?, SoundEffectInstance?) Release()
        {
            var taken = (_effect, _instance);
            _effect = null;
            _instance = null;
            Generation++;
            return taken;
        }

        private SoundEffectInstance? Live => _instance is { IsDisposed: false } i ? i : null;

        public bool IsPlaying => Live is { } i && i.State != SoundState.Stopped;
        public bool IsPlayingNow => Live is { } i && i.State == SoundState.Playing;
        public float Volume
        {
            get => Live?.Volume ?? 0;
            set { if (Live is { } i) i.Volume = Math.Clamp(value, 0f, 1f); }
        }
        /// <summary>MonoGame cannot change looping once an instance plays, so turning it off stops the sound at once.</summary>
        public bool Loop
        {
            get => _loop;
            set
            {
                if (_loop == value || Live is not { } i) return;
                _loop = value;
                if (!value && i.State != SoundState.Stopped) i.Stop();
            }
        }
        public void Stop() => Live?.Stop();
        public void Pause() { if (Live is { State: SoundState.Playing } i) i.Pause(); }
        public void Resume() { if (Live is { State: SoundState.Paused } i) i.Resume(); }
        public void Dispose() { _instance?.Dispose(); _instance = null; _effect = null; }
    }
}
