namespace Sdk.DisplayAds;

/// <summary>The ads that stay on screen, each with its own fill behaviour in the simulation profile.</summary>
public enum DisplayAdKind
{
    /// <summary>The backfill network's normal bottom banner.</summary>
    Banner,
    /// <summary>The backfill network's banner requested with the "collapsible" extra.</summary>
    CollapsibleBanner,
    /// <summary>The backfill network's native ads.</summary>
    Native,
    /// <summary>The mediation network's bottom banner.</summary>
    MediationBanner,
    /// <summary>The mediation network's medium rectangle.</summary>
    MediumRectangle,
}
