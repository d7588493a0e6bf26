namespace Sdk.Ads;

/// <summary>What the simulation does with one load request.</summary>
public enum LoadOutcome
{
    /// <summary>An ad is returned.</summary>
    Fill,
    /// <summary>No ad to serve: the load fails with "no fill".</summary>
    NoFill,
    /// <summary>The request fails with a network error.</summary>
    Error,
    /// <summary>The load never answers.</summary>
    Never,
}
