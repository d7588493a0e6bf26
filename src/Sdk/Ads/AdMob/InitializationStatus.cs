namespace Sdk.AdMob;

/// <summary>The state of each adapter when the backfill SDK has initialised.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterState> adapters)
{
    public IReadOnlyDictionary<string, AdapterState> GetAdapterStatusMap() => adapters;
}
