/*
 * Runs one named tour of the game in a window and saves its last frame as a picture. Main looks
 * the name up in a table that gives the start level, the coins, the running time and a list of
 * timed steps, then boots the game with a Director added as an input source. Director.Poll walks
 * that list, and each step either calls game code directly or finds a UI object and taps it. Steps
 * hold lambdas, so game objects are looked up when a step is due and not while the table is built.
 */
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Game;

namespace ScreenTour;

/// <summary>
/// Walks through the screens in a window the way a player taps them (each tap goes through the UI
/// at the button's place on screen) and saves the last frame: the gift, the shop and its tabs, the
/// gun try-out, the practice range and the spin wheel. One tour per run.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for a missing argument or an unknown tour name, before anything is created, and 0
    /// once the tour has run.
    /// </summary>
    public static int Main(string[] args)
    {
        // Keeps a point as the decimal sign in the summary line, whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length < 2 || !Tours.ContainsKey(args[0]))
        {
            Console.Error.WriteLine("usage: ScreenTour " + string.Join('|', Tours.Keys) + " OUT.png");
            return 2;
        }
        var (level, coins, seconds, steps) = Tours[args[0]];
        // The process id gives each running tour its own folder, so tours run side by side do not
        // share files.
        string data = Path.Combine(Path.GetTempPath(), "sniper-tour-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // the consent form was answered on an earlier run: the tour shows the game's own screens
        File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"Obtained\",\"consented\":false}");
        // The in-memory store and the constant seed give each run the same starting conditions.
        var rt = new Runtime(new RuntimeOptions { DataPath = data, Store = new MemoryKeyValueStore(), Seed = 3 });
        rt.MakeCurrent();
        // Level and coins are set once the runtime is current and before Boot, so the game starts
        // up with them in place.
        PrefData.IDLevelKillAll = level;
        PrefData.Coin = coins;
        // the tour taps the game's screens; it does not answer the consent form
        Game.Services.ServicesContent.Override("consent.required", "false");

        var options = new WindowOptions { Seconds = seconds, ScreenshotPath = args[1] };
        var host = new WindowHost(rt, options, RaylibLayers.Create());
        host.Open();
        rt.Input.AddSource(new Director(rt, steps));
        GameBoot.Configure(rt, null, null, loadingScene: false);
        rt.Boot(typeof(GameBoot).Assembly);
        long frames = host.Run();
        host.Close();
        // The state, coins and gun show whether the taps had their effect without opening the
        // picture.
        Console.WriteLine($"{args[0]}: {frames} frames, {rt.GameTime:0.00} s, state {GameManager.I?.curState}, coins {PrefData.Coin}, gun {PrefData.CurGunSelect}, saved {args[1]}");
        return 0;
    }

    /// <summary>
    /// Gives null while the game UI does not exist yet, which Director reports as nothing to tap.
    /// </summary>
    private static SceneObject? Hud(Func<CanvasGame, Component?> pick) => UIManager.I?.UIGame is { } g ? pick(g)?.sceneObject : null;
    /// <summary>
    /// Looks at direct children only, unlike Find, so a deeper object with the same name is not
    /// picked up.
    /// </summary>
    private static SceneObject? Child(SceneObject parent, string name) =>
        parent.transform.Children.FirstOrDefault(c => c.sceneObject.name == name)?.sceneObject;

    /// <summary>The first object of that name under <paramref name="root"/>, depth first.</summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var c in root.transform.Children)
        {
            if (c.sceneObject.name == name) return c.sceneObject;
            if (Find(c.sceneObject, name) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>
    /// These shortcuts are evaluated at each use and throw if the shop is not there, so use them
    /// only inside step lambdas.
    /// </summary>
    private static PopupShop Shop => PopupController.I!.popupShop!;
    private static SniperMenu Guns => Shop.sniperMenu!;

    private static void WinLevel()
    {
        // Loops over a copy, so a Die call that changes listMission cannot break the loop.
        foreach (var e in LevelManager.I!.curLevel!.listMission.ToArray()) e.Die();
    }

    private static Step Tap(double at, Func<SceneObject?> what) => new(at, what, null);
    private static Step Do(double at, Action action) => new(at, null, action);

    /// <summary>
    /// Must stay above Tours: static fields are initialised in textual order, and Tours spreads
    /// this array while it is being built.
    /// </summary>
    private static readonly Step[] OpenShop = [Tap(1.0, () => Hud(g => g.btnShop))];

    /// <summary>
    /// Keep each tour's steps in ascending time, because Director takes them in list order and a
    /// late one holds back those after it. The running time has to outlast the last step:
    /// shop-equip taps at 1.0, 2.0, 2.5, 3.0 and 3.8 and ends at 5.0.
    /// </summary>
    private static readonly Dictionary<string, (int level, int coins, double seconds, Step[] steps)> Tours = new()
    {
        ["hud"] = (1, 0, 2.5, []),
        ["home"] = (1, 0, 2.5, [Do(0.5, () => GameManager.I!.Home())]),
        ["offline-lose"] = (1, 0, 5.0, [Do(0.5, () => GameManager.I!.GameLose()), Do(2.5, () => Runtime.Current.Device.ForcedOffline = true)]),
        ["gift"] = (2, 0, 6.5, [Do(1.0, WinLevel)]),
        ["gift-open"] = (2, 0, 9.0, [Do(1.0, WinLevel), Tap(6.0, () => PopupController.I!.popupWin.progress!.btnOpen!.sceneObject)]),
        ["shop"] = (1, 800, 3.0, OpenShop),
        ["shop-locked"] = (1, 800, 4.0, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.5, () => Find(Guns.sceneObject, "BtnNext"))]),
        ["shop-bought"] = (1, 800, 4.5, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.5, () => Guns.btnBuy!.sceneObject)]),
        ["shop-equip"] = (1, 800, 5.0, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.5, () => Guns.btnBuy!.sceneObject), Tap(3.0, () => Guns.btnUse!.sceneObject), Tap(3.8, () => Find(Shop.sceneObject, "BtnExit"))]),
        ["scope"] = (4, 0, 4.0, [.. OpenShop, Tap(2.0, () => Find(Shop.sceneObject, "BtnScope")), Tap(2.8, () => ScopeMenu.I!.listScope[1].sceneObject)]),
        ["tryout"] = (1, 0, 5.0, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.6, () => Guns.btnPreview!.sceneObject)]),
        ["range"] = (1, 0, 8.0, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.6, () => Guns.btnPreview!.sceneObject), Tap(4.0, () => PopupController.I!.popupPreview!.btnTryNow!.sceneObject)]),
        ["range-scope"] = (1, 0, 7.0, [.. OpenShop, Tap(2.0, () => Find(Guns.sceneObject, "BtnNext")), Tap(2.6, () => Guns.btnPreview!.sceneObject), Tap(4.0, () => PopupController.I!.popupPreview!.btnTryNow!.sceneObject), Tap(6.0, () => ShootManager.I!.btnViewFinder)]),
        ["range-return"] = (1, 0, 12.0, [.. OpenShop, Tap(2.6, () => Guns.btnPreview!.sceneObject), Tap(4.0, () => PopupController.I!.popupPreview!.btnTryNow!.sceneObject), Tap(8.0, () => UIManager.I!.UIPreview!.btnExit!.sceneObject), Tap(9.5, () => Find(Shop.sceneObject, "BtnExit"))]),
        ["range-back"] = (1, 0, 9.5, [.. OpenShop, Tap(2.6, () => Guns.btnPreview!.sceneObject), Tap(4.0, () => PopupController.I!.popupPreview!.btnTryNow!.sceneObject), Tap(8.0, () => UIManager.I!.UIPreview!.btnExit!.sceneObject)]),
        ["home"] = (1, 0, 2.0, [Do(0.5, () => GameManager.I!.Home())]),
        ["wheel"] = (1, 0, 5.0, [Do(0.5, () => GameManager.I!.Home()), Tap(1.5, () => Child(UIManager.I!.UIHome.sceneObject, "BtnSpin")), Tap(2.5, () => PopupController.I!.popupSpinWheel!.btnSpin!.sceneObject)]),
        ["wheel-stop"] = (1, 0, 13.0, [Do(0.5, () => GameManager.I!.Home()), Tap(1.5, () => Child(UIManager.I!.UIHome.sceneObject, "BtnSpin")), Tap(2.5, () => PopupController.I!.popupSpinWheel!.btnSpin!.sceneObject)]),
    };
}

/// <summary>
/// Tap fills Target and Do fills Action, leaving the other null; Director checks Action first.
/// </summary>
internal sealed record Step(double At, Func<SceneObject?>? Target, Action? Action);

/// <summary>Runs the tour's steps at their times: an action, or a press and a release at a UI object's middle.</summary>
internal sealed class Director(Runtime rt, Step[] steps) : IInputSource
{
    private int _next;
    /// <summary>
    /// Null while the finger is up. It keeps the press point, so the release lands there even if
    /// the button has moved since.
    /// </summary>
    private (float x, float y)? _pressed;
    private double _releaseAt;

    /// <summary>
    /// Makes at most one pointer event or action per call, in a fixed order: release a held finger,
    /// close an ad, then run the next due step.
    /// </summary>
    public void Poll(IInputSink sink, double t)
    {
        if (_pressed is { } p && t >= _releaseAt)
        {
            sink.PointerUp(0, p.x, p.y);
            _pressed = null;
            return;
        }
        if (_pressed is not null) return;
        // a full-screen ad card pauses the game; the tour closes it as a player would, once it may
        if (Sdk.SimulatedServices.For(rt).Ads.Presenter.CloseButtonPoint() is { } close)
        {
            sink.PointerDown(0, close.x, close.y);
            _pressed = ((float)close.x, (float)close.y);
            // Due at once, so the next Poll releases the finger even if the clock stands still
            // behind the ad.
            _releaseAt = t;
            return;
        }
        if (_next >= steps.Length || t < steps[_next].At) return;
        // Moves on before the step runs, so a step whose target is missing is reported once and
        // not tried again.
        var s = steps[_next++];
        if (s.Action is not null) { s.Action(); return; }
        var so = s.Target?.Invoke();
        if (so is null) { Console.Error.WriteLine($"tour: nothing to tap at {s.At}"); return; }
        var c = UiTestUtil.ScreenPointOf(so);
        // Pointer y counts from the opposite edge to the screen point's y: with a height of 1000,
        // a point at 300 is pressed at 700.
        float x = c.X, y = rt.Device.ScreenHeight - c.Y;
        sink.PointerDown(0, x, y);
        _pressed = (x, y);
        // A tap made at 1.00 is released by the first Poll at or after 1.05.
        _releaseAt = t + 0.05;
    }
}
