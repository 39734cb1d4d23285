using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Audio;

/// <summary>
/// A sound player on an object: plays its <see cref="Clip"/> through the loop's audio backend. Play
/// restarts from the beginning; a source without a clip plays silence (and is not playing). Disabling
/// or destroying the source stops its sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _looping;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; applies at once to the sound now playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Whether the clip repeats (named so because Component.Loop is the engine loop).</summary>
    public bool Looping
    {
        get => _looping;
        set
        {
            _looping = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    public bool IsPlaying => _voice != null && _voice.IsPlaying;

    /// <summary>Starts the clip from the beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Loop.Audio.Play(Clip, _volume, _looping);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
