/*
 * Builds the shipped levels and the try-out range on a headless host and checks what a player
 * depends on: a rig with its parts wired, people that a shot can reach, merged scenery and the
 * right sky. Instantiate gives each test a fresh host with one level in it, and the caller
 * disposes that host. Other tests follow the scenery prepared ahead of time and compare it with
 * scenery made on the spot. StaticScenery.Merging is shared static state, so a test that turns it
 * on puts the old value back in a finally block.
 */
using System.Numerics;
using Engine;
using Game.Levels;

namespace Game.Tests.Levels;

public sealed class LevelBuildTests
{
    /// <summary>
    /// Takes the level numbers from a scan of the folder, so a new level file is tested without a
    /// change here. The range is added by hand under its own number.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        foreach (var i in LevelTemplates.Scan(LevelTemplates.DefaultFolder).Keys) data.Add(i);
        data.Add(Range);
        return data;
    }

    /// <summary>Stands for the try-out range in the table of levels.</summary>
    private const int Range = -1;

    /// <summary>
    /// The scene is registered with an empty builder, so only the level ends up in it. Templates
    /// must be registered before Resources.Load can find one.
    /// </summary>
    private static (HeadlessHost host, SceneObject root) Instantiate(int index)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.AddToBuild("Test", _ => { });
        host.Runtime.Scenes.Load("Test");
        LevelTemplates.RegisterAll(host.Runtime);
        var template = Resources.Load(index == Range ? LevelTemplates.RangePath : LevelTemplates.ResourcePath(index));
        Assert.NotNull(template);
        return (host, template!.Instantiate());
    }

    [Fact]
    public void The_next_levels_scenery_made_ahead_is_the_scenery_it_builds()
    {
        var (host, _) = Instantiate(0);
        using var _h = host;
        // Steps just past the delay after which the next level is prepared in the background.
        host.StepSeconds(LevelTemplates.PrepareNextAfter + 0.1);
        var next = LevelTemplates.Blueprint(host.Runtime, 1)!;
        var ahead = next.Scenery(); // taken from the worker's result
        // A new blueprint from the same data has nothing prepared, so its scenery is built here
        // and now for the comparison.
        var fresh = new LevelBlueprint(1, next.FileName, next.Data).Scenery();
        Assert.Equal(fresh.Count, ahead.Count);
        for (int i = 0; i < fresh.Count; i++)
        {
            var (f, a) = (fresh[i].WithArrays(), ahead[i].WithArrays());
            // Keeps the comparison from passing on two empty pieces.
            Assert.NotEmpty(f.vertices);
            Assert.Equal(f.vertices, a.vertices);
            Assert.Equal(f.colors, a.colors);
            Assert.Equal(f.triangles, a.triangles);
        }
    }

    [Fact]
    public void The_next_level_appears_with_its_scenery_merged_and_cut_ahead()
    {
        bool merging = StaticScenery.Merging;
        StaticScenery.Merging = true; // as when a window draws
        try
        {
            var (host, first) = Instantiate(0);
            using var _h = host;
            host.StepSeconds(LevelTemplates.PrepareNextAfter + 0.1);
            // the change: the level left goes at the end of the frame, the next one is placed as the level manager places it
            EngineObject.Destroy(first);
            // The place matters: the scenery was cut ahead for a level at the origin without
            // rotation.
            Resources.Load(LevelTemplates.ResourcePath(1))!.Instantiate(Vector3.Zero, Quaternion.Identity);
            int runs = 0;
            StaticScenery.CollectRuns(host.Runtime.GetSystem<RenderWorld>().Renderers, new List<MeshPart>(), run =>
            {
                // A null here would mean that this run of parts was not merged ahead and would
                // have to be cut when first drawn.
                Assert.NotNull(StaticScenery.Prepared(run));
                runs++;
            });
            // The check above sits in a callback, so with no runs it would never be made.
            Assert.True(runs > 0);
        }
        finally { StaticScenery.Merging = merging; }
    }

    [Fact]
    public void A_city_drawn_again_after_its_squares_went_is_cut_into_the_same_squares()
    {
        bool merging = StaticScenery.Merging;
        StaticScenery.Merging = true; // as when a window draws
        try
        {
            var (host, _) = Instantiate(0);
            using var _h = host;
            var pieces = LevelTemplates.Blueprint(host.Runtime, 0)!.Scenery();
            // Gathers the prepared squares of all runs in the order the runs are visited, so two
            // calls can be compared index by index.
            List<Mesh> Squares()
            {
                var all = new List<Mesh>();
                var run = new List<MeshPart>();
                StaticScenery.CollectRuns(host.Runtime.GetSystem<RenderWorld>().Renderers, run, r => all.AddRange(StaticScenery.Prepared(r)!));
                return all;
            }
            var first = Squares();
            // ToList makes the copies now. A lazy Select would read the squares only after
            // ReleaseArrays had emptied them.
            var expected = first.Select(s => s.WithArrays()).ToList();
            // on the GPU: the squares' arrays go, and with the last of them the city's own data
            foreach (var s in first) s.ReleaseArrays();
            // the level shown again after its squares were freed: the city is made again and cut anew
            StaticScenery.Prepare(pieces, Matrix4x4.Identity, Color.White);
            var again = Squares();
            // A different mesh object proves that the squares were cut anew and not handed out
            // from before.
            Assert.NotSame(first[0], again[0]);
            Assert.Equal(expected.Count, again.Count);
            for (int i = 0; i < expected.Count; i++)
            {
                var (e, a) = (expected[i], again[i].WithArrays());
                Assert.Equal(e.vertices, a.vertices);
                Assert.Equal(e.normals, a.normals);
                Assert.Equal(e.colors, a.colors);
                Assert.Equal(e.triangles, a.triangles);
                Assert.Equal(e.bounds, a.bounds);
            }
        }
        finally { StaticScenery.Merging = merging; }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_builds_a_rig_and_people_a_shot_can_reach(int index)
    {
        var (host, root) = Instantiate(index);
        using var _ = host;
        // Checked before anything else, so the log holds only what loading and placing the level
        // wrote.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        // The range has no level number to look a blueprint up by, so its rig data is read
        // straight from its file.
        var rig = index == Range
            ? LevelFormat.Parse(File.ReadAllText(Path.Combine(LevelTemplates.DefaultFolder, LevelTemplates.RangeFileName))).Rig!
            : LevelTemplates.Blueprint(host.Runtime, index)!.Data.Rig!;

        var main = Assert.Single(root.GetComponentsInChildren<Camera>(), c => c.isMain);
        Assert.Equal(70f, main.fieldOfView);
        var pivot = root.Find("Rig/Pivot")!.transform;
        Assert.True(main.transform.IsChildOf(pivot));
        // The look limits apply to the pivot's local rotation. A turned parent would shift them
        // against the world and spoil the angles that ReachableBodyPart works out.
        for (var p = pivot.Parent; p is not null; p = p.Parent)
            Assert.True(Quaternion.Dot(p.LocalRotation, Quaternion.Identity) > 0.99999f, $"{p.sceneObject.name} turns the pivot's frame");
        var start = pivot.EulerAngles;
        Assert.InRange(start.Y, rig.LimitMinY, rig.LimitMaxY);
        Assert.InRange(start.X, rig.LimitMinX, rig.LimitMaxX);
        var guns = root.Find("Rig/Pivot/Camera/Body")!.transform.Children.Where(c => c.sceneObject.name.StartsWith("Gun ")).ToList();
        Assert.Equal(RigArt.GunCount, guns.Count);
        // Passing true takes in inactive objects as well. A collider on the rig could catch the
        // ray of the player's own shot.
        Assert.Empty(root.Find("Rig")!.GetComponentsInChildren<Collider>(true));

        // the scenery is merged, and no merged mesh outgrows a 16-bit index buffer
        var city = root.Find("City")!.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(city.Count, 1, 8);
        Assert.All(city, r => Assert.InRange(r.mesh!.VertexCount, 3, 65535));

        // the game's components on the rig
        var player = root.Find("Rig")!.GetComponent<Player>()!;
        var rotate = player.rotateAround!;
        Assert.Same(main, player.mainCam);
        Assert.Same(pivot, rotate.rotater);
        Assert.Same(player, rotate.player);
        Assert.Equal((rig.LimitMinX, rig.LimitMaxX, rig.LimitMinY, rig.LimitMaxY), (rotate.limitMinX, rotate.limitMaxX, rotate.limitMinY, rotate.limitMaxY));
        Assert.Equal(RigArt.GunCount, player.listGun.Length);
        Assert.NotNull(player.body);
        Assert.NotNull(player.bulletSpawnTransform);
        Assert.NotNull(player.bulletPrefab);
        Assert.NotNull(main.sceneObject.GetComponent<CameraController>());

        var people = root.Find(index == Range ? "Targets" : "Mission")!.GetComponentsInChildren<Humanoid>();
        var enemies = people.Select(h => h.sceneObject.GetComponent<Enemy>()!).ToList();
        Assert.All(enemies, e =>
        {
            Assert.NotNull(e.animator);
            Assert.NotNull(e._whiteMaterial);
            Assert.NotNull(e._body!.sceneObject.GetComponent<MeshRenderer>());
            Assert.NotNull(e.between);
            // Holds in both directions: people on the range must be EnemyPreview, and people in a
            // level must not be.
            Assert.Equal(index == Range, e is EnemyPreview);
        });
        if (index == Range) Assert.Same(player, root.GetComponent<PreviewLevel>()!.player);
        else
        {
            var level = root.GetComponent<Level>()!;
            // No frame has run yet, so the mission list is filled by hand. The comparison after it
            // also fixes the order, which is that of the hierarchy.
            level.InitMission();
            Assert.Equal(enemies, level.listMission);
        }
        Assert.NotEmpty(people);
        foreach (var person in people)
        {
            // Kinematic bodies keep a person standing in the pose until the ragdoll takes over.
            Assert.True(person.rigidbodies.Count >= 8 && person.rigidbodies.All(rb => rb.isKinematic));
            Assert.True(ReachableBodyPart(person, rig, pivot, main), $"{person.sceneObject.name} of level {index} cannot be hit from the rig");
        }
    }

    /// <summary>Turns the rig's pivot at the chest (then, if cover hides it, at each body part) and
    /// casts the shot's ray through the middle of the screen; true when it hits this person.</summary>
    private static bool ReachableBodyPart(Humanoid person, RigData rig, Transform pivot, Camera cam)
    {
        var aims = new List<Vector3> { person.aim.Position };
        foreach (var c in person.colliders) aims.Add(c.bounds.center);
        foreach (var aim in aims)
        {
            // Taken from the camera's present place, which may have moved when the pivot turned
            // for an earlier aim.
            var d = Vector3.Normalize(aim - cam.transform.Position);
            // Yaw is 0 along +Z and 90 along +X. Pitch grows downwards: a direction with Y of -0.5
            // gives 30.
            float yaw = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
            float pitch = MathF.Asin(-d.Y) * Rotations.Rad2Deg;
            float? inRange = null;
            // Atan2 answers between -180 and 180, but the limits may run past that. With limits of
            // 170 to 200, a yaw of -170 fits only as 190.
            foreach (var y in new[] { yaw, yaw + 360, yaw - 360 })
                if (y >= rig.LimitMinY && y <= rig.LimitMaxY) inRange = y;
            // An aim outside the limits is passed over, since a player could not turn there
            // either.
            if (inRange is null || pitch < rig.LimitMinX || pitch > rig.LimitMaxX) continue;
            pivot.LocalRotation = Rotations.Euler(pitch, inRange.Value, 0);
            var ray = cam.ScreenPointToRay(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight / 2f));
            // The first thing hit must belong to this person. Cover or somebody else in front
            // sends the loop on to the next body part.
            if (Physics.Raycast(ray, out var hit) && hit.collider.GetComponentInParent<Humanoid>() == person) return true;
        }
        return false;
    }

    [Fact]
    public void A_level_sets_its_sky_when_shown_and_one_without_brings_back_the_clear_day()
    {
        var (host, dusk) = Instantiate(5);
        using var _ = host;
        var data = LevelTemplates.Blueprint(host.Runtime, 5)!.Data.Look!;
        Assert.Equal(Color.FromHex(data.SkyTop), WorldLook.Current.skyTop);
        EngineObject.Destroy(dusk);
        // Destroy takes effect at the end of a frame, so one step is needed for the old level to
        // be gone.
        host.Step();
        // Makes sure level 0 really has no look of its own; otherwise the last check would not
        // test the return to the default sky.
        Assert.Null(LevelTemplates.Blueprint(host.Runtime, 0)!.Data.Look);
        Resources.Load(LevelTemplates.ResourcePath(0))!.Instantiate();
        Assert.Equal(new WorldLook().skyTop, WorldLook.Current.skyTop);
    }

    [Fact]
    public void The_bullet_is_a_visible_tracer_that_stops_no_shot()
    {
        using var host = new HeadlessHost();
        var t = BulletTemplate.Get(host.Runtime);
        // Get also registers the template, so loading it by path must give the same object.
        Assert.Same(t, Resources.Load(BulletTemplate.Path));
        var root = t.BuildDetached();
        var bullet = root.GetComponent<Bullet>()!;
        Assert.Equal(3f, bullet.duration);
        Assert.True(bullet.visualTransform!.sceneObject.GetComponentsInChildren<MeshRenderer>().Count >= 2);
        // Inactive children are searched too, since a collider anywhere on the bullet could block
        // a later shot's ray.
        Assert.Empty(root.GetComponentsInChildren<Collider>(true));
    }
}
