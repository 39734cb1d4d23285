using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.UI;

/// <summary>
/// Plays the music and the sound effects from one pool of players on its own object, and keeps the two
/// switches ("sound" for music, "soundEffect" for effects; 1 = off, 0 = on, absent = on) in the settings
/// store. A looping music player stays busy, so effects never take it.
/// </summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    public const string SoundKey = "sound";
    public const string SoundEffectKey = "soundEffect";
    public const string SoundsFolder = "Sounds/";

    /// <summary>The clips loaded from <see cref="SoundsFolder"/> when the scene gives none.</summary>
    public static readonly IReadOnlyList<string> DefaultClipNames = Array.AsReadOnly(new[]
    {
        "click", "sunflower", "merge", "turntable", "alarm", "warning", "get", "success", "fail",
        "levelup", "skill", "money", "sell", "reward", "lose", "login", "main",
    });

    public List<AudioClip> AudioClipList = new();
    private readonly List<AudioSource> _audioSourceList = new();
    private readonly Dictionary<string, AudioClip> _dic = new(StringComparer.Ordinal);
    private int _soundIsOn;
    private int _soundEffectIsOn;

    /// <summary>Called with the new state when effects are switched (true = on); the battle turns the units' attack sounds on or off.</summary>
    public event Action<bool>? SoundEffectStateChanged;

    protected override void Awake()
    {
        base.Awake();
        _soundIsOn = Loop.Settings.GetInt(SoundKey, 0);
        _soundEffectIsOn = Loop.Settings.GetInt(SoundEffectKey, 0);
        if (AudioClipList.Count == 0)
        {
            foreach (var name in DefaultClipNames)
            {
                var clip = Loop.Assets.LoadAudio(SoundsFolder + name);
                if (clip != null) AudioClipList.Add(clip);
            }
        }
        foreach (var clip in AudioClipList)
        {
            if (!_dic.TryAdd(clip.Name, clip)) Loop.Log.Error("audio clip name is used twice: " + clip.Name);
        }
    }

    /// <summary>The players created so far (the pool never shrinks).</summary>
    public IReadOnlyList<AudioSource> Players => _audioSourceList;

    /// <summary>Plays a sound effect; nothing while effects are off.</summary>
    public void PlayEffectAudio(string audioName, float volume, bool loop)
    {
        if (_soundEffectIsOn == 1) return;
        PlayOnFreePlayer(audioName, volume, loop);
    }

    /// <summary>Plays music; nothing while music is off.</summary>
    public void PlayAudio(string audioName, float volume, bool loop)
    {
        if (_soundIsOn == 1) return;
        PlayOnFreePlayer(audioName, volume, loop);
    }

    /// <summary>The clip registered under <paramref name="clipName"/>, or null with "audio is not found 404 : name".</summary>
    public AudioClip? GetClip(string clipName)
    {
        if (clipName != null && _dic.TryGetValue(clipName, out var clip)) return clip;
        Loop.Log.Error(string.Format("audio is not found 404 : {0}", clipName));
        return null;
    }

    public void PlayMain() => PlayAudio("main", 0.8f, true);
    public void PlayLogin() => PlayAudio("login", 0.8f, true);

    /// <summary>Stops the first player whose clip is the main music, whatever the switches say.</summary>
    public void StopMain() => StopFirst("main");

    /// <summary>Stops the first player whose clip is the boot music, whatever the switches say.</summary>
    public void StopLogin() => StopFirst("login");

    /// <summary>The music switch: stores it under "sound"; off stops the main music at once, on starts it again.</summary>
    public void ChangeSoundStates(bool isOn)
    {
        _soundIsOn = isOn ? 0 : 1;
        if (isOn) PlayMain(); else StopMain();
        Loop.Settings.SetInt(SoundKey, _soundIsOn);
    }

    /// <summary>The effects switch: stores it under "soundEffect", then turns the units' attack sounds on or off.</summary>
    public void ChangeSoundEffectStates(bool isOn)
    {
        _soundEffectIsOn = isOn ? 0 : 1;
        Loop.Settings.SetInt(SoundEffectKey, _soundEffectIsOn);
        SoundEffectStateChanged?.Invoke(isOn);
    }

    /// <summary>1 when music is off, 0 when on.</summary>
    public int GetSoundInfo() => _soundIsOn;

    /// <summary>1 when effects are off, 0 when on.</summary>
    public int GetSoundEffectInfo() => _soundEffectIsOn;

    public void Click() => PlayEffectAudio("click", 1f, false);
    public void Buy() => PlayEffectAudio("sunflower", 1f, false);
    public void Merge() => PlayEffectAudio("merge", 1f, false);
    public void Roulette() => PlayEffectAudio("turntable", 1f, false);
    public void Alarm() => PlayEffectAudio("alarm", 1f, false);
    public void Warning() => PlayEffectAudio("warning", 1f, false);
    public void Get() => PlayEffectAudio("get", 1f, false);
    public void Success() => PlayEffectAudio("success", 1f, false);
    public void Fail() => PlayEffectAudio("fail", 1f, false);
    public void LevelUp() => PlayEffectAudio("levelup", 1f, false);
    public void SkillBefore() => PlayEffectAudio("skill", 1f, false);
    public void Money() => PlayEffectAudio("money", 1f, false);
    public void Sell() => PlayEffectAudio("sell", 1f, false);

    private void PlayOnFreePlayer(string audioName, float volume, bool loop)
    {
        AudioSource? player = null;
        foreach (var p in _audioSourceList)
        {
            if (!p.IsPlaying) { player = p; break; }
        }
        if (player == null)
        {
            player = GameObject.AddComponent<AudioSource>();
            _audioSourceList.Add(player);
        }
        player.Clip = GetClip(audioName);
        player.Volume = volume;
        player.Looping = loop;
        player.Play();
    }

    private void StopFirst(string clipName)
    {
        foreach (var p in _audioSourceList)
        {
            if (p.Clip != null && p.Clip.Name == clipName)
            {
                p.Stop();
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var p in _audioSourceList) if (!p.IsDestroyed) p.Stop();
    }
}
