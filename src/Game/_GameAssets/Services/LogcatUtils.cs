using System.Globalization;
using Engine;
using Sdk.AdMob;
using Sdk.Adjust;
using Sdk.Firebase;
using Sdk.Mediation;

namespace BaseService;

/// <summary>The level last started or ended, carried by the revenue events.</summary>
public sealed class LevelData
{
    public int currentOpenLevel;
    public string currentMode = "";
    public bool success = true;

    public LevelData(int level) { currentOpenLevel = level; }
    public LevelData(int level, string mode) : this(level) { currentMode = mode; }
    public LevelData(int level, string mode, bool success) : this(level, mode) { this.success = success; }
}

/// <summary>
/// The static telemetry front: level events, paid ad impressions of both ad networks and attribution
/// events by token or by ad-funnel step.
/// </summary>
public static class LogcatUtils
{
    private static RunSlot<LevelData> _current;

    /// <summary>The level last started or ended in this run; replaced as a whole, never cleared.</summary>
    public static LevelData? currentLevelData => _current.Value;

    public static void SetCurrentOpenLevel(int level, string mode, bool success) =>
        _current.Set(new LevelData(level, mode, success));

    public static void LogStartLevel(int startLevel, string mode)
    {
        try
        {
            SetCurrentOpenLevel(startLevel, mode, true);
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelStart, LevelParameters(startLevel, mode).ToArray());
        }
        catch (Exception ex)
        {
            Log.Info(string.Format("AdsUtils Log Error: {0} ", ex));
        }
    }

    public static void LogEndLevel(int startLevel, string mode, bool success)
    {
        try
        {
            SetCurrentOpenLevel(startLevel, mode, success);
            var ps = LevelParameters(startLevel, mode);
            ps.Add(new Parameter(FirebaseAnalytics.ParameterSuccess, success ? "True" : "False"));
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelEnd, ps.ToArray());
        }
        catch (Exception ex)
        {
            Log.Info(string.Format("AdsUtils Log Error: {0} ", ex));
        }
    }

    private static List<Parameter> LevelParameters(int level, string mode)
    {
        // the level goes as text here, as a number in the revenue events
        var ps = new List<Parameter> { new(FirebaseAnalytics.ParameterLevel, level.ToString(CultureInfo.InvariantCulture)) };
        if (!string.IsNullOrEmpty(mode)) ps.Add(new Parameter("level_mode", mode));
        return ps;
    }

    /// <summary>A paid AdMob impression: "ad_impression_admob" and "ad_revenue_sdk", then the
    /// attribution revenue. Any failure ends it silently.</summary>
    public static void TrackPaidAdEventAdmob(AdValue adValue, string adFormat, string? adSourceName)
    {
        try
        {
            var ps = new List<Parameter>
            {
                new(FirebaseAnalytics.ParameterValue, adValue.Value / 1000000.0),
                new(FirebaseAnalytics.ParameterCurrency, "USD"),
                new("ad_format", adFormat),
            };
            FirebaseAnalytics.LogEvent("ad_impression_admob", ps.ToArray());
            AppendLevel(ps);
            FirebaseAnalytics.LogEvent("ad_revenue_sdk", ps.ToArray());

            var revenue = new AdjustAdRevenue("admob_sdk");
            // the attribution amount is computed in single precision
            revenue.SetRevenue((double)((float)adValue.Value / 1000000f), adValue.CurrencyCode);
            revenue.SetAdRevenueNetwork(adSourceName);
            Adjust.TrackAdRevenue(revenue);
        }
        catch (Exception)
        {
            // telemetry never disturbs the ad flow
        }
    }

    /// <summary>A paid mediation impression: "ad_impression_mediation" and "ad_revenue_sdk", then the
    /// attribution revenue; each part fails silently on its own.</summary>
    public static void TrackPaidAdEventApplovinMax(AdInfo impressionData)
    {
        try
        {
            var ps = new List<Parameter>
            {
                new("ad_format", impressionData.AdFormat ?? ""),
                new(FirebaseAnalytics.ParameterValue, impressionData.Revenue),
                new(FirebaseAnalytics.ParameterCurrency, "USD"),
            };
            FirebaseAnalytics.LogEvent("ad_impression_mediation", ps.ToArray());
            AppendLevel(ps);
            FirebaseAnalytics.LogEvent("ad_revenue_sdk", ps.ToArray());
        }
        catch (Exception)
        {
        }
        try
        {
            var revenue = new AdjustAdRevenue("applovin_max_sdk");
            revenue.SetRevenue(impressionData.Revenue, "USD");
            revenue.SetAdRevenueNetwork(impressionData.NetworkName);
            revenue.SetAdRevenueUnit(impressionData.AdUnitIdentifier);
            revenue.SetAdRevenuePlacement(impressionData.Placement);
            Adjust.TrackAdRevenue(revenue);
        }
        catch (Exception)
        {
        }
    }

    public static void TrackPaidAdEventApplovinMax(string adUnitId) =>
        TrackPaidAdEventApplovinMax(MediationAdInfo.GetAdInfo(adUnitId)!);

    private static void AppendLevel(List<Parameter> ps)
    {
        var level = currentLevelData;
        if (level is not null) ps.Add(new Parameter(FirebaseAnalytics.ParameterLevel, (long)level.currentOpenLevel));
    }

    /// <summary>One attribution event with this token. Event tokens ship in every build (they are
    /// identifiers, not secrets), so the line names it.</summary>
    public static void LogAdjust(string token)
    {
        try
        {
            Adjust.TrackEvent(new AdjustEvent(token));
            Log.Info("AdsUtilsLog: Log Adjust: " + token);
        }
        catch (Exception ex)
        {
            Log.Info(string.Format("AdsUtilsLog: Log Adjust Error: {0}", ex));
        }
    }

    /// <summary>One attribution event for an ad-funnel step, with the token the key table configures;
    /// an empty token sends nothing.</summary>
    public static void LogAdjust(AdjustKeysManager.EventType typeEvent)
    {
        if (!AdjustKeysManager.InstanceIsValid())
        {
            Log.Info("AdsUtilsLog: AdjustKeyManager not init");
            return;
        }
        string token = AdjustKeysManager.I!.GetToken(typeEvent);
        Log.Info(string.Format("AdsUtilsLog: Log Event: {0} with token: {1}", typeEvent, token.Length));
        if (token.Length >= 1) LogAdjust(token);
    }
}
