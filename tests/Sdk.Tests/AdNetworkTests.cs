/*
 * Checks full-screen ads against the simulation that an SdkFixture sets up: the card presenter
 * itself, the mediation SDK and the AdMob interstitial. Each test builds its own fixture, starts a
 * load or presents a card, and then moves the host on by frames or seconds, because loads,
 * countdowns and closings are answered only as that time passes. Handlers append to a list, and
 * the asserts compare its order, its content and the thread each entry came from.
 */
using Engine;
using Sdk.Ads;
using Sdk.AdMob;
using Sdk.Mediation;

namespace Sdk.Tests;

public sealed class AdNetworkTests
{
    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Keeps each pause change in order, so a missing resume or a doubled pause shows up in the
        /// comparison.
        /// </summary>
        public readonly List<bool> seen = new();
        protected override void OnAppPause(bool paused) => seen.Add(paused);
    }

    [Fact]
    public void A_card_pauses_the_game_swallows_input_and_closes_by_itself_when_the_profile_says_so()
    {
        using var f = new SdkFixture();
        var probe = new Template("probe", () =>
        {
            var so = new SceneObject("probe");
            so.AddComponent<PauseProbe>();
            return so;
        }).Instantiate().GetComponent<PauseProbe>()!;
        var presenter = f.Sim.Ads.Presenter;
        // The steps below are cut to these two values: after one frame the footer still counts
        // down, 1.1 s is past the countdown, and 1.1 + 2 = 3.1 s is past the automatic close at 3.
        presenter.CountdownSeconds = 1;
        presenter.AutoCloseSeconds = 3;
        var events = new List<string>();
        // Closed reads IsPaused at the moment it runs, so its entry also tells whether the game
        // was already going again.
        var card = new AdCardRequest
        {
            Network = "Net", UnitId = "u", Title = "T", Text = "x",
            Opened = () => events.Add("opened"),
            CountdownDone = () => events.Add("countdown"),
            Closed = () => events.Add("closed:" + f.Host.Runtime.IsPaused),
        };
        Assert.True(presenter.Present(card));
        // One card at a time: while the first is up, Present answers false to another.
        Assert.False(presenter.Present(new AdCardRequest()));
        // The pause reaches behaviours inside Present itself, before any frame has run.
        Assert.Equal(new[] { true }, probe.seen);
        f.Host.Step();
        Assert.True(f.Host.Runtime.Input.Blocked);
        Assert.Null(presenter.CloseButtonPoint());
        Assert.Equal("Close in 1", presenter.Panel!.Footer);

        f.Host.StepSeconds(1.1);
        Assert.NotNull(presenter.CloseButtonPoint());
        f.Host.StepSeconds(2);
        // resumed before the close is reported
        Assert.Equal(new[] { "opened", "countdown", "closed:False" }, events);
        Assert.Equal(new[] { true, false }, probe.seen);
        Assert.Null(presenter.Current);
        f.Host.Step();
        Assert.False(f.Host.Runtime.Input.Blocked);
    }

    [Fact]
    public void Mediation_events_arrive_on_a_worker_thread_and_never_inside_the_call()
    {
        using var f = new SdkFixture();
        f.Sim.Ads.Mediation.SdkKey = "k";
        var threads = new List<(string what, int thread)>();
        MediationSdk.OnSdkInitialized += _ => threads.Add(("init", Environment.CurrentManagedThreadId));
        MediationInterstitial.OnLoaded += (_, _) => threads.Add(("loaded", Environment.CurrentManagedThreadId));
        MediationSdk.InitializeSdk();
        Assert.Empty(threads);
        f.Host.StepSeconds(1);
        MediationInterstitial.Load("unit");
        // Still only "init": Load returned without raising OnLoaded.
        Assert.Single(threads);
        f.Host.StepSeconds(1);
        Assert.Equal(new[] { "init", "loaded" }, threads.Select(t => t.what));
        Assert.All(threads, t => Assert.NotEqual(f.Host.Runtime.MainThreadId, t.thread));
        Assert.True(MediationInterstitial.IsReady("unit"));
    }

    [Fact]
    public void Without_its_key_the_mediation_SDK_does_not_start_and_says_so_once()
    {
        using var f = new SdkFixture();
        MediationSdk.InitializeSdk();
        MediationSdk.InitializeSdk();
        f.Host.StepSeconds(1);
        Assert.False(MediationSdk.IsInitialized);
        // Two refused starts leave a single error line, and it names the missing setting.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("ads.mediationSdkKey"));
    }

    /// <summary>
    /// The first case scripts a fill for an empty unit id and still expects an error, so the id
    /// check outranks the script.
    /// </summary>
    [Theory]
    [InlineData("", LoadOutcome.Fill, false)]
    [InlineData("unit", LoadOutcome.NoFill, false)]
    [InlineData("unit", LoadOutcome.Fill, true)]
    public void A_backfill_load_answers_once_on_the_main_thread_when_switched_on(string unitId, LoadOutcome outcome, bool filled)
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        f.Sim.Ads.ScriptLoads(unitId, outcome);
        var answers = new List<(InterstitialAd? ad, LoadAdError? error, int thread)>();
        InterstitialAd.Load(unitId, new AdRequest(), (ad, error) => answers.Add((ad, error, Environment.CurrentManagedThreadId)));
        Assert.Empty(answers);
        f.Host.StepSeconds(2);
        // Fails on a second answer as well as on none. Exactly one of ad and error is set.
        var (a, e, thread) = Assert.Single(answers);
        Assert.Equal(f.Host.Runtime.MainThreadId, thread);
        Assert.Equal(filled, a is not null);
        Assert.Equal(filled, e is null);
        if (!filled) return;
        Assert.True(a!.CanShowAd());
        Assert.Equal("SimExchange", a.GetResponseInfo()!.GetLoadedAdapterResponseInfo()!.AdSourceName);
    }

    [Fact]
    public void A_shown_backfill_ad_cannot_be_shown_again()
    {
        using var f = new SdkFixture();
        MobileAds.RaiseAdEventsOnMainThread = true;
        f.Sim.Ads.Presenter.AutoCloseSeconds = 1;
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (x, _) => ad = x);
        f.Host.StepSeconds(1);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += _ => events.Add("failed");
        ad.Show();
        // The ad is spent as soon as Show is called, not when its card closes.
        Assert.False(ad.CanShowAd());
        f.Host.StepSeconds(2);
        // The first card closed itself after 1 s, so nothing is on screen now. The refusal comes
        // from the used ad and arrives through the failed event, not as an exception.
        ad.Show();
        f.Host.StepSeconds(1);
        Assert.Equal(new[] { "opened", "closed", "failed" }, events);
    }
}
