using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the world. Looks along its transform's +Z with +Y up (left-handed). The field of view
/// is vertical, in degrees. The enabled live camera marked <see cref="isMain"/> that draws to the
/// screen is <see cref="main"/>; when several qualify the one enabled last wins.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    internal long enabledStamp;
    private static long _stampCounter;

    /// <summary>Vertical field of view in degrees, kept within (0, 179].</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fieldOfView;
    }

    public float nearClip = 0.3f;
    public float farClip = 1000f;
    /// <summary>Marks the camera the shot's ray and the screen view use.</summary>
    public bool isMain = true;
    /// <summary>When set the camera draws into this render target instead of the screen.</summary>
    public Texture? targetTexture;
    public Color clearColor = new(0.45f, 0.62f, 0.85f);
    /// <summary>When false the camera clears to <see cref="clearColor"/> instead of drawing the sky.</summary>
    public bool drawSky = true;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>The main camera, or null.</summary>
    public static Camera? main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var reg = Runtime.Current.FindSystem<RenderWorld>();
            return reg?.MainCamera();
        }
    }

    protected internal override void OnEnabled()
    {
        enabledStamp = ++_stampCounter;
        Runtime.Current.GetSystem<RenderWorld>().AddCamera(this);
    }

    protected internal override void OnDisabled() => Runtime.Current.GetSystem<RenderWorld>().RemoveCamera(this);

    /// <summary>Width and height of what the camera draws into, in pixels.</summary>
    public int pixelWidth => targetTexture?.Width ?? Math.Max(1, Runtime.Current.Device.ScreenWidth);
    public int pixelHeight => targetTexture?.Height ?? Math.Max(1, Runtime.Current.Device.ScreenHeight);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The ray from the near plane through a screen point in pixels, origin at the bottom left.</summary>
    public Ray ScreenPointToRay(Vector2 pixelsFromBottomLeft)
    {
        float w = pixelWidth, h = pixelHeight;
        float tanV = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float nx = 2f * pixelsFromBottomLeft.X / w - 1f;
        float ny = 2f * pixelsFromBottomLeft.Y / h - 1f;
        var local = new Vector3(nx * tanV * aspect, ny * tanV, 1f);
        var rot = transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        var origin = transform.Position + dir * nearClip;
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 p) => ScreenPointToRay(new Vector2(p.X, p.Y));

    /// <summary>Screen pixels (origin bottom left) of a world point; z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - transform.Position, Quaternion.Inverse(transform.Rotation));
        float tanV = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * tanV * aspect), ny = c.Y / (z * tanV);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, c.Z);
    }

    /// <summary>The six planes of the view volume (left, right, bottom, top, near, far), normals pointing
    /// inwards: a point p is inside when Normal·p + D ≥ 0 for every plane.</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are needed", nameof(planes));
        var p = transform.Position;
        var q = transform.Rotation;
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float tanV = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float tanH = tanV * aspect;
        planes[0] = Side(Vector3.Normalize(r + f * tanH), p);
        planes[1] = Side(Vector3.Normalize(-r + f * tanH), p);
        planes[2] = Side(Vector3.Normalize(u + f * tanV), p);
        planes[3] = Side(Vector3.Normalize(-u + f * tanV), p);
        planes[4] = new Plane(f, -Vector3.Dot(f, p) - nearClip);
        planes[5] = new Plane(-f, Vector3.Dot(f, p) + farClip);
    }

    private static Plane Side(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    /// <summary>True when the box is inside the planes or crosses one of them; false only when it lies
    /// entirely outside at least one plane.</summary>
    public static bool IsBoxVisible(ReadOnlySpan<Plane> planes, Bounds box)
    {
        var c = box.center; var e = box.extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, c) + planes[i].D + r < 0f) return false;
        }
        return true;
    }

    /// <summary>View matrix (world to camera, row vectors) in the game's left-handed space.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
