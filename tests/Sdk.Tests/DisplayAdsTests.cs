/*
 * Checks the ads that share the screen with the game: AdMob banners and native loads, mediation
 * banners and MRecs, and the text fitting used to draw creatives. A view is created and loaded,
 * time is stepped until the answer is due, and then its state, events and rectangle are compared.
 * AdMob events are raised on the main thread here, while mediation events come from worker threads
 * and need a real-time wait on top of the stepped time. The expected rectangles follow from a
 * window of 540 by 960 pixels.
 */
using Engine;
using Sdk.AdMob;
using Sdk.Ads;
using Sdk.DisplayAds;
using Sdk.Mediation;

namespace Sdk.Tests;

public sealed class DisplayAdsTests
{
    private DisplayAdsSimulation Ads(SdkFixture f) => f.Sim.DisplayAds;
    private void Step(SdkFixture f, double s) => f.Host.StepSeconds(s);

    private static BannerView Bottom(string unit = "unit-banner") =>
        new(unit, AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);

    /// <summary>
    /// At 540 pixels for 360 points a point is 1.5 pixels, and the rectangles expected in these
    /// tests are worked out with that factor.
    /// </summary>
    private static PixelRect Place(IOnScreenAd view) => view.Place(540, 960);

    [Fact]
    public void A_banner_loads_later_and_shows_itself_unless_hidden()
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        int mainThread = Environment.CurrentManagedThreadId;
        // Paid values come in millionths: 0.0015 x 1,000,000 = 1500.
        Ads(f).KindProfile(DisplayAdKind.Banner).Revenue = 0.0015;
        Ads(f).KindProfile(DisplayAdKind.Banner).Network = "SimBackfill";
        var shown = Bottom();
        var hidden = Bottom();
        var loadedOn = new List<int>();
        var paid = new List<long>();
        shown.OnBannerAdLoaded += () => loadedOn.Add(Environment.CurrentManagedThreadId);
        shown.OnAdPaid += v => paid.Add(v.Value);
        // The sign tells the two views apart in the shared list: positive for the shown one,
        // negative for the hidden one.
        hidden.OnAdPaid += v => paid.Add(-v.Value);
        shown.LoadAd(new AdRequest());
        hidden.LoadAd(new AdRequest());
        // Hiding during the load does not cancel it. The view only stays off screen, and it
        // reports no revenue until it is shown.
        hidden.Hide();
        Assert.False(shown.HasAd); // never answered inside the call
        Step(f, 1.0);
        Assert.Equal([mainThread], loadedOn);
        Assert.True(shown.OnScreen);
        Assert.False(hidden.OnScreen);
        Assert.Equal([1500L], paid);
        // an adaptive banner at full width: 56 points of a 360-point-wide window, at the very bottom
        Assert.Equal(new PixelRect(0, 876, 540, 84), Place(shown));
        Assert.Equal("SimBackfill", shown.GetResponseInfo()!.GetLoadedAdapterResponseInfo()!.AdSourceName);

        // Being seen is what pays, so the negative entry arrives only after this call.
        hidden.Show();
        Step(f, 0.1);
        Assert.Equal([1500L, -1500L], paid);
    }

    [Fact]
    public void A_destroyed_view_drops_its_answer_and_refuses_show_and_hide()
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        var view = Bottom();
        bool answered = false;
        view.OnBannerAdLoaded += () => answered = true;
        view.LoadAd(new AdRequest());
        // The load is still on its way here; its answer must not reach the handler afterwards.
        view.Destroy();
        Step(f, 1.0);
        Assert.False(answered);
        Assert.True(view.IsDestroyed);
        Assert.Throws<InvalidOperationException>(view.Show);
        Assert.Throws<InvalidOperationException>(view.Hide);
    }

    [Fact]
    public void Failures_come_from_the_script_the_fill_rate_or_an_empty_unit()
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        var errors = new List<string>();
        f.Sim.Ads.ScriptLoads("unit-banner", LoadOutcome.NoFill);
        // The first unit fails by the script above, the empty one by its id.
        foreach (var unit in new[] { "unit-banner", "" })
        {
            var v = Bottom(unit);
            v.OnBannerAdLoadFailed += e => errors.Add(e!.GetMessage());
            v.LoadAd(new AdRequest());
        }
        // Nothing is scripted for the native unit, so its failure comes from the fill rate alone.
        Ads(f).KindProfile(DisplayAdKind.Native).FillRate = 0;
        var loader = new AdLoader.Builder("unit-native").ForNativeAd().Build();
        loader.OnAdFailedToLoad += (_, e) => errors.Add(e.LoadAdError!.GetMessage());
        loader.LoadAd(new AdRequest());
        Step(f, 1.0);
        // Sorted before comparing, so the order in which the three answers arrive does not matter.
        Assert.Equal(["Invalid request: the ad unit id is empty", "No fill", "No fill"], errors.Order());
    }

    [Fact]
    public void A_collapsible_banner_opens_expanded_and_its_control_takes_the_press()
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        var input = f.Host.Runtime.Input;
        var view = Bottom();
        var request = new AdRequest();
        // This extra on the request, not the banner's size or position, is what makes the loaded
        // ad collapsible.
        request.Extras.Add("collapsible", "bottom");
        view.LoadAd(request);
        Step(f, 1.0);
        Assert.True(view.IsCollapsible && view.IsExpanded);
        var r = Place(view);
        // Expanded, it is taller than the plain 84 pixels but still rests on the bottom edge, so
        // it grows upwards.
        Assert.True(r.Height > 84 && r.Bottom == 960);

        // a press on the banner never reaches the game; its collapse control collapses it
        input.PointerDown(0, r.Right - 20, r.Y + 20);
        // The point lies 20 pixels in from the top right corner, on the collapse control. A frame
        // is run after each press and release before its effect is checked.
        f.Host.Step();
        Assert.Equal(0, input.TouchCount);
        input.PointerUp(0, r.Right - 20, r.Y + 20);
        f.Host.Step();
        Assert.False(view.IsExpanded);
        Assert.Equal(new PixelRect(0, 876, 540, 84), Place(view));
        Assert.Contains(Ads(f).Records, x => x.Event == "collapse");

        // above the banner the game gets the finger
        input.PointerDown(0, 270, 500);
        f.Host.Step();
        // y = 500 is well above the collapsed banner's top edge at 876.
        Assert.Equal(1, input.TouchCount);
        input.PointerUp(0, 270, 500);
        f.Host.Step();
    }

    [Fact]
    public void Mediation_views_load_when_created_and_answer_on_a_worker_thread()
    {
        using var f = new SdkFixture();
        // This switch belongs to AdMob. The mediation events below still come from other threads
        // with it on.
        MobileAds.RaiseAdEventsOnMainThread = true;
        int mainThread = Environment.CurrentManagedThreadId;
        // Handlers add to it from worker threads while the test reads it, which a plain List does
        // not allow.
        var threads = new System.Collections.Concurrent.ConcurrentQueue<int>();
        MediationBanners.OnAdLoadedEvent += (_, _) => threads.Enqueue(Environment.CurrentManagedThreadId);
        // The negated code marks a failure, as thread ids are positive.
        MediationMRecs.OnAdLoadFailedEvent += (_, e) => threads.Enqueue(-e.Code);
        f.Sim.Ads.ScriptLoads("max-mrec", LoadOutcome.NoFill);

        // Creating the view also starts its load, so the calls that follow configure or hide a
        // banner that is still loading.
        MediationBanners.CreateBanner("max-banner", AdViewPosition.BottomCenter);
        MediationBanners.SetBannerExtraParameter("max-banner", "adaptive_banner", "false");
        MediationBanners.SetBannerBackgroundColor("max-banner", Color.Black);
        MediationBanners.SetBannerWidth("max-banner", 540);
        MediationBanners.HideBanner("max-banner");
        MediationMRecs.CreateMRec("max-mrec", AdViewPosition.BottomCenter);
        // An unknown unit is no exception, only a log line, which is checked below.
        MediationBanners.ShowBanner("never-created");
        Step(f, 1.0);
        // Stepping moves game time only; the worker threads deliver in real time and may be a
        // little later.
        SpinUntil(() => threads.Count == 2);
        Assert.DoesNotContain(mainThread, threads);
        Assert.Contains(-ErrorInfo.NoFill, threads);

        var banner = MediationBanners.Get("max-banner")!;
        Assert.Equal("false", banner.ExtraParameters["adaptive_banner"]);
        Assert.Equal(Color.Black, banner.BackgroundColor);
        Assert.False(banner.OnScreen);
        MediationBanners.ShowBanner("max-banner");
        // With the adaptive size switched off the banner is 50 points high: 50 x 1.5 = 75 pixels,
        // and 960 - 75 = 885.
        Assert.Equal(new PixelRect(0, 885, 540, 75), Place(banner));
        Assert.Contains(Log.Lines, l => l.Text.Contains("\"never-created\", which was never created"));

        // creating the unit again replaces its view, which starts hidden until shown
        MediationBanners.CreateBanner("max-banner", AdViewPosition.BottomCenter);
        Assert.True(banner.IsReplaced);
        Assert.Equal(2, Ads(f).MediationBannerViews.CreateCount);
        // The scripted NoFill was used up by the load at creation, so this second load fills.
        MediationMRecs.LoadMRec("max-mrec");
        Step(f, 1.0);
        SpinUntil(() => MediationMRecs.Get("max-mrec")!.HasAd);
        MediationMRecs.ShowMRec("max-mrec");
        Assert.True(MediationMRecs.Get("max-mrec")!.OnScreen);
        // 300 x 250 points become 450 x 375 pixels, centred at (540 - 450) / 2 = 45, with the top
        // at 960 - 375 = 585.
        Assert.Equal(new PixelRect(45, 585, 450, 375), Place(MediationMRecs.Get("max-mrec")!));
    }

    /// <summary>
    /// Polls every 5 ms for at most 5 s of real time. The condition is asked once more at the end,
    /// so running out of time fails the test. It does not step the game, so anything that waits for
    /// a frame must be stepped first.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(condition());
    }

    /// <summary>Measures a text as ten pixels a letter (or <see cref="Letter"/>); draws nothing.</summary>
    private sealed class LetterPainter : IOverlayPainter
    {
        public float Letter = 10;
        /// <summary>
        /// Raised by hand to act out a reload of the faces. Changing Letter alone does not tell Fit
        /// that its kept results are out of date.
        /// </summary>
        public int Generation;
        public int TextGeneration => Generation;
        public float MeasureText(string text, float size, bool bold = false) => text.Length * Letter;
        public void FillRect(PixelRect r, Color c) { }
        public void StrokeRect(PixelRect r, float thickness, Color c) { }
        public void Line(float x1, float y1, float x2, float y2, float thickness, Color c) { }
        public void Text(string text, float x, float y, float size, Color c, bool bold = false) { }
        public void Picture(Texture texture, PixelRect r) { }
    }

    [Fact]
    public void A_text_cut_to_a_width_is_kept_until_the_faces_change()
    {
        var p = new LetterPainter();
        // 70 pixels: four letters and the ellipsis; a space left before the ellipsis goes
        Assert.Equal("Harb...", CreativeDrawing.Fit(p, "Harbor Fishing Club", 10, 70));
        // 95 pixels hold nine letters of ten pixels: "Harbor" and the three dots.
        Assert.Equal("Harbor...", CreativeDrawing.Fit(p, "Harbor Fishing Club", 10, 95));
        // A new cut would have to build a string, so zero bytes allocated on this thread shows
        // that the kept one was handed back.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = CreativeDrawing.Fit(p, "Harbor Fishing Club", 10, 70);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Harb...", again);
        // 19 letters x 10 = 190: a text that fits exactly is returned whole.
        Assert.Equal("Harbor Fishing Club", CreativeDrawing.Fit(p, "Harbor Fishing Club", 10, 190));
        // narrower letters once the faces were loaded again: the cut is worked out anew
        p.Letter = 5;
        p.Generation++;
        // 70 pixels now hold 14 letters of five: eleven of the text and three dots.
        Assert.Equal("Harbor Fish...", CreativeDrawing.Fit(p, "Harbor Fishing Club", 10, 70));
        // Ten pixels are too narrow even for the dots, 3 x 5 = 15, so nothing is left.
        Assert.Equal("", CreativeDrawing.Fit(p, "Harbor", 10, 10));
    }
}
