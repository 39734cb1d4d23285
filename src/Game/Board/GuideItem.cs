using MergeDefense.Game.Battle;

namespace MergeDefense.Game.Board;

/// <summary>
/// One of the tutorial's two slots: a board slot whose unit is shown by a hero of its own, standing in the
/// slot, instead of a hero on the battlefield. It never touches the battlefield's heroes and its index is
/// one no board slot has, so nothing it does can reach the real board. Its hero only shows the unit: it
/// is switched off, so it never looks for enemies or shoots.
/// </summary>
public sealed class GuideItem : PackageItem
{
    /// <summary>The hero that shows this slot's unit.</summary>
    public Hero? Hero;

    protected override void Awake()
    {
        base.Awake();
        if (Hero != null) Hero.Enabled = false;
    }

    protected override void ShowHero() => Hero?.Init(Level, false);

    protected override void HideHero() => Hero?.Hide();

    protected override void LevelUpHero() => Hero?.LevelUp();
}
