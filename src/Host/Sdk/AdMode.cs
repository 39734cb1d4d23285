namespace MergeDefense.Host.Sdk;

/// <summary>How the simulated host answers advert requests (--ads).</summary>
public enum AdMode
{
    /// <summary>Show the overlay and let the player watch, skip or close it (the default).</summary>
    Ask,
    /// <summary>Show the overlay and answer success when its count-down ends, without input (scripts, headless runs).</summary>
    Auto,
    /// <summary>Show nothing and answer failure at once.</summary>
    Fail,
}
