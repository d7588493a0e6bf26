/*
 * Runs the native ad panel against simulated remote config and display ads, from the first config
 * fetch through request, fill, retry and impression. Each test creates a ServicesFixture and
 * passes it to Start, which scripts the fetches, builds a scene holding one panel and steps a
 * frame; _panel and _runner can be used only after that. The tests then move simulated time with
 * Step or StepUntil and compare the recorded load requests, the captured log lines and the
 * widgets. Fail scripts no-fill answers for the same unit id that Fetched supplies, so the two
 * must stay in step.
 */
using Engine;
using Engine.UI;
using Game.Tests.Services;
using Sdk.Ads;
using Sdk.DisplayAds;
using Sdk.Firebase;

namespace Game.Tests.Ads;

public sealed class NativePanelTests
{
    private NativeAdHandler _panel = null!;
    /// <summary>
    /// A second behaviour on the panel's own object, so that a test can start ReLoadNative as a
    /// routine from outside the panel.
    /// </summary>
    private Behaviour _runner = null!;

    private DisplayAdsSimulation Ads(ServicesFixture f) => f.Sim.DisplayAds;

    /// <summary>
    /// Empty because only the StartRoutine it gets from Behaviour is needed.
    /// </summary>
    private sealed class Runner : Behaviour { }

    /// <summary>The services with scripted fetches, and one panel in a scene of its own, its widgets
    /// set the way the popups set them (two call-to-action labels).</summary>
    private void Start(ServicesFixture f, params ScriptedFetch[] fetches)
    {
        f.StartServices();
        f.Sim.Firebase.Checks.Clear();
        f.Sim.RemoteConfig.LatencySeconds = 0;
        foreach (var s in fetches) f.Sim.RemoteConfig.Script.Enqueue(s);
        var native = Ads(f).KindProfile(DisplayAdKind.Native);
        // Full fill rate means a request fails only when Fail has scripted it. The half second of
        // latency set next is the 0.5 that the retry test subtracts from the gaps between
        // requests.
        native.FillRate = 1;
        native.LoadLatency = 0.5;
        f.Runtime.Scenes.AddToBuild("Panel", scene =>
        {
            var root = new SceneObject("NativeAd");
            scene.AddRoot(root);
            _panel = root.AddComponent<NativeAdHandler>();
            _runner = root.AddComponent<Runner>();
            var native = new SceneObject("Native", null, root);
            // Starts hidden, so an active object later proves that the panel switched it on.
            native.SetActive(false);
            _panel.Native = native;
            _panel.AdIconTexture = new SceneObject("Icon", null, native).AddComponent<RawImage>();
            _panel.AdHeadline = new SceneObject("Headline", null, native).AddComponent<Text>();
            _panel.AdDescription = new SceneObject("Body", null, native).AddComponent<Text>();
            _panel.AdTextList.Add(new SceneObject("Cta", null, native).AddComponent<Text>());
            _panel.AdTextList.Add(new SceneObject("Cta2", null, native).AddComponent<Text>());
        });
        f.Runtime.Scenes.Load("Panel");
        f.Step(1.0 / 60);
    }

    /// <summary>
    /// Adds the unit id to the given values. ToDictionary throws on a repeated key, so callers must
    /// not pass id_native themselves.
    /// </summary>
    private static ScriptedFetch Fetched(params (string key, string value)[] values) =>
        new(FetchOutcome.Success, values.Append(("id_native", "sim-admob-native")).ToDictionary(v => v.Item1, v => v.Item2));

    /// <summary>
    /// Filters the records afresh on each call, so the result grows as time is stepped; keep the
    /// array in a local if it must not change.
    /// </summary>
    private DisplayAdRecord[] Loads(ServicesFixture f) => Ads(f).Records.Where(r => r.Kind == DisplayAdKind.Native && r.Event == "load").ToArray();

    /// <summary>
    /// Queues this many no-fill answers; once they are used up, the full fill rate applies again
    /// and the next request succeeds.
    /// </summary>
    private void Fail(ServicesFixture f, int times) => f.Sim.Ads.ScriptLoads("sim-admob-native", Enumerable.Repeat(LoadOutcome.NoFill, times).ToArray());

    private static string[] RetryLines => ServicesFixture.Lines("ZeltoNative Requesting again after ");

    [Fact]
    public void Waits_for_the_first_successful_fetch_then_fills_the_widgets_once()
    {
        using var f = new ServicesFixture();
        // The error comes first, so the one-second step below ends with no config and no request;
        // only the second fetch brings the unit id.
        Start(f, new ScriptedFetch(FetchOutcome.Error), Fetched());
        // a reload started beside the panel's own start reaches its request too, and does nothing
        _runner.StartRoutine(_panel.ReLoadNative());
        f.Step(1.0);
        Assert.False(RemoteConfigControl.I!.isDataFetched);
        Assert.Empty(Loads(f));

        f.Host.StepUntil(() => RemoteConfigControl.I!.isDataFetched);
        f.Step(1.0);
        Assert.Single(Loads(f));
        Assert.Equal("sim-admob-native", Loads(f)[0].UnitId);
        Assert.False(_panel.isNativeLoading);
        Assert.True(_panel.Native!.ActiveSelf);
        var ad = _panel.nativeAd!;
        Assert.False(string.IsNullOrEmpty(ad.GetHeadlineText()));
        Assert.Equal(ad.GetHeadlineText(), _panel.AdHeadline!.text);
        Assert.Equal(ad.GetBodyText(), _panel.AdDescription!.text);
        Assert.All(_panel.AdTextList, l => Assert.Equal(ad.GetCallToActionText(), l.text));
        Assert.Same(ad.GetIconTexture(), _panel.AdIconTexture!.texture);
        Assert.Equal(3, _panel.nativeAd!.RegisteredViews.Count);
        Assert.Equal(1, ServicesFixture.Count("ZeltoNative nativeAdLoaded  True"));

        // the shown panel is an impression, paid through the ad-revenue telemetry as "native"
        f.Step(0.2);
        Assert.Equal(1, ServicesFixture.Count("ZeltoNative OnNativeImpression"));
        var paid = f.Sim.Analytics.Events.Single(e => e.Name == "ad_impression_admob");
        Assert.Equal("native", paid["ad_format"]);
        Assert.Equal(Ads(f).KindProfile(DisplayAdKind.Native).Network, f.Sim.Adjust.Revenues.Single(r => r.Source == "admob_sdk").Network);
    }

    [Fact]
    public void Failed_requests_retry_after_growing_waits_that_never_shrink()
    {
        using var f = new ServicesFixture();
        Start(f, Fetched());
        // Queued before the first request is awaited, so requests one to seven fail and the eighth
        // fills.
        Fail(f, 7);
        f.Host.StepUntil(() => Loads(f).Length == 1);
        // The loading flag has to stay set through the waits, or this would stop early. The waits
        // add up to 190 s and the eight loads to 4 s, within the cap of 260 s at sixty frames a
        // second.
        f.Host.StepUntil(() => !_panel.isNativeLoading, maxFrames: 60 * 260);
        var times = Loads(f).Select(r => r.GameTime).ToArray();
        Assert.Equal(8, times.Length);
        // each retry asks the given number of seconds after the failure, which comes 0.5 s after its request
        var waits = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a - 0.5)).ToArray();
        // The wait doubles from 2 s and stops growing at 64 s, which is why the sixth and seventh
        // are equal. The first two requests, for example, lie 2.5 s apart, and 2.5 less the 0.5 s
        // load gives 2.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64 }.Select(n => $"ZeltoNative Requesting again after {n} seconds"), RetryLines);
        Assert.Equal(7, ServicesFixture.Count("ZeltoNative Native ad failed to load: No fill"));
        Assert.True(_panel.Native!.ActiveSelf);

        // after a success the count stays: the next failure waits 64 s again
        Fail(f, 1);
        _runner.StartRoutine(_panel.ReLoadNative());
        f.Step(1.0);
        Assert.Equal("ZeltoNative Requesting again after 64 seconds", RetryLines[^1]);
        Assert.Equal(8, RetryLines.Length);
        Assert.True(_panel.Native.ActiveSelf); // the earlier ad stays on the panel
    }

    [Fact]
    public void A_reload_during_a_pending_retry_does_nothing_and_the_retry_still_asks()
    {
        using var f = new ServicesFixture();
        Start(f, Fetched());
        Fail(f, 1);
        f.Host.StepUntil(() => RetryLines.Length == 1);
        _runner.StartRoutine(_panel.ReLoadNative());
        // the first retry waits 2 s: a second in, still the one load; past it, the retry's
        f.Step(1.0);
        Assert.Single(Loads(f));
        // Now 2.2 s after the failure: the 2 s wait is over and the second request is out, but its
        // half-second load is still running until the next step.
        f.Step(1.2);
        Assert.Equal(2, Loads(f).Length);
        f.Step(1.0);
        Assert.True(_panel.Native!.ActiveSelf);
    }

    [Fact]
    public void An_ad_without_texts_shows_the_placeholders()
    {
        using var f = new ServicesFixture();
        Start(f, Fetched());
        // Set before the load is awaited, so the ad that fills is this one without texts or icon.
        Ads(f).Inventory.Set(new SampleAd { HasIcon = false });
        f.Host.StepUntil(() => _panel.nativeAdLoaded);
        Assert.Equal("No headline", _panel.AdHeadline!.text);
        Assert.Equal("No description", _panel.AdDescription!.text);
        Assert.All(_panel.AdTextList, l => Assert.Equal("No call to action", l.text));
        Assert.Null(_panel.AdIconTexture!.texture);
        Assert.True(_panel.Native!.ActiveSelf);
    }

    [Fact]
    public void Native_switched_off_remotely_hides_the_panel_but_keeps_the_ad()
    {
        using var f = new ServicesFixture();
        Start(f, Fetched(("native_enable", "0")));
        // Shown by hand first, so finding it hidden afterwards proves the load switched it off and
        // not just that it began hidden.
        _panel.Native!.SetActive(true);
        f.Host.StepUntil(() => _panel.nativeAdLoaded);
        Assert.False(_panel.Native.ActiveSelf);
        Assert.NotNull(_panel.nativeAd);
        Assert.Equal(1, ServicesFixture.Count("ZeltoNativeNo ads loaded"));
        // The ad object is kept, but its texts never reach the widgets.
        Assert.Equal("", _panel.AdHeadline!.text);
    }
}
