namespace MergeDefense.Game.Tables;

/// <summary>A record of the "Hero" table: one row per unit level; the row of the player's highest unit level also carries that stage's buy and merge rules. Public fields are the JSON keys, in order.</summary>
public sealed class HeroConfig
{
    public int Level;
    public string Name = "";
    public string ImageName = "";
    public long Attack;
    public float AttackSpeed;
    public int Critical;
    public int BulletType;
    public float BulletSpeed;
    public string AttackVoice = "";
    public int BuyFSAdRate;
    public int MergeFSAdPro;
    public int MergeRedPocketPro;
    public int LittleRedPocketPro;
    public int MergeRedPocketMin;
    public int MergeRedPocketMax;
    public int BuyLevelMin;
    public int BuyLevelMax;
    public int MergeFlyRedPocketMin;
    public int MergeFlyRedPocketMax;
}
