using System.Numerics;
using Engine;
using Game.Building;

namespace Game.Tests.Levels;

public sealed class LevelBuildTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        foreach (var i in LevelTemplates.Scan(LevelTemplates.DefaultFolder).Keys) data.Add(i);
        return data;
    }

    private static (HeadlessHost host, SceneObject root) Instantiate(int index)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.AddToBuild("Test", _ => { });
        host.Runtime.Scenes.Load("Test");
        LevelTemplates.RegisterAll(host.Runtime);
        var template = Resources.Load(LevelTemplates.ResourcePath(index));
        Assert.NotNull(template);
        return (host, template!.Instantiate());
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_builds_a_wired_rig_and_people_a_shot_can_reach(int index)
    {
        var (host, root) = Instantiate(index);
        using var _ = host;
        Assert.Empty(Log.Lines.Where(l => l.Level == LogLevel.Error));

        var level = root.GetComponent<Level>();
        Assert.NotNull(level);
        Assert.NotNull(level!.mission);
        level.InitMission();
        Assert.NotEmpty(level.listMission);

        var main = Assert.Single(root.GetComponentsInChildren<Camera>(), c => c.isMain);
        Assert.Equal(70f, main.fieldOfView);
        var player = root.GetComponentInChildren<Player>()!;
        Assert.Same(main, player.mainCam);
        Assert.NotNull(player.body);
        Assert.NotNull(player.bulletSpawnTransform);
        Assert.NotNull(player.bulletPrefab);
        Assert.Equal(RigArt.GunCount, player.listGun.Length);
        Assert.Single(player.listGun, g => g.ActiveSelf);
        Assert.NotNull(main.sceneObject.GetComponent<CameraController>());

        var rotate = player.rotateAround!;
        Assert.Same(player, rotate.player);
        var pivot = rotate.rotater!;
        Assert.True(main.transform.IsChildOf(pivot));
        for (var p = pivot.Parent; p is not null; p = p.Parent)
            Assert.True(Quaternion.Dot(p.LocalRotation, Quaternion.Identity) > 0.99999f, $"{p.sceneObject.name} turns the pivot's frame");
        var start = pivot.EulerAngles;
        Assert.InRange(start.Y, rotate.limitMinY, rotate.limitMaxY);
        Assert.InRange(start.X, rotate.limitMinX, rotate.limitMaxX);

        // the scenery is merged, and no merged mesh outgrows a 16-bit index buffer
        var city = root.Find("City")!.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(city.Count, 1, 8);
        Assert.All(city, r => Assert.InRange(r.mesh!.VertexCount, 3, 65535));

        foreach (var enemy in level.listMission)
        {
            Assert.NotNull(enemy.animator);
            Assert.NotNull(enemy._whiteMaterial);
            Assert.NotNull(enemy._body?.sceneObject.GetComponent<MeshRenderer>());
            Assert.True(enemy.sceneObject.GetComponentsInChildren<Rigidbody>().Count >= 8);
            Assert.True(ReachableBodyPart(enemy, rotate, main), $"{enemy.sceneObject.name} of level {index} cannot be hit from the rig");
        }
    }

    /// <summary>Turns the rig's pivot at the chest (then, if cover hides it, at each body part) and
    /// casts the shot's ray through the middle of the screen; true when it hits this person.</summary>
    private static bool ReachableBodyPart(Enemy enemy, Rotate rotate, Camera cam)
    {
        var aims = new List<Vector3> { enemy.GetPos() };
        foreach (var c in enemy.sceneObject.GetComponentsInChildren<Collider>()) aims.Add(c.bounds.center);
        foreach (var aim in aims)
        {
            var d = Vector3.Normalize(aim - cam.transform.Position);
            float yaw = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
            float pitch = MathF.Asin(-d.Y) * Rotations.Rad2Deg;
            float? inRange = null;
            foreach (var y in new[] { yaw, yaw + 360, yaw - 360 })
                if (y >= rotate.limitMinY && y <= rotate.limitMaxY) inRange = y;
            if (inRange is null || pitch < rotate.limitMinX || pitch > rotate.limitMaxX) continue;
            rotate.rotater!.LocalRotation = Rotations.Euler(pitch, inRange.Value, 0);
            var ray = cam.ScreenPointToRay(new Vector2(cam.pixelWidth / 2f, cam.pixelHeight / 2f));
            if (Physics.Raycast(ray, out var hit) && hit.collider.GetComponentInParent<Enemy>() == enemy) return true;
        }
        return false;
    }

    [Fact]
    public void The_bullet_is_a_visible_tracer_that_flies_for_three_seconds_and_stops_no_shot()
    {
        using var host = new HeadlessHost();
        var t = BulletTemplate.Get(host.Runtime);
        Assert.Same(t, Resources.Load(BulletTemplate.Path));
        var root = t.BuildDetached();
        var bullet = root.GetComponent<Bullet>()!;
        Assert.Equal(3f, bullet.duration);
        Assert.NotNull(bullet.visualTransform);
        Assert.True(bullet.visualTransform!.sceneObject.GetComponentsInChildren<MeshRenderer>().Count >= 2);
        Assert.Empty(root.GetComponentsInChildren<Collider>(true));
    }

    [Fact]
    public void Each_level_gets_its_own_map_picture()
    {
        using var host = new HeadlessHost();
        int count = LevelTemplates.RegisterAll(host.Runtime);
        var maps = LevelTemplates.MapPictures(host.Runtime);
        Assert.Equal(count, maps.Count);
        Assert.All(maps, m => Assert.Equal(LevelMapArt.Size, m.Width));
        Assert.NotEqual(maps[0].Pixels, maps[1].Pixels);
    }
}
