using MergeDefense.Desktop.Audio;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;

namespace MergeDefense.Desktop.Tests.Audio;

/// <summary>
/// The desktop audio backend (OpenAL through MonoGame; ALSOFT_DRIVERS=null gives a silent device, and
/// without any device it falls back to silent voices) reuses a voice once its sound has ended: a source
/// that still holds the old voice cannot stop or change the sound that has it now.
/// </summary>
public sealed class MonoGameAudioTests
{
    // 0.1 s of 16-bit mono at 22.05 kHz
    private static AudioClip Clip(string name) => new(name, 22050, 1, 16, new byte[4410]);

    [Fact]
    public void A_source_whose_sound_ended_cannot_stop_the_next_sound_its_voice_plays()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var backend = new MonoGameAudioBackend(log);
        var loop = new EngineLoop(new EngineOptions { Log = log, Audio = backend });
        var a = loop.Scenes.Active.CreateObject("a").AddComponent<AudioSource>();
        var b = loop.Scenes.Active.CreateObject("b").AddComponent<AudioSource>();
        a.Clip = Clip("shot");
        b.Clip = Clip("hit");

        for (int round = 0; round < 3; round++)
        {
            a.Play();
            Assert.True(a.IsPlaying);
            Assert.True(RunUntil(loop, () => !a.IsPlaying), "the first sound did not end");
            loop.Tick(1f / 60f);                                          // its voice goes back to the pool
            b.Looping = true;
            b.Play();
            Assert.True(b.IsPlaying);
            a.Looping = false;                                            // would stop a looping sound at once
            a.Volume = 0.2f;
            a.Stop();
            loop.Tick(1f / 60f);
            Assert.True(b.IsPlaying, $"round {round}: a stale handle stopped the next sound");
            b.Stop();
            Assert.True(RunUntil(loop, () => !b.IsPlaying), "the looping sound did not stop");
        }
        Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Error);
        loop.Shutdown();
    }

    private static bool RunUntil(EngineLoop loop, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            loop.Tick(1f / 60f);
            Thread.Sleep(10);
        }
        return done();
    }
}
