using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Scenes;

namespace MergeDefense.Engine.Audio;

/// <summary>
/// A sound player on an object: plays its <see cref="Clip"/> through the loop's audio backend. Play
/// restarts from the beginning; a source without a clip plays silence (and is not playing). Disabling
/// or destroying the source stops its sound. The backend may reuse a voice once its sound has ended, so
/// the source touches its voice only while the voice's generation is the one it was given.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    // the voice's generation when it was given to this source: once the backend has reused the voice
    // for another sound, this source no longer owns it
    private int _generation;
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
            var voice = Owned;
            if (voice != null) voice.Volume = _volume;
        }
    }

    /// <summary>Whether the clip repeats (named so because Component.Loop is the engine loop).</summary>
    public bool Looping
    {
        get => _looping;
        set
        {
            _looping = value;
            var voice = Owned;
            if (voice != null) voice.Loop = value;
        }
    }

    public bool IsPlaying => Owned is { IsPlaying: true };

    /// <summary>The voice this source started, while the backend has not handed it to another sound.</summary>
    private IAudioVoice? Owned
    {
        get
        {
            var voice = _voice;
            if (voice == null) return null;
            if (voice.Generation == _generation) return voice;
            _voice = null;
            return null;
        }
    }

    /// <summary>Starts the clip from the beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Loop.Audio.Play(Clip, _volume, _looping);
        _generation = _voice.Generation;
    }

    public void Stop()
    {
        Owned?.Stop();
        _voice = null;
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
