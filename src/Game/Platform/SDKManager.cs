using System.Globalization;
using MergeDefense.Game.Boot;

namespace MergeDefense.Game.Platform;

/// <summary>
/// The bridge to the host activity's SDK. Until the host bridge is wired in, the report calls below only
/// log what they would send; their call sites (the player record) are final.
/// </summary>
public class SDKManager : SingletonBehaviour<SDKManager>
{
    /// <summary>Audit mode: while true the audit table and text sets are used and the money features are hidden.</summary>
    public static bool InAudit { get; set; }

    /// <summary>The content version built into the package; DataManager.Version falls back to it.</summary>
    public int Version = 1;

    /// <summary>Registers a new installation's GUID with the host ("SDKRegister", text). Called once per new player record.</summary>
    public void SDKRegister(string playerId)
    {
        Loop.Log.Info("host call SDKRegister(" + playerId + ")");
    }

    /// <summary>Reports a new player level to the host ("levelUp", int).</summary>
    public void LevelUp(int level)
    {
        Loop.Log.Info("host call levelUp(" + level.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>Reports an income in balance units to the host ("getRedPocket", float).</summary>
    public void GetRedPocket(float amount)
    {
        Loop.Log.Info("host call getRedPocket(" + amount.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>Closes the feed advert strip if one is shown.</summary>
    public void CloseFeedAd() => Loop.Log.Info("host call closeFeedAd");

    /// <summary>Closes the banner advert strip if one is shown.</summary>
    public void CloseBannerAd() => Loop.Log.Info("host call closeBannerAd");
}
