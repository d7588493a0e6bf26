using System.Text.Json.Nodes;

namespace Sdk.Ads;

/// <summary>How one ad kind of one network behaves in the simulation: how often a load fills, how long
/// it takes, how often a show fails and what an impression pays.</summary>
public sealed class AdKindProfile
{
    /// <summary>Share of loads that return an ad, 0 to 1.</summary>
    public double FillRate = 1;
    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public double LoadLatency = 0.5;
    /// <summary>Share of shows that fail to open, 0 to 1.</summary>
    public double ShowFailureRate;
    /// <summary>What one impression pays, in units of <see cref="Currency"/> (the backfill network reports it in micros).</summary>
    public double Revenue = 0.002;
    public string Currency = "USD";
    /// <summary>The demand source named in the ad's information.</summary>
    public string Network = "SimExchange";
    /// <summary>Seconds after a load at which an unshown ad is no longer ready (0: never).</summary>
    public double ExpirySeconds;
    /// <summary>When the user of a shown rewarded ad earns the reward.</summary>
    public RewardTiming RewardTiming = RewardTiming.BeforeClose;

    public AdKindProfile Clone() => (AdKindProfile)MemberwiseClone();

    internal void Configure(JsonObject o)
    {
        FillRate = Math.Clamp(Number(o, "fillRate", FillRate), 0, 1);
        LoadLatency = Math.Max(0, Number(o, "loadLatency", LoadLatency));
        ShowFailureRate = Math.Clamp(Number(o, "showFailureRate", ShowFailureRate), 0, 1);
        Revenue = Math.Max(0, Number(o, "revenue", Revenue));
        ExpirySeconds = Math.Max(0, Number(o, "expirySeconds", ExpirySeconds));
        if (o["currency"] is JsonValue c) Currency = c.GetValue<string>();
        if (o["network"] is JsonValue n) Network = n.GetValue<string>();
        if (o["rewardTiming"] is JsonValue rt) RewardTiming = Enum.Parse<RewardTiming>(rt.GetValue<string>(), ignoreCase: true);
    }

    internal static double Number(JsonObject o, string name, double fallback) =>
        o[name] is JsonValue v ? v.GetValue<double>() : fallback;
}
