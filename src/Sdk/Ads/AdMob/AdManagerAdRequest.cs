namespace Sdk.AdMob;

/// <summary>A request of the network's ad-manager kind (used for app-open ads).</summary>
public sealed class AdManagerAdRequest : AdRequest;
