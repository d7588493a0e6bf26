/*
 * Covers ray casts, impulses, ragdolls and the way colliders join and leave the simulation. Each
 * test builds its scene with the fixture's helpers, moves time through the host and then reads
 * transforms, bodies or the Physics3D counters. Two paths are kept apart here: ray casts find
 * colliders where they stand at once, while the simulation takes bodies in and lets them go over
 * several steps. A falling body forces that work to finish, which is why some tests drop a crate.
 */
using System.Numerics;

namespace Engine.Tests.World;

public class PhysicsTests : WorldFixture
{
    // Scene along +Z from the origin: an ignored wall at 2, a disabled wall at 3, a target box at 5
    // whose collider sits on a child of its body, a sphere with its own body at 8, a capsule at 12.
    private void BuildRange()
    {
        var ignored = Box("ignored", new Vector3(0, 0, 2), new Vector3(4, 4, 0.2f));
        // This wall and the disabled one stand in front of the target, so a ray that fails to skip
        // either would stop at about z = 2 or 3.
        ignored.sceneObject.layer = Engine.Physics.IgnoreRaycastLayer;
        Box("disabled", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f)).enabled = false;

        var body = Make("target", new Vector3(0, 0, 5));
        body.AddComponent<Rigidbody>().isKinematic = true;
        // The position is in world space although the box has a parent: its near face is expected
        // at 5 - 0.5 = 4.5.
        Box("target part", new Vector3(0, 0, 5), new Vector3(1, 1, 1), body);

        var ball = Make("ball", new Vector3(3, 0, 8));
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>().isKinematic = true;

        var pole = Make("pole", new Vector3(-3, 0, 12));
        var cap = pole.AddComponent<CapsuleCollider>();
        // The height includes the round caps, so the top lies at y = 1 and the side facing the
        // origin at z = 12 - 0.25 = 11.75.
        cap.radius = 0.25f; cap.height = 2f;
    }

    /// <summary>
    /// The last column is null for the target part because its body sits on the parent object: a
    /// hit reports only a body on the collider's own object. The ball has both on one object and so
    /// names itself.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, Vector3, Vector3, string?> Rays => new()
    {
        // name, origin, direction, expected collider, point, normal, expected rigid body object
        { "nearest through ignored and disabled", Vector3.Zero, Vector3.UnitZ, "target part", new Vector3(0, 0, 4.5f), -Vector3.UnitZ, null },
        { "sphere surface, own body", new Vector3(3, 0, 0), Vector3.UnitZ, "ball", new Vector3(3, 0, 7.5f), -Vector3.UnitZ, "ball" },
        { "capsule side", new Vector3(-3, 0.5f, 0), Vector3.UnitZ, "pole", new Vector3(-3, 0.5f, 11.75f), -Vector3.UnitZ, null },
        { "capsule cap from above", new Vector3(-3, 10, 12), -Vector3.UnitY, "pole", new Vector3(-3, 1f, 12), Vector3.UnitY, null },
        { "nothing", Vector3.Zero, Vector3.UnitY, null, default, default, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_returns_the_first_collider_its_surface_point_and_the_body_on_its_own_object(
        string _, Vector3 origin, Vector3 dir, string? collider, Vector3 point, Vector3 normal, string? body)
    {
        BuildRange();
        bool hit = Engine.Physics.Raycast(new Ray(origin, dir), out var h);
        Assert.Equal(collider is not null, hit);
        // On a miss the remaining columns are only placeholders and are not compared.
        if (!hit) return;
        Assert.Equal(collider, h.collider.sceneObject.name);
        Assert.True(Vector3.Distance(point, h.point) < 1e-3f, $"point {h.point}");
        Assert.True(Vector3.Distance(normal, h.normal) < 1e-3f, $"normal {h.normal}");
        Assert.Equal(Vector3.Distance(origin, h.point), h.distance, 3);
        Assert.Equal(body, h.rigidbody?.sceneObject.name);
    }

    [Fact]
    public void Raycast_sees_rotated_and_scaled_boxes_where_they_are_now_and_respects_the_distance()
    {
        var box = Box("turned", new Vector3(0, 0, 10), Vector3.One);
        box.transform.LocalScale = new Vector3(1, 1, 4);
        box.transform.Rotation = Rotations.Euler(0, 90, 0); // its long axis now lies along X
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        // The quarter turn leaves the box 1 deep along Z, so its near face is at 10 - 0.5 = 9.5.
        // Without the turn the depth of 4 would put it at 8.
        Assert.Equal(9.5f, h.point.Z, 3);
        // 9 falls short of the face at 9.5, so the same ray now misses.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 9f));
        // No step runs between the move and the next cast, so the ray must use the transform as it
        // is now.
        box.transform.Position = new Vector3(0, 50, 0);
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void An_impulse_changes_velocity_by_force_over_mass_and_a_kinematic_body_ignores_it()
    {
        // Without gravity the impulse alone decides the motion.
        Engine.Physics.gravity = Vector3.Zero;
        var so = Make("crate", new Vector3(0, 5, 0));
        so.AddComponent<BoxCollider>();
        var rb = so.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.AddForce(new Vector3(10, 0, 4), ForceMode.Impulse);
        // (10, 0, 4) / 2 = (5, 0, 2), and it can be read at once, before any step.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 2), rb.velocity) < 1e-4f);
        host.StepFrames(30); // half a second of flight
        // 5 units a second for half a second gives 2.5; the range leaves about one step above that
        // and two below.
        Assert.InRange(so.transform.Position.X, 2.3f, 2.6f);

        rb.isKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        // Turning kinematic also drops the speed the body already had: (5, 0, 2) is gone as well
        // as the new impulse.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void A_ragdoll_released_above_the_ground_comes_to_rest_on_it_still_joined()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var person = Humanoid.Build("person", HumanoidLook.Default, root);
        person.transform.Position = new Vector3(0, 1.5f, 0);
        var h = person.GetComponent<Humanoid>()!;
        // A few animated frames come first, so the ragdoll starts from a pose in use.
        host.StepFrames(5);
        var joints = person.GetComponentsInChildren<BodyJoint>();
        // each part hangs from its parent part at a fixed pivot, whatever the pose
        var pivots = joints.Select(j => j.transform.LocalPosition).ToArray();
        // The animator goes off before the ragdoll goes on, so the animation and the simulation do
        // not both move the bones.
        h.animator.enabled = false;
        h.SetRagdoll(true);
        h.rigidbodies[1].AddForce(new Vector3(0, 0, 40), ForceMode.Impulse); // a push on the chest

        host.StepSeconds(5);

        foreach (var rb in h.rigidbodies)
        {
            Assert.True(rb.velocity.Length() < 0.2f, $"{rb.sceneObject.name} still moves at {rb.velocity.Length()}");
            Assert.True(rb.transform.Position.Y > -0.05f, $"{rb.sceneObject.name} sank to {rb.transform.Position.Y}");
        }
        Assert.True(h.hips.transform.Position.Y < 0.5f, "the figure lies on the ground");
        // every joint still holds: the child part's pivot is still where its parent part holds it
        Assert.Equal(10, joints.Count);
        for (int i = 0; i < joints.Count; i++)
        {
            Assert.True(joints[i].IsConnected);
            // Local positions are relative to the parent part, so the gap does not depend on where
            // the figure fell or how it turned.
            float gap = Vector3.Distance(pivots[i], joints[i].transform.LocalPosition);
            Assert.True(gap < 0.05f, $"{joints[i].sceneObject.name} came apart by {gap}");
        }
    }

    [Fact]
    public void A_new_blocks_scenery_joins_over_its_first_steps_and_all_of_it_before_anything_falls()
    {
        // a block's worth of scenery, its ground joining last
        var boxes = Enumerable.Range(0, 300).Select(i => Box("b" + i, new Vector3(i % 20 * 3, 0.5f, i / 20 * 3 + 30), Vector3.One)).ToList();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        host.Step();
        int joined = boxes.Count(b => b.boundBody is not null);
        // At least one but not all after a single step: the joining has begun and is spread out.
        Assert.InRange(joined, 1, boxes.Count - 1);
        Assert.Null(ground.boundBody);
        // ray casts see it all at once: they do not go through the simulation
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(ground, hit.collider);

        // something falls: the rest of the scenery joins before that step, so the crate lands on the ground
        var crate = Make("crate", new Vector3(0, 3, 0));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        // A host step need not run a physics step, so the loop below goes on until the counter
        // moves. The bodies are then checked right after the first step that had something
        // falling.
        long steps = Physics3D.StepCount;
        while (Physics3D.StepCount == steps) host.Step();
        Assert.All(boxes.Append(ground), b => Assert.NotNull(b.boundBody));
        host.StepSeconds(2);
        // The ground's top is at y = 0, so a crate one unit high rests with its centre near 0.5.
        Assert.InRange(crate.transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_blocks_scenery_that_goes_leaves_over_the_next_steps_and_all_of_it_before_anything_falls()
    {
        var block = Make("block", Vector3.Zero);
        // The boxes are children of one object, so a single Destroy takes all 300 while the ground
        // stays.
        for (int i = 0; i < 300; i++) Box("b" + i, new Vector3(i % 20 * 3, 0.5f, i / 20 * 3 + 30), Vector3.One, block);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Long enough for the 300 boxes and the ground to have joined, which the check for 301
        // confirms.
        host.StepSeconds(0.5);
        int all = Physics3D.SimulatedBodyCount;
        Assert.True(all >= 301);

        EngineObject.Destroy(block);
        host.StepFrames(2);
        // After two frames at least one body has left and at least one of the 300 is still waiting
        // to.
        Assert.InRange(Physics3D.SimulatedBodyCount, all - 299, all - 1);
        Assert.Equal(1, Physics3D.ColliderCount); // the ground: the colliders themselves are gone at once

        var crate = Make("crate", new Vector3(0, 3, 0));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        long steps = Physics3D.StepCount;
        while (Physics3D.StepCount == steps) host.Step();
        // The 300 boxes are gone and the crate has come in: from 301 bodies, 2 would remain.
        Assert.Equal(all - 300 + 1, Physics3D.SimulatedBodyCount);
    }

    [Fact]
    public void Ray_casts_and_steps_allocate_nothing_once_warm()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        for (int i = 0; i < 50; i++) Box("b" + i, new Vector3(i % 10 * 2, 1, i / 10 * 2 + 5), Vector3.One);
        var person = Humanoid.Build("person", HumanoidLook.Default, root);
        person.transform.Position = new Vector3(0, 2, 0);
        host.StepFrames(10);
        person.GetComponent<Humanoid>()!.SetRagdoll(true);
        host.StepSeconds(4); // fallen and at rest: the steady state of a level after a kill
        var ray = new Ray(new Vector3(1, 1, 0), Vector3.UnitZ);
        // One cast before measuring, so anything set up on first use is not counted.
        Engine.Physics.Raycast(ray, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Engine.Physics.Raycast(ray, out _);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_fallen_figure_hidden_and_shown_again_stands_up_frozen_bodies_following_the_animation()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var person = Humanoid.Build("dummy", HumanoidLook.Default, root);
        var h = person.GetComponent<Humanoid>()!;
        var hips = h.hips.transform;
        // Taken before the fall, as the pose the figure must come back to.
        var standing = hips.LocalPosition;
        host.StepFrames(3);
        h.animator.enabled = false;
        h.SetRagdoll(true);
        h.rigidbodies[1].AddForce(new Vector3(0, 0, 50), ForceMode.Impulse);
        host.StepSeconds(1.5);
        // Proves that the figure really fell; otherwise the return to standing would show nothing.
        Assert.True(hips.Position.Y < 0.5f);

        person.SetActive(false);
        // A step runs while the figure is hidden, so hiding and showing do not cancel out within
        // one frame.
        host.Step();
        person.SetActive(true);
        h.SetRagdoll(false);
        h.animator.enabled = true;
        host.StepFrames(2);
        // Compared in local space, so this tests the pose the animation restores, not merely the
        // height of the hips.
        Assert.True(Vector3.Distance(standing, hips.LocalPosition) < 1e-4f);
        Assert.All(h.rigidbodies, rb => Assert.True(rb.isKinematic));
        // a shot through the chest finds the standing figure again
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 1.3f, -5), Vector3.UnitZ), out var hit));
        Assert.Equal(Humanoid.Chest, hit.collider.sceneObject.name);
    }
}
