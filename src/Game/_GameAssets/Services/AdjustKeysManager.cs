using Engine;

/// <summary>
/// The attribution token of each ad-funnel step, as the services template configures it. The whole
/// table can be switched off; a step without a row, or with an empty token, sends nothing.
/// </summary>
public class AdjustKeysManager : Singleton<AdjustKeysManager>
{
    public enum EventType
    {
        InterCallLoad = 0,
        InterLoadSuccess = 1,
        InterLoadFail = 2,
        InterCallShow = 3,
        InterPassedCapping = 4,
        InterNotPassedCapping = 5,
        InterAvailable = 6,
        InterNotAvailable = 7,
        InterDisplay = 8,
        InterShowFail = 9,
        RewardCallLoad = 10,
        RewardLoadSuccess = 11,
        RewardCallShow = 12,
        RewardAvailable = 13,
        RewardNotAvailable = 14,
        RewardDisplay = 15,
        RewardCompleted = 16,
        RewardLoadFail = 17,
        RewardShowFail = 18,
    }

    [Serializable]
    public class EventData
    {
        public string eventNameKey = "";
        public string eventNameValueAndroid = "";
        public string eventNameValueiOS = "";
    }

    [Serializable]
    public class EventEntry
    {
        public EventType eventType;
        public EventData eventData = new();
    }

    private bool isEnabled = true;
    private List<EventEntry> eventList = new();
    public Dictionary<EventType, EventData> events = new();

    private readonly Dictionary<EventType, string> defaultEventNames = new()
    {
        [EventType.InterCallLoad] = "adj_inter_call_load",
        [EventType.InterLoadSuccess] = "adj_inters_load_success",
        [EventType.InterLoadFail] = "adj_inters_load_fail",
        [EventType.InterCallShow] = "adj_inters_call_show",
        [EventType.InterNotPassedCapping] = "adj_inters_not_passed_capping_time",
        [EventType.InterPassedCapping] = "adj_inters_passed_capping_time",
        [EventType.InterAvailable] = "adj_inters_available",
        [EventType.InterNotAvailable] = "adj_inters_not_available",
        [EventType.InterDisplay] = "adj_inters_displayed",
        [EventType.InterShowFail] = "adj_inters_show fail",
        [EventType.RewardCallLoad] = "adj_reward_call_load",
        [EventType.RewardLoadSuccess] = "adj_reward_load_success",
        [EventType.RewardLoadFail] = "adj_rewards_load_fail",
        [EventType.RewardCallShow] = "adj_rewards_call_show",
        [EventType.RewardAvailable] = "adj_rewards_available",
        [EventType.RewardNotAvailable] = "adj_rewards_not_available",
        [EventType.RewardDisplay] = "adj_rewards_displayed",
        [EventType.RewardShowFail] = "adj_rewards_show_fail",
        [EventType.RewardCompleted] = "adj_rewarded_completed",
    };

    internal bool IsEnabled => isEnabled;
    internal IReadOnlyList<EventEntry> EventList => eventList;

    /// <summary>Sets the table as content describes it, and rebuilds the lookup.</summary>
    internal void Configure(bool enabled, List<EventEntry> rows)
    {
        isEnabled = enabled;
        eventList = rows;
        SyncEventsDictionary();
    }

    protected override void OnEnabled()
    {
        SyncEventsDictionary();
        Log.Info(string.Format("Event Count: {0}", events.Count));
    }

    /// <summary>Rebuilds <see cref="events"/>; a later row of the same step replaces an earlier one.</summary>
    public void SyncEventsDictionary()
    {
        events.Clear();
        foreach (var entry in eventList)
            if (entry is not null) events[entry.eventType] = entry.eventData;
    }

    /// <summary>Reseeds the table with one row per step under its default name, all tokens empty.</summary>
    public void InitializeDefaultEvents()
    {
        eventList = new List<EventEntry>();
        foreach (var (type, name) in defaultEventNames)
            eventList.Add(new EventEntry { eventType = type, eventData = new EventData { eventNameKey = name } });
        SyncEventsDictionary();
    }

    public EventData? GetEvent(EventType eventType)
    {
        if (!isEnabled) return null;
        return events.TryGetValue(eventType, out var data) ? data : null;
    }

    /// <summary>The Android token of the step, or empty text when the table is off or has no row.</summary>
    public string GetToken(EventType eventType) => GetEvent(eventType)?.eventNameValueAndroid ?? "";
}
