using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Ui;
using Engine.UI;
using UiBench;

// UiBench: the UI's frame cost and per-frame allocations, and a look at a sample screen.
//   dotnet run --project bench/UiBench                      headless benchmark (logic: layout, routing, tweens, labels)
//   dotnet run --project bench/UiBench -- --window          the same with drawing, in a window (use xvfb-run)
//   dotnet run --project bench/UiBench -- --look out.png    draws the sample screen and saves a screenshot
var argv = Environment.GetCommandLineArgs().Skip(1).ToArray();
int lookAt = Array.IndexOf(argv, "--look");
if (lookAt >= 0) return Look(argv.Length > lookAt + 1 ? argv[lookAt + 1] : "ui-look.png");
return Bench(argv.Contains("--window"));

static int Look(string path)
{
    if (!WindowHost.HasDisplay()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 2; }
    var rt = new Runtime();
    rt.MakeCurrent();
    var target = new Texture(160, 100, renderTarget: true);
    var host = new WindowHost(rt, new WindowOptions { Frames = 30, ScreenshotPath = path }, [new UiLayer(), new TargetPainter(target)]);
    host.Open();
    var look = new Template("look", SampleScreen.BuildLook).Instantiate();
    SampleScreen.AddRenderTargetView(look, target);
    long frames = host.Run();
    host.Close();
    Console.WriteLine($"drew {frames} frames; screenshot {Path.GetFullPath(path)}");
    return 0;
}

static int Bench(bool window)
{
    const int warm = 120, measured = 600;
    var rt = new Runtime();
    rt.MakeCurrent();
    Log.ToConsole = false;
    WindowHost? wh = null;
    UiLayer? layer = null;
    if (window)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 2; }
        layer = new UiLayer();
        // measure the work, not the frame pacing
        wh = new WindowHost(rt, new WindowOptions { Uncapped = true }, [layer]);
        wh.Open();
    }
    var root = new Template("bench", () => SampleScreen.BuildBench().root).Instantiate();
    var labels = root.GetComponentsInChildren<Text>().Take(50).ToList();
    // each label shows one of a fixed set of values, changed once a second (the texts are made up front,
    // as a game caches its counter strings)
    var values = Enumerable.Range(0, 100).Select(i => i.ToString()).ToArray();
    var times = new double[measured];
    long bytes = 0;
    var sw = new Stopwatch();
    int tick = 0;
    Action<double> step = wh is not null ? wh.Step : dt => rt.RunFrame(dt, null);
    for (int f = 0; f < warm + measured; f++)
    {
        if (f % 60 == 0)
        {
            tick++;
            for (int i = 0; i < labels.Count; i++) labels[i].text = values[(tick + i) % values.Length];
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        step(1 / 60.0);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (f >= warm) { times[f - warm] = sw.Elapsed.TotalMilliseconds; bytes += after - before; }
    }
    Array.Sort(times);
    int elements = root.GetComponentsInChildren<Graphic>().Count;
    Console.WriteLine($"UI bench ({(window ? "window, drawing" : "headless")}): {elements} graphics, {labels.Count} labels changing once a second, {Engine.Tweening.Tweens.RunningCount} running tweens");
    Console.WriteLine($"median frame: {times[measured / 2]:0.000} ms (p95 {times[(int)(measured * 0.95)]:0.000} ms)");
    Console.WriteLine($"managed bytes per steady frame: {bytes / (double)measured:0.0}");
    if (wh is not null) wh.Close();
    return 0;
}

/// <summary>Paints a render target before the UI draws (an "UP" marker on top), to check that raw
/// images show render targets upright.</summary>
// raylib straight: the engine has no call that paints into a render target, and this one only makes the test picture
#pragma warning disable RS0030
sealed class TargetPainter(Texture target) : IRaylibLayer
{
    public int Order => 50;
    public void Load(Runtime runtime) { }
    public void Unload() { }
    public void Draw(Runtime runtime, int width, int height)
    {
        var rtex = Engine.Raylib.World.GpuResources.RenderTarget(target);
        Raylib_cs.Raylib.BeginTextureMode(rtex);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 60, 255));
        Raylib_cs.Raylib.DrawRectangle(0, 0, 160, 20, new Raylib_cs.Color(230, 60, 60, 255));
        Raylib_cs.Raylib.DrawText("UP", 60, 40, 30, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib_cs.Raylib.EndTextureMode();
    }
}
#pragma warning restore RS0030
