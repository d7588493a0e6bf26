using System.Numerics;
using Engine;

/// <summary>Switches the renderers (and their colliders) under this object on or off by whether the
/// main camera sees them. It applies only when <see cref="ReLoad"/> is called.</summary>
public class CityObjectVisibility : Behaviour
{
    private Camera? mainCamera;

    public void ReLoad()
    {
        mainCamera = Camera.main;
        foreach (var r in sceneObject.GetComponentsInChildren<MeshRenderer>()) CheckVisibility(r);
    }

    public void CheckVisibility(MeshRenderer renderer)
    {
        if (mainCamera is null) return;
        Span<Plane> planes = stackalloc Plane[6];
        mainCamera.GetFrustumPlanes(planes);
        bool visible = Camera.IsBoxVisible(planes, renderer.bounds);
        renderer.enabled = visible;
        var collider = renderer.sceneObject.GetComponent<Collider>();
        if (collider is not null) collider.enabled = visible;
    }
}
