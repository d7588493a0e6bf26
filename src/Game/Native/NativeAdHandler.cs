using System.Collections;
using Engine;

/// <summary>
/// One native ad panel inside a popup. No native network is connected yet, so the panel stays hidden
/// and a reload has nothing to wait for.
/// </summary>
public class NativeAdHandler : Behaviour
{
    /// <summary>The panel's root, shown once an ad has filled it.</summary>
    public SceneObject? Native;

    protected override void OnCreate()
    {
        if (Native.IsAlive()) Native.SetActive(false);
    }

    /// <summary>A routine for the caller to run: requests a fresh native ad for this panel.</summary>
    public IEnumerator ReLoadNative()
    {
        yield break;
    }
}
