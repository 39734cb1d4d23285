using MergeDefense.Game.Battle;

namespace MergeDefense.Game.Board;

/// <summary>
/// The board's calls into the battlefield: slot i shows, hides or levels up hero i, and the big hero
/// follows the record level. Every call does nothing while the battle controller is absent.
/// </summary>
internal static class BoardHeroes
{
    public static void GenerateHero(int index, int level) => BattleManager.Instance?.GenerateHero(index, level);
    public static void HideHero(int index) => BattleManager.Instance?.HideHero(index);
    public static void LevelUpHero(int index) => BattleManager.Instance?.LevelUpHero(index);
    public static void GenerateBigHero(int level) => BattleManager.Instance?.GenerateBigHero(level);
}
