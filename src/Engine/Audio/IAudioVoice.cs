namespace MergeDefense.Engine.Audio;

/// <summary>
/// A handle of one playing sound, given out by the backend. Backends reuse a voice once its sound has
/// ended or been stopped (and the frame's audio update has run): each reuse raises <see cref="Generation"/>,
/// so a holder that kept the voice compares the generation it was given with the current one before it
/// touches the voice again (AudioSource does), and a stale handle cannot stop or change a newer sound.
/// </summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    /// <summary>Raised each time the backend hands this voice out again; a voice that is never reused keeps 0.</summary>
    int Generation => 0;
    void Stop();
    void Pause();
    void Resume();
}
