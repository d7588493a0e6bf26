using System.Diagnostics;
using Engine;
using Game.Levels;

// Every shipped level, headless: reading the files, the first build of a level (its merged
// scenery), a later build (what a restart costs), what the scenery draws (meshes, vertices,
// triangles) and the colliders a shot's ray is tested against, then the median frame of a
// level standing in play (people animated, physics stepping).
const int WarmFrames = 120, Frames = 600;

using var host = new HeadlessHost(captureLog: false);
host.Runtime.Scenes.AddToBuild("Bench", _ => { });
host.Runtime.Scenes.Load("Bench");

var sw = Stopwatch.StartNew();
int count = LevelTemplates.RegisterAll(host.Runtime);
double readMs = sw.Elapsed.TotalMilliseconds;
Console.WriteLine($"{count} levels read and checked in {readMs:0} ms");
Console.WriteLine("level | first build ms | rebuild ms | scenery meshes | vertices | triangles | colliders | median frame ms");

var firsts = new List<double>();
var frames = new List<double>();
for (int i = 0; i < count; i++)
{
    var t = Resources.Load(LevelTemplates.ResourcePath(i))!;
    sw.Restart();
    var first = t.Instantiate();
    double firstMs = sw.Elapsed.TotalMilliseconds;
    EngineObject.Destroy(first);
    host.Step();
    sw.Restart();
    var root = t.Instantiate();
    double againMs = sw.Elapsed.TotalMilliseconds;

    var city = root.Find("City")!.GetComponentsInChildren<MeshRenderer>();
    long verts = city.Sum(r => (long)r.mesh!.VertexCount), tris = city.Sum(r => (long)r.mesh!.TriangleCount);
    int colliders = root.GetComponentsInChildren<Collider>().Count;

    for (int f = 0; f < WarmFrames; f++) host.Step();
    var times = new double[Frames];
    for (int f = 0; f < Frames; f++)
    {
        sw.Restart();
        host.Step();
        times[f] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    EngineObject.Destroy(root);
    host.Step();
    firsts.Add(firstMs);
    frames.Add(times[Frames / 2]);
    Console.WriteLine($"{i,5} | {firstMs,14:0.0} | {againMs,10:0.0} | {city.Count,14} | {verts,8} | {tris,9} | {colliders,9} | {times[Frames / 2],15:0.000}");
}
Console.WriteLine($"worst first build: {firsts.Max():0.0} ms; worst median frame: {frames.Max():0.000} ms");
