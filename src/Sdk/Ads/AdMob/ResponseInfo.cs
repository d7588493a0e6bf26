namespace Sdk.AdMob;

/// <summary>What the backfill network says about the answer to a load.</summary>
public sealed class ResponseInfo(string responseId, string? adSourceName)
{
    public string GetResponseId() => responseId;

    /// <summary>The adapter that served the ad, or null when none is named.</summary>
    public AdapterResponseInfo? GetLoadedAdapterResponseInfo() =>
        adSourceName is null ? null : new AdapterResponseInfo(adSourceName);

    public override string ToString() =>
        $"{{ \"Response ID\": \"{responseId}\", \"Loaded Adapter\": \"{adSourceName ?? "none"}\" }}";
}
