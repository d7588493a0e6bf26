namespace Sdk.Consent;

/// <summary>The consent service's information about this user, kept between runs.</summary>
public static class ConsentInformation
{
    private static ConsentSimulation Sim => SimulatedServices.Current.Consent;

    public static ConsentStatus ConsentStatus => Sim.Status;

    /// <summary>Asks the service whether consent is needed here. The completion gets an error or none,
    /// on the main thread, never inside this call.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(consentInfoUpdateCallback);
        Sim.Update(request, consentInfoUpdateCallback);
    }

    /// <summary>Whether ads may be requested: no consent needed, or the user consented. Before the first
    /// update of a run it answers from what the last run kept.</summary>
    public static bool CanRequestAds() => Sim.CanRequestAds;
}
