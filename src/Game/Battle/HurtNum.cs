using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// A damage number that floats up from a hit enemy. Each enemy keeps a few and reuses them in turn
/// (<see cref="Enemy.CreateHurtNum"/>). The text of the last amount is kept, so a hero hitting for the
/// same amount again builds no new text.
/// </summary>
public class HurtNum : Behaviour
{
    public Text? HurtText;
    public Engine.Animation.Animation? HurtAnimation;

    private long _shownHurt = -1;

    public void Init(long hurt, Vector3 position)
    {
        Transform.LocalPosition = position + new Vector3(0, 50, 0);
        SetHurtText(hurt);
        GameObject.SetActive(true);
        PlayAnimation();
    }

    public virtual void SetHurtText(long hurt)
    {
        if (HurtText == null) return;
        if (hurt == _shownHurt && HurtText.Value.Length > 0) return;
        _shownHurt = hurt;
        HurtText.Value = FormatHurt(hurt);
    }

    /// <summary>The text shown for <paramref name="hurt"/>.</summary>
    protected virtual string FormatHurt(long hurt) => Utils.GetString(hurt);

    public virtual void PlayAnimation()
    {
        if (HurtAnimation == null) return;
        HurtAnimation.PlayFromStart(Loop.Random.Range(0, 2) == 0 ? BattleClips.HurtNum1 : BattleClips.HurtNum2);
    }

    public virtual bool GetCri() => false;

    public bool CanUse => HurtAnimation == null || !HurtAnimation.IsPlaying;
}
