/*
 * Steers Hero.Update: Idle seeks a target, Attack fires on a timer, Hide does nothing.
 */
namespace MergeDefense.Game.Battle;

public enum HeroState
{
    Idle = 0,
    Attack = 1,
    Hide = 2,
}
