using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Audio;

/// <summary>The seam between AudioSource and the machine's sound output.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip; never throws (a backend without output returns a silent voice).</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once per frame by the loop with the real frame time.</summary>
    void Update(float unscaledDt);
}
