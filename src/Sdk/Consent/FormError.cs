namespace Sdk.Consent;

/// <summary>A failed consent-information update or consent form.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;

    public override string ToString() => $"FormError {ErrorCode}: {Message}";
}
