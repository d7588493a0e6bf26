/*
 * Plays the game with a scripted finger and saves the last frame for a named shot, or with
 * --headless runs it without a window and only prints the result. Main picks AdPilot for names
 * that begin with "ad" and Pilot for the rest, and registers it as an input source. The pilot and
 * the run loop share one WindowOptions object: the pilot ends the run by changing its limits.
 * Pilot is a state machine that Poll moves on by at most one step per call, from aiming through
 * the scope button to the final lift.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Game;

namespace Screenshots;

/// <summary>
/// Plays a few seconds of the real game in a window, with a pilot finger that aims at a target the
/// way a player would (drag, scope, lift), and saves the last frame. One shot per run:
/// <c>play</c>, <c>scope</c>, <c>falling</c>, <c>bullet</c>, and the <c>win</c> and <c>lose</c> popups.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 when the shot name or the output path is missing, otherwise 0.
    /// </summary>
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Screenshots play|scope|falling|bullet|win|lose|ad|adclose|adback OUT.png [--level N]");
            return 2;
        }
        string shot = args[0], path = args[1];
        // Default level for the shot; a --level argument read below replaces it.
        int level = shot == "falling" ? 2 : shot.StartsWith("ad", StringComparison.Ordinal) ? 3 : 0;
        // Stops one short of the end so that --level always has a value after it. For "play
        // out.png --level 4", i is 2, args[3] is read and level becomes 4. A value that is not a
        // whole number throws.
        for (int i = 2; i + 1 < args.Length; i++)
            if (args[i] == "--level") level = int.Parse(args[++i], CultureInfo.InvariantCulture);

        string data = Path.Combine(Path.GetTempPath(), "sniper-shots-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var rt = new Runtime(new RuntimeOptions { DataPath = data, Store = new MemoryKeyValueStore(), Seed = 3 });
        rt.MakeCurrent();
        PrefData.IDLevelKillAll = level;
        // the pilot plays; it does not answer the consent form
        Game.Services.ServicesContent.Override("consent.required", "false");

        // 40 seconds is only the upper limit, for a pilot that never reaches its goal; the pilots
        // normally shorten it.
        var options = new WindowOptions { Seconds = 40, ScreenshotPath = path };
        IInputSource pilot = shot.StartsWith("ad", StringComparison.Ordinal)
            ? new AdPilot(shot, options)
            : new Pilot(shot, options);
        // Steps the game by a fixed 1/50 s per frame and opens no window. The loop reads
        // options.Seconds again on each pass, so a pilot's change ends it; "play" stops at 2.5 s,
        // after about 125 frames.
        if (args.Contains("--headless"))
        {
            rt.Input.AddSource(pilot);
            GameBoot.Configure(rt, null, null, loadingScene: false);
            rt.Boot(typeof(GameBoot).Assembly);
            while (rt.GameTime < options.Seconds) rt.RunFrame(1.0 / 50);
            // Casts a ray through the crosshair to name what the pilot ended up aiming at, or
            // "nothing" on a miss.
            var p = ShootManager.I!.GetPosViewFinder();
            var hit = Physics.Raycast(Camera.main!.ScreenPointToRay(new Vector2(p.X, p.Y)), out var h) ? h.collider.sceneObject.name : "nothing";
            Console.WriteLine($"{shot}: {rt.GameTime:0.00} s, state {GameManager.I?.curState}, under the crosshair {hit}, rot {Player.I?.rotateAround?.currentRotation} target {Player.I?.rotateAround?.targetRotation}");
            return 0;
        }
        var host = new WindowHost(rt, options, RaylibLayers.Create());
        host.Open();
        rt.Input.AddSource(pilot);
        GameBoot.Configure(rt, null, null, loadingScene: false);
        rt.Boot(typeof(GameBoot).Assembly);
        long frames = host.Run();
        host.Close();
        var vf = ShootManager.I!.GetPosViewFinder();
        var under = Physics.Raycast(Camera.main!.ScreenPointToRay(new Vector2(vf.X, vf.Y)), out var uh) ? uh.collider.sceneObject.name : "nothing";
        Console.WriteLine($"{shot}: {frames} frames, {rt.GameTime:0.00} s, state {GameManager.I?.curState}, under the crosshair {under} at {vf}, screen {rt.Device.ScreenWidth}x{rt.Device.ScreenHeight}, rot {Player.I?.rotateAround?.currentRotation} target {Player.I?.rotateAround?.targetRotation}, saved {path}");
        return 0;
    }

}

/// <summary>A finger that aims by feedback: every frame it moves by what the look still lacks.</summary>
internal sealed class Pilot : IInputSource
{
    /// <summary>
    /// Steps run in this order. Press and release are separate steps, so they reach the game in
    /// different polls.
    /// </summary>
    private enum Step { Wait, Aim, Hold, TapDown, TapUp, Zoom, LiftDown, LiftUp, After }

    private readonly string _shot;
    private Step _step = Step.Wait;
    /// <summary>
    /// Time of the last step change; the waits in Hold, Zoom and After are measured from it.
    /// </summary>
    private double _stepStart;
    /// <summary>
    /// Finger position in pointer coordinates, whose y is the screen height minus a screen point's
    /// y.
    /// </summary>
    private Vector2 _finger;
    /// <summary>
    /// Chosen once, on leaving Wait, and followed from then on; null if the level lists no enemies.
    /// </summary>
    private Enemy? _target;
    private int _kills;

    private readonly WindowOptions _options;

    public Pilot(string shot, WindowOptions options)
    {
        _shot = shot;
        _options = options;
        // Nothing is touched for "play": Poll returns early and the run simply ends at 2.5 s.
        if (shot == "play") options.Seconds = 2.5;
    }

    // the run ends (and the frame is saved) a moment from now
    private void EndIn(double t, double seconds)
    {
        _done = true;
        // Seconds is a point on the run's clock, not a length from now: at t = 4.2 with 0.6 to go
        // it becomes 4.8.
        _options.Seconds = t + seconds;
    }

    /// <summary>
    /// _done makes Poll ignore later frames, and _down must follow each press and release, since it
    /// decides whether the finger is reported again.
    /// </summary>
    private bool _done, _down;

    public void Poll(IInputSink sink, double t)
    {
        var gm = GameManager.I;
        var player = Player.I;
        if (gm is null || player is null || _done || _shot == "play") return;
        if (_shot is "win" or "lose")
        {
            // the popup with its native ad panel, once the remote settings and the ad have arrived
            if (t < 4.0 || gm.curState != StateGame.PLAYING) return;
            // Calls the result directly instead of playing for it, then leaves the popup 5 seconds
            // before the picture.
            if (_shot == "win") gm.GameWin(); else gm.GameLose();
            EndIn(t, 5.0);
            return;
        }
        var h = Runtime.Current.Device.ScreenHeight;
        // the window reports the idle mouse as finger 0 every frame: keep the pilot's finger where it is
        if (_down) sink.PointerMove(0, _finger.X, _finger.Y);
        switch (_step)
        {
            case Step.Wait:
                if (t > 1.0 && gm.curState == StateGame.PLAYING) Next(Step.Aim, t, () =>
                {
                    var cam0 = Camera.main!.transform.Position;
                    // Takes the mission enemy nearest to the camera.
                    _target = LevelManager.I!.curLevel!.listMission.OrderBy(x => Vector3.Distance(x.GetPos(), cam0)).FirstOrDefault();
                    _finger = new Vector2(Runtime.Current.Device.ScreenWidth * 0.5f, h * 0.6f);
                    sink.PointerDown(0, _finger.X, _finger.Y);
                    _down = true;
                });
                break;
            case Step.Aim:
            {
                // With no enemy to aim at, the run ends at once instead of lasting the full 40
                // seconds.
                if (_target is null) { EndIn(t, 0); return; }
                var rot = player.rotateAround!;
                var cam = Camera.main!;
                var e = Rotations.ToEuler(Rotations.LookRotation(_target.GetPos() - cam.transform.Position));
                // Turns a pitch of 0 to 360 into a signed one, so 350 becomes -10.
                float pitch = e.X > 180f ? e.X - 360f : e.X;
                // The floor keeps the division by perPx below from dividing by zero on a frame of
                // no length.
                float dt = MathF.Max(1e-3f, Time.Delta);
                float perPx = rot.speedCam * dt;
                // The axes cross over: targetRotation.X is compared with the yaw in e.Y, and
                // targetRotation.Y with the pitch. Measuring against the target rotation and not
                // the smoothed current one keeps the finger from overshooting while the camera
                // lags.
                var need = new Vector2(Rotations.DeltaAngle(rot.targetRotation.X, e.Y), Rotations.DeltaAngle(rot.targetRotation.Y, pitch));
                // Limits the drag to 25 pixels per axis and frame. With 0.05 degrees per pixel, 2
                // degrees ask for 40 pixels; 25 are moved and the rest is left to later frames.
                var px = Vector2.Clamp(need / perPx, new Vector2(-25), new Vector2(25));
                _finger += px;
                sink.PointerMove(0, _finger.X, _finger.Y);
                if (need.Length() < 0.02f) Next(Step.Hold, t, null);
                break;
            }
            case Step.Hold:
                // the smoothing catches up while the finger rests
                if (t - _stepStart > 1.5) Next(Step.TapDown, t, () => { sink.PointerUp(0, _finger.X, _finger.Y); _down = false; });
                break;
            case Step.TapDown:
            {
                var p = UiTestUtil.ScreenPointOf(ShootManager.I!.btnViewFinder!);
                // _finger must move to the button too, or the repeated PointerMove at the next
                // poll would drag the pressed finger back to the aiming point.
                _finger = new Vector2(p.X, h - p.Y);
                Next(Step.TapUp, t, () => { sink.PointerDown(0, p.X, h - p.Y); _down = true; });
                break;
            }
            case Step.TapUp:
            {
                var p = UiTestUtil.ScreenPointOf(ShootManager.I!.btnViewFinder!);
                Next(Step.Zoom, t, () => { sink.PointerUp(0, p.X, h - p.Y); _down = false; });
                break;
            }
            case Step.Zoom:
                // The "scope" shot ends here, 0.6 s after the button is released; the other shots
                // go on to press and lift.
                if (_shot == "scope") { EndIn(t, 0.6); return; }
                if (t - _stepStart > 0.5) Next(Step.LiftDown, t, () => { _finger = new Vector2(270, h * 0.5f); sink.PointerDown(0, 270, h * 0.5f); _down = true; });
                break;
            case Step.LiftDown:
                Next(Step.LiftUp, t, () => { sink.PointerUp(0, 270, h * 0.5f); _down = false; });
                break;
            case Step.LiftUp:
                _kills++;
                Next(Step.After, t, null);
                break;
            case Step.After:
                // Time between the lift and the saved frame, longer for "falling" than for the
                // other shots.
                double wait = _shot == "falling" ? 0.5 : 0.35;
                if (t - _stepStart > wait) EndIn(t, 0);
                break;
        }
    }

    private void Next(Step s, double t, Action? act)
    {
        // The action runs before the step changes, so if it throws, the pilot is still in the old
        // step.
        act?.Invoke();
        _step = s;
        _stepStart = t;
    }
}
