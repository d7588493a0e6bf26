/*
 * Checks the camera's geometry against values worked out by hand: field of view, rays through
 * pixels, the choice of the main camera, the frustum test for boxes and the bounds of a renderer.
 * MakeCamera places a camera through the Make helper of the base fixture. An unturned camera looks
 * along +Z, and pixels count from the bottom left of a 540 x 960 window.
 */
using System.Numerics;

namespace Engine.Tests.World;

public class CameraTests : WorldFixture
{
    private Camera MakeCamera(Vector3 at, Vector3 euler, float fov = 60f)
    {
        var so = Make("cam", at);
        so.transform.Rotation = Rotations.Euler(euler);
        var c = so.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    [Fact]
    public void Field_of_view_round_trips_and_bad_values_keep_the_last_good_one()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        foreach (var v in new[] { 70f, 35f, 52.5f })
        {
            cam.fieldOfView = v;
            Assert.Equal(v, cam.fieldOfView);
        }
        // The last good value is the 52.5 left by the loop; NaN must be ignored, since it would
        // spread into every ray and plane computed from it.
        cam.fieldOfView = float.NaN;
        Assert.Equal(52.5f, cam.fieldOfView);
    }

    public static TheoryData<float, float, Vector3> ScreenPoints
    {
        get
        {
            // 540 x 960, vertical 60 degrees: tan 30 up and down, tan 30 * 0.5625 left and right
            float ty = MathF.Tan(MathF.PI / 6f), tx = ty * 540f / 960f;
            return new()
            {
                { 270, 480, new Vector3(0, 0, 1) },
                { 0, 0, new Vector3(-tx, -ty, 1) },
                { 540, 960, new Vector3(tx, ty, 1) },
                { 0, 960, new Vector3(-tx, ty, 1) },
                { 540, 0, new Vector3(tx, -ty, 1) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_point_ray_counts_pixels_from_the_bottom_left(float x, float y, Vector3 expected)
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), Vector3.Zero);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), ray.direction) < 1e-4f, $"{ray.direction}");
        // the ray starts on the near plane and maps back to the same pixel
        Assert.Equal(cam.nearClip, Vector3.Dot(ray.origin - cam.transform.Position, Vector3.UnitZ), 4);
        var back = cam.WorldToScreenPoint(ray.GetPoint(10f));
        Assert.True(MathF.Abs(back.X - x) < 0.05f && MathF.Abs(back.Y - y) < 0.05f, $"{back}");
    }

    [Fact]
    public void The_centre_ray_follows_the_camera_turn_and_main_is_the_last_enabled_screen_camera()
    {
        var a = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var ray = a.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.direction) < 1e-4f); // yaw right looks along +X
        Assert.Same(a, Camera.main);

        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        var preview = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The newest camera, but it draws into a texture, so the choice falls on the one made
        // before it.
        preview.targetTexture = new Texture(64, 64, renderTarget: true);
        Assert.Same(b, Camera.main);
        b.sceneObject.SetActive(false);
        Assert.Same(a, Camera.main);
        a.isMain = false;
        // With one screen camera inactive and the other no longer marked as main, the texture
        // camera must not step in.
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// At depth 10 the view is 3.25 wide to each side and 5.77 high each way. The box on the left
    /// plane spans x from -4.5 to -2.5 and crosses it; the one left of the view ends at -5.5 and
    /// stays outside.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "inside", new Vector3(0, 0, 10), new Vector3(1, 1, 1), true },
        { "straddling the left plane", new Vector3(-3.5f, 0, 10), new Vector3(2, 2, 2), true },
        { "straddling the near plane", new Vector3(0, 0, 0.2f), new Vector3(1, 1, 1), true },
        { "left of the view", new Vector3(-6.5f, 0, 10), new Vector3(2, 2, 2), false },
        { "behind", new Vector3(0, 0, -5), new Vector3(1, 1, 1), false },
        { "beyond the far plane", new Vector3(0, 0, 1200), new Vector3(1, 1, 1), false },
        { "above", new Vector3(0, 30, 10), new Vector3(2, 2, 2), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_box_test_counts_inside_and_straddling_as_visible(string _, Vector3 center, Vector3 size, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes);
        // The test needs only the planes, so one set taken from a camera can serve for many boxes.
        Assert.Equal(visible, Camera.IsBoxVisible(planes, new Bounds(center, size)));
    }

    [Fact]
    public void A_renderer_bounds_follow_its_object()
    {
        var so = Make("crate", new Vector3(0, 0, 10));
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(new Vector3(2, 2, 2));
        // Extents are half sizes, so a box 2 wide gives 1.
        Assert.Equal(new Vector3(1, 1, 1), r.bounds.extents);
        so.transform.Position = new Vector3(5, 0, 0);
        so.transform.Rotation = Rotations.Euler(0, 45, 0);
        Assert.Equal(5f, r.bounds.center.X, 4);
        // Turned by 45 degrees, the box shows its diagonal to the x axis, so the half width grows
        // from 1 to the square root of 2. No step lies between the move and this read, so the
        // bounds have to follow the transform directly.
        Assert.Equal(MathF.Sqrt(2), r.bounds.extents.X, 4);
    }
}
