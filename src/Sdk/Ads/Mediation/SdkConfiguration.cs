namespace Sdk.Mediation;

/// <summary>What the mediation SDK reports when it has initialised.</summary>
public sealed class SdkConfiguration
{
    public bool IsSuccessfullyInitialized { get; init; } = true;
    public string CountryCode { get; init; } = "US";
}
