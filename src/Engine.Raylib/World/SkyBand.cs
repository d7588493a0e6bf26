using System.Numerics;

namespace Engine.Raylib.World;

/// <summary>
/// How much of the view, from the top, can show the sky: below some row every pixel looks down
/// onto the ground the world look says the scenery covers (<see cref="WorldLook.groundHalfSize"/>),
/// so the sky drawn behind the scenery can stop there instead of covering the whole view, which
/// the software GL would otherwise depth-test pixel by pixel.
/// </summary>
internal static class SkyBand
{
    // rays are tried at this many points along a row, its two ends included
    private const int Samples = 9;
    // kept from the ground's edge and from the far plane, for rounding
    private const float Slack = 0.97f;
    // and rows kept below the last row found
    private const int MarginRows = 2;

    /// <summary>The rows, counted from the top, that may show the sky; all of them when the ground
    /// is unknown or out of reach.</summary>
    public static int Rows(Camera cam, WorldLook look, int width, int height)
    {
        if (look.groundHalfSize <= 0f || width <= 0 || height <= 0) return height;
        var eye = cam.transform.Position;
        float above = eye.Y - look.groundCentre.Y;
        if (above <= cam.nearClip) return height;
        // how far round the camera the ground surely reaches: the square's edge, and no further
        // than the far plane lets the ground be drawn
        float reach = look.groundHalfSize - MathF.Max(MathF.Abs(eye.X - look.groundCentre.X), MathF.Abs(eye.Z - look.groundCentre.Z));
        float far = cam.farClip * Slack;
        if (far <= above) return height;
        reach = MathF.Min(reach, MathF.Sqrt(far * far - above * above)) * Slack;
        if (reach <= 0f) return height;

        // the rays through the view's pixels, as the camera's own ray through a screen point, in
        // the size drawn here
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Rotations.Deg2Rad), aspect = (float)width / height;
        var rot = cam.transform.Rotation;
        // from the bottom row up, the first row with a pixel that may look past the ground
        for (int row = height - 1; row >= 0; row--)
        {
            float ny = 2f * (height - (row + 0.5f)) / height - 1f;
            for (int k = 0; k < Samples; k++)
            {
                float nx = 2f * (0.5f + (width - 1f) * k / (Samples - 1)) / width - 1f;
                var d = Vector3.Transform(new Vector3(nx * tanV * aspect, ny * tanV, 1f), rot);
                // it meets the ground within reach when it falls `above` over at most `reach`
                float level = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (-d.Y * reach < above * level) return Math.Min(height, row + 1 + MarginRows);
            }
        }
        return 0;
    }
}
