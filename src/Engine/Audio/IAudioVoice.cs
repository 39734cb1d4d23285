namespace MergeDefense.Engine.Audio;

/// <summary>A handle of one playing sound, given out by the backend.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Stop();
    void Pause();
    void Resume();
}
