using System.Numerics;
using Engine;

namespace Game.Levels;

/// <summary>
/// The shooter's own models: the six rifles (one per gun index), the arms holding them and the
/// bullet's tracer. All in the gun's frame: +Z along the barrel, +Y up, the origin at the grip.
/// </summary>
public static class RigArt
{
    public const int GunCount = 6;

    /// <summary>Where the gun sits in front of the camera (the portrait view is narrow, so close in).</summary>
    public static readonly Vector3 GunOffset = new(0.15f, -0.2f, 0.62f);

    /// <summary>The gun is drawn a little under life size: at full size it would fill the narrow view.</summary>
    public const float GunScale = 0.72f;

    /// <summary>The muzzle in the gun's frame, for the longest barrel a gun gets here.</summary>
    public static Vector3 MuzzleLocal(int gun) => new(0, 0.012f, BarrelEnd(gun));

    private static float BarrelLength(int gun) => 0.46f + 0.035f * gun;
    private static float BarrelEnd(int gun) => 0.23f + BarrelLength(gun) + 0.06f;

    private static readonly (string body, string stock, string metal, string name)[] Looks =
    [
        ("#2b2b2b", "#7a4b2a", "#454545", "Scout"),
        ("#556b2f", "#3b4a22", "#262626", "Ranger"),
        ("#1c1c1c", "#c2a878", "#333333", "Tactical"),
        ("#c8a96e", "#a88b55", "#3a3a3a", "Desert"),
        ("#e6e9ec", "#b8c0c8", "#55595c", "Arctic"),
        ("#222222", "#d4af37", "#d4af37", "Royal"),
    ];

    public static string GunName(int gun) => Looks[gun % Looks.Length].name;

    private static readonly Mesh UnitCylinder = Engine.Mesh.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh UnitBox = Engine.Mesh.Box(1f);

    private static void Block(GeometryBatch g, Vector3 centre, Vector3 size, Color c) =>
        g.Mesh(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), c);

    /// <summary>A cylinder lying along Z.</summary>
    private static void Tube(GeometryBatch g, Vector3 centre, float radius, float length, Color c) =>
        g.Mesh(UnitCylinder, Matrix4x4.CreateScale(radius * 2, length, radius * 2) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre), c);

    private static void Limb(GeometryBatch g, Vector3 from, Vector3 to, float thick, Color c)
    {
        var d = to - from;
        var rot = Matrix4x4.CreateFromQuaternion(Rotations.LookRotation(Vector3.Normalize(d)));
        g.Mesh(UnitBox, Matrix4x4.CreateScale(thick, thick, d.Length()) * rot * Matrix4x4.CreateTranslation((from + to) / 2), c);
    }

    public static Mesh Gun(int gun)
    {
        var (bodyHex, stockHex, metalHex, name) = Looks[gun % Looks.Length];
        Color body = Color.FromHex(bodyHex), stock = Color.FromHex(stockHex), metal = Color.FromHex(metalHex);
        var g = new GeometryBatch("Gun " + name);
        float barrel = BarrelLength(gun);
        Block(g, new Vector3(0, 0, 0.05f), new Vector3(0.07f, 0.09f, 0.42f), body);              // receiver
        Tube(g, new Vector3(0, 0.012f, 0.23f + barrel / 2), 0.014f, barrel, metal);              // barrel
        Tube(g, new Vector3(0, 0.012f, 0.23f + barrel + 0.03f), 0.022f, 0.06f, body);           // muzzle brake
        Block(g, new Vector3(0, -0.02f, -0.3f), new Vector3(0.06f, 0.13f, 0.32f), stock);        // stock
        Block(g, new Vector3(0, -0.1f, -0.44f), new Vector3(0.065f, 0.1f, 0.04f), Color.FromHex("#151515")); // butt pad
        Block(g, new Vector3(0, -0.1f, -0.05f), new Vector3(0.04f, 0.11f, 0.05f), stock);        // grip
        Block(g, new Vector3(0, -0.1f, 0.1f), new Vector3(0.045f, 0.11f, 0.07f), metal);         // magazine
        Block(g, new Vector3(0, -0.03f, 0.3f), new Vector3(0.06f, 0.05f, 0.2f), stock);          // fore-end
        float scope = 0.26f + 0.02f * gun;
        Tube(g, new Vector3(0, 0.09f, 0.05f), 0.024f, scope, Color.FromHex("#1a1a1a"));          // scope
        Tube(g, new Vector3(0, 0.09f, 0.05f + scope / 2), 0.032f, 0.05f, metal);
        Tube(g, new Vector3(0, 0.09f, 0.05f - scope / 2), 0.03f, 0.05f, metal);
        Block(g, new Vector3(0, 0.06f, -0.02f), new Vector3(0.03f, 0.03f, 0.03f), metal);        // mounts
        Block(g, new Vector3(0, 0.06f, 0.12f), new Vector3(0.03f, 0.03f, 0.03f), metal);
        if (gun >= 2) Block(g, new Vector3(0, -0.07f, 0.42f), new Vector3(0.02f, 0.08f, 0.02f), metal); // bipod leg
        return g.Finish()[0];
    }

    public static Mesh Arms()
    {
        var g = new GeometryBatch("Arms");
        var sleeve = Color.FromHex("#3d4a3a");
        var glove = Color.FromHex("#1e1e1e");
        // right hand on the grip, left hand under the fore-end; both reach in from below the view
        Limb(g, new Vector3(0.16f, -0.42f, -0.25f), new Vector3(0.02f, -0.12f, -0.06f), 0.075f, sleeve);
        Block(g, new Vector3(0.015f, -0.1f, -0.05f), new Vector3(0.06f, 0.08f, 0.08f), glove);
        Limb(g, new Vector3(0.06f, -0.34f, 0.02f), new Vector3(-0.01f, -0.08f, 0.29f), 0.065f, sleeve);
        Block(g, new Vector3(-0.01f, -0.06f, 0.3f), new Vector3(0.07f, 0.06f, 0.09f), glove);
        return g.Finish()[0];
    }

    /// <summary>The finishing bullet's look: a bright slug with a short trail behind it (along -Z).</summary>
    public static Mesh Slug()
    {
        var g = new GeometryBatch("Slug");
        Tube(g, Vector3.Zero, 0.05f, 0.16f, Color.FromHex("#ffe9a8"));
        Tube(g, new Vector3(0, 0, 0.1f), 0.035f, 0.05f, Color.FromHex("#fff6d8"));
        return g.Finish()[0];
    }

    public static Mesh Trail()
    {
        var g = new GeometryBatch("Trail");
        // fades from the slug backwards: three segments, thinner and redder as they go
        Tube(g, new Vector3(0, 0, -0.45f), 0.03f, 0.7f, Color.FromHex("#ffd36b"));
        Tube(g, new Vector3(0, 0, -1.2f), 0.022f, 0.8f, Color.FromHex("#ff9f40"));
        Tube(g, new Vector3(0, 0, -2.0f), 0.014f, 0.8f, Color.FromHex("#d96a2a"));
        return g.Finish()[0];
    }
}
