using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

// The real game, headless: the start (registering the game, building Main and the first level,
// the first frame), then the frames of a level in play with the clock, the watch, the look and the
// HUD running (median time and bytes allocated per frame), a frame with the finger dragging, and
// the frame of a shot (ray, kill, push) and the finishing bullet's flight frames.
// With --window: the game drawn in a real window instead (see WindowRun).
const int Frames = 600;
if (args.Contains("--window")) return WindowRun.Run(args);

static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

var sw = Stopwatch.StartNew();
using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, captureLog: false);
Log.ToConsole = false;
PrefData.IDLevelKillAll = 4;
Game.Services.ServicesContent.Override("consent.required", "false"); // the bench plays; it does not answer the consent form
GameBoot.Configure(host.Runtime, null, null, loadingScene: false);
host.Runtime.Boot(typeof(GameBoot).Assembly);
host.Step();
Console.WriteLine($"start: configure, Main, level 5 and the first frame in {sw.Elapsed.TotalMilliseconds:0} ms");
for (int i = 0; i < 120; i++) host.Step();

// how many of the measured frames allocated at all: a figure from one event (the banner's reload
// every 20 s) reads differently from one that every frame adds to
int allocatingFrames = 0;
List<double> Measure(int n, Action? each = null, List<double>? times = null)
{
    times ??= new List<double>(n);
    allocatingFrames = 0;
    for (int i = 0; i < n; i++)
    {
        each?.Invoke();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        if (GC.GetAllocatedBytesForCurrentThread() != b0) allocatingFrames++;
    }
    return times;
}

var idle = new List<double>(Frames);
long a0 = GC.GetAllocatedBytesForCurrentThread();
Measure(Frames, times: idle);
long idleBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / Frames;
Console.WriteLine($"in play, no touch: median frame {Median(idle):0.000} ms, {idleBytes} bytes allocated per frame (in {allocatingFrames} of {Frames} frames)");

var finger = new FingerSource();
host.Runtime.Input.AddSource(finger);
finger.Down = true;
float x = 270;
var drag = new List<double>(Frames);
Action moveFinger = () => { x += (x > 400 ? -300 : 2); finger.X = x; };
a0 = GC.GetAllocatedBytesForCurrentThread();
Measure(Frames, moveFinger, drag);
long dragBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / Frames;
int dragAllocating = allocatingFrames;
finger.Down = false;
host.Step();
Console.WriteLine($"in play, dragging: median frame {Median(drag):0.000} ms, {dragBytes} bytes allocated per frame (in {dragAllocating} of {Frames} frames)");

{
    var lv = LevelManager.I!.curLevel!;
    var t = lv.listMission[^1];
    long q0 = Stopwatch.GetTimestamp();
    t.EnableRagdoll();
    double en = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
    q0 = Stopwatch.GetTimestamp();
    host.Step();
    double st = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
    q0 = Stopwatch.GetTimestamp();
    t.ChangeColorOnDie();
    host.Step();
    double col = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
    q0 = Stopwatch.GetTimestamp();
    t.DisableRagdoll();
    host.Step();
    double dis = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
    q0 = Stopwatch.GetTimestamp();
    EffectManager.I!.SetEffect(EffectManager.I.hitEffect, t.GetPos());
    host.Step();
    double fx = Stopwatch.GetElapsedTime(q0).TotalMilliseconds;
    Console.WriteLine($"probe: ragdoll on {en:0.00} ms + frame {st:0.00} ms; white + frame {col:0.00}; ragdoll off + frame {dis:0.00}; effect + frame {fx:0.00}");
}

// the coin fly (the win popup's reward): the first fly makes the pooled coins; the second is measured
{
    var claim = ClaimCoin.I!;
    claim.SetTargetPos(claim.transform);
    int flyFrames = (int)((claim.cointAmount * 0.05f + claim.duration + 1.2f) * 60);
    claim.SpawnCoins(new Vector2(270, 300));
    Measure(flyFrames);
    // the spawn call counts too (it starts the fly); the list of frame times does not
    var fly = new List<double>(flyFrames);
    a0 = GC.GetAllocatedBytesForCurrentThread();
    claim.SpawnCoins(new Vector2(270, 300));
    Measure(flyFrames, times: fly);
    double flyBytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)flyFrames;
    Console.WriteLine($"coin fly ({claim.cointAmount} coins): median frame {Median(fly):0.000} ms, {flyBytes:0.0} bytes allocated per frame over {flyFrames} frames (in {allocatingFrames} of them)");
}

// shots: aim straight at each target by setting the look, scope in, fire
var shots = new List<double>();
var level = LevelManager.I!.curLevel!;
while (level.listMission.Count > 1 && GameManager.I!.curState == StateGame.PLAYING)
{
    var p = Player.I!;
    var target = level.listMission[0];
    var dir = target.GetPos() - Camera.main!.transform.Position;
    var e = Rotations.ToEuler(Rotations.LookRotation(dir));
    p.rotateAround!.rotater!.Rotation = Rotations.Euler(e);
    ShootManager.I!.OnHandleBtnViewFinder();
    for (int i = 0; i < 30; i++) host.Step();
    long t0 = Stopwatch.GetTimestamp();
    p.OnTouchUp();
    double shotMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    host.Step();
    shots.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    var after = Measure(60);
    Console.WriteLine($"  shot call {shotMs:0.000} ms, then frames {string.Join(" ", after.Take(8).Select(v => v.ToString("0.0")))} ... median {Median(after):0.000} ms");
}
if (shots.Count > 0) Console.WriteLine($"a killing shot and its frame: median {Median(shots):0.000} ms over {shots.Count} shots");
Console.WriteLine($"total {sw.Elapsed.TotalSeconds:0.0} s");
return 0;

sealed class FingerSource : IInputSource
{
    public bool Down;
    public float X = 270, Y = 600;
    private bool _was;
    public void Poll(IInputSink sink, double gameTime)
    {
        if (Down && !_was) sink.PointerDown(0, X, Y);
        else if (Down) sink.PointerMove(0, X, Y);
        else if (_was) sink.PointerUp(0, X, Y);
        _was = Down;
    }
}
