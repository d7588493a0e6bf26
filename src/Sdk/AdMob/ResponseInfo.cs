namespace Sdk.AdMob;

/// <summary>What the network answered to one request, with the adapter that filled it.</summary>
public sealed class ResponseInfo(string responseId, AdapterResponseInfo? loadedAdapter)
{
    public string GetResponseId() => responseId;
    public AdapterResponseInfo? GetLoadedAdapterResponseInfo() => loadedAdapter;
    public override string ToString() =>
        $"{{ ResponseId: {responseId}, LoadedAdapter: {loadedAdapter?.AdSourceName ?? "none"} }}";
}

/// <summary>One ad source that took part in a request.</summary>
public sealed class AdapterResponseInfo(string adSourceName, string adapterClassName)
{
    public string AdSourceName { get; } = adSourceName;
    public string AdapterClassName { get; } = adapterClassName;
}
