using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace MergeDefense.Desktop.Audio;

/// <summary>
/// Plays clips as MonoGame sound effect instances. When the machine has no usable sound device (no
/// OpenAL library, no device, or the device fails) it says so in one log line and falls back to the
/// headless backend, whose silent voices still end when their clips would.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly HeadlessAudioBackend _silent = new();
    private readonly List<Voice> _voices = new();
    private readonly List<SoundEffect> _effects = new();
    private readonly List<Voice> _suspended = new();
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
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var v = new Voice(instance, loop);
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
            _suspended.Remove(_voices[i]);
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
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
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }

    private sealed class Voice : IAudioVoice, IDisposable
    {
        private readonly SoundEffectInstance _instance;
        private bool _loop;
        private bool _disposed;

        public Voice(SoundEffectInstance instance, bool loop) { _instance = instance; _loop = loop; }

        public bool IsPlaying => !_disposed && _instance.State != SoundState.Stopped;
        public bool IsPlayingNow => !_disposed && _instance.State == SoundState.Playing;
        public float Volume
        {
            get => _disposed ? 0 : _instance.Volume;
            set { if (!_disposed) _instance.Volume = Math.Clamp(value, 0f, 1f); }
        }
        /// <summary>MonoGame cannot change looping once an instance plays, so turning it off stops the sound at once.</summary>
        public bool Loop
        {
            get => _loop;
            set
            {
                if (_loop == value || _disposed) return;
                _loop = value;
                if (!value && _instance.State != SoundState.Stopped) _instance.Stop();
            }
        }
        public void Stop() { if (!_disposed) _instance.Stop(); }
        public void Pause() { if (!_disposed && _instance.State == SoundState.Playing) _instance.Pause(); }
        public void Resume() { if (!_disposed && _instance.State == SoundState.Paused) _instance.Resume(); }
        public void Dispose() { if (_disposed) return; _disposed = true; _instance.Dispose(); }
    }
}
