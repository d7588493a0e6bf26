/*
 * Gives each derived test its own headless host with an empty scene loaded, and disposes it
 * afterwards.
 */
using Engine;

namespace Engine.Tests.Core;

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host;

    protected EngineTest()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.AddToBuild("Test", _ => { });
        host.Runtime.Scenes.Load("Test");
        // The journal is static, so entries left by earlier tests must go.
        Recorder.Journal.Clear();
    }

    protected static SceneObject Spawn(string name, Action<SceneObject> setup, bool active = true)
    {
        var t = new Template(name, () =>
        {
            var so = new SceneObject(name);
            setup(so);
            // Set inside the factory, so an inactive object leaves Instantiate without its hooks
            // having run.
            so.SetActive(active);
            return so;
        });
        return t.Instantiate();
    }

    public void Dispose() => host.Dispose();
}
