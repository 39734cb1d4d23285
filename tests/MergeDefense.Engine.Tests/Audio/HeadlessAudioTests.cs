using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Tests.Support;

namespace MergeDefense.Engine.Tests.Audio;

/// <summary>
/// The headless backend: silent voices that last as long as their clips, reused once they end, and a
/// bounded memory of what it played; and AudioSource over reused voices.
/// </summary>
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

    [Fact]
    public void An_ended_or_stopped_voice_is_handed_out_again_with_a_new_generation_only_after_the_update()
    {
        var audio = new HeadlessAudioBackend();
        var first = audio.Play(Clip("shot"), 1f, false);
        int generation = first.Generation;
        audio.Update(0.2f);                                   // ended: back to the pool
        var second = audio.Play(Clip("shot"), 0.5f, false);
        Assert.Same(first, second);
        Assert.NotEqual(generation, second.Generation);
        Assert.True(second.IsPlaying);                        // starts afresh: full length, its own volume
        Assert.Equal(0.5f, second.Volume);
        audio.Update(0.05f);
        Assert.True(second.IsPlaying);

        second.Stop();
        var third = audio.Play(Clip("shot"), 1f, false);      // stopped, but no update yet: not reused
        Assert.NotSame(second, third);
    }

    [Fact]
    public void A_source_whose_voice_was_reused_for_another_sound_can_no_longer_touch_it()
    {
        using var t = new TestLoop();
        var a = t.Create("a").AddComponent<AudioSource>();
        var b = t.Create("b").AddComponent<AudioSource>();
        a.Clip = Clip("shot");
        b.Clip = Clip("music");
        b.Looping = false;
        a.Play();
        t.Frames(12);                                         // 0.2 s: a's sound ended, its voice went back
        Assert.False(a.IsPlaying);
        b.Volume = 0.8f;
        b.Play();                                             // gets a's old voice
        Assert.True(b.IsPlaying);

        a.Volume = 0.1f;
        a.Looping = true;
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        t.Frames(3);
        Assert.True(b.IsPlaying);                             // not stopped, not made to loop
        t.Frames(6);
        Assert.False(b.IsPlaying);                            // ended at its own length
        // a plays again: a voice of its own, which it controls
        a.Play();
        Assert.True(a.IsPlaying);
        a.Stop();
        Assert.False(a.IsPlaying);
    }
}
