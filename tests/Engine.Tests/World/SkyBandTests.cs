/*
 * Checks the number of pixel rows, counted from the top of the view, that SkyBand.Rows says may
 * show sky. One test casts camera rays through the pixels below that band and requires each to
 * land on the ground square, nearer than the far plane. The other covers a camera with no ground
 * set or none beneath it, where the band has to be the full height.
 */
using System.Numerics;
using Engine.Raylib.World;

namespace Engine.Tests.World;

public class SkyBandTests : WorldFixture
{
    private static readonly WorldLook Ground = new() { groundHalfSize = 700f, groundCentre = new Vector3(10f, 0f, -20f) };

    [Theory]
    // pitch (positive looks down), yaw, field of view, camera height; the sniper's views and the scope's
    [InlineData(20f, 0f, 60f, 30f)]
    [InlineData(5f, 135f, 60f, 35f)]
    [InlineData(-25f, 270f, 60f, 30f)]
    [InlineData(8f, 45f, 6f, 30f)]
    [InlineData(60f, 10f, 60f, 30f)]
    public void Every_pixel_below_the_band_looks_down_onto_the_ground(float pitch, float yaw, float fov, float height)
    {
        const int w = 540, h = 960;
        Runtime.Current.Device.ScreenWidth = w; Runtime.Current.Device.ScreenHeight = h; // what the camera's own rays are cast in
        var so = Make("cam", new Vector3(0f, height, 0f));
        so.transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var cam = so.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClip = 900f;

        int rows = SkyBand.Rows(cam, Ground, w, h);

        for (int row = rows; row < h; row += 3)
            for (int x = 0; x < w; x += 3)
            {
                // Rows count down from the top but screen points count up from the bottom, so the
                // centre of row 0 is at y = 959.5.
                var ray = cam.ScreenPointToRay(new Vector2(x + 0.5f, h - (row + 0.5f)));
                Assert.True(ray.direction.Y < 0f, $"row {row} pixel {x} looks up");
                // Distance along the ray to the ground's height: from 30 up with a direction Y of
                // -0.5 it is 30 / 0.5 = 60.
                var hit = ray.GetPoint((ray.origin.Y - Ground.groundCentre.Y) / -ray.direction.Y);
                Assert.True(MathF.Abs(hit.X - Ground.groundCentre.X) <= Ground.groundHalfSize && MathF.Abs(hit.Z - Ground.groundCentre.Z) <= Ground.groundHalfSize, $"row {row} pixel {x} passes the ground's edge");
                Assert.True(Vector3.Distance(hit, ray.origin) < cam.farClip, $"row {row} pixel {x} meets the ground beyond the far plane");
            }
        // A band of all 960 rows would leave the loop nothing to check, so ordinary downward views
        // must also stay under 576 rows.
        if (pitch >= 5f && fov > 10f) Assert.True(rows < h * 0.6f, $"{rows} rows of sky for a view looking down");
    }

    [Fact]
    public void Without_a_known_ground_the_whole_view_may_show_sky()
    {
        var cam = Make("cam", new Vector3(0f, 30f, 0f)).AddComponent<Camera>();
        Assert.Equal(960, SkyBand.Rows(cam, new WorldLook(), 540, 960));
        var far = new WorldLook { groundHalfSize = 700f, groundCentre = new Vector3(2000f, 0f, 0f) };
        Assert.Equal(960, SkyBand.Rows(cam, far, 540, 960));
    }
}
