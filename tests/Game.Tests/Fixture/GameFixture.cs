using System.Numerics;
using Engine;
using Engine.UI;
using Game;

namespace Game.Tests.Fixture;

/// <summary>
/// The real game on the headless host: the Main scene with its managers and HUD, the shipped levels
/// (or small levels of a test's own), a finger to drag, tap and lift, and a manual clock.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public FingerInput Finger { get; } = new();
    public const double Dt = 1.0 / 60.0;

    public GameFixture(int? seed = 7)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        Runtime.Input.AddSource(Finger);
        TestAds.UseTestProfile();
    }

    public void Dispose() => Host.Dispose();

    public GameManager Game => GameManager.I!;
    public LevelManager Levels => LevelManager.I!;
    public Level Level => LevelManager.I!.curLevel!;
    public Player Player => Player.I!;
    public StateGame State => GameManager.I!.curState;

    /// <summary>Registers the game and opens Main on the stored level <paramref name="index"/>,
    /// then runs the first frame (the start sequence). <paramref name="levels"/> replaces the
    /// shipped levels with the given builders.</summary>
    public GameFixture StartLevel(int index, IReadOnlyList<Func<SceneObject>>? levels = null, Action? beforeBoot = null, Action? afterBoot = null, string? levelFolder = null, string? mainDataPath = null)
    {
        PrefData.IDLevelKillAll = index;
        GameBoot.Configure(Runtime, levelFolder, mainDataPath, loadingScene: false);
        if (levels is not null)
        {
            for (int i = 0; i < levels.Count; i++) Runtime.Resources.Register("Levels/Level " + i, levels[i]);
        }
        beforeBoot?.Invoke();
        Runtime.Boot(typeof(GameBoot).Assembly);
        if (levels is not null) LevelManager.I!.numberLevel = levels.Count;
        afterBoot?.Invoke();
        Host.Step(Dt);
        return this;
    }

    public void Step(double seconds) => Host.StepSeconds(seconds, Dt);
    public void Frames(int n) => Host.StepFrames(n, Dt);

    /// <summary>The practice target of the range nearest the main camera.</summary>
    public static EnemyPreview NearestPracticeTarget(PreviewLevel range)
    {
        var cam = Camera.main!.transform.Position;
        return range.sceneObject.GetComponentsInChildren<EnemyPreview>()
            .OrderBy(e => Vector3.Distance(e.GetPos(), cam)).First();
    }

    // ---- screen points ------------------------------------------------------------------------

    public int ScreenW => Runtime.Device.ScreenWidth;
    public int ScreenH => Runtime.Device.ScreenHeight;

    /// <summary>A UI object's centre in window pixels from the top left.</summary>
    public Vector2 WindowPoint(SceneObject uiObject)
    {
        var p = UiTestUtil.ScreenPointOf(uiObject);
        return new Vector2(p.X, ScreenH - p.Y);
    }

    private Vector2 Neutral => new(ScreenW * 0.5f, ScreenH * 0.7f);

    // ---- the finger -----------------------------------------------------------------------------

    /// <summary>Taps the scope button as a player would (press and release on it).</summary>
    public void TapScope()
    {
        var btn = ShootManager.I!.btnViewFinder!;
        Assert.True(btn.ActiveInHierarchy, "the scope button is not on screen");
        var p = WindowPoint(btn);
        Finger.Down(p.X, p.Y);
        Host.Step(Dt);
        Finger.Up(p.X, p.Y);
        Host.Step(Dt);
    }

    /// <summary>Presses and lifts the finger away from any button (fires while scoped and zoomed).</summary>
    public void Lift()
    {
        var p = Neutral;
        Finger.Down(p.X, p.Y);
        Host.Step(Dt);
        Finger.Up(p.X, p.Y);
        Host.Step(Dt);
    }

    /// <summary>Drags the view until the crosshair lies on <paramref name="worldPoint"/>, then lifts
    /// the finger (a lift while not scoped does nothing).</summary>
    public void AimAt(Vector3 worldPoint, bool lift = true)
    {
        var rot = Player.rotateAround!;
        var start = Neutral;
        Finger.Down(start.X, start.Y);
        Host.Step(Dt);
        var pos = start;
        for (int pass = 0; pass < 3; pass++)
        {
            var (yaw, pitch) = WantedLook(worldPoint);
            float pxPerDeg = 1f / (rot.speedCam * (float)Dt);
            float dYaw = Rotations.DeltaAngle(rot.targetRotation.X, yaw);
            float dPitch = Rotations.DeltaAngle(rot.targetRotation.Y, pitch);
            // yaw follows +x; pitch goes down as the finger goes up (window y grows downwards)
            var total = new Vector2(dYaw * pxPerDeg, dPitch * pxPerDeg);
            int steps = (int)Math.Ceiling(Math.Max(Math.Abs(total.X), Math.Abs(total.Y)) / 15f) + 1;
            for (int i = 0; i < steps; i++)
            {
                pos += total / steps;
                Finger.Move(pos.X, pos.Y);
                Host.Step(Dt);
            }
            // hold still while the smoothing catches up
            Host.StepFrames(150, Dt);
        }
        if (lift)
        {
            Finger.Up(pos.X, pos.Y);
            Host.Step(Dt);
        }
    }

    /// <summary>Turns the view at once so the crosshair lies on <paramref name="worldPoint"/>, for a
    /// point that will not wait for a drag (a falling body).</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var rot = Player.rotateAround!;
        for (int pass = 0; pass < 3; pass++)
        {
            var (yaw, pitch) = WantedLook(worldPoint);
            rot.targetRotation = rot.currentRotation = new Vector2(yaw, pitch);
            rot.rotater!.LocalRotation = Rotations.Euler(pitch, yaw, 0f);
        }
    }

    /// <summary>The (yaw, pitch) of the look that puts the aim ray from the main camera on the point.</summary>
    private (float yaw, float pitch) WantedLook(Vector3 worldPoint)
    {
        var cam = Camera.main!;
        var dir = worldPoint - cam.transform.Position;
        var e = Rotations.ToEuler(Rotations.LookRotation(dir));
        return (e.Y, e.X > 180f ? e.X - 360f : e.X);
    }

    /// <summary>Aims at a target's aim point, opens the scope, waits for the zoom and fires.</summary>
    public void ShootAt(Enemy target)
    {
        AimAt(target.GetPos());
        TapScope();
        Step(Player.ZoomTime + 0.05);
        Lift();
    }

    /// <summary>The ray of the next shot: what lies under the crosshair right now.</summary>
    public RaycastHit? UnderCrosshair()
    {
        var p = ShootManager.I!.GetPosViewFinder();
        var ray = Camera.main!.ScreenPointToRay(new Vector2(p.X, p.Y));
        return Physics.Raycast(ray, out var hit) ? hit : null;
    }
}
