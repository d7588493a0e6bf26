namespace Sdk.Mediation;

/// <summary>The mediation network's information on a shown ad, with its revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string? AdFormat, string NetworkName, string Placement, double Revenue);

public static class MediationAdInfo
{
    private static Dictionary<string, AdInfo> Known => SimulatedServices.Current.MediationAdInfos;

    /// <summary>The information of the ad last shown for a unit, or null when the unit is unknown.</summary>
    public static AdInfo? GetAdInfo(string adUnitId)
    {
        var known = Known;
        lock (known) return known.TryGetValue(adUnitId, out var info) ? info : null;
    }

    /// <summary>Remembered by the mediation stand-in when it shows an ad.</summary>
    public static void Remember(AdInfo info)
    {
        var known = Known;
        lock (known) known[info.AdUnitIdentifier] = info;
    }
}
