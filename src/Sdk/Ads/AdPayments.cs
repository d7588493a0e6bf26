namespace Sdk.Mediation
{
    /// <summary>The mediation network's information on a shown ad, with its revenue in US dollars.</summary>
    public sealed record AdInfo(string AdUnitIdentifier, string? AdFormat, string NetworkName, string Placement, double Revenue);

    public static class MediationAdInfo
    {
        private static readonly Dictionary<string, AdInfo> Known = new();

        /// <summary>The information of the ad last shown for a unit, or null when the unit is unknown.</summary>
        public static AdInfo? GetAdInfo(string adUnitId)
        {
            lock (Known) return Known.TryGetValue(adUnitId, out var info) ? info : null;
        }

        /// <summary>Remembered by the mediation stand-in when it shows an ad.</summary>
        public static void Remember(AdInfo info)
        {
            lock (Known) Known[info.AdUnitIdentifier] = info;
        }
    }
}

namespace Sdk.AdMob
{
    /// <summary>The value of a paid AdMob impression, in micros of <see cref="CurrencyCode"/>.</summary>
    public sealed class AdValue
    {
        public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }

        public long Value { get; init; }
        public string CurrencyCode { get; init; } = "USD";
        public PrecisionType Precision { get; init; } = PrecisionType.Estimated;
    }
}
