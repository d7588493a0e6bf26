namespace Sdk.Consent;

/// <summary>Where the consent service pretends the device is, for testing the form.</summary>
public enum DebugGeography
{
    Disabled,
    /// <summary>Inside the European Economic Area: the form is required.</summary>
    EEA,
    NotEEA,
}
