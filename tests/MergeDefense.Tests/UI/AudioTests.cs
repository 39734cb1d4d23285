/*
 * Runs AudioManager inside a headless TestGame and checks what its players end up doing. Each test
 * gets a fresh game and component from Start, calls the audio methods, then inspects the players,
 * the stored settings or the log. The effect and music switches are tested separately, and their
 * state has to survive into a second game that shares the settings store. Time moves only when a
 * test advances the game, so clips end at a known point.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;
using MergeDefense.Game.UI;
using MergeDefense.Tests.TestSupport;

namespace MergeDefense.Tests.UI;

/// <summary>The audio service over the shipped sounds and the headless backend (which ends a clip when its length has played).</summary>
public class AudioTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Passing one store to two calls lets
    /// the second game read what the first saved.
    /// </summary>
    private static (TestGame Game, AudioManager Audio) Start(ISettingsStore? settings = null)
    {
        var game = new TestGame(settings: settings);
        return (game, game.Create("Audio").AddComponent<AudioManager>());
    }

    /// <summary>
    /// Filters on IsPlaying before reading Clip, and keeps the order of audio.Players, which the
    /// array comparisons depend on.
    /// </summary>
    private static IEnumerable<string> Playing(AudioManager audio)
        => audio.Players.Where(p => p.IsPlaying).Select(p => p.Clip!.Name);

    /// <summary>
    /// Pairs a method name with the clip it must start; the two can differ, as Buy plays
    /// "sunflower".
    /// </summary>
    public static TheoryData<string, string> NamedEffects => new()
    {
        { nameof(AudioManager.Click), "click" }, { nameof(AudioManager.Buy), "sunflower" }, { nameof(AudioManager.Merge), "merge" },
        { nameof(AudioManager.Roulette), "turntable" }, { nameof(AudioManager.Alarm), "alarm" }, { nameof(AudioManager.Warning), "warning" },
        { nameof(AudioManager.Get), "get" }, { nameof(AudioManager.Success), "success" }, { nameof(AudioManager.Fail), "fail" },
        { nameof(AudioManager.LevelUp), "levelup" }, { nameof(AudioManager.SkillBefore), "skill" }, { nameof(AudioManager.Money), "money" },
        { nameof(AudioManager.Sell), "sell" },
    };

    [Theory]
    [MemberData(nameof(NamedEffects))]
    public void NamedEffectsPlayTheirClipOnceAtFullVolume(string effect, string clip)
    {
        var (game, audio) = Start();
        using var _ = game;
        // Reflection finds the effect by name, so each listed method must stay public, without
        // parameters and without overloads.
        typeof(AudioManager).GetMethod(effect)!.Invoke(audio, null);
        var player = Assert.Single(audio.Players);
        Assert.Equal((clip, 1f, false, true), (player.Clip!.Name, player.Volume, player.Looping, player.IsPlaying));
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EffectsSwitchedOffPlayNothingAndCreateNoPlayer()
    {
        var (game, audio) = Start();
        using var _ = game;
        audio.ChangeSoundEffectStates(false);
        audio.Click();
        audio.PlayEffectAudio("merge", 1f, false);
        Assert.Empty(audio.Players);
        // The store holds 1 for off. The fallback of 0 makes the check fail if nothing was
        // written.
        Assert.Equal(1, game.Settings.GetInt(AudioManager.SoundEffectKey, 0));

        audio.PlayMain(); // music has its own switch
        Assert.Equal(new[] { "main" }, Playing(audio));
    }

    [Fact]
    public void MusicSwitchStopsTheMainMusicAtOnceAndStartsItAgain()
    {
        var (game, audio) = Start();
        using var _ = game;
        audio.PlayMain();
        var music = Assert.Single(audio.Players);
        Assert.True(music.IsPlaying && music.Looping && music.Volume == 0.8f);

        audio.ChangeSoundStates(false);
        Assert.False(music.IsPlaying);
        Assert.Equal(1, audio.GetSoundInfo());
        audio.PlayLogin();
        Assert.Empty(Playing(audio));

        // Main music returns even though PlayLogin was the latest request, made while music was
        // off.
        audio.ChangeSoundStates(true);
        Assert.Equal(new[] { "main" }, Playing(audio));
        // Here the fallback is 1, so a missing entry cannot pass for a stored 0.
        Assert.Equal(0, game.Settings.GetInt(AudioManager.SoundKey, 1));
    }

    [Fact]
    public void SwitchesAreReadBackAtTheNextStart()
    {
        var store = new MemorySettingsStore();
        var (first, audio) = Start(store);
        Assert.Equal((0, 0), (audio.GetSoundInfo(), audio.GetSoundEffectInfo())); // a new installation has both on
        audio.ChangeSoundEffectStates(false);
        // The first game is gone before the second starts; only the store links them.
        first.Dispose();

        var (second, again) = Start(store);
        using var _ = second;
        Assert.Equal((0, 1), (again.GetSoundInfo(), again.GetSoundEffectInfo()));
        again.Click();
        Assert.Empty(again.Players);
    }

    [Fact]
    public void BusyPlayersAreNotTakenAndFinishedOnesAreReused()
    {
        var (game, audio) = Start();
        using var _ = game;
        audio.PlayMain();
        audio.Click();
        audio.Merge();
        Assert.Equal(new[] { "main", "click", "merge" }, Playing(audio));

        game.Seconds(5f); // the effects have ended, the music loops on
        Assert.Equal(new[] { "main" }, Playing(audio));
        audio.Sell();
        // Main, click and merge made three players; Sell takes a finished one, so the count stays
        // at three.
        Assert.Equal(3, audio.Players.Count);
        Assert.Equal("main", audio.Players[0].Clip!.Name);

        audio.StopMain();
        Assert.DoesNotContain("main", Playing(audio));
    }

    [Fact]
    public void UnknownClipIsLoggedAndPlaysSilence()
    {
        var (game, audio) = Start();
        using var _ = game;
        Assert.Null(audio.GetClip("nope"));
        audio.PlayEffectAudio("nope", 1f, false);
        // One entry comes from GetClip and one from PlayEffectAudio.
        Assert.Equal(2, game.LogSink.Count("audio is not found 404 : nope"));
        Assert.Empty(Playing(audio));
    }
}
