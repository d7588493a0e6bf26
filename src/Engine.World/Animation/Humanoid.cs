using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>Colours of a built person.</summary>
public struct HumanoidLook
{
    public Color skin, shirt, pants, hair;

    public HumanoidLook(Color skin, Color shirt, Color pants, Color hair)
    {
        this.skin = skin; this.shirt = shirt; this.pants = pants; this.hair = hair;
    }

    public static HumanoidLook Default => new(new Color(0.93f, 0.76f, 0.62f), new Color(0.25f, 0.42f, 0.7f),
        new Color(0.2f, 0.2f, 0.25f), new Color(0.2f, 0.13f, 0.08f));
}

/// <summary>
/// A person of eleven parts: hips, chest, head, upper and lower arms and legs, each a child object
/// (legs under the hips, arms and head under the chest) with a collider, a kinematic rigid body and,
/// below the hips, a joint to its parent part, so that making the bodies dynamic lets the figure fall
/// as a ragdoll. One <see cref="BodyRenderer"/> on the child "Body" draws every part, so assigning
/// its material recolours the whole figure. An <see cref="Animator"/> on the root plays "idle".
/// The root sits at the feet; the figure faces +Z and stands about 1.75 units tall.
/// </summary>
public sealed class Humanoid : Component
{
    public const string Hips = "Hips", Chest = "Chest", Head = "Head",
        UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R",
        UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R",
        BodyName = "Body", AimName = "Aim";

    private readonly List<Rigidbody> _bodies = new(11);
    private readonly List<Collider> _colliders = new(11);
    private readonly Dictionary<string, Transform> _bones = new();

    public SceneObject hips { get; private set; } = null!;
    /// <summary>The object carrying the figure's renderer.</summary>
    public SceneObject body { get; private set; } = null!;
    public BodyRenderer bodyRenderer { get; private set; } = null!;
    /// <summary>A point at chest height, where a shot is best aimed.</summary>
    public Transform aim { get; private set; } = null!;
    public Animator animator { get; private set; } = null!;
    public IReadOnlyList<Rigidbody> rigidbodies => _bodies;
    public IReadOnlyList<Collider> colliders => _colliders;
    public Transform? Bone(string name) => _bones.TryGetValue(name, out var t) ? t : null;

    /// <summary>Makes every part kinematic (animated) or dynamic (a falling ragdoll).</summary>
    public void SetRagdoll(bool free)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].isKinematic = !free;
    }

    private enum PieceShape { Hips, Chest, Head, Hair, UpperArm, LowerArm, UpperLeg, LowerLeg }

    // people share the meshes of their pieces, one per shape and colour, made once: nothing changes
    // a piece's mesh, and a level of people then makes no new geometry that lives as long as the level
    private static readonly ConcurrentDictionary<(PieceShape shape, Color color), Mesh> s_pieces = new();
    private const int MostSharedPieces = 4096;

    // the shapes themselves, whose arrays every colour of them shares: a colour new to the run (a
    // level's people) makes only its colour array, not a copy of the geometry that lives on
    private static readonly ConcurrentDictionary<PieceShape, Mesh> s_shapes = new();

    private static Mesh Piece(PieceShape shape, Color color)
    {
        if (s_pieces.TryGetValue((shape, color), out var mesh)) return mesh;
        var form = s_shapes.GetOrAdd(shape, Shape);
        var colors = new Color[form.vertices.Length];
        Array.Fill(colors, color);
        mesh = new Mesh { name = form.name, vertices = form.vertices, normals = form.normals, uv = form.uv, colors = colors, triangles = form.triangles };
        mesh.MarkChanged();
        return s_pieces.Count < MostSharedPieces ? s_pieces.GetOrAdd((shape, color), mesh) : mesh;
    }

    private static Mesh Shape(PieceShape shape) => shape switch
    {
        PieceShape.Hips => Mesh.Box(new Vector3(0.34f, 0.2f, 0.2f)),
        PieceShape.Chest => Mesh.Box(new Vector3(0.38f, 0.48f, 0.22f)),
        PieceShape.Head => Mesh.Sphere(0.12f, 10, 14),
        PieceShape.Hair => Mesh.Box(new Vector3(0.25f, 0.09f, 0.25f)),
        PieceShape.UpperArm => Mesh.Capsule(0.055f, 0.32f, 6, 10),
        PieceShape.LowerArm => Mesh.Capsule(0.05f, 0.3f, 6, 10),
        PieceShape.UpperLeg => Mesh.Capsule(0.075f, 0.46f, 6, 10),
        _ => Mesh.Capsule(0.065f, 0.47f, 6, 10),
    };

    /// <summary>Builds a detached figure; attach it under a live object (or into a template) to use it.</summary>
    public static SceneObject Build(string name, HumanoidLook look, SceneObject? parent = null, Material? material = null)
    {
        var root = new SceneObject(name, null, parent);
        var h = root.AddComponent<Humanoid>();
        var bodyObj = new SceneObject(BodyName, null, root);
        var renderer = bodyObj.AddComponent<BodyRenderer>();
        renderer.sharedMaterial = material ?? new Material(Color.White, name + " skin");
        h.body = bodyObj;
        h.bodyRenderer = renderer;

        SceneObject Part(string partName, SceneObject parentPart, Vector3 localPos, Mesh mesh, Vector3 meshOffset, float mass, Vector3 limbAxis, bool joint)
        {
            var so = new SceneObject(partName, null, parentPart);
            so.transform.LocalPosition = localPos;
            renderer.AddPiece(so.transform, mesh, Matrix4x4.CreateTranslation(meshOffset));
            var rb = so.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = mass;
            h._bodies.Add(rb);
            h._bones[partName] = so.transform;
            if (joint)
            {
                var j = so.AddComponent<BodyJoint>();
                j.connectedBody = parentPart.GetComponent<Rigidbody>();
                j.axis = limbAxis;
            }
            return so;
        }

        Collider Capsule(SceneObject so, float r, float len, Vector3 center)
        {
            var c = so.AddComponent<CapsuleCollider>();
            c.radius = r; c.height = len; c.center = center; c.direction = 1;
            h._colliders.Add(c);
            return c;
        }

        Collider Box(SceneObject so, Vector3 size, Vector3 center)
        {
            var c = so.AddComponent<BoxCollider>();
            c.size = size; c.center = center;
            h._colliders.Add(c);
            return c;
        }

        var shirt = look.shirt; var pants = look.pants; var skin = look.skin;
        var hipsO = Part(Hips, root, new Vector3(0, 0.95f, 0), Piece(PieceShape.Hips, pants), new Vector3(0, 0.04f, 0), 12f, Vector3.UnitY, false);
        Box(hipsO, new Vector3(0.34f, 0.2f, 0.2f), new Vector3(0, 0.04f, 0));
        var chest = Part(Chest, hipsO, new Vector3(0, 0.12f, 0), Piece(PieceShape.Chest, shirt), new Vector3(0, 0.24f, 0), 18f, Vector3.UnitY, true);
        Box(chest, new Vector3(0.38f, 0.48f, 0.22f), new Vector3(0, 0.24f, 0));
        var head = Part(Head, chest, new Vector3(0, 0.5f, 0), Piece(PieceShape.Head, skin), new Vector3(0, 0.15f, 0), 5f, Vector3.UnitY, true);
        renderer.AddPiece(head.transform, Piece(PieceShape.Hair, look.hair), Matrix4x4.CreateTranslation(0, 0.24f, -0.01f));
        var sc = head.AddComponent<SphereCollider>(); sc.radius = 0.13f; sc.center = new Vector3(0, 0.15f, 0); h._colliders.Add(sc);

        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var ua = Part(side == "L" ? UpperArmL : UpperArmR, chest, new Vector3(0.25f * x, 0.44f, 0),
                Piece(PieceShape.UpperArm, shirt), new Vector3(0, -0.14f, 0), 2.5f, -Vector3.UnitY, true);
            Capsule(ua, 0.055f, 0.32f, new Vector3(0, -0.14f, 0));
            var la = Part(side == "L" ? LowerArmL : LowerArmR, ua, new Vector3(0, -0.29f, 0),
                Piece(PieceShape.LowerArm, skin), new Vector3(0, -0.14f, 0), 1.8f, -Vector3.UnitY, true);
            Capsule(la, 0.05f, 0.3f, new Vector3(0, -0.14f, 0));
            var ul = Part(side == "L" ? UpperLegL : UpperLegR, hipsO, new Vector3(0.1f * x, -0.02f, 0),
                Piece(PieceShape.UpperLeg, pants), new Vector3(0, -0.21f, 0), 7f, -Vector3.UnitY, true);
            Capsule(ul, 0.075f, 0.46f, new Vector3(0, -0.21f, 0));
            var ll = Part(side == "L" ? LowerLegL : LowerLegR, ul, new Vector3(0, -0.44f, 0),
                Piece(PieceShape.LowerLeg, pants), new Vector3(0, -0.23f, 0), 4f, -Vector3.UnitY, true);
            Capsule(ll, 0.065f, 0.47f, new Vector3(0, -0.23f, 0));
        }

        var aimO = new SceneObject(AimName, null, chest);
        aimO.transform.LocalPosition = new Vector3(0, 0.28f, 0);
        h.aim = aimO.transform;
        h.hips = hipsO;
        h.animator = root.AddComponent<Animator>();
        return root;
    }
}
