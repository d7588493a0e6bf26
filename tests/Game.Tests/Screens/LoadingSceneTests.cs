using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

/// <summary>The game as it opens: the loading screen first, "Main" held behind it.</summary>
public sealed class LoadingSceneTests
{
    private sealed class OpeningGame : IDisposable
    {
        private readonly GameFixture _f = new();
        public HeadlessHost Host => _f.Host;
        public Runtime Runtime => _f.Runtime;

        public OpeningGame(bool offline = false, float progressPerFrame = 0.3f)
        {
            Runtime.Device.ForcedOffline = offline;
            Runtime.Scenes.LoadProgressPerFrame = progressPerFrame;
            GameBoot.Configure(Runtime);
            for (int i = 0; i < 3; i++)
                Runtime.Resources.Register("Levels/Level " + i, TestLevels.With(new Vector2(0, 20), new Vector2(4, 22)));
            Runtime.Boot(typeof(GameBoot).Assembly);
            Loader = Runtime.FindFirst<SceneLoading>()!;
        }

        public SceneLoading Loader { get; }
        public bool MainIn => Runtime.Scenes.Find("Main") is not null;
        public bool LoaderShown => Loader.sceneObject.ActiveSelf;
        public void Step(double s) => Host.StepSeconds(s);
        public void Dispose() => _f.Dispose();
    }

    [Fact]
    public void Online_main_is_held_for_the_whole_wait_then_comes_in_and_the_loader_hides()
    {
        using var g = new OpeningGame();
        Assert.Equal("Loading", g.Runtime.Scenes.Loaded.Single().Name);
        g.Host.Step();
        Assert.True(AppOpenAdManager.isLoadingSplash);

        g.Step(1.0);
        Assert.Equal(0.9f, g.Loader.Load!.progress);
        Assert.Equal("loading", g.Loader._textLoading!.text[..7]);
        // just short of the end of the loader's wait, then past it
        g.Step(g.Loader.timeLoadScene - 1.0 - 0.1);
        Assert.False(g.Loader.Load.allowSceneActivation);
        Assert.False(g.MainIn);
        Assert.True(g.LoaderShown);
        Assert.InRange(g.Loader.fill!.fillAmount, 0.9f, 0.99999f);
        Assert.True(AppOpenAdManager.isLoadingSplash);

        g.Step(0.2);
        Assert.True(g.MainIn);
        Assert.False(AppOpenAdManager.isLoadingSplash);
        // the start app-open ad is up: the loader goes when it closes
        Assert.True(g.LoaderShown);
        TestAds.TapClose(g.Host);
        g.Host.StepFrames(2);
        Assert.False(g.LoaderShown);
        // the loading scene stays loaded, under the game
        Assert.Equal(new[] { "Loading", "Main" }, g.Runtime.Scenes.Loaded.Select(s => s.Name));
        g.Step(0.5);
        Assert.Equal(StateGame.PLAYING, GameManager.I!.curState);
    }

    [Fact]
    public void The_caption_grows_a_letter_at_a_time_and_starts_again_every_cycle()
    {
        using var g = new OpeningGame();
        var seen = new List<string>();
        for (int i = 0; i < 60 * 5; i++)
        {
            g.Host.Step();
            var t = g.Loader._textLoading!.text;
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        Assert.Equal(new[] { "loading", "loading.", "loading..", "loading...", "loading", "loading.", "loading.." }, seen.Take(7));
    }

    [Fact]
    public void A_slow_load_is_polled_after_the_wait_until_it_reaches_point_nine()
    {
        // 0.005 a frame: 0.9 only after 180 frames, well past the 6-s wait
        using var g = new OpeningGame(progressPerFrame: 0.9f / 500);
        g.Step(g.Loader.timeLoadScene + 0.1);
        Assert.False(g.Loader.Load!.allowSceneActivation);
        Assert.True(g.LoaderShown);
        Assert.True(AppOpenAdManager.isLoadingSplash);
        Assert.True(g.Host.StepUntil(() => g.Loader.Load.progress >= 0.9f, 200));
        Assert.False(g.MainIn);
        g.Host.StepFrames(3);
        Assert.True(g.MainIn);
        TestAds.TapClose(g.Host);
        g.Host.StepFrames(2);
        Assert.False(g.LoaderShown);
    }

    [Fact]
    public void Offline_at_the_end_of_the_wait_the_loader_waits_behind_its_own_popup_until_a_retry_succeeds()
    {
        using var g = new OpeningGame(offline: true, progressPerFrame: 0.9f / 1000);
        var popup = g.Loader.puInternet!;
        g.Step(g.Loader.timeLoadScene + 0.1);
        Assert.True(popup.sceneObject.ActiveSelf);
        Assert.False(popup.sceneObject.Find("Loading")!.ActiveSelf);
        g.Step(ScreensGame.PopupShown + 0.1);

        // a retry while still offline shows the popup again, with the continuation still waiting
        UiTestUtil.Click(g.Host, popup.RetryButton!);
        // the retry, and the popup's show again
        g.Step(ScreensGame.RetryDone + 0.8);
        Assert.True(popup.sceneObject.ActiveSelf);
        Assert.True(popup.HasPendingAction);
        Assert.False(g.MainIn);

        g.Runtime.Device.ForcedOffline = false;
        UiTestUtil.Click(g.Host, popup.RetryButton!);
        g.Step(ScreensGame.RetryDone + 0.1);
        Assert.False(popup.HasPendingAction);
        // the load was still short of 0.9: activation waits for it, the loader with it
        Assert.True(g.Loader.Load!.progress < 0.9f);
        Assert.True(g.LoaderShown);
        Assert.True(AppOpenAdManager.isLoadingSplash);
        Assert.True(g.Host.StepUntil(() => !g.LoaderShown, 600));
        Assert.True(g.Loader.Load.allowSceneActivation);
        // the offline path does not wait for the scene to be in before it hides the loader
        Assert.False(g.MainIn);
        Assert.False(AppOpenAdManager.isLoadingSplash);
        g.Host.StepFrames(2);
        Assert.True(g.MainIn);
    }

    [Fact]
    public void The_loader_covers_the_game_and_its_popup_takes_the_tap()
    {
        using var g = new OpeningGame(offline: true);
        g.Step(g.Loader.timeLoadScene + 0.5);
        // the game scene is not in yet; what the player sees and taps is the loader's popup
        var hit = g.Runtime.GetSystem<UiSystem>().Raycast(UiTestUtil.ScreenPointOf(g.Loader.puInternet!.RetryButton!));
        Assert.Same(g.Loader.puInternet.RetryButton!.sceneObject, hit?.sceneObject);
    }
}
