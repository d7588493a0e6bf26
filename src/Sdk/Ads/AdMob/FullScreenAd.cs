/*
 * Takes a full-screen ad of the backfill network from request to close. Derived classes call
 * LoadAd with their kind and a factory; it draws a load outcome, waits the profile's latency and
 * hands over an ad or an error. Show uses the ad up, draws a show outcome, and either schedules a
 * failure or gives the presenter a card whose callbacks become this ad's events. The event thread
 * is read once at the start of each load or show, so switching it midway affects later calls.
 */
using Sdk.Ads;

namespace Sdk.AdMob;

/// <summary>
/// A loaded full-screen ad of the backfill network (interstitial, app-open): can-show test, show,
/// destroy, its response information and its events. A shown or destroyed ad cannot be shown again;
/// showing it anyway ends in <see cref="OnAdFullScreenContentFailed"/>.
/// </summary>
public abstract class FullScreenAd
{
    private readonly BackfillSimulation _sim;
    private readonly ResponseInfo _response;
    /// <summary>
    /// Taken when the ad is built, which LoadAd does on delivery, so the load latency does not
    /// count towards expiry.
    /// </summary>
    private readonly double _loadedAt;
    /// <summary>
    /// The first is set by a show that passes CanShowAd and is not cleared if the display then
    /// fails, so another attempt needs a new load.
    /// </summary>
    private bool _used, _destroyed;

    private protected FullScreenAd(BackfillSimulation sim, string kind, string unitId, ResponseInfo response)
    {
        _sim = sim;
        Kind = kind;
        UnitId = unitId;
        _response = response;
        _loadedAt = sim.Ads.Runtime.RealTime;
    }

    public string Kind { get; }
    public string UnitId { get; }
    public bool IsDestroyed => _destroyed;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    private AdKindProfile Profile => _sim.Ads.Kind("backfill", Kind);

    public ResponseInfo? GetResponseInfo() => _response;

    public bool CanShowAd()
    {
        // Zero or less means no expiry. With 3600 seconds and a load at 100, the ad can be shown
        // up to, but not at, 3700.
        var expiry = Profile.ExpirySeconds;
        return !_used && !_destroyed && (expiry <= 0 || _sim.Ads.Runtime.RealTime - _loadedAt < expiry);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        // Blocks later shows; a show already under way still delivers its events.
        _destroyed = true;
        _sim.Ads.Record("backfill", Kind, "destroy", UnitId);
    }

    public void Show()
    {
        var ads = _sim.Ads;
        ads.Record("backfill", Kind, "show", UnitId);
        var thread = _sim.Thread;
        if (!CanShowAd())
        {
            // A refused show is reported through the failure event a moment later, not by an
            // exception or a return value.
            ads.After(0.05, thread, () => Fail("The ad has already been shown, was destroyed or has expired"));
            return;
        }
        // Set before the delay, so a second Show made while the card is still pending is refused.
        _used = true;
        var outcome = ads.NextShow(UnitId, Profile);
        if (outcome == ShowOutcome.Fail)
        {
            ads.After(0.1, thread, () => Fail("The ad failed to show"));
            return;
        }
        if (outcome == ShowOutcome.FailAfterDisplay)
        {
            // The listener gets opened and then failed, with no impression, payment or closed
            // event, so clean-up cannot rely on closed alone.
            ads.After(0.1, thread, () => OnAdFullScreenContentOpened?.Invoke());
            ads.After(0.2, thread, () => Fail("The ad failed to show"));
            return;
        }
        var profile = Profile;
        // The presenter is used on the game thread whatever thread the events go to; the callbacks
        // below raise them on the chosen one.
        ads.After(0.1, AdEventThread.Main, () =>
        {
            var (title, text) = ads.Presenter.PickCreative();
            var card = new AdCardRequest
            {
                Kind = Kind == "appOpen" ? AdCardKind.AppOpen : AdCardKind.Interstitial,
                Network = _response.GetLoadedAdapterResponseInfo()?.AdSourceName ?? profile.Network,
                UnitId = UnitId,
                Title = title,
                Text = text,
                NeverCloses = outcome == ShowOutcome.Never,
                Opened = () =>
                {
                    ads.Record("backfill", Kind, "opened", UnitId);
                    // Revenue is turned into micros: 0.0125 becomes 12500.
                    var value = new AdValue
                    {
                        Value = (long)Math.Round(profile.Revenue * 1_000_000),
                        CurrencyCode = profile.Currency,
                        Precision = AdValue.PrecisionType.Estimated,
                    };
                    // Raised as one action, so the three handlers run in this order on one thread.
                    AdsSimulation.Raise(thread, () =>
                    {
                        OnAdFullScreenContentOpened?.Invoke();
                        OnAdImpressionRecorded?.Invoke();
                        OnAdPaid?.Invoke(value);
                    });
                    // This outcome stands for a click without a press, and takes the same path as
                    // a press on the card.
                    if (outcome == ShowOutcome.Click) Clicked(thread);
                },
                Clicked = () => Clicked(thread),
                Closed = () =>
                {
                    ads.Record("backfill", Kind, "closed", UnitId);
                    AdsSimulation.Raise(thread, () => OnAdFullScreenContentClosed?.Invoke());
                },
            };
            // The presenter can refuse the card; the ad is already used up by then.
            if (!ads.Presenter.Present(card)) AdsSimulation.Raise(thread, () => Fail("Another ad is showing"));
        });
    }

    private void Clicked(AdEventThread thread)
    {
        _sim.Ads.Record("backfill", Kind, "clicked", UnitId);
        AdsSimulation.Raise(thread, () => OnAdClicked?.Invoke());
    }

    /// <summary>
    /// Invokes the event directly, because its callers already run it on the event thread.
    /// </summary>
    private void Fail(string message)
    {
        _sim.Ads.Record("backfill", Kind, "failed to show", UnitId);
        OnAdFullScreenContentFailed?.Invoke(new AdError(0, message));
    }

    /// <summary>Loads an ad of a kind: answers once, after the profile's latency, with an ad or an error.</summary>
    private protected static void LoadAd<T>(string kind, string unitId, AdRequest request,
        Func<BackfillSimulation, ResponseInfo, T> make, Action<T?, LoadAdError?> onLoaded) where T : FullScreenAd
    {
        // A null request or callback throws at once, whereas an empty unit id is reported through
        // the callback after the latency.
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var sim = SimulatedServices.Current.Ads.Backfill;
        var ads = sim.Ads;
        var profile = ads.Kind("backfill", kind);
        ads.Record("backfill", kind, "load", unitId ?? "");
        var outcome = string.IsNullOrEmpty(unitId) ? LoadOutcome.Error : ads.NextLoad(unitId, profile);
        // Nothing is scheduled for this outcome, so the callback is not called and a caller that
        // must go on needs its own timeout.
        if (outcome == LoadOutcome.Never) return;
        var thread = sim.Thread;
        ads.After(profile.LoadLatency, thread, () =>
        {
            if (string.IsNullOrEmpty(unitId))
            {
                ads.Record("backfill", kind, "load failed", "");
                onLoaded(null, new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty"));
                return;
            }
            // Reachability is read when the answer is due, not when asked, and turns just a fill
            // into a network error; a no-fill stays a no-fill.
            if (outcome == LoadOutcome.Fill && sim.Offline) outcome = LoadOutcome.Error;
            if (outcome != LoadOutcome.Fill)
            {
                ads.Record("backfill", kind, "load failed", unitId);
                onLoaded(null, outcome == LoadOutcome.NoFill
                    ? new LoadAdError(LoadAdError.NoFill, "No fill")
                    : new LoadAdError(LoadAdError.NetworkError, "Network error"));
                return;
            }
            ads.Record("backfill", kind, "loaded", unitId);
            onLoaded(make(sim, new ResponseInfo(sim.NextResponseId(), profile.Network)), null);
        });
    }
}
