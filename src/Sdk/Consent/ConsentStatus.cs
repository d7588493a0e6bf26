namespace Sdk.Consent;

/// <summary>Where the user stands: not yet known, no form needed, a form needed, or answered.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }
