namespace Sdk.DisplayAds;

/// <summary>One step of a banner, medium rectangle or native ad as the stand-in networks saw it
/// ("load", "loaded", "load failed", "show", "hide", "destroy", "impression", "paid", "click", "collapse").</summary>
public sealed record DisplayAdRecord(string Event, DisplayAdKind Kind, string UnitId, double GameTime, string? Detail = null);
