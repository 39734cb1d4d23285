namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Level" table: one group of enemies of a game level; the rows of one level share an id. Public fields are the JSON keys, in order.</summary>
public sealed class LevelConfig
{
    public int id;
    public int type;
    public int num;
    public int level;
}
