namespace Sdk.Consent;

/// <summary>Consent debugging for listed test devices: a pretended geography.</summary>
public sealed class ConsentDebugSettings
{
    public List<string> TestDeviceHashedIds { get; set; } = new();
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;
}
