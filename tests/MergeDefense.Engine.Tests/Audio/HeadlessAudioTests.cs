using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;

namespace MergeDefense.Engine.Tests.Audio;

/// <summary>The headless backend: silent voices that last as long as their clips, and a bounded memory of what it played.</summary>
public sealed class HeadlessAudioTests
{
    // 0.1 s of 16-bit mono at 8 kHz
    private static AudioClip Clip(string name) => new(name, 8000, 1, 16, new byte[1600]);

    [Fact]
    public void A_voice_plays_for_its_clip_length_and_a_looping_one_until_stopped()
    {
        var audio = new HeadlessAudioBackend();
        var once = audio.Play(Clip("shot"), 1f, loop: false);
        var loop = audio.Play(Clip("music"), 1f, loop: true);
        audio.Update(0.05f);
        Assert.True(once.IsPlaying);
        audio.Update(0.06f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Only_the_last_clip_names_are_kept_however_many_are_played()
    {
        var audio = new HeadlessAudioBackend();
        var clips = Enumerable.Range(0, 10).Select(i => Clip("c" + i)).ToArray();
        const int plays = 100_000;
        for (int i = 0; i < plays; i++)
        {
            audio.Play(clips[i % clips.Length], 1f, false);
            // the game's frames let finished voices go
            if (i % 100 == 0) audio.Update(1f);
        }
        Assert.Equal(plays, audio.PlayCount);
        var recent = audio.Recent;
        Assert.Equal(HeadlessAudioBackend.RecentCapacity, recent.Count);
        // oldest first, ending with the last one played
        for (int k = 0; k < recent.Count; k++)
            Assert.Equal("c" + (plays - recent.Count + k) % clips.Length, recent[k]);
    }

    [Fact]
    public void Before_the_memory_fills_it_holds_every_name_in_order()
    {
        var audio = new HeadlessAudioBackend();
        audio.Play(Clip("a"), 1f, false);
        audio.Play(Clip("b"), 1f, false);
        Assert.Equal(new[] { "a", "b" }, audio.Recent);
    }
}
