using System.Text.Json.Serialization;

namespace MergeDefense.Game.Data;

/// <summary>
/// One line of the money ledger (WithDrawData.RedPocketRecordList): when, the signed change in balance
/// units, and the EGetMoneyType number of its source.
/// </summary>
public sealed class RedPocketRecord : IJsonOnDeserialized
{
    public string Time = "";
    public float Rmb;
    public int RedPocketType;

    public RedPocketRecord() { }

    public RedPocketRecord(string mTime, float mRmb, int mRedPocketType)
    {
        Time = mTime;
        Rmb = mRmb;
        RedPocketType = mRedPocketType;
    }

    void IJsonOnDeserialized.OnDeserialized() => Time ??= "";
}
