/*
 * Takes each unit of one ad format through loading, readiness and one show, without a real
 * network. Load settles its outcome during the call and hands the answer to AdsSimulation.After,
 * which runs it on a later tick. Show spends a ready ad, then either queues failure events or has
 * the presenter open a card whose callbacks raise the remaining events. Unit state lives in one
 * dictionary that doubles as its own lock, and events are raised outside that lock so listeners
 * can call back in.
 */
using Sdk.Ads;

namespace Sdk.Mediation;

/// <summary>
/// The units of one full-screen format of the mediation network: loads answered after the profile's
/// latency with an ad or an error, a ready test, and shows presented as a card. Events are raised on
/// the network's thread (<see cref="AdsSimulation.MediationThread"/>), never inside the call that
/// caused them.
/// </summary>
public sealed class MediationFullScreenUnits
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    /// <summary>
    /// A load may start from any state but Loading, so reloading a Ready unit makes it unready
    /// until the answer comes.
    /// </summary>
    private enum State { Idle, Loading, Ready, Used }

    private sealed class Unit
    {
        public State state;
        public double loadedAt;
        /// <summary>
        /// Kept after a show or a failed load, so a later show that is not ready still reports the
        /// last ad.
        /// </summary>
        public AdInfo? info;
    }

    private readonly AdsSimulation _ads;
    private readonly Dictionary<string, Unit> _units = new();

    internal MediationFullScreenUnits(AdsSimulation ads, string kind)
    {
        _ads = ads;
        Kind = kind;
    }

    public string Kind { get; }

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, ErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, ErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>The card's countdown ended (a rewarded ad has been watched to its end).</summary>
    public event Action<string, AdInfo>? Completed;

    /// <summary>How many loads were requested, per unit.</summary>
    public int LoadCount(string unitId) => _ads.Records.Count(r => r.Network == "mediation" && r.Kind == Kind && r.Step == "load" && r.Unit == unitId);

    /// <summary>
    /// Kind returns the same mutable object each time, so a changed profile applies from the next
    /// read, even to a load already waiting.
    /// </summary>
    private AdKindProfile Profile => _ads.Kind("mediation", Kind);

    private string Format => Kind switch { Interstitial => "INTER", Rewarded => "REWARDED", _ => Kind.ToUpperInvariant() };

    /// <summary>
    /// Creates the unit on first mention, even from IsReady, so Describe can list units that were
    /// never loaded.
    /// </summary>
    private Unit Get(string unitId)
    {
        lock (_units)
        {
            if (!_units.TryGetValue(unitId, out var u)) _units[unitId] = u = new Unit();
            return u;
        }
    }

    internal string Describe()
    {
        lock (_units) return Kind + ": " + (_units.Count == 0 ? "no units" : string.Join(", ", _units.Select(kv => kv.Key + " " + kv.Value.state)));
    }

    internal void Load(string unitId)
    {
        var unit = Get(unitId);
        var profile = Profile;
        // Recorded before the Loading test, so LoadCount also counts requests that are then
        // ignored.
        _ads.Record("mediation", Kind, "load", unitId);
        lock (_units)
        {
            if (unit.state == State.Loading) return; // one load per unit at a time, as the network does
            unit.state = State.Loading;
        }
        // Before initialisation the load fails without using up a scripted outcome or a random
        // draw.
        LoadOutcome outcome = !_ads.Mediation.IsInitialized ? LoadOutcome.Error : _ads.NextLoad(unitId, profile);
        // The unit stays in Loading here, so its later loads are ignored and no event follows.
        if (outcome == LoadOutcome.Never) return;
        _ads.After(profile.LoadLatency, _ads.MediationThread, () =>
        {
            // Connectivity is tested when the answer is due, not when asked, so going offline
            // during the latency turns a fill into an error.
            if (outcome == LoadOutcome.Fill && _ads.Runtime.Device.Reachability == Engine.NetworkReachability.NotReachable)
                outcome = LoadOutcome.Error;
            if (outcome == LoadOutcome.Fill)
            {
                var info = new AdInfo(unitId, Format, profile.Network, "", profile.Revenue);
                // Set before Loaded is raised, so a listener that shows the ad at once finds it
                // ready.
                lock (_units) { unit.state = State.Ready; unit.loadedAt = _ads.Runtime.RealTime; unit.info = info; }
                _ads.Record("mediation", Kind, "loaded", unitId);
                Loaded?.Invoke(unitId, info);
                return;
            }
            // Back to Idle before LoadFailed, or a retry made inside the listener would be dropped
            // as a second load.
            lock (_units) unit.state = State.Idle;
            var error = outcome switch
            {
                LoadOutcome.NoFill => new ErrorInfo(ErrorInfo.NoFill, "No fill"),
                _ when !_ads.Mediation.IsInitialized => new ErrorInfo(ErrorInfo.NotInitialized, "The SDK is not initialised"),
                _ => new ErrorInfo(ErrorInfo.NetworkError, "Network error"),
            };
            _ads.Record("mediation", Kind, "load failed", unitId);
            LoadFailed?.Invoke(unitId, error);
        });
    }

    internal bool IsReady(string unitId)
    {
        var unit = Get(unitId);
        var expiry = Profile.ExpirySeconds;
        // With an expiry of 30 and a load at 100, the ad is ready at 129.9 but not at 130. An
        // expired unit keeps the state Ready; only this test rejects it.
        lock (_units)
            return unit.state == State.Ready && (expiry <= 0 || _ads.Runtime.RealTime - unit.loadedAt < expiry);
    }

    internal void Show(string unitId, string? placement, string? customData)
    {
        _ = customData;
        var unit = Get(unitId);
        bool ready = IsReady(unitId);
        AdInfo info;
        lock (_units)
        {
            info = (unit.info ?? new AdInfo(unitId, Format, Profile.Network, "", 0)) with { Placement = placement ?? "" };
            // The ad is spent before the show's outcome is known, so a failed show needs a new
            // load too.
            if (ready) unit.state = State.Used;
        }
        _ads.Record("mediation", Kind, "show", unitId);
        var thread = _ads.MediationThread;
        if (!ready)
        {
            // Returns before NextShow, so a scripted show outcome is kept for a show that has an
            // ad.
            _ads.After(0.05, thread, () => DisplayFailed?.Invoke(unitId, new ErrorInfo(ErrorInfo.AdNotReady, "Ad not ready"), info));
            return;
        }
        MediationAdInfo.Remember(info);
        var outcome = _ads.NextShow(unitId, Profile);
        switch (outcome)
        {
            case ShowOutcome.Fail:
                _ads.After(0.1, thread, () => FailShow(unitId, info));
                return;
            case ShowOutcome.FailAfterDisplay:
                // No card opens in this case: Displayed comes at 0.1 s and DisplayFailed at 0.2 s,
                // with no revenue or Hidden event.
                _ads.After(0.1, thread, () => Displayed?.Invoke(unitId, info));
                _ads.After(0.2, thread, () => FailShow(unitId, info));
                return;
        }
        // The card is built on the game thread, where its callbacks also run; Raise carries each
        // event from there to the network's thread.
        _ads.After(0.1, AdEventThread.Main, () =>
        {
            var (title, text) = _ads.Presenter.PickCreative();
            var card = new AdCardRequest
            {
                Kind = Kind == Rewarded ? AdCardKind.Rewarded : AdCardKind.Interstitial,
                Network = info.NetworkName,
                UnitId = unitId,
                Title = title,
                Text = text,
                RewardLine = Kind == Rewarded ? "Watch to the end to earn your reward" : null,
                NeverCloses = outcome == ShowOutcome.Never,
                Opened = () =>
                {
                    _ads.Record("mediation", Kind, "displayed", unitId);
                    // One action keeps Displayed ahead of RevenuePaid; if a Displayed listener
                    // throws, RevenuePaid is not raised.
                    AdsSimulation.Raise(thread, () =>
                    {
                        Displayed?.Invoke(unitId, info);
                        RevenuePaid?.Invoke(unitId, info);
                    });
                    if (outcome == ShowOutcome.Click) ClickedOn(unitId, info, thread);
                },
                Clicked = () => ClickedOn(unitId, info, thread),
                CountdownDone = () => AdsSimulation.Raise(thread, () => Completed?.Invoke(unitId, info)),
                Closed = () =>
                {
                    _ads.Record("mediation", Kind, "hidden", unitId);
                    AdsSimulation.Raise(thread, () => Hidden?.Invoke(unitId, info));
                },
            };
            if (!_ads.Presenter.Present(card))
                AdsSimulation.Raise(thread, () => FailShow(unitId, info, "Another ad is showing"));
        });
    }

    private void ClickedOn(string unitId, AdInfo info, AdEventThread thread)
    {
        _ads.Record("mediation", Kind, "clicked", unitId);
        AdsSimulation.Raise(thread, () => Clicked?.Invoke(unitId, info));
    }

    /// <summary>
    /// Raises the event directly, so callers must already be on the network's thread, unlike
    /// ClickedOn, which switches to it.
    /// </summary>
    private void FailShow(string unitId, AdInfo info, string message = "The ad failed to display")
    {
        _ads.Record("mediation", Kind, "display failed", unitId);
        DisplayFailed?.Invoke(unitId, new ErrorInfo(ErrorInfo.DisplayFailed, message), info);
    }
}
