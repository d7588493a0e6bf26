/*
 * Pins down the rotation conventions: axis directions, Euler order, angle range and look rotation,
 * then how a parent's rotation carries its children. Expected values are worked by hand or rebuilt
 * from single-axis turns. They are compared by distance through Near, since float trigonometry
 * rarely lands on exact values.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class RotationTests
{
    /// <summary>
    /// eps bounds the length of the whole difference, not each component; callers comparing degrees
    /// pass a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Axes_follow_the_left_handed_conventions()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));   // yaw right
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));  // pitch down
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 0, 90)));   // roll
        // z first, then x, then y
        var q = Rotations.Euler(30, 60, 45);
        // A quaternion product applies its rightmost factor first, so this reads Z, X, Y from
        // right to left.
        var manual = Rotations.AngleAxis(60, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(45, Vector3.UnitZ);
        Near(Vector3.Transform(Vector3.UnitZ, manual), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.Transform(Vector3.UnitX, manual), Vector3.Transform(Vector3.UnitX, q));
    }

    [Theory]
    [InlineData(-20, 0, 0, 340, 0, 0)]
    [InlineData(10, 180, 0, 10, 180, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(35, 200, 10, 35, 200, 10)]
    [InlineData(-45, 400, -30, 315, 40, 330)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Each angle is wrapped by 360, so (-45, 400, -30) reads back as (315, 40, 330). Near
        // knows no wrap-around: 359.99 read back for an expected 0 would fail.
        Near(new Vector3(ex, ey, ez), Rotations.ToEuler(Rotations.Euler(x, y, z)), 0.01f);
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_direction_with_y_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, -0.5f, 2));
        var q = Rotations.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.8f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) < 1e-4f); // no roll
    }

    [Fact]
    public void Children_follow_their_parents_and_keep_world_placement_when_asked()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.transform.Position = new Vector3(10, 0, 0);
        parent.transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", parent: parent);
        child.transform.LocalPosition = new Vector3(0, 0, 1);
        // A yaw of 90 turns local (0, 0, 1) into (1, 0, 0), which is added to the parent's 10.
        Near(new Vector3(11, 0, 0), child.transform.Position);
        Near(new Vector3(0, 90, 0), child.transform.EulerAngles, 0.01f);

        var other = new SceneObject("o");
        // The new parent sits at the origin unrotated, so keeping the world placement leaves local
        // (11, 0, 0) for the next step.
        child.transform.SetParent(other.transform, worldPositionStays: true);
        Near(new Vector3(11, 0, 0), child.transform.Position);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(10, 0, -11), child.transform.Position); // local (11, 0, 0) under a yaw of 90
    }
}
