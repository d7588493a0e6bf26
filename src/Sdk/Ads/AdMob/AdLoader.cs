/*
 * Turns a simulated ad request into native ad events. The builder fixes the unit id and format,
 * LoadAd passes the request to the display-ad simulation, and its callback raises either the
 * failure or the loaded event. A loaded ad keeps a handler that reports its impressions back
 * through this loader.
 */
using Sdk.DisplayAds;

namespace Sdk.AdMob;

/// <summary>
/// Requests native ads for one unit id. Build it with <c>new AdLoader.Builder(id).ForNativeAd().Build()</c>,
/// attach the handlers, then <see cref="LoadAd"/>; each load is answered once, later, by
/// <see cref="OnNativeAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.
/// </summary>
public sealed class AdLoader
{
    public sealed class Builder(string adUnitId)
    {
        private bool _native;

        public Builder ForNativeAd()
        {
            _native = true;
            return this;
        }

        /// <summary>
        /// A null unit id is passed on as empty text.
        /// </summary>
        public AdLoader Build() => new(adUnitId ?? "", _native);
    }

    private AdLoader(string adUnitId, bool native)
    {
        AdUnitId = adUnitId;
        ForNative = native;
    }

    public string AdUnitId { get; }
    public bool ForNative { get; }

    public event EventHandler<NativeAdEventArgs>? OnNativeAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnNativeAdImpression;

    public void LoadAd(AdRequest request)
    {
        // The request's extras have no effect on the answer.
        _ = request;
        var sim = SimulatedServices.Current.DisplayAds;
        if (!ForNative)
        {
            sim.Raise(DisplayAdKind.Native, () => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new LoadAdError(0, "The loader was built for no ad format."))));
            return;
        }
        sim.Request(DisplayAdKind.Native, AdUnitId, (creative, code, message) =>
        {
            // A missing creative means failure; only then are the code and message used.
            if (creative is null)
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(new LoadAdError(code, message)));
                return;
            }
            var ad = new NativeAd(creative, AdUnitId,
                new ResponseInfo(sim.NextResponseId(), sim.NetworkName(DisplayAdKind.Native)));
            // Set before the loaded event, so a subscriber that shows the ad at once still gets
            // its impression reported.
            ad.impressionHandler = () =>
            {
                // Taken once, so the event, the record and the paid callback agree on the amount.
                var value = sim.ImpressionValue(DisplayAdKind.Native);
                // Subscribers must test the argument type, since the profile decides whether a
                // value comes along.
                EventArgs args = sim.Profile.NativeImpressionWithValue ? new AdValueEventArgs(value) : EventArgs.Empty;
                OnNativeAdImpression?.Invoke(this, args);
                sim.Record("paid", DisplayAdKind.Native, AdUnitId, value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                ad.RaisePaid(value);
            };
            OnNativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad));
        });
    }
}
