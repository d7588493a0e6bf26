namespace Sdk.AdMob;

/// <summary>One adapter of a backfill answer.</summary>
public sealed class AdapterResponseInfo(string adSourceName)
{
    public string AdSourceName { get; } = adSourceName;
}
