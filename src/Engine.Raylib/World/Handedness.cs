using System.Numerics;

namespace Engine.Raylib.World;

/// <summary>
/// The one place where the game's left-handed space (X right, Y up, Z forward) meets raylib's
/// right-handed one: Z is mirrored. Positions, directions and row-vector placement matrices pass
/// through here on their way to raylib, and nowhere else.
/// </summary>
public static class Handedness
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 Direction(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A game placement (row vectors, world = local · m) as the matrix raylib's draw calls take:
    /// mirrored, then transposed into raylib's column layout. The mirror also turns the game's
    /// clockwise front faces into raylib's counter-clockwise ones.</summary>
    public static Matrix4x4 Placement(in Matrix4x4 m) => Matrix4x4.Transpose(m * Mirror);

    /// <summary>For geometry already in game world space (merged scenery).</summary>
    public static Matrix4x4 WorldGeometry => Mirror; // its own transpose

    public static Raylib_cs.Camera3D Camera(Camera c)
    {
        var t = c.transform;
        var p = t.Position;
        return new Raylib_cs.Camera3D
        {
            Position = Point(p),
            Target = Point(p + t.Forward),
            Up = Direction(t.Up),
            FovY = c.fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    public static Raylib_cs.Color ToColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
