namespace MergeDefense.Game.Tables;

/// <summary>A record of the "WinPhoneMisc" table: the general settings of the phone lottery (one row). Public fields are the JSON keys, in order.</summary>
public sealed class WinPhoneMiscConfig
{
    public bool openFunction;
    public int addTurnCountStartLevel;
    public string startTime = "";
    public string endTime = "";
    public int huaWeiChipMax;
    public int RMBChipMax;
    public string signPhoneChipStr = "";
}
