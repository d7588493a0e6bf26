namespace Sdk.Ads;

/// <summary>One step an ad network took ("mediation interstitial load sim-max-inter"), at a time of real time.</summary>
public sealed record AdRecord(string Network, string Kind, string Step, string Unit, double Time)
{
    public override string ToString() => $"{Network} {Kind} {Step} {Unit}";
}
