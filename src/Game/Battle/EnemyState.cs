/*
 * Steers Enemy.Update from Born through Move to Dead or Arrive, then Reset.
 */
namespace MergeDefense.Game.Battle;

public enum EnemyState
{
    Born = 0,
    Move = 1,
    Dead = 2,
    Arrive = 3,
    Reset = 4,
}
