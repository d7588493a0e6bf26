using System.Numerics;
using Engine;

namespace Game.Levels;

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
public sealed partial class LevelBlueprint
{
    /// <summary>A level made from data held for good (nothing to read again).</summary>
    public LevelBlueprint(int index, string fileName, LevelFile data, bool isRange = false)
    {
        Index = index;
        FileName = fileName;
        IsRange = isRange;
        _data = data;
    }

    /// <summary>The try-out range: practice people that come back, and no mission.</summary>
    public bool IsRange { get; }

    public int Index { get; }
    public string FileName { get; }

    /// <summary>Rest field of view of the rig's camera.</summary>
    public const float RestFieldOfView = 70f;

    private List<Mesh>? _scenery;
    private Material? _sceneryMaterial, _gunMaterial;
    // the arms and guns look the same in every level: made once for all of them (nothing changes
    // them), so a level change neither builds them again nor keeps another copy for the rest of the run
    private static readonly Lazy<Mesh> s_arms = new(RigArt.Arms);
    private static readonly Lazy<Mesh[]> s_guns = new(() => Enumerable.Range(0, RigArt.GunCount).Select(RigArt.Gun).ToArray());

    public Vector3 Eye => EyeOf(Data);

    private static Vector3 EyeOf(LevelFile data) => LevelFormat.V3(data.Rig!.Pos);

    // only the level built last keeps its scenery meshes: a restart or a return home builds the
    // same level again for free, and a long run does not hold every city it has been through
    private static LevelBlueprint? s_lastBuilt;

    /// <summary>The scenery as merged meshes (built once, kept while this is the level built last).</summary>
    public List<Mesh> Scenery()
    {
        if (!ReferenceEquals(s_lastBuilt, this))
        {
            if (s_lastBuilt is not null) s_lastBuilt._scenery = null;
            s_lastBuilt = this;
        }
        if (_scenery is null)
        {
            var ahead = _sceneryAhead;
            _sceneryAhead = null;
            if (ReferenceEquals(s_ahead, this)) s_ahead = null;
            // null when the worker could not read the file again: this thread reads it (and says so)
            _scenery = ahead?.Result ?? BuildScenery(Data);
        }
        return _scenery;
    }

    // the scenery of the level expected next, made on a worker thread while this one is played (one
    // level at a time), so changing to it does not wait for its geometry
    private Task<List<Mesh>?>? _sceneryAhead;
    private static LevelBlueprint? s_ahead;

    /// <summary>Starts making the scenery on a worker thread, unless it is made already; the level made
    /// ahead before drops what it made if it was not built meanwhile.</summary>
    public void PrepareScenery()
    {
        if (_scenery is not null || _sceneryAhead is not null) return;
        var before = s_ahead;
        if (before is not null && !ReferenceEquals(before, this)) before._sceneryAhead = null;
        s_ahead = this;
        before?.LetGoOfData();
        // the file is read again there too, if its data went meanwhile
        _sceneryAhead = Task.Run(() => TryData(quiet: true) is { } data ? BuildScenery(data) : null);
    }

    // the city art reads only the level file and shared, never-changing shapes: safe off the main thread
    private List<Mesh> BuildScenery(LevelFile data)
    {
        var meshes = BuildCity(data);
        // the pieces' data goes once they are cut into squares; the city is made again, the same,
        // should the level be drawn after its squares went
        Mesh.LetGoOnceCut(meshes, () => BuildCity(Data));
        // merged and cut for drawing as well, as the level is placed (at the origin, in the
        // scenery's white), so the frame the level appears in has none of that to do
        StaticScenery.Prepare(meshes, Matrix4x4.Identity, Color.White);
        return meshes;
    }

    private List<Mesh> BuildCity(LevelFile data)
    {
        var g = new GeometryBatch("City " + Index);
        CityArt.Build(data, EyeOf(data), g);
        return g.FinishScenery();
    }

    /// <summary>Builds the level's tree; when its file can no longer be read, an empty object the level
    /// manager treats as a missing template (it has no level on it).</summary>
    public SceneObject Build() => TryData() is null ? new SceneObject(IsRange ? "Range" : "Level " + Index) : BuildParts().Root;

    /// <summary>Builds the level's tree and hands back the nodes the game's components hang on.</summary>
    public LevelParts BuildParts()
    {
        var root = new SceneObject(IsRange ? "Range" : "Level " + Index);
        var look = root.AddComponent<CityLook>().look;
        look.CopyFrom(CityLook.From(Data.Look));
        // the city's ground (see CityArt): what the sky is drawn behind
        look.groundCentre = new Vector3(Eye.X, 0, Eye.Z);
        look.groundHalfSize = CityArt.GroundHalfSize;

        _sceneryMaterial ??= new Material(Color.White, "City");
        var city = new SceneObject("City", null, root);
        foreach (var mesh in Scenery())
        {
            var part = new SceneObject(mesh.name, null, city);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = _sceneryMaterial;
            // scenery never moves: the window backend batches it with the other static pieces and
            // frees those batches when the level goes
            r.isStatic = true;
        }

        BuildSolids(new SceneObject("Solids", null, root));
        var parts = BuildRig(root);
        parts.IsRange = IsRange;

        var mission = new SceneObject(IsRange ? "Targets" : "Mission", null, root);
        parts.Mission = mission;
        parts.DeadMaterial = new Material(Color.White, "Dead white") { useVertexColors = false };
        var skin = new Material(Color.White, "People");
        parts.LivingMaterial = skin;
        for (int i = 0; i < Data.Targets.Count; i++) parts.People.Add(BuildPerson(Data.Targets[i], i, mission, skin));
        Wire(parts);
        return parts;
    }

    /// <summary>Puts the game's components (the level, the player, the look, the targets) on the tree.</summary>
    partial void Wire(LevelParts parts);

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

    private LevelParts BuildRig(SceneObject root)
    {
        var rd = Data.Rig!;
        var rig = new SceneObject("Rig", null, root);
        rig.transform.LocalPosition = Eye;

        var pivot = new SceneObject("Pivot", null, rig);
        pivot.transform.LocalRotation = Rotations.Euler(rd.Pitch, rd.Yaw, 0);

        var camObj = new SceneObject("Camera", null, pivot);
        var cam = camObj.AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = RestFieldOfView;
        // close enough for the gun in hand, far enough that distant roofs keep their depth
        cam.nearClip = 0.12f;
        cam.farClip = 900f;

        var body = new SceneObject("Body", null, camObj);
        body.transform.LocalPosition = RigArt.GunOffset;
        body.transform.LocalScale = new Vector3(RigArt.GunScale);
        _gunMaterial ??= new Material(Color.White, "Gun");
        var arms = new SceneObject("Arms", null, body);
        var ar = arms.AddComponent<MeshRenderer>();
        ar.mesh = s_arms.Value;
        ar.sharedMaterial = _gunMaterial;

        var gunMeshes = s_guns.Value;
        var guns = new SceneObject[RigArt.GunCount];
        for (int i = 0; i < guns.Length; i++)
        {
            guns[i] = new SceneObject("Gun " + i, null, body);
            var r = guns[i].AddComponent<MeshRenderer>();
            r.mesh = gunMeshes[i];
            r.sharedMaterial = _gunMaterial;
            guns[i].SetActive(i == 0);
        }

        var muzzle = new SceneObject("Muzzle", null, camObj);
        muzzle.transform.LocalPosition = RigArt.GunOffset + RigArt.MuzzleLocal(0) * RigArt.GunScale;

        return new LevelParts
        {
            Root = root, Rig = rig, Pivot = pivot, Camera = cam, Body = body, Guns = guns, Muzzle = muzzle, RigData = rd,
        };
    }

    private static Humanoid BuildPerson(TargetData t, int i, SceneObject mission, Material skin)
    {
        var look = new HumanoidLook(Color.FromHex(t.Skin), Color.FromHex(t.Shirt), Color.FromHex(t.Pants), Color.FromHex(t.Hair));
        var person = Humanoid.Build("Target " + i, look, mission, skin);
        person.transform.LocalPosition = LevelFormat.V3(t.Pos);
        person.transform.LocalRotation = Shapes.Yaw(t.Yaw);
        var h = person.GetComponent<Humanoid>()!;
        h.animator.Play(t.Pose);
        return h;
    }
}
