/*
 * Registers and loads one scene, steps it past its start-up work, then times each further step and
 * reads the thread's allocation counter around the whole run. Spinner is the load: every instance
 * turns its object each frame, and some also keep a routine or a self-renewing delayed call alive.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

// A headless scene of 1,000 objects with a per-frame component, routines and delayed calls:
// the median cost of a frame and the managed bytes allocated per steady-state frame.
const int Objects = 1000, WarmFrames = 600, Frames = 3000;

using var host = new HeadlessHost();
host.Runtime.Scenes.AddToBuild("Bench", scene =>
{
    for (int i = 0; i < Objects; i++)
    {
        var so = new SceneObject("o" + i);
        so.AddComponent<Spinner>().index = i;
        scene.AddRoot(so);
    }
});
host.Runtime.Scenes.Load("Bench");

var times = new double[Frames];
for (int i = 0; i < WarmFrames; i++) host.Step();
// Clears warm-up garbage first, so collecting it is less likely to land in a timed frame.
GC.Collect();
GC.WaitForPendingFinalizers();
long before = GC.GetAllocatedBytesForCurrentThread();
var sw = new Stopwatch();
for (int i = 0; i < Frames; i++)
{
    sw.Restart();
    host.Step();
    times[i] = sw.Elapsed.TotalMilliseconds;
}
long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(times);
Console.WriteLine($"objects: {Objects}, routines running: {host.Runtime.Routines.Count}, delayed calls pending: {host.Runtime.Invokes.Count}");
// The sort above makes index 1500 the median and 2850 the 95th percentile.
Console.WriteLine($"median frame: {times[Frames / 2]:0.000} ms (p95 {times[(int)(Frames * 0.95)]:0.000} ms)");
Console.WriteLine($"managed bytes per steady-state frame: {bytes / (double)Frames:0.0}");

internal sealed class Spinner : Behaviour
{
    public int index;
    /// <summary>
    /// Shared by all instances, so Pulse creates no new wait object per loop.
    /// </summary>
    private static readonly WaitSeconds Half = new(0.5f);
    private float _angle;

    protected override void OnStart()
    {
        if (index % 10 == 0) StartRoutine(Pulse());
        if (index % 50 == 0) Invoke(nameof(Again), 0.25f);
    }

    protected override void OnUpdate()
    {
        _angle += 90f * Time.Delta;
        transform.LocalRotation = Rotations.Euler(0, _angle, 0);
        // Rows of 40: index 85 sits at x 5, z 2.
        transform.LocalPosition = new Vector3(index % 40, 0, index / 40);
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return null;
            yield return Half;
        }
    }

    private void Again() => Invoke(nameof(Again), 0.25f);
}
