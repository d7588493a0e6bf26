using System.Numerics;

namespace Engine;

/// <summary>
/// The sun: a directional light shining along its object's forward axis. The first live one lights
/// the world; without one the world look's default direction is used.
/// </summary>
public sealed class SunLight : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;

    public Vector3 direction => transform.Forward;

    protected internal override void OnAttachedLive() => Runtime.Current.GetSystem<RenderWorld>().AddLight(this);
    protected internal override void OnDetachedLive() => Runtime.Current.GetSystem<RenderWorld>().RemoveLight(this);
}

/// <summary>How the world looks around the lit objects: ambient light, distance fog and the sky's
/// vertical gradient. A scene sets the current game's <see cref="Current"/>.</summary>
public sealed class WorldLook
{
    public Color ambient = new(0.42f, 0.45f, 0.52f);
    public Color fogColor = new(0.72f, 0.8f, 0.9f);
    /// <summary>Exponential-squared fog density; 0 turns the fog off.</summary>
    public float fogDensity = 0.006f;
    public Color skyTop = new(0.32f, 0.55f, 0.88f);
    public Color skyBottom = new(0.78f, 0.86f, 0.95f);
    /// <summary>Used when no <see cref="SunLight"/> is live: pointing from the sun into the world.</summary>
    public Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Color defaultSunColor = new(1f, 0.97f, 0.9f);
    /// <summary>When above 0, the scenery covers the ground plane (at the height of
    /// <see cref="groundCentre"/>) without a gap in the square of this half-size round
    /// <see cref="groundCentre"/>, so the sky need only be drawn where the view can look past it.</summary>
    public float groundHalfSize;
    public Vector3 groundCentre;

    /// <summary>The current game's settings.</summary>
    public static WorldLook Current => Runtime.Current.GetSystem<RenderWorld>().Look;

    public void CopyFrom(WorldLook o)
    {
        ambient = o.ambient; fogColor = o.fogColor; fogDensity = o.fogDensity;
        skyTop = o.skyTop; skyBottom = o.skyBottom;
        defaultSunDirection = o.defaultSunDirection; defaultSunColor = o.defaultSunColor;
        groundHalfSize = o.groundHalfSize; groundCentre = o.groundCentre;
    }
}
