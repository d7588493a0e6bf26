using System.Numerics;
using BaseService;
using Engine;
using Engine.UI;
using Game.Tests.Fixture;

namespace Game.Tests.Screens;

/// <summary>The real main scene on the headless host with a handful of small levels (two targets each),
/// started the way the game starts: services first, then "Main" on the stored level, one frame so
/// the game opens in play.</summary>
internal sealed class ScreensGame : IDisposable
{
    public const int LevelCount = 5;

    // step times built from the game's own timings, each with a margin
    /// <summary>A popup's show or hide (0.3 s).</summary>
    public const double PopupShown = 0.4;
    /// <summary>From the last kill until Next is on the win popup: the popup's delay and its entrance.</summary>
    public const double UntilWinNext = GameManager.WinPopupDelay + PopupWin.EntranceTime + 0.2;
    /// <summary>A retry on the no-connection popup: its rounds and its connection test.</summary>
    public const double RetryDone = PopupInternet.RetryTime + 0.2;
    private readonly GameFixture _fixture = new();

    /// <param name="adsProfile">a simulation profile of Content/Services for the ad networks instead of the tests' own</param>
    /// <param name="realRewardedAds">rewarded requests go to the ad networks (a card to watch); otherwise
    /// the player is taken to have watched every rewarded ad to its end, answered at once</param>
    /// <param name="servicesFolder">another folder of the services' data files (Content/Services)</param>
    public ScreensGame(int level = 0, bool offline = false, string? adsProfile = null, bool realRewardedAds = false, string? servicesFolder = null)
    {
        if (!realRewardedAds) AdsUtils.AnswerRewardedWith(answer => answer?.Invoke(AdsManager.AdsResult.Success));
        var levels = Enumerable.Range(0, LevelCount)
            .Select(_ => TestLevels.With(new Vector2(0, 20), new Vector2(4, 22)))
            .ToArray();
        Host.Runtime.Device.ForcedOffline = offline;
        _fixture.StartLevel(level, levels, beforeBoot: () =>
        {
            if (adsProfile is not null) Game.Services.ServicesContent.Override(Game.Services.AdsProfileSetup.ProfileSetting, adsProfile);
            if (servicesFolder is not null) Game.Services.ServicesContent.Folder = servicesFolder;
        });
    }

    public HeadlessHost Host => _fixture.Host;
    public IKeyValueStore Store => Host.Runtime.Store;
    public GameManager Gm => GameManager.I!;
    public PopupController Popups => PopupController.I!;
    public UIManager Ui => UIManager.I!;
    public StateGame State => Gm.curState;

    public bool Offline
    {
        get => Host.Runtime.Device.ForcedOffline;
        set => Host.Runtime.Device.ForcedOffline = value;
    }

    public void Step(double seconds) => Host.StepSeconds(seconds);

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>A real click: press and release over the button's middle, one frame apart.</summary>
    public void Click(Component button) => UiTestUtil.Click(Host, button);

    public static bool Shown(Component c) => c.sceneObject.ActiveInHierarchy;

    /// <summary>Kills every target of the level, as the last shot would.</summary>
    public void WinLevel()
    {
        foreach (var enemy in LevelManager.I!.curLevel!.listMission.ToArray()) enemy.Die();
    }

    public void Dispose()
    {
        AdsUtils.AnswerRewardedWith(null);
        _fixture.Dispose();
    }
}
