using BaseService;
using Engine;
using Engine.UI;
using Game;

namespace Game.Tests.Screens;

/// <summary>The real main scene on the headless host, started the way the game starts: services first,
/// then "Main", one frame so the game opens in play on the stored level.</summary>
internal sealed class ScreensGame : IDisposable
{
    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }
    private readonly string _dataDir;

    public ScreensGame(bool offline = false, Action<IKeyValueStore>? seed = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "screens-test-" + Guid.NewGuid().ToString("N"));
        Store = new MemoryKeyValueStore();
        seed?.Invoke(Store);
        Host = new HeadlessHost(new RuntimeOptions { DataPath = _dataDir, Store = Store, Offline = offline, Seed = 7 });
        GameBoot.Configure(Host.Runtime);
        Bootstrap.GenerateServices();
        Host.Runtime.Scenes.Load(GameBoot.MainScene);
        Host.Step();
    }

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

    public static int Count(string text) => Log.Lines.Count(l => l.Text == text);

    public void Dispose()
    {
        AdsUtils.AnswerRewardedWith(null);
        Host.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
