namespace Sdk.DisplayAds;

/// <summary>The edge an on-screen ad is anchored to.</summary>
public enum AdAnchor { Bottom, Top, Centre }
