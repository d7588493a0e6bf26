/*
 * Sends the game's level, currency, ad and play-time events to Firebase Analytics under fixed
 * event names. The first instance to register becomes the shared one and reads a stored first-play
 * time from the preferences when it is created. Callers then use the logging methods in any order,
 * since none depends on an earlier call. Most build their Firebase call inside a small guard,
 * while ad events check their arguments and catch failures themselves. In both cases a failure
 * ends in the log, and the caller gets no sign that the event was lost.
 */
using System.Globalization;
using Engine;
using Game.Services;
using Sdk;
using Sdk.Firebase;

/// <summary>Event names of the game's analytics wrappers.</summary>
public static class AnalyticsEvent
{
    public static string LEVEL_START = "level_start";
    public static string LEVEL_COMPLETE = "level_complete";
    public static string LEVEL_FAIL = "level_fail";
    public static string EARN_VIRTUAL_CURRENCY = "earn_virtual_currency";
    public static string SPEND_VIRTUAL_CURRENCY = "spend_virtual_currency";
    public static string TIMES_PER_FIRST_SECTION = "times_per_first_section";
    public static string UNLOCK_TABLE = "unlock_table";
    public static string ATT_SHOWED = "ATT_SHOWED";
    public static string ATT_SUCCESS = "ATT_SUCCESS";
}

/// <summary>
/// Each number is written out, so inserting a name does not shift the others. The earn event takes
/// its source as a plain string, so a caller that starts from one of these values must turn it into
/// text first.
/// </summary>
public enum VirtualCurrencySource
{
    pick_up_in_game = 0,
    watch_ad_shop = 1,
    win_game_normal = 2,
    win_game_watch_ad = 3,
    open_box_end_game = 4,
    update_strength = 5,
    update_health = 6,
    buy_item_shop_ = 7,
}

/// <summary>
/// The analytics front: the ad layer's ad events and one guarded wrapper per further game event.
/// Every function turns an exception into one error line; the event is then lost.
/// </summary>
public class AnalyticsManager : Behaviour
{
    private const string FIRSTTIME = "FIRSTTIME";
    private DateTime firstTimeOnTheGame;
    private DateTime timeStart;

    private static RunSlot<AnalyticsManager> _instance;

    /// <summary>The first instance; later ones remove themselves.</summary>
    public static AnalyticsManager? instance => _instance.Value;

    /// <summary>
    /// Stays at DateTime's default, the first day of year 1, when no time is stored or the stored
    /// text cannot be parsed.
    /// </summary>
    internal DateTime FirstTimeOnTheGame => firstTimeOnTheGame;

    protected override void OnCreate()
    {
        // A later duplicate gets false here and leaves before it reads any preferences.
        if (!KeepFirstInstance.Register(ref _instance, this)) return;
        ReadFirstTime();
        timeStart = SimulatedServices.Current.Clock.GetLocalNow().DateTime;
    }

    private void ReadFirstTime()
    {
        if (!Prefs.HasKey(FIRSTTIME)) return;
        try
        {
            // The invariant culture makes the result independent of the device's language: a text
            // starting with 03/04 is read as March 4 everywhere.
            firstTimeOnTheGame = DateTime.Parse(Prefs.GetString(FIRSTTIME), CultureInfo.InvariantCulture);
        }
        catch (FormatException ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>
    /// Runs the body at once on the calling thread. Parameters are built inside the lambda, so an
    /// exception from building them is caught as well as one from the send.
    /// </summary>
    private static void Guarded(Action body)
    {
        try { body(); }
        catch (Exception ex) { Log.Error(ex.ToString()); }
    }

    public void ATTShow() => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.ATT_SHOWED));

    public void ATTSuccess() => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.ATT_SUCCESS));

    public void LogLevelStartEvent(string level) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_START, "level", level));

    /// <summary>
    /// Shares its event name with the variant that carries a level, so both are counted under
    /// level_start.
    /// </summary>
    public void LogLevelStartNoParamEvent() => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_START));

    public void LogLevelCompleteEvent(string level) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_COMPLETE, "level", level));

    public void LogLevelCompleteNoParamEvent() => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_COMPLETE));

    public void LogLevelFailEvent(string level, string failCount) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_FAIL,
            new Parameter("level", level), new Parameter("failcount", failCount)));

    public void LogLevelFailNoParamEvent() => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.LEVEL_FAIL));

    public void LogEarnVirtualCurrencyEvent(string virtualCurrencyName, string value, string source) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.EARN_VIRTUAL_CURRENCY,
            new Parameter("virtualCurrencyName", virtualCurrencyName), new Parameter("value", value), new Parameter("source", source)));

    public void LogSpendVirtualCurrencyEvent(string virtualCurrencyName, string value, string item_name) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.SPEND_VIRTUAL_CURRENCY,
            new Parameter("virtualCurrencyName", virtualCurrencyName), new Parameter("value", value), new Parameter("item_name", item_name)));

    /// <summary>An ad event: with a placement, "placement" then "error"; with an empty placement and an
    /// empty error, one empty "placement"; with an empty placement and an error, no parameters.</summary>
    public void LogAdsEvent(string eventName, string? placement, string? error)
    {
        try
        {
            // This throw is caught below in the same method, so a null placement costs one error
            // line and no event, and never reaches the caller.
            if (placement is null) throw new ArgumentNullException(nameof(placement), "an ad event needs a placement");
            if (placement.Length > 0)
                FirebaseAnalytics.LogEvent(eventName, new Parameter("placement", placement), new Parameter("error", error!));
            else if (error is null)
                throw new ArgumentNullException(nameof(error), "an ad event without a placement needs an error text");
            else if (error.Length == 0)
                FirebaseAnalytics.LogEvent(eventName, "placement", placement);
            else
                FirebaseAnalytics.LogEvent(eventName);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format("AnalyticsManagerLog: Error Event: {0}", ex));
        }
    }

    /// <summary>
    /// The seconds go out as text, so 90 is sent as "90".
    /// </summary>
    public void LogEventTimesInFirstSection(long seconds) =>
        Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.TIMES_PER_FIRST_SECTION, "timeplayed",
            seconds.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The table becomes part of the event name with no separator: "3" gives "unlock_table3", so
    /// each table is a separate event without parameters.
    /// </summary>
    public void LogEventCheckPoint(string table) => Guarded(() => FirebaseAnalytics.LogEvent(AnalyticsEvent.UNLOCK_TABLE + table));

    /// <summary>
    /// Sets a property of the user and logs no event of its own.
    /// </summary>
    public void SetUserproperties(string level) => Guarded(() => FirebaseAnalytics.SetUserProperty("level", level));

    public void LogSelectGame(string gameID) => Guarded(() => FirebaseAnalytics.LogEvent("select_game", "gameID", gameID));

    /// <summary>
    /// Here the seconds stay a number, unlike the first-section event, which sends text.
    /// </summary>
    public void LogTimePlayGame(string gameID, long seconds) =>
        Guarded(() => FirebaseAnalytics.LogEvent("time_play_game", new Parameter("gameID", gameID), new Parameter("timeplayed", seconds)));
}
