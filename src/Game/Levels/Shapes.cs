using System.Numerics;

namespace Game.Levels;

/// <summary>
/// The solid extent of each kind of prop and cover, in the prop's own frame (x across, z along,
/// y up from the surface it stands on). The level builder makes its colliders from these, and the
/// level generator uses the same boxes to keep the line of sight to every target open.
/// </summary>
public static class Shapes
{
    /// <summary>Half width (x), height (y) and half length (z) of a prop's bounding box.</summary>
    public static Vector3 PropExtent(string kind) => kind switch
    {
        "car" => new(0.9f, 1.5f, 2.1f),
        "water_tank" => new(1.7f, 4.2f, 1.7f),
        "billboard" => new(4.0f, 6.5f, 0.25f),
        "tree" => new(2.0f, 6.0f, 2.0f),
        "ac_unit" => new(0.7f, 1.0f, 0.5f),
        "lamp" => new(0.15f, 5.0f, 0.15f),
        "bench" => new(0.9f, 0.9f, 0.35f),
        "antenna" => new(0.2f, 5.0f, 0.2f),
        _ => new(0.5f, 1f, 0.5f),
    };

    /// <summary>Height of a building's roof wall (parapet) above its roof.</summary>
    public const float ParapetHeight = 0.6f;
    public const float ParapetThickness = 0.35f;

    /// <summary>Top of a sidewalk slab or plaza above the road.</summary>
    public const float CurbHeight = 0.15f;

    /// <summary>A person's aim point (the chest) and head above the feet; matches the target builder.</summary>
    public const float ChestHeight = 1.35f;
    public const float HeadHeight = 1.72f;
    public const float PersonHeight = 1.86f;

    /// <summary>Eye height of the rooftop rig above its roof.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The rotation of a prop or cover standing at <paramref name="yaw"/> degrees.</summary>
    public static Quaternion Yaw(float yaw) => Engine.Rotations.Euler(0, yaw, 0);

    /// <summary>World-space bounding box of a box of half size (hx, hz) and height h, turned by yaw.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Vector3 basePos, float hx, float h, float hz, float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float ex = hx * c + hz * s, ez = hx * s + hz * c;
        return (new Vector3(basePos.X - ex, basePos.Y, basePos.Z - ez), new Vector3(basePos.X + ex, basePos.Y + h, basePos.Z + ez));
    }
}
