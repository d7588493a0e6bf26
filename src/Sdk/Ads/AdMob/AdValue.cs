namespace Sdk.AdMob;

/// <summary>The value of a paid AdMob impression, in micros of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue
{
    public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }

    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public PrecisionType Precision { get; init; } = PrecisionType.Estimated;
}
