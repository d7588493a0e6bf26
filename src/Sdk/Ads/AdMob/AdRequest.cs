namespace Sdk.AdMob;

/// <summary>A backfill ad request; its extras are passed to the network as they are.</summary>
public class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}
