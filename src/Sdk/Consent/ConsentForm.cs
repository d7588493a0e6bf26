namespace Sdk.Consent;

/// <summary>The consent form of the service.</summary>
public static class ConsentForm
{
    /// <summary>Shows the form when the last update found consent required, and completes once the user
    /// answered (or at once, a turn later, when no form is needed).</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onShowComplete)
    {
        ArgumentNullException.ThrowIfNull(onShowComplete);
        SimulatedServices.Current.Consent.LoadAndShowFormIfRequired(onShowComplete);
    }
}
