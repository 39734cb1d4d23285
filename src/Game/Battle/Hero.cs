using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tables;
using MergeDefense.Game.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// A unit on the battlefield: one per board slot plus the big hero. Shown by <see cref="Init"/> when its
/// slot receives a unit, raised by <see cref="LevelUp"/> on a merge and hidden by <see cref="Hide"/> when
/// the slot empties. The picture sits on the child "Image"; the object itself is mirrored (x scale -1) to
/// face a target on the left, so the animator's clips on "Image" never undo the facing.
/// </summary>
public sealed class Hero : Behaviour
{
    public const string AttackAudioFolder = "attackAudio/";

    public Image? Image;
    public Animator? Animator;
    private AudioSource? _audioSource;
    private float _attackTime;
    private float _time;
    private Combat? _combat;
    private HeroState _state = HeroState.Hide;
    private Enemy? _target;
    private int _level;
    private HeroConfig? _heroConfig;
    private bool _big;
    private readonly UnitConfig _unitConfig = new();

    public Combat? HeroCombat => _combat;
    public HeroState State => _state;
    public Enemy? Target => _target;
    public int Level => _level;
    public bool IsBig => _big;
    public HeroConfig? HeroConfig => _heroConfig;
    public float AttackTime => _attackTime;
    public AudioSource? AttackAudio => _audioSource;

    /// <summary>True while the hero faces left (rotated half a turn about the vertical axis).</summary>
    public bool IsMirrored => Transform.LocalScale.X < 0;

    protected override void Awake()
    {
        TakeParts();
        BattleClips.Ensure(Loop);
        if (Animator != null)
        {
            if (!Animator.HasState(BattleClips.Hero)) Animator.AddState(BattleClips.Hero, BattleClips.Hero);
            // after the recoil the unit breathes again
            if (!Animator.HasState(BattleClips.HeroShot)) Animator.AddState(BattleClips.HeroShot, BattleClips.HeroShot)?.Then(BattleClips.Hero);
        }
    }

    private void TakeParts()
    {
        _combat ??= GetComponent<Combat>();
        _audioSource ??= GetComponent<AudioSource>();
        Animator ??= GetComponent<Animator>();
        Image ??= GameObject.Find("Image")?.GetComponent<Image>();
    }

    /// <summary>Shows the hero at <paramref name="level"/>; <paramref name="big"/> marks the big hero.</summary>
    public void Init(int level, bool big)
    {
        _big = big;
        TakeParts();
        SetCombat(level, false);
        _state = HeroState.Idle;
        _target = null;
        GameObject.SetActive(true);
        if (_audioSource != null) _audioSource.Volume = SoundEffectsOn() ? 1f : 0f;
        if (Animator != null && Animator.HasState(BattleClips.Hero)) Animator.Play(BattleClips.Hero);
    }

    /// <summary>Loads the numbers and the looks of <paramref name="level"/> from the hero table (<paramref name="big"/> is not used).</summary>
    public void SetCombat(int level, bool big)
    {
        _level = level;
        _heroConfig = BattleTables.Hero(level);
        if (_heroConfig == null)
        {
            Loop.Log.Error("hero level has no row in the hero table: " + level);
            return;
        }
        var cfg = _heroConfig;
        if (Image != null)
        {
            var atlas = AtlasManager.Instance;
            Image.Sprite = atlas != null ? atlas.GetRoleSprite(cfg.ImageName) : Loop.Assets.GetSprite(cfg.ImageName);
            if (Image.Sprite == null) Loop.Log.Error("unit picture not found: " + cfg.ImageName);
        }
        _attackTime = cfg.AttackSpeed;
        if (_audioSource != null && (_audioSource.Clip == null || _audioSource.Clip.Name != cfg.AttackVoice))
        {
            var clip = Loop.Assets.LoadAudio(AudioManager.SoundsFolder + AttackAudioFolder + cfg.AttackVoice);
            if (clip == null) Loop.Log.Error("attack sound not found: " + AttackAudioFolder + cfg.AttackVoice);
            _audioSource.Clip = clip;
        }
        _unitConfig.Attack = (long)((float)cfg.Attack * cfg.AttackSpeed);
        _unitConfig.Health = 0;
        _unitConfig.Critical = cfg.Critical;
        _combat?.Init(_unitConfig);
    }

    public void LevelUp()
    {
        _level += 1;
        SetCombat(_level, false);
    }

    public void Hide()
    {
        _state = HeroState.Hide;
        _time = 0;
        _target = null;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        switch (_state)
        {
            case HeroState.Idle:
                var battle = BattleManager.Instance;
                var target = battle?.GetTargetEnemy(Transform.Position);
                if (target != null)
                {
                    _target = target;
                    _state = HeroState.Attack;
                    Attack();
                }
                break;
            case HeroState.Attack:
                _time += Loop.Time.DeltaTime;
                if (_time >= _attackTime)
                {
                    Attack();
                    _time = 0;
                }
                break;
        }
    }

    /// <summary>
    /// One shot at the target: the attack sound, the turn and the recoil, and a projectile of the row's
    /// kind. A target that no longer walks is dropped and the hero looks for a new one next frame.
    /// </summary>
    public void Attack()
    {
        _audioSource?.Play();
        var target = _target;
        if (target != null && target.State == EnemyState.Move)
        {
            UpdateRotation();
            if (Animator != null && Animator.HasState(BattleClips.HeroShot)) Animator.Play(BattleClips.HeroShot);
            var cfg = _heroConfig;
            var pool = BulletPool.Instance;
            if (cfg == null || pool == null) return;
            var bullet = pool.GenerateBullet(cfg.BulletType);
            bullet?.Init(this, target, cfg.BulletSpeed, _big);
            return;
        }
        _target = null;
        _state = HeroState.Idle;
    }

    /// <summary>Turns the hero to face its target: left of the enemies' parent's origin faces left.</summary>
    public void UpdateRotation()
    {
        if (_target == null) return;
        float x = _target.Transform.LocalPosition.X;
        var s = Transform.LocalScale;
        if (x <= 0 && !IsMirrored) Transform.LocalScale = new Vector3(-MathF.Abs(s.X), s.Y, s.Z);
        else if (x > 0 && IsMirrored) Transform.LocalScale = new Vector3(MathF.Abs(s.X), s.Y, s.Z);
    }

    public void CloseAttackAudio() { if (_audioSource != null) _audioSource.Volume = 0f; }
    public void ResumeAttackAudio() { if (_audioSource != null) _audioSource.Volume = 1f; }

    /// <summary>Stops the attack sound if it still plays (a finished projectile calls this).</summary>
    public void StopAudio()
    {
        if (_audioSource != null && _audioSource.IsPlaying) _audioSource.Stop();
    }

    private static bool SoundEffectsOn() => AudioManager.Instance == null || AudioManager.Instance.GetSoundEffectInfo() == 0;
}
