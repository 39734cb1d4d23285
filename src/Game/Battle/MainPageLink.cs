using System.Numerics;

namespace MergeDefense.Game.Battle;

/// <summary>
/// What the battle asks of the main page: the flying red pocket of a kill, the jumping amount and the
/// stage caption. Without a main page (headless battles) a red pocket arrives at once, so the kill reward
/// is still paid, and the captions are skipped.
/// </summary>
internal static class MainPageLink
{
    public static void GenerateFlyRed(Vector3 from, Action onArrive)
    {
        onArrive();
    }

    public static void ShowJumpMoney(long amount)
    {
    }

    public static void SetStage(string caption)
    {
    }
}
