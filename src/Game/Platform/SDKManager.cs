namespace MergeDefense.Game.Platform;

/// <summary>The bridge to the host activity's SDK.</summary>
public class SDKManager
{
    /// <summary>Audit mode: while true the audit table and text sets are used and the money features are hidden.</summary>
    public static bool InAudit { get; set; }
}
