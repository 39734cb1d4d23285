using MergeDefense.Game.UI;

namespace MergeDefense.Game.Battle;

/// <summary>A critical damage number: the "criticalHurt" text around the amount, popping with "CriHurt".</summary>
public sealed class CirHurtNum : HurtNum
{
    public const string TextKey = "criticalHurt";

    protected override string FormatHurt(long hurt)
    {
        var amount = Utils.GetString(hurt);
        var loc = LocalizationManager.Instance;
        return loc != null ? loc.GetStringFormat(TextKey, amount) : amount;
    }

    public override void PlayAnimation() => HurtAnimation?.PlayFromStart(BattleClips.CriHurt);

    public override bool GetCri() => true;
}
