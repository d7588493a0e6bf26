using System.Numerics;
using Engine;

namespace Game.Building;

/// <summary>
/// One level file read and checked, ready to build object trees from. The merged scenery meshes
/// are made on the first build and shared by every later copy of the level (they never change).
/// </summary>
/// <remarks>
/// The tree a build makes:
/// <code>
/// Level {i}            Level (mission -> Mission)
///   City               merged scenery renderers (a few meshes for the whole block)
///   Solids             colliders of buildings, roof walls, sidewalks, props and cover
///   Rig                Player, Rotate; no rotation of its own
///     Pivot            the look turns this (Rotate.rotater)
///       Camera         main camera, field of view 70, CameraController
///         Body         arms and the six guns (Player.body, Player.listGun)
///         Muzzle       start of the finishing bullet
///   Mission            one child per target person: Enemy on the root, a ragdoll below
/// </code>
/// </remarks>
public sealed class LevelBlueprint(int index, string fileName, LevelData data)
{
    public int Index { get; } = index;
    public string FileName { get; } = fileName;
    public LevelData Data { get; } = data;

    /// <summary>Rest field of view of the rig's camera.</summary>
    public const float RestFieldOfView = 70f;

    private List<Mesh>? _scenery;
    private Mesh[]? _guns;
    private Mesh? _arms;
    private Material? _sceneryMaterial, _gunMaterial;

    public Vector3 Eye => LevelFormat.V3(Data.Rig!.Pos);

    /// <summary>The scenery as merged meshes (built once).</summary>
    public List<Mesh> Scenery()
    {
        if (_scenery is null)
        {
            var g = new GeometryBatch("City " + Index);
            CityArt.Build(Data, Eye, g);
            _scenery = g.Finish();
        }
        return _scenery;
    }

    public SceneObject Build()
    {
        var root = new SceneObject("Level " + Index);
        var level = root.AddComponent<Level>();

        _sceneryMaterial ??= new Material(Color.White, "City");
        var city = new SceneObject("City", null, root);
        foreach (var mesh in Scenery())
        {
            var part = new SceneObject(mesh.name, null, city);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = _sceneryMaterial;
        }

        BuildSolids(new SceneObject("Solids", null, root));
        BuildRig(root);

        var mission = new SceneObject("Mission", null, root);
        level.mission = mission.transform;
        var white = new Material(Color.White, "Dead white") { useVertexColors = false };
        var skin = new Material(Color.White, "People");
        for (int i = 0; i < Data.Targets.Count; i++) BuildTarget(Data.Targets[i], i, mission, white, skin);
        return root;
    }

    private void BuildSolids(SceneObject solids)
    {
        // the ground under everything, so a falling body comes to rest and a shot into the road hits
        var ground = new SceneObject("Ground", null, solids);
        var gc = ground.AddComponent<BoxCollider>();
        gc.size = new Vector3(CityArt.GroundHalfSize * 2, 1, CityArt.GroundHalfSize * 2);
        gc.center = new Vector3(Eye.X, -0.5f, Eye.Z);

        for (int i = 0; i < Data.Buildings.Count; i++)
        {
            var b = Data.Buildings[i];
            var p = LevelFormat.V2(b.Pos);
            var s = LevelFormat.V2(b.Size);
            var so = new SceneObject("Building " + i, null, solids);
            so.transform.LocalPosition = new Vector3(p.X, 0, p.Y);
            Box(so, new Vector3(0, b.Height / 2, 0), new Vector3(s.X, b.Height, s.Y));
            float t = Shapes.ParapetThickness, y = b.Height + Shapes.ParapetHeight / 2, ph = Shapes.ParapetHeight;
            Box(so, new Vector3(0, y, -s.Y / 2 + t / 2), new Vector3(s.X, ph, t));
            Box(so, new Vector3(0, y, s.Y / 2 - t / 2), new Vector3(s.X, ph, t));
            Box(so, new Vector3(-s.X / 2 + t / 2, y, 0), new Vector3(t, ph, s.Y - 2 * t));
            Box(so, new Vector3(s.X / 2 - t / 2, y, 0), new Vector3(t, ph, s.Y - 2 * t));
        }
        for (int i = 0; i < Data.Streets.Count; i++)
        {
            var st = Data.Streets[i];
            if (st.Kind is "road" or "crossing") continue;
            var p = LevelFormat.V2(st.Pos);
            var s = LevelFormat.V2(st.Size);
            float top = st.Kind == "sidewalk" ? Shapes.CurbHeight : 0.22f;
            var so = new SceneObject(st.Kind + " " + i, null, solids);
            so.transform.LocalPosition = new Vector3(p.X, 0, p.Y);
            Box(so, new Vector3(0, top / 2, 0), new Vector3(s.X, top, s.Y));
        }
        for (int i = 0; i < Data.Props.Count; i++)
        {
            var pr = Data.Props[i];
            var e = Shapes.PropExtent(pr.Kind);
            var so = new SceneObject(pr.Kind + " " + i, null, solids);
            so.transform.LocalPosition = LevelFormat.V3(pr.Pos);
            so.transform.LocalRotation = Shapes.Yaw(pr.Yaw);
            Box(so, new Vector3(0, e.Y / 2, 0), new Vector3(e.X * 2, e.Y, e.Z * 2));
        }
        for (int i = 0; i < Data.Cover.Count; i++)
        {
            var c = Data.Cover[i];
            var s = LevelFormat.V3(c.Size);
            var so = new SceneObject("Cover " + i, null, solids);
            so.transform.LocalPosition = LevelFormat.V3(c.Pos);
            so.transform.LocalRotation = Shapes.Yaw(c.Yaw);
            Box(so, new Vector3(0, s.Y / 2, 0), s);
        }
    }

    private static void Box(SceneObject so, Vector3 center, Vector3 size)
    {
        var c = so.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
    }

    private void BuildRig(SceneObject root)
    {
        var rd = Data.Rig!;
        var rig = new SceneObject("Rig", null, root);
        rig.transform.LocalPosition = Eye;
        var player = rig.AddComponent<Player>();
        var rotate = rig.AddComponent<Rotate>();

        var pivot = new SceneObject("Pivot", null, rig);
        pivot.transform.LocalRotation = Rotations.Euler(rd.Pitch, rd.Yaw, 0);

        var camObj = new SceneObject("Camera", null, pivot);
        var cam = camObj.AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = RestFieldOfView;
        // close enough for the gun in hand, far enough that distant roofs keep their depth
        cam.nearClip = 0.12f;
        cam.farClip = 900f;
        var shake = camObj.AddComponent<CameraController>();
        shake.shakeDuration = 0.5f;
        shake.shakeMagnitude = 0.1f;

        var body = new SceneObject("Body", null, camObj);
        body.transform.LocalPosition = RigArt.GunOffset;
        _gunMaterial ??= new Material(Color.White, "Gun");
        _arms ??= RigArt.Arms();
        var arms = new SceneObject("Arms", null, body);
        var ar = arms.AddComponent<MeshRenderer>();
        ar.mesh = _arms;
        ar.sharedMaterial = _gunMaterial;

        _guns ??= Enumerable.Range(0, RigArt.GunCount).Select(RigArt.Gun).ToArray();
        var guns = new SceneObject[RigArt.GunCount];
        for (int i = 0; i < guns.Length; i++)
        {
            guns[i] = new SceneObject("Gun " + i, null, body);
            var r = guns[i].AddComponent<MeshRenderer>();
            r.mesh = _guns[i];
            r.sharedMaterial = _gunMaterial;
            guns[i].SetActive(i == 0);
        }

        var muzzle = new SceneObject("Muzzle", null, camObj);
        muzzle.transform.LocalPosition = RigArt.GunOffset + RigArt.MuzzleLocal(0);

        player.rotateAround = rotate;
        player.body = body;
        player.mainCam = cam;
        player.distanceZoom = 35f;
        player.bulletSpawnTransform = muzzle.transform;
        player.bulletPrefab = BulletTemplate.Get(Runtime.Current);
        player.listGun = guns;

        rotate.player = player;
        rotate.rotater = pivot.transform;
        rotate.speedCam = 5f;
        rotate.smoothSpeed = 5f;
        rotate.limitMinX = rd.LimitMinX;
        rotate.limitMaxX = rd.LimitMaxX;
        rotate.limitMinY = rd.LimitMinY;
        rotate.limitMaxY = rd.LimitMaxY;
    }

    private static void BuildTarget(TargetData t, int i, SceneObject mission, Material white, Material skin)
    {
        var look = new HumanoidLook(Color.FromHex(t.Skin), Color.FromHex(t.Shirt), Color.FromHex(t.Pants), Color.FromHex(t.Hair));
        var person = Humanoid.Build("Target " + i, look, mission, skin);
        person.transform.LocalPosition = LevelFormat.V3(t.Pos);
        person.transform.LocalRotation = Shapes.Yaw(t.Yaw);
        var h = person.GetComponent<Humanoid>()!;
        h.animator.Play(t.Pose);

        var enemy = person.AddComponent<Enemy>();
        enemy.animator = h.animator;
        enemy._whiteMaterial = white;
        enemy._body = h.body.transform;
        enemy.between = h.aim;
        var head = h.Bone(Humanoid.Head);
        if (head is not null) head.sceneObject.AddComponent<HeadCheck>().enemy = enemy;
    }
}
