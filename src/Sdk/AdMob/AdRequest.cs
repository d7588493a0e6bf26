namespace Sdk.AdMob;

/// <summary>One ad request; <see cref="Extras"/> are the network's request parameters
/// (for example "collapsible" = "bottom").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}
