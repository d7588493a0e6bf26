/*
 * Converts the data of one level file into flat-coloured triangles appended to a GeometryBatch,
 * which the caller supplies and finishes. Build lays the ground, then walks the streets,
 * buildings, props and cover, and each helper turns its record into rectangles, boxes or scaled
 * unit primitives in world space. Two-component positions and sizes lie on the ground plane, so
 * their Y member is world Z. Nothing is remembered between calls, and window colours come from a
 * hash rather than a random source, so equal input gives equal geometry.
 */
using System.Numerics;
using Engine;

namespace Game.Levels;

/// <summary>
/// The look of the city: turns a level's buildings, streets, props and cover into coloured
/// geometry. Everything here is scenery that never moves, so it all goes into one batch. The
/// shooter never leaves the rig, so faces that turn their back on the rig's eye are left out.
/// </summary>
public static class CityArt
{
    public static readonly Color Sidewalk = Color.FromHex("#a19d94");
    public static readonly Color Curb = Color.FromHex("#7d7a73");
    public static readonly Color Grass = Color.FromHex("#4f8a3c");
    public static readonly Color Paving = Color.FromHex("#bdb4a3");
    public static readonly Color LaneWhite = Color.FromHex("#e8e6df");
    public static readonly Color LaneYellow = Color.FromHex("#e5c33a");
    public static readonly Color Tyre = Color.FromHex("#1b1b1b");
    public static readonly Color CarGlass = Color.FromHex("#22303a");
    public static readonly Color Trunk = Color.FromHex("#6b4a2f");
    public static readonly Color Metal = Color.FromHex("#5f6467");
    public static readonly Color Frame = Color.FromHex("#2b2b2b");
    public static readonly Color Sky = Color.FromHex("#a9c7e3");
    /// <summary>A lit window in the evening: bright enough to glow through the low light.</summary>
    public static readonly Color Lamp = Color.FromHex("#fff0b8");

    /// <summary>Ground reaching far enough that its edge is lost in the fog.</summary>
    public const float GroundHalfSize = 700f;

    /// <summary>Beyond this distance a facade shows window bands instead of single windows.</summary>
    public const float DetailDistance = 150f;

    /// <summary>
    /// Radius 0.5 and height 1, so a scale of (2r, height, 2r) yields the wanted cylinder directly;
    /// Cyl depends on these proportions.
    /// </summary>
    private static readonly Mesh UnitCylinder = Engine.Mesh.Cylinder(0.5f, 1f, 10);
    /// <summary>
    /// Diameter 1, so the scale given to Ball is the full width, height and depth of the ellipsoid.
    /// </summary>
    private static readonly Mesh UnitSphere = Engine.Mesh.Sphere(0.5f, 6, 9);

    public static void Build(LevelFile d, Vector3 eye, GeometryBatch g)
    {
        // what turns its back on the rig is never seen; the margin covers the camera's shake
        g.SkipFacesTurnedFrom(eye, EyeMargin);
        Ground(d, eye, g);
        foreach (var s in d.Streets) Street(s, d, eye, g);
        // A level without a look block counts as daytime.
        bool lights = d.Look?.Lights ?? false;
        // The list position seeds the window hash, so reordering the buildings in a level file
        // changes which panes are lit.
        for (int i = 0; i < d.Buildings.Count; i++) Building(d.Buildings[i], i, eye, lights, g);
        foreach (var p in d.Props) Prop(p, g);
        foreach (var c in d.Cover) Cover(c, g);
    }

    /// <summary>How far the camera may stray from the rig's eye (its shake is a tenth of this).</summary>
    public const float EyeMargin = 1f;

    private static Color Hex(string s) => Color.FromHex(s);

    /// <summary>
    /// Scales the colour channels and keeps alpha. A factor above 1 brightens, and nothing is
    /// clamped here.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A small stable hash, so the same building always gets the same lit windows.</summary>
    private static float Hash(int a, int b, int c)
    {
        // The products are expected to wrap on overflow; only the mixed bits matter, not the
        // magnitude.
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
        // Folds the high bits down, because the result is taken from the low 16 bits alone.
        // Dividing by 65535 gives 0 to 1, both ends included.
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    private static void Ground(LevelFile d, Vector3 eye, GeometryBatch g)
    {
        // Centred under the eye rather than on the world origin, so the edge is equally far away
        // wherever the rig stands.
        var c = new Vector3(eye.X, 0, eye.Z);
        g.Rect(c, new Vector3(GroundHalfSize, 0, 0), new Vector3(0, 0, GroundHalfSize), Vector3.UnitY, Hex(d.Ground));
    }

    /// <summary>
    /// Pos is the centre and Size the full extent along X and Z; streets carry no rotation. A kind
    /// without a case adds nothing.
    /// </summary>
    private static void Street(StreetData s, LevelFile d, Vector3 eye, GeometryBatch g)
    {
        var p = LevelFormat.V2(s.Pos);
        var size = LevelFormat.V2(s.Size);
        var min = new Vector3(p.X - size.X / 2, 0, p.Y - size.Y / 2);
        var max = new Vector3(p.X + size.X / 2, 0, p.Y + size.Y / 2);
        switch (s.Kind)
        {
            case "sidewalk":
                g.Box(min, max with { Y = Shapes.CurbHeight }, Curb, Sidewalk);
                break;
            case "park":
                // Starts at curb height, so it sits on top of a sidewalk slab instead of sharing
                // its sides. CurbHeight must stay below 0.22 or the box turns inside out.
                g.Box(min with { Y = Shapes.CurbHeight }, max with { Y = 0.22f }, Curb, Grass);
                break;
            case "plaza":
                g.Box(min with { Y = Shapes.CurbHeight }, max with { Y = 0.22f }, Curb, Paving);
                // a paving grid so the square does not read as one flat slab
                for (float x = min.X + 4; x < max.X - 1; x += 4)
                    g.Rect(new Vector3(x, 0.235f, p.Y), new Vector3(0.06f, 0, 0), new Vector3(0, 0, size.Y / 2 - 0.3f), Vector3.UnitY, Shade(Paving, 0.85f));
                // The lines float 0.015 above the slab top at 0.22 so the two surfaces do not
                // flicker. A 20 m side centred on 0 gets lines at -6, -2, 2 and 6; 10 fails the
                // test against 9.
                for (float z = min.Z + 4; z < max.Z - 1; z += 4)
                    g.Rect(new Vector3(p.X, 0.235f, z), new Vector3(size.X / 2 - 0.3f, 0, 0), new Vector3(0, 0, 0.06f), Vector3.UnitY, Shade(Paving, 0.85f));
                break;
            case "crossing":
                Zebra(p, size, g);
                break;
            // A road adds no surface of its own: the ground rectangle shows through and only the
            // dashes are drawn.
            case "road":
                LaneMarks(p, size, d, eye, g);
                break;
        }
    }

    private static void Zebra(Vector2 p, Vector2 size, GeometryBatch g)
    {
        // bars run along the short side, repeated along the long side
        bool acrossX = size.X >= size.Y;
        // For a 6 by 3 crossing, len is 6 and bar is 3: s runs -2.2, -1.1, 0, 1.1, 2.2, giving
        // five bars 0.5 wide with 0.6 gaps.
        float len = acrossX ? size.X : size.Y, bar = acrossX ? size.Y : size.X;
        for (float s = -len / 2 + 0.8f; s <= len / 2 - 0.5f; s += 1.1f)
        {
            var c = acrossX ? new Vector3(p.X + s, 0.04f, p.Y) : new Vector3(p.X, 0.04f, p.Y + s);
            var hu = acrossX ? new Vector3(0.25f, 0, 0) : new Vector3(0, 0, 0.25f);
            var hv = acrossX ? new Vector3(0, 0, bar / 2) : new Vector3(bar / 2, 0, 0);
            g.Rect(c, hu, hv, Vector3.UnitY, LaneWhite);
        }
    }

    private static void LaneMarks(Vector2 p, Vector2 size, LevelFile d, Vector3 eye, GeometryBatch g)
    {
        bool alongZ = size.Y >= size.X;
        float len = alongZ ? size.Y : size.X;
        // Dashes are 3 m long at 7 m intervals. A 40 m road gets them at -18, -11, -4, 3, 10 and
        // 17, so none reaches past the road's ends.
        for (float s = -len / 2 + 2; s < len / 2 - 2; s += 7f)
        {
            var c = alongZ ? new Vector3(p.X, 0.04f, p.Y + s) : new Vector3(p.X + s, 0.04f, p.Y);
            // Distance is measured on the ground plane, so a rig high on a roof keeps the same
            // dashes as one at street level.
            if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(eye.X, eye.Z)) > 260) continue;
            if (InsideOtherRoad(c, p, d)) continue;
            var hu = alongZ ? new Vector3(0.09f, 0, 0) : new Vector3(0, 0, 0.09f);
            var hv = alongZ ? new Vector3(0, 0, 1.5f) : new Vector3(1.5f, 0, 0);
            g.Rect(c, hu, hv, Vector3.UnitY, LaneYellow);
        }
    }

    /// <summary>
    /// Tells whether a dash centre falls on a junction, where the centre line has to pause. A road
    /// recognises itself by its exact centre position.
    /// </summary>
    private static bool InsideOtherRoad(Vector3 c, Vector2 self, LevelFile d)
    {
        foreach (var s in d.Streets)
        {
            if (s.Kind != "road") continue;
            var p = LevelFormat.V2(s.Pos);
            if (p == self) continue;
            // The extra 3.5 m clears the dash's own half length of 1.5 and leaves a 2 m gap.
            // Beside a crossing road 8 m wide, dashes are dropped while their centre is less than
            // 7.5 m from its middle.
            var h = LevelFormat.V2(s.Size) / 2 + new Vector2(3.5f);
            if (MathF.Abs(c.X - p.X) < h.X && MathF.Abs(c.Z - p.Y) < h.Y) return true;
        }
        return false;
    }

    private static void Building(BuildingData b, int index, Vector3 eye, bool lights, GeometryBatch g)
    {
        var p = LevelFormat.V2(b.Pos);
        var size = LevelFormat.V2(b.Size);
        float h = b.Height;
        var facade = Hex(b.Color);
        var roof = Hex(b.Roof);
        var glass = Hex(b.Windows);
        var min = new Vector3(p.X - size.X / 2, 0, p.Y - size.Y / 2);
        var max = new Vector3(p.X + size.X / 2, h, p.Y + size.Y / 2);

        // walls seen from the rig, then the roof
        Span<(Vector3 n, Vector3 c, Vector3 u, float w)> faces =
        [
            (Vector3.UnitX, new Vector3(max.X, h / 2, p.Y), Vector3.UnitZ, size.Y),
            (-Vector3.UnitX, new Vector3(min.X, h / 2, p.Y), Vector3.UnitZ, size.Y),
            (Vector3.UnitZ, new Vector3(p.X, h / 2, max.Z), Vector3.UnitX, size.X),
            (-Vector3.UnitZ, new Vector3(p.X, h / 2, min.Z), Vector3.UnitX, size.X),
        ];
        // Measured once from the building's centre, so its faces all switch to window bands
        // together.
        float dist = Vector2.Distance(p, new Vector2(eye.X, eye.Z));
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, c, u, w) = faces[f];
            // A wall is visible only when the eye is on the outer side of its plane. With walls at
            // x = 15 and x = 25 and the eye at x = 0, the -X wall gives 15 and stays, while the +X
            // wall gives -25 and is skipped along with its windows.
            if (Vector3.Dot(eye - c, n) <= 0) continue;
            g.Rect(c, u * (w / 2), new Vector3(0, h / 2, 0), n, facade);
            Windows(g, n, c, u, w, h, b.Storey, glass, facade, index, f, dist, lights);
        }
        g.Rect(new Vector3(p.X, h, p.Y), new Vector3(size.X / 2, 0, 0), new Vector3(0, 0, size.Y / 2), Vector3.UnitY, roof);

        // the roof wall
        var wall = Shade(facade, 0.82f);
        float t = Shapes.ParapetThickness, top = h + Shapes.ParapetHeight;
        // The two walls along X take the full width and the two along Z are shortened by t at both
        // ends, so the corners meet without overlapping faces.
        g.Box(new Vector3(min.X, h, min.Z), new Vector3(max.X, top, min.Z + t), wall);
        g.Box(new Vector3(min.X, h, max.Z - t), new Vector3(max.X, top, max.Z), wall);
        g.Box(new Vector3(min.X, h, min.Z + t), new Vector3(min.X + t, top, max.Z - t), wall);
        g.Box(new Vector3(max.X - t, h, min.Z + t), new Vector3(max.X, top, max.Z - t), wall);
    }

    private static void Windows(GeometryBatch g, Vector3 n, Vector3 c, Vector3 u, float w, float h, float storey,
        Color glass, Color facade, int building, int face, float dist, bool lights)
    {
        const float lift = 0.06f; // off the wall, so the glass never flickers into it
        // Dropped from the wall's centre to ground level, so the heights below can be added as
        // plain distances from the street.
        var baseC = new Vector3(c.X, 0, c.Z) + n * lift;
        // The 0.8 m is kept free under the roof line. With h = 20 and storey = 3, 19.2 / 3 gives 6
        // floors: the shop floor plus window rows 1 to 5.
        int floors = Math.Max(1, (int)MathF.Floor((h - 0.8f) / storey));
        // For a storey of 3 the shop glass ends at 2.55 and its band at 2.91, below the first
        // window row, which starts at 3.66. The second limit keeps the glass under the roof of a
        // very low building.
        float shopTop = MathF.Min(storey * 0.85f, h - 0.5f);

        // the ground floor: shop windows under a band
        if (w > 4)
        {
            // The width test above keeps the half widths here positive after the side margins are
            // taken off.
            g.Rect(baseC + new Vector3(0, 0.35f + (shopTop - 0.35f) / 2, 0), u * (w / 2 - 0.9f), new Vector3(0, (shopTop - 0.35f) / 2, 0), n, Shade(glass, 0.8f));
            g.Rect(baseC + n * 0.01f + new Vector3(0, shopTop + 0.18f, 0), u * (w / 2 - 0.4f), new Vector3(0, 0.18f, 0), n, Shade(facade, 0.7f));
        }
        // One strip per floor replaces the row of panes: a 30 m wall needs 1 rectangle per floor
        // instead of 9.
        if (dist > DetailDistance)
        {
            for (int fl = 1; fl < floors; fl++)
            {
                float y = fl * storey + storey * 0.5f;
                if (y + storey * 0.3f > h - 0.3f) break;
                g.Rect(baseC + new Vector3(0, y, 0), u * (w / 2 - 1f), new Vector3(0, storey * 0.28f, 0), n, glass);
            }
            return;
        }
        float spacing = 2.9f;
        int cols = Math.Max(1, (int)MathF.Floor((w - 1.6f) / spacing));
        // Centres the columns on the wall. For w = 12 there are 3, at -2.9, 0 and 2.9; a single
        // column lands in the middle.
        float start = -(cols - 1) * spacing / 2;
        var sky = Sky;
        for (int fl = 1; fl < floors; fl++)
        {
            float y = fl * storey + storey * 0.52f;
            if (y + storey * 0.3f > h - 0.3f) break;
            for (int k = 0; k < cols; k++)
            {
                // Multiplying the face by 97 keeps the walls' patterns apart: face 1, floor 1
                // gives 98, which face 0 would reach only at floor 98.
                float r = Hash(building, face * 97 + fl, k);
                // a few panes catch the sky, a few are dark
                var col = lights
                    ? (r < 0.38f ? Lamp : r > 0.85f ? Shade(glass, 0.6f) : glass)
                    : (r < 0.18f ? Color.Lerp(glass, sky, 0.45f) : r > 0.9f ? Shade(glass, 0.6f) : glass);
                var wc = baseC + u * (start + k * spacing) + new Vector3(0, y, 0);
                g.Rect(wc, u * 0.65f, new Vector3(0, storey * 0.3f, 0), n, col);
            }
        }
    }

    private static Matrix4x4 At(Vector3 basePos, float yaw) => GeometryBatch.Place(basePos, yaw);

    /// <summary>
    /// localBase is the centre of the part's underside, not of its volume. Matrices apply left to
    /// right, so the local offset comes before the prop's yaw and position.
    /// </summary>
    private static void Part(GeometryBatch g, in Matrix4x4 place, Vector3 localBase, Vector3 size, Color c, Color? top = null) =>
        g.Box(Matrix4x4.CreateTranslation(localBase) * place, size, c, top);

    /// <summary>
    /// Unlike Part, this takes the centre of the volume. The sideways turn has to precede the
    /// translation, or the offset itself would be swung round; it lays the axis along local X, as a
    /// car's wheels need.
    /// </summary>
    private static void Cyl(GeometryBatch g, in Matrix4x4 place, Vector3 localCentre, float radius, float height, Color c, bool sideways = false)
    {
        var m = Matrix4x4.CreateScale(radius * 2, height, radius * 2);
        if (sideways) m *= Matrix4x4.CreateRotationZ(MathF.PI / 2);
        g.Mesh(UnitCylinder, m * Matrix4x4.CreateTranslation(localCentre) * place, c);
    }

    private static void Ball(GeometryBatch g, in Matrix4x4 place, Vector3 localCentre, Vector3 size, Color c) =>
        g.Mesh(UnitSphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(localCentre) * place, c);

    /// <summary>
    /// Dimensions are fixed per kind, so the data chooses only place, yaw and colour. A kind
    /// without a case draws nothing.
    /// </summary>
    public static void Prop(PropData p, GeometryBatch g)
    {
        var m = At(LevelFormat.V3(p.Pos), p.Yaw);
        var c = Hex(p.Color);
        switch (p.Kind)
        {
            case "car":
                Part(g, m, new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.7f, 4.2f), c);
                Part(g, m, new Vector3(0, 1.0f, -0.25f), new Vector3(1.56f, 0.5f, 2.1f), CarGlass, c);
                // The wheel centre height equals the radius, so the tyres touch y = 0. They reach
                // 0.95 sideways, 0.05 beyond the body.
                foreach (var (x, z) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
                    Cyl(g, m, new Vector3(x, 0.33f, z), 0.33f, 0.26f, Tyre, true);
                Part(g, m, new Vector3(0, 0.62f, 2.09f), new Vector3(1.5f, 0.16f, 0.04f), LaneWhite);
                break;
            case "water_tank":
                foreach (var (x, z) in new[] { (-1.0f, -1.0f), (1.0f, -1.0f), (-1.0f, 1.0f), (1.0f, 1.0f) })
                    Part(g, m, new Vector3(x, 0, z), new Vector3(0.16f, 1.5f, 0.16f), Metal);
                // Spans 1.5 to 3.7, so it rests on the legs; the flattened ball centred on its top
                // edge shows its upper half as a domed lid.
                Cyl(g, m, new Vector3(0, 2.6f, 0), 1.6f, 2.2f, c);
                Ball(g, m, new Vector3(0, 3.7f, 0), new Vector3(3.2f, 1.0f, 3.2f), Shade(c, 0.8f));
                break;
            case "billboard":
                Part(g, m, new Vector3(-2.8f, 0, 0), new Vector3(0.22f, 3.0f, 0.22f), Metal);
                Part(g, m, new Vector3(2.8f, 0, 0), new Vector3(0.22f, 3.0f, 0.22f), Metal);
                Part(g, m, new Vector3(0, 3.0f, 0), new Vector3(8f, 3.5f, 0.3f), Frame);
                // the printed face looks along the board's +Z
                Part(g, m, new Vector3(0, 3.2f, 0.16f), new Vector3(7.5f, 3.1f, 0.02f), c);
                // The print is layered by depth: the frame ends at z = 0.15, the coloured face at
                // 0.17 and these shapes at 0.19, so no two visible fronts share a plane.
                Part(g, m, new Vector3(-1.2f, 3.6f, 0.18f), new Vector3(4.2f, 0.5f, 0.02f), LaneWhite);
                Part(g, m, new Vector3(-1.6f, 4.4f, 0.18f), new Vector3(3.4f, 0.9f, 0.02f), Shade(c, 0.45f));
                Part(g, m, new Vector3(2.4f, 3.6f, 0.18f), new Vector3(1.8f, 2.3f, 0.02f), Color.Lerp(c, LaneWhite, 0.6f));
                break;
            case "tree":
                Cyl(g, m, new Vector3(0, 1.5f, 0), 0.2f, 3f, Trunk);
                // The crown starts at 2.3, below the trunk's top at 3, which hides the join.
                Ball(g, m, new Vector3(0, 4.0f, 0), new Vector3(3.8f, 3.4f, 3.8f), c);
                Ball(g, m, new Vector3(0.5f, 5.1f, -0.3f), new Vector3(2.4f, 2.0f, 2.4f), Shade(c, 1.15f));
                break;
            case "ac_unit":
                Part(g, m, Vector3.Zero, new Vector3(1.4f, 0.95f, 1.0f), c);
                Cyl(g, m, new Vector3(0, 0.97f, 0), 0.36f, 0.04f, Frame);
                break;
            case "lamp":
                Cyl(g, m, new Vector3(0, 2.5f, 0), 0.08f, 5f, c);
                Part(g, m, new Vector3(0, 4.9f, 0.45f), new Vector3(0.16f, 0.1f, 0.9f), c);
                // Hangs directly under the arm, whose underside is at 4.9, at the end reaching
                // towards local +Z.
                Part(g, m, new Vector3(0, 4.75f, 0.85f), new Vector3(0.3f, 0.15f, 0.4f), Color.FromHex("#f6e7b0"));
                break;
            case "bench":
                Part(g, m, new Vector3(-0.75f, 0, 0), new Vector3(0.08f, 0.45f, 0.5f), Metal);
                Part(g, m, new Vector3(0.75f, 0, 0), new Vector3(0.08f, 0.45f, 0.5f), Metal);
                Part(g, m, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), c);
                // The backrest stands at the -Z edge, so a bench faces local +Z.
                Part(g, m, new Vector3(0, 0.5f, -0.24f), new Vector3(1.8f, 0.4f, 0.06f), c);
                break;
            case "antenna":
                Cyl(g, m, new Vector3(0, 2.5f, 0), 0.06f, 5f, c);
                Part(g, m, new Vector3(0, 3.6f, 0), new Vector3(1.4f, 0.06f, 0.06f), c);
                Part(g, m, new Vector3(0, 4.4f, 0), new Vector3(0.9f, 0.06f, 0.06f), c);
                break;
        }
    }

    /// <summary>
    /// Cover takes its dimensions from the data, with Pos at the centre of the base.
    /// </summary>
    public static void Cover(CoverData c, GeometryBatch g)
    {
        var m = At(LevelFormat.V3(c.Pos), c.Yaw);
        var size = LevelFormat.V3(c.Size);
        var col = Hex(c.Color);
        switch (c.Kind)
        {
            // The band is a tenth of the crate's height and stands out 0.02 on each side; a crate
            // 1 m high has it from 0.45 to 0.55.
            case "crate":
                Part(g, m, Vector3.Zero, size, col, Shade(col, 1.1f));
                // planks: darker bands round the crate
                Part(g, m, new Vector3(0, size.Y * 0.45f, 0), size + new Vector3(0.04f, -size.Y * 0.9f, 0.04f), Shade(col, 0.7f));
                break;
            case "barrier":
                // An odd number of stripes gives both ends the same red.
                int n = 5;
                float seg = size.X / n;
                for (int i = 0; i < n; i++)
                    Part(g, m, new Vector3(-size.X / 2 + seg * (i + 0.5f), 0, 0), new Vector3(seg, size.Y, size.Z), i % 2 == 0 ? Color.FromHex("#c0392b") : LaneWhite);
                break;
            case "planter":
                Part(g, m, Vector3.Zero, size with { Y = size.Y * 0.6f }, col);
                // Centred on the box's rim with a half height of 0.4 of the size, so the greenery
                // tops out exactly at size.Y.
                Ball(g, m, new Vector3(0, size.Y * 0.6f, 0), new Vector3(size.X * 0.95f, size.Y * 0.8f, size.Z * 0.95f), Grass);
                break;
            // Also catches kinds not named above, so unlike an unknown prop, unknown cover still
            // appears as a plain box.
            default: // wall
                Part(g, m, Vector3.Zero, size, col, Shade(col, 1.1f));
                break;
        }
    }
}
