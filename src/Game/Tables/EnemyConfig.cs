namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Enemy" table: one row per enemy kind. Public fields are the JSON keys, in order.</summary>
public sealed class EnemyConfig
{
    public int type;
    public string ImageName = "";
    public float baseHealth;
    public float moveSpeed;
    public long healthRadio;
    public int isBoss;
}
