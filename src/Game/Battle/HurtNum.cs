using System.Numerics;
using MergeDefense.Engine.Scenes;
using MergeDefense.Engine.UI;

namespace MergeDefense.Game.Battle;

/// <summary>
/// A damage number that floats up from a hit enemy. Each enemy keeps a few and reuses them in turn
/// (<see cref="Enemy.CreateHurtNum"/>). The texts of the last few amounts it showed are kept, so heroes
/// hitting for the same few amounts in turn (the big hero and the board's units differ) build no new text.
/// </summary>
public class HurtNum : Behaviour
{
    public Text? HurtText;
    public Engine.Animation.Animation? HurtAnimation;

    private long _shownHurt = -1;
    private const int KeptTexts = 4;
    private readonly long[] _keptHurt = { -1, -1, -1, -1 };
    private readonly string?[] _keptText = new string?[KeptTexts];
    private int _nextKept;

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
        HurtText.Value = TextOf(hurt);
    }

    private string TextOf(long hurt)
    {
        for (int i = 0; i < KeptTexts; i++)
            if (_keptHurt[i] == hurt && _keptText[i] is { } kept) return kept;
        var text = FormatHurt(hurt);
        _keptHurt[_nextKept] = hurt;
        _keptText[_nextKept] = text;
        _nextKept = (_nextKept + 1) % KeptTexts;
        return text;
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
