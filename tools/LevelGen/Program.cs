/*
 * Builds each level in memory as a LevelFile, has LevelFormat check it, and only then writes it
 * out as text. Main makes a new CityGenerator for every index, because the random stream, level
 * data and collision lists inside it belong to a single level, and finishes with the fixed
 * practice range. Within a city level the order matters: the rig's position and eye come first,
 * then blocks, roads and cars, and people last. A person is accepted only after sight lines from
 * the eye are tested against the solids placed so far, and cover is tested against that person's
 * sight lines.
 */
using System.Numerics;
using Game.Levels;

namespace LevelGen;

/// <summary>
/// Writes the shipped level files: a city block seen from a rooftop, with more, farther and better
/// hidden people as the levels go on. Deterministic: the same index always writes the same file.
/// Usage: LevelGen [output folder] [count]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Without a first argument the files go into the game's content folder under the
        // repository root, overwriting levels of the same name.
        string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Game", "Content", "Levels");
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 24;
        Directory.CreateDirectory(outDir);
        for (int i = 0; i < count; i++)
        {
            // Validation runs before the write, so a level that makes it throw leaves the file on
            // disk untouched and ends the run.
            var data = new CityGenerator(i).Build();
            LevelFormat.Validate(data);
            string path = Path.Combine(outDir, LevelTemplates.FileName(i));
            File.WriteAllText(path, LevelFormat.Write(data));
            Console.WriteLine($"{path}: {data.Buildings.Count} buildings, {data.Props.Count} props, {data.Targets.Count} targets, {data.Cover.Count} cover");
        }
        var range = RangeGenerator.Build();
        LevelFormat.Validate(range);
        File.WriteAllText(Path.Combine(outDir, LevelTemplates.RangeFileName), LevelFormat.Write(range));
        return 0;
    }

    /// <summary>
    /// Climbs from the folder of the running binary until a parent holds the solution file, so the
    /// tool works from any working directory. If no parent has it, the current directory is used
    /// instead.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SniperGame.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>
/// An axis-aligned block of space in world metres, with Y up. It carries no rotation, so turned
/// shapes must go through Shapes.Bounds before they are stored as one.
/// </summary>
internal readonly record struct Box(Vector3 Min, Vector3 Max);

/// <summary>The gun try-out range: a low roof over a walled yard with three practice people at
/// short, middle and long range.</summary>
internal static class RangeGenerator
{
    /// <summary>
    /// Uses fixed coordinates and no random numbers. The rig stands at z -7.2, 0.8 m inside the
    /// roof edge at z -8, and looks along -z (yaw 180). From there the three people are about 23,
    /// 33 and 45 m away over the ground.
    /// </summary>
    public static LevelFile Build()
    {
        var d = new LevelFile { Title = "Range", Ground = "#3a3d42" };
        // Positions are the middle of the footprint, with w measured along x and dz along z; the
        // first call therefore covers x -10 to 10 and z -8 to 8.
        void B(float x, float z, float w, float dz, float h, string c, string roof = "#4a4a48", string win = "#2f4858") =>
            d.Buildings.Add(new BuildingData { Pos = [x, z], Size = [w, dz], Height = h, Color = c, Roof = roof, Windows = win, Storey = 3.3f });
        void S(string kind, float x, float z, float w, float dz) => d.Streets.Add(new StreetData { Kind = kind, Pos = [x, z], Size = [w, dz] });
        void P(string kind, float x, float y, float z, float yaw, string c) => d.Props.Add(new PropData { Kind = kind, Pos = [x, y, z], Yaw = yaw, Color = c });

        // the shooter's roof, then the yard in front of it walled in by buildings
        B(0, 0, 20, 16, 9, "#9c9486");
        S("sidewalk", 0, -34, 60, 54);
        S("plaza", 0, -34, 44, 44);
        B(-30, -34, 12, 44, 14, "#a0522d");
        B(30, -34, 12, 44, 17, "#c2b280");
        B(0, -64, 56, 12, 22, "#7f8c8d", "#545a5e", "#384f63");
        B(-24, -4, 12, 10, 11, "#d9d4c7");
        B(24, -4, 12, 10, 12, "#8fa5a0");
        P("tree", -16, 0.22f, -18, 0, "#2e7d32");
        P("tree", 16, 0.22f, -46, 0, "#388e3c");
        P("bench", -12, 0.22f, -40, 90, "#8d6e63");
        P("lamp", 14, 0.22f, -20, 0, "#555555");
        P("water_tank", -5, 9, 5, 0, "#7b8a8b");
        P("ac_unit", 6, 9, 4, 0, "#bdc3c7");
        P("billboard", 0, 22, -64, 0, "#f1c40f");
        // Each piece of cover shares its x with one person and stands a little nearer the rig: the
        // crate 1.4 m in front, the barrier 1.2 m. PlaceCover uses the same distances for these
        // kinds.
        d.Cover.Add(new CoverData { Kind = "crate", Pos = [-6, 0.22f, -27.6f], Size = [1.3f, 1.0f, 1.3f], Yaw = 0, Color = "#a67c52" });
        d.Cover.Add(new CoverData { Kind = "barrier", Pos = [7, 0.22f, -37.8f], Size = [2.4f, 1.0f, 0.5f], Yaw = 0, Color = "#c0392b" });
        d.Targets.Add(new TargetData { Pos = [-6, 0.22f, -29], Yaw = 180, Pose = "idle", Shirt = "#e67e22", Pants = "#2d3436", Skin = "#e0ac69", Hair = "#2d1e12" });
        d.Targets.Add(new TargetData { Pos = [7, 0.22f, -39], Yaw = 200, Pose = "phone", Shirt = "#3498db", Pants = "#34495e", Skin = "#c68642", Hair = "#0f0f0f" });
        d.Targets.Add(new TargetData { Pos = [-2, 0.22f, -52], Yaw = 160, Pose = "walk", Shirt = "#2ecc71", Pants = "#1e272e", Skin = "#f1c27d", Hair = "#6b4423" });
        // The height of 10.6 is 1.6 m above the 9 m roof, and the sideways limits allow 50 degrees
        // to either side of yaw 180.
        d.Rig = new RigData { Pos = [0, 10.6f, -7.2f], Yaw = 180, Pitch = 14, LimitMinX = -20, LimitMaxX = 55, LimitMinY = 130, LimitMaxY = 230 };
        return d;
    }
}

internal sealed class CityGenerator
{
    // a city block: 32 m of lots, a 3 m sidewalk round it, then half of a 10 m road on each side
    private const float Pitch = 48f, Core = 32f, Walk = 3f, RoadWidth = 10f;
    /// <summary>
    /// Blocks whose centre is farther than this from the rig are left out. The grid loop in Build
    /// runs to 5 blocks each way (240 m), so raising this much further also needs a wider loop.
    /// </summary>
    private const float Reach = 235f;

    /// <summary>
    /// Viewing directions in degrees, taken by level index and starting over after 16 levels. All
    /// lie from 90 to 270, so the limits of 60 degrees either side stay between 30 and 330 and
    /// never cross the 0/360 seam.
    /// </summary>
    private static readonly float[] Yaws = [180, 150, 210, 165, 195, 135, 225, 120, 240, 90, 270, 105, 255, 180, 200, 160];
    private static readonly string[] Facades =
        ["#b8a88a", "#9c9486", "#a0522d", "#c97b5a", "#d9d4c7", "#7f8c8d", "#5d7a8c", "#8fa5a0", "#c2b280", "#6b5b4e", "#e3c9a8", "#4f6d7a", "#b5651d", "#8c7b6b"];
    private static readonly string[] Roofs = ["#4a4a48", "#5b5750", "#3f4446", "#6a645a", "#545a5e"];
    private static readonly string[] Glass = ["#26333f", "#2f4858", "#1f2a33", "#384f63", "#34495e"];
    private static readonly string[] TowerGlass = ["#7fa7c2", "#8fb3c9", "#6d93ad"];
    private static readonly string[] CarColors = ["#c0392b", "#2980b9", "#f1c40f", "#ecf0f1", "#2c3e50", "#27ae60", "#7f8c8d", "#e67e22", "#8e44ad", "#151515", "#bdc3c7"];
    private static readonly string[] Shirts = ["#e74c3c", "#3498db", "#f39c12", "#1abc9c", "#9b59b6", "#ecf0f1", "#e67e22", "#16a085", "#d35400", "#f1c40f", "#c0392b", "#2ecc71"];
    private static readonly string[] Pants = ["#2d3436", "#34495e", "#1e272e", "#3d3d3d", "#2c3e70", "#5d4037", "#7f8c8d"];
    private static readonly string[] Skins = ["#f1c27d", "#e0ac69", "#c68642", "#8d5524", "#ffdbac", "#d1a074"];
    private static readonly string[] Hairs = ["#2d1e12", "#0f0f0f", "#6b4423", "#a0785a", "#d8c078", "#3b2a1a"];
    private static readonly string[] Billboards = ["#e74c3c", "#f1c40f", "#3498db", "#1abc9c", "#ff6b81", "#ffffff"];
    private static readonly string[] CoverColors = ["#8e6e4b", "#7f8c8d", "#a67c52", "#95a5a6", "#6d8b74"];

    private readonly int _level;
    private readonly Random _rnd;
    private readonly LevelFile _d = new();
    /// <summary>
    /// What blocks sight and standing room: buildings, roof walls, props, cover and people already
    /// placed. Anything added to the level but not to this list is invisible to Clear and
    /// FreeStanding.
    /// </summary>
    private readonly List<Box> _solids = new();
    /// <summary>
    /// Ground plans of the buildings with their roof heights. In these vectors, as in the others
    /// used for plan positions, Y holds the world Z.
    /// </summary>
    private readonly List<(Vector2 Min, Vector2 Max, float Height)> _footprints = new();
    /// <summary>
    /// Areas raised to curb height, which SurfaceAt looks up to put feet at the right level.
    /// </summary>
    private readonly List<(Vector2 Min, Vector2 Max)> _slabs = new();
    private float _yaw, _rigHeight;
    /// <summary>
    /// Grid indices of the block to keep open, not metres; (99, 99) lies outside the grid and so
    /// means none.
    /// </summary>
    private (float X, float Z) _openBlock;
    private Vector3 _fwd, _eye;
    private Vector2 _rigXZ;

    public CityGenerator(int level)
    {
        _level = level;
        // The seed depends on the level alone, for example 23774 for level 0. All choices draw
        // from this one stream in call order, so adding, removing or moving a single draw changes
        // everything generated after it in that level.
        _rnd = new Random(7919 * (level + 3) + 17);
    }

    private float U(float a, float b) => a + (float)_rnd.NextDouble() * (b - a);
    private bool Chance(float p) => _rnd.NextDouble() < p;
    private T Pick<T>(T[] a) => a[_rnd.Next(a.Length)];
    /// <summary>
    /// Rounds to centimetres for the values stored in the file. The collision lists mostly keep the
    /// unrounded numbers, so the two can differ by up to about half a centimetre.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 2);
    private static float[] P2(float x, float z) => [R(x), R(z)];
    private static float[] P3(float x, float y, float z) => [R(x), R(y), R(z)];
    /// <summary>
    /// Turns a yaw in degrees into a level unit vector: 0 is +z, 90 is +x and 180 is -z.
    /// </summary>
    private static Vector3 Dir(float yawDeg) => new(MathF.Sin(yawDeg * MathF.PI / 180f), 0, MathF.Cos(yawDeg * MathF.PI / 180f));

    public LevelFile Build()
    {
        _yaw = Yaws[_level % Yaws.Length];
        _fwd = Dir(_yaw);
        // The roof rises 0.55 m per level up to level 20, plus a random 0 to 5 m: 21 to 26 m at
        // level 0, and 32 to 37 m from level 20 on.
        _rigHeight = R(21f + MathF.Min(_level, 20) * 0.55f + U(0, 5));
        _d.Title = $"Block {_level + 1}";
        _d.Ground = "#3a3d42";
        _d.Look = LookFor(_level);

        // the rig's own building fills the middle lot of the centre block
        AddSlab("sidewalk", 0, 0, Core + 2 * Walk, Core + 2 * Walk);
        AddBuilding(0, 0, 26, 26, _rigHeight, "#9c9486", "#4a4a48", "#26333f");
        float half = 13f - 0.8f;
        // Finds how far the view direction runs from the centre before it meets a square of half
        // width 12.2, which puts the rig 0.8 m inside the roof edge. At yaw 180 that is 12.2 m,
        // giving (0, -12.2); at yaw 150 it is about 14.1 m, giving (7.04, -12.2). The 1e-3 floor
        // avoids dividing by almost zero when looking along an axis.
        float t = MathF.Min(half / MathF.Max(1e-3f, MathF.Abs(_fwd.X)), half / MathF.Max(1e-3f, MathF.Abs(_fwd.Z)));
        _rigXZ = new Vector2(R(_fwd.X * t), R(_fwd.Z * t));
        _eye = new Vector3(_rigXZ.X, _rigHeight + Shapes.EyeHeight, _rigXZ.Y);
        RigRoofProps();

        // the block straight ahead is an open square in the early levels, so the first people stand
        // in plain view; later it is built up as often as not
        var ahead = _rigXZ + new Vector2(_fwd.X, _fwd.Z) * Pitch;
        // At level 0 the point ahead is (0, -60.2), which divided by 48 rounds to block (0, -1).
        _openBlock = (MathF.Round(ahead.X / Pitch), MathF.Round(ahead.Y / Pitch));
        if (_openBlock == (0f, 0f) || (_level >= 6 && Chance(0.5f))) _openBlock = (99, 99);
        for (int a = -5; a <= 5; a++)
        for (int b = -5; b <= 5; b++)
        {
            if (a == 0 && b == 0) continue;
            var c = new Vector2(a * Pitch, b * Pitch);
            // Distances are taken from the rig rather than the block centre, and along is the part
            // that lies in the viewing direction. Blocks more than 40 m behind the rig are
            // dropped.
            var rel = c - _rigXZ;
            float along = rel.X * _fwd.X + rel.Y * _fwd.Z;
            if (rel.Length() > Reach || along < -40f) continue;
            Block(c, rel.Length(), along, (a, b) == ((int)_openBlock.X, (int)_openBlock.Z));
        }
        Roads();
        Cars();
        // Must come after the blocks and cars, because it accepts a spot by testing it against the
        // solids they have added.
        Targets();

        // The rig starts tilted at the average angle down to the people's chests, held between 4
        // and 40 degrees. The division is sound because at least one person is asked for, and
        // Targets throws if one can't be placed.
        float meanPitch = 0;
        foreach (var tg in _d.Targets) meanPitch += PitchTo(LevelFormat.V3(tg.Pos) + new Vector3(0, Shapes.ChestHeight, 0));
        meanPitch /= _d.Targets.Count;
        float startPitch = R(Math.Clamp(meanPitch, 4f, 40f));
        _d.Rig = new RigData
        {
            Pos = P3(_eye.X, _eye.Y, _eye.Z),
            Yaw = _yaw,
            Pitch = startPitch,
            LimitMinX = -20,
            LimitMaxX = 65,
            LimitMinY = _yaw - 60,
            LimitMaxY = _yaw + 60,
        };
        return _d;
    }

    // ---- the time of day ----

    /// <summary>Mostly clear days; now and then a morning, a grey day or an evening with lit windows.</summary>
    private static LookData? LookFor(int level) => (level % 6) switch
    {
        2 when level > 0 => new LookData
        {
            SkyTop = "#6fa8dc", SkyBottom = "#f6d7b0", Fog = "#e8d5c0", FogDensity = 0.007f,
            Ambient = "#706c72", Sun = "#ffe0b0", SunDir = [-0.8f, -0.35f, 0.3f],
        },
        4 => new LookData
        {
            SkyTop = "#8e9aa6", SkyBottom = "#c9ced3", Fog = "#bfc5ca", FogDensity = 0.009f,
            Ambient = "#80858c", Sun = "#d8dce0", SunDir = [-0.3f, -0.9f, 0.3f],
        },
        5 => new LookData
        {
            SkyTop = "#26365e", SkyBottom = "#e8896a", Fog = "#7d6a78", FogDensity = 0.0065f,
            Ambient = "#4a4858", Sun = "#ff9d5c", SunDir = [0.7f, -0.3f, -0.6f], Lights = true,
        },
        _ => null,
    };

    // ---- scenery ----

    private void AddSlab(string kind, float x, float z, float w, float dz)
    {
        // Every slab is drawn, but roads and crossings are kept out of _slabs, so SurfaceAt gives
        // height 0 there and curb height on the other kinds.
        _d.Streets.Add(new StreetData { Kind = kind, Pos = P2(x, z), Size = P2(w, dz) });
        if (kind != "road" && kind != "crossing")
            _slabs.Add((new Vector2(x - w / 2, z - dz / 2), new Vector2(x + w / 2, z + dz / 2)));
    }

    private void AddBuilding(float x, float z, float w, float dz, float h, string color, string roof, string windows)
    {
        float storey = R(U(3.0f, 3.6f));
        _d.Buildings.Add(new BuildingData { Pos = P2(x, z), Size = P2(w, dz), Height = R(h), Color = color, Roof = roof, Windows = windows, Storey = storey });
        var min = new Vector2(x - w / 2, z - dz / 2);
        var max = new Vector2(x + w / 2, z + dz / 2);
        // The footprint and the boxes below must describe the same building: the first decides
        // where feet may go, the others what hides them.
        _footprints.Add((min, max, h));
        _solids.Add(new Box(new Vector3(min.X, 0, min.Y), new Vector3(max.X, h, max.Y)));
        // the roof wall round the edge
        float p = Shapes.ParapetThickness, top = h + Shapes.ParapetHeight;
        // Four thin boxes stand on the roof along its edges. Without them a person on a roof could
        // be accepted although the edge wall hides them from the rig, and the rig's own wall would
        // be ignored too.
        _solids.Add(new Box(new Vector3(min.X, h, min.Y), new Vector3(max.X, top, min.Y + p)));
        _solids.Add(new Box(new Vector3(min.X, h, max.Y - p), new Vector3(max.X, top, max.Y)));
        _solids.Add(new Box(new Vector3(min.X, h, min.Y), new Vector3(min.X + p, top, max.Y)));
        _solids.Add(new Box(new Vector3(max.X - p, h, min.Y), new Vector3(max.X, top, max.Y)));
    }

    private void AddProp(string kind, float x, float y, float z, float yaw, string color)
    {
        _d.Props.Add(new PropData { Kind = kind, Pos = P3(x, y, z), Yaw = yaw, Color = color });
        // The extents go to Bounds in the same places as in AddCover, which passes half the width,
        // the full height and half the depth.
        var e = Shapes.PropExtent(kind);
        var (min, max) = Shapes.Bounds(new Vector3(x, y, z), e.X, e.Y, e.Z, yaw);
        _solids.Add(new Box(min, max));
    }

    private void AddCover(string kind, Vector3 pos, Vector3 size, float yaw, string color)
    {
        _d.Cover.Add(new CoverData { Kind = kind, Pos = P3(pos.X, pos.Y, pos.Z), Size = P3(size.X, size.Y, size.Z), Yaw = yaw, Color = color });
        var (min, max) = Shapes.Bounds(pos, size.X / 2, size.Y, size.Z / 2, yaw);
        _solids.Add(new Box(min, max));
    }

    private void RigRoofProps()
    {
        // behind and beside the shooter, out of the line of fire
        var back = new Vector2(-_fwd.X, -_fwd.Z);
        // A quarter turn of the view direction, so offsets can be given as metres behind and
        // beside the shooter at any yaw. The farthest prop, the antenna, is about 9.2 m from the
        // centre and so stays on the 26 m wide roof.
        var side = new Vector2(_fwd.Z, -_fwd.X);
        var tank = back * 7f + side * 5f;
        AddProp("water_tank", tank.X, _rigHeight, tank.Y, 0, "#7b8a8b");
        var ac = back * 4f - side * 6f;
        AddProp("ac_unit", ac.X, _rigHeight, ac.Y, _yaw, "#bdc3c7");
        var ant = back * 9f - side * 2f;
        AddProp("antenna", ant.X, _rigHeight, ant.Y, 0, "#95a5a6");
    }

    private void Block(Vector2 c, float dist, float along, bool open)
    {
        AddSlab("sidewalk", c.X, c.Y, Core + 2 * Walk, Core + 2 * Walk);
        // An open block is forced to 0.0 or 0.1, which land in the park and plaza ranges below.
        // Other blocks become a park 8% of the time, a plaza 7%, and are built up otherwise.
        double roll = open ? (Chance(0.5f) ? 0.0 : 0.1) : _rnd.NextDouble();
        if (roll < 0.08)
        {
            AddSlab("park", c.X, c.Y, Core - 2, Core - 2);
            for (int i = 0; i < 7; i++) AddProp("tree", c.X + U(-12, 12), Shapes.CurbHeight, c.Y + U(-12, 12), 0, "#2e7d32");
            AddProp("bench", c.X + U(-6, 6), Shapes.CurbHeight, c.Y + U(-6, 6), Pick(new float[] { 0, 90 }), "#8d6e63");
            return;
        }
        if (roll < 0.15)
        {
            AddSlab("plaza", c.X, c.Y, Core - 2, Core - 2);
            AddProp("bench", c.X + U(-8, 8), Shapes.CurbHeight, c.Y + U(-8, 8), Pick(new float[] { 0, 90 }), "#8d6e63");
            AddProp("lamp", c.X + U(-10, 10), Shapes.CurbHeight, c.Y + U(-10, 10), 0, "#555555");
            for (int i = 0; i < 3; i++) AddProp("tree", c.X + U(-13, 13), Shapes.CurbHeight, c.Y + U(-13, 13), 0, "#388e3c");
            return;
        }

        // lots: one, two or four buildings on the block
        var lots = new List<(Vector2 C, Vector2 S)>();
        // One full lot in 20% of cases, two halves in 35% and four quarters in the rest. Lot
        // centres sit Core / 4, or 8 m, off the block centre, so two halves of 16 by 32 m fill the
        // 32 m core exactly.
        double split = _rnd.NextDouble();
        if (split < 0.2) lots.Add((c, new Vector2(Core, Core)));
        else if (split < 0.55)
        {
            bool alongX = Chance(0.5f);
            for (int k = -1; k <= 1; k += 2)
                lots.Add(alongX ? (c + new Vector2(k * Core / 4, 0), new Vector2(Core / 2, Core)) : (c + new Vector2(0, k * Core / 4), new Vector2(Core, Core / 2)));
        }
        else
            for (int kx = -1; kx <= 1; kx += 2)
            for (int kz = -1; kz <= 1; kz += 2)
                lots.Add((c + new Vector2(kx * Core / 4, kz * Core / 4), new Vector2(Core / 2, Core / 2)));

        foreach (var (lc, ls) in lots)
        {
            // The margin is taken off each side of the lot, so buildings on neighbouring lots
            // stand at least 1.6 m apart. SurfaceAt widens each footprint by 0.6 m and relies on
            // these widened areas not overlapping.
            float m = U(0.8f, 2.2f);
            float w = ls.X - 2 * m, dz = ls.Y - 2 * m;
            // Heights are low in 40% of cases, middling in 42% and tall in 18%. Blocks ahead and
            // nearer than 90 m are then capped below the rig: with a 24 m roof and a block 60 m
            // away, the cap is 24 - 7 - 30 * 0.08 = 14.6 m.
            double hr = _rnd.NextDouble();
            float h = hr < 0.4 ? U(8, 16) : hr < 0.82 ? U(16, 32) : U(32, 68);
            // nothing right in front of the shooter stands up into the view
            if (along > 0 && dist < 90) h = MathF.Min(h, _rigHeight - 7 - (90 - dist) * 0.08f);
            h = MathF.Max(h, 6);
            bool tower = h > 36 && Chance(0.6f);
            string facade = tower ? Pick(new[] { "#5d7a8c", "#4f6d7a", "#8fa5a0", "#d9d4c7" }) : Pick(Facades);
            AddBuilding(lc.X, lc.Y, w, dz, h, facade, Pick(Roofs), tower ? Pick(TowerGlass) : Pick(Glass));
            RoofProps(lc, w, dz, h);
        }
        // street trees and lamps on the sidewalk ring
        if (Chance(0.5f))
        {
            // Half the core plus half the sidewalk, 17.5 m, is the middle of the 3 m sidewalk,
            // where the trees stand 11 m apart.
            float e = Core / 2 + Walk / 2;
            for (int k = -1; k <= 1; k++)
            {
                AddProp("tree", c.X + k * 11, Shapes.CurbHeight, c.Y - e, 0, "#2e7d32");
                if (Chance(0.5f)) AddProp("tree", c.X - e, Shapes.CurbHeight, c.Y + k * 11, 0, "#33691e");
            }
        }
        // Puts the lamps 18.4 m out on both axes, 0.6 m inside the outer corner of the sidewalk.
        float q = Core / 2 + Walk - 0.6f;
        AddProp("lamp", c.X + q, Shapes.CurbHeight, c.Y + q, 0, "#555555");
        if (Chance(0.5f)) AddProp("lamp", c.X - q, Shapes.CurbHeight, c.Y + q, 0, "#555555");
    }

    private void RoofProps(Vector2 c, float w, float dz, float h)
    {
        // Keeps prop centres at least 2.5 m from the roof edge; a roof under 7 m in either
        // direction gets nothing.
        float hx = w / 2 - 2.5f, hz = dz / 2 - 2.5f;
        if (hx < 1 || hz < 1) return;
        if (Chance(0.35f)) AddProp("water_tank", c.X + U(-hx, hx), h, c.Y + U(-hz, hz), 0, Pick(new[] { "#7b8a8b", "#8d6e63", "#a1887f" }));
        if (Chance(0.45f)) AddProp("ac_unit", c.X + U(-hx, hx), h, c.Y + U(-hz, hz), Pick(new float[] { 0, 90 }), "#bdc3c7");
        if (Chance(0.4f)) AddProp("ac_unit", c.X + U(-hx, hx), h, c.Y + U(-hz, hz), Pick(new float[] { 0, 90 }), "#d0d3d4");
        if (h > 12 && h < 40 && Chance(0.16f))
        {
            // billboards face the shooter, so they read from the roof
            float yaw = MathF.Round(_yaw / 90f) * 90f + 180f;
            // The view yaw is snapped to a quarter turn and reversed: 210 becomes 180, then 360,
            // which Wrap stores as 0.
            AddProp("billboard", c.X, h, c.Y, Wrap(yaw), Pick(Billboards));
        }
        if (h > 34 && Chance(0.5f)) AddProp("antenna", c.X + U(-hx, hx) * 0.5f, h, c.Y + U(-hz, hz) * 0.5f, 0, "#95a5a6");
    }

    /// <summary>
    /// The remainder keeps the sign of its input in C#, so negative angles get a full turn added:
    /// -90 becomes 270.
    /// </summary>
    private static float Wrap(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    private void Roads()
    {
        float ext = 5 * Pitch + Pitch / 2;
        for (int a = -6; a <= 5; a++)
        {
            // Road centres lie halfway between block centres. The first one on the positive side
            // is at 24 and spans 19 to 29, exactly the gap between the sidewalks of two
            // neighbouring blocks.
            float line = a * Pitch + Pitch / 2;
            AddSlab("road", line, 0, RoadWidth, 2 * ext);
            AddSlab("road", 0, line, 2 * ext, RoadWidth);
        }
        // zebra crossings at the crossroads in view
        for (int a = -6; a <= 5; a++)
        for (int b = -6; b <= 5; b++)
        {
            var x = new Vector2(a * Pitch + Pitch / 2, b * Pitch + Pitch / 2);
            var rel = x - _rigXZ;
            if (rel.Length() > 170 || rel.X * _fwd.X + rel.Y * _fwd.Z < 0) continue;
            // Moves each 3 m strip 6.6 m out from the middle of the crossroads, so it covers 5.1
            // to 8.1 m and stays clear of the 10 m square where the roads meet.
            float o = RoadWidth / 2 + 1.6f;
            AddSlab("crossing", x.X, x.Y + o, RoadWidth, 3);
            AddSlab("crossing", x.X, x.Y - o, RoadWidth, 3);
            AddSlab("crossing", x.X + o, x.Y, 3, RoadWidth);
            AddSlab("crossing", x.X - o, x.Y, 3, RoadWidth);
        }
    }

    private void Cars()
    {
        int placed = 0;
        // The limit is checked between road lines, so it stops new lines from starting rather than
        // setting an exact maximum.
        for (int a = -6; a <= 5 && placed < 40; a++)
        {
            float line = a * Pitch + Pitch / 2;
            for (float s = -5 * Pitch; s <= 5 * Pitch; s += U(9, 16))
            {
                if (!Chance(0.22f)) continue;
                if (NearCrossroad(s)) continue;
                // The sign of the lane offset also chooses the heading, so cars on the two halves
                // of a road point opposite ways.
                float lane = Pick(new[] { -3.6f, -1.8f, 1.8f, 3.6f });
                // roads along z at x = line, and along x at z = line
                if (Chance(0.5f)) TryCar(line + lane, s, lane > 0 ? 0 : 180, ref placed);
                else TryCar(s, line + lane, lane > 0 ? 270 : 90, ref placed);
            }
        }
    }

    private static bool NearCrossroad(float s)
    {
        // Crossroads repeat every 48 m from 24. The second remainder makes the result positive for
        // negative s: -30 gives 42, which is over 39 and so counts as near the crossroads at -24.
        float m = ((s - Pitch / 2) % Pitch + Pitch) % Pitch;
        return m < 9 || m > Pitch - 9;
    }

    private void TryCar(float x, float z, float yaw, ref int placed)
    {
        var rel = new Vector2(x, z) - _rigXZ;
        // Keeps cars from 15 to 190 m from the rig and at least 5 m ahead of it. Only a car that
        // passes counts towards the limit.
        if (rel.Length() > 190 || rel.Length() < 15 || rel.X * _fwd.X + rel.Y * _fwd.Z < 5) return;
        AddProp("car", x, 0, z, yaw, Pick(CarColors));
        placed++;
    }

    // ---- people ----

    private int TargetCount() => _level switch
    {
        < 2 => 1,
        < 4 => 2,
        < 7 => 3,
        < 10 => 4,
        < 14 => 5,
        < 18 => 6,
        _ => 7,
    };

    /// <summary>
    /// Angle in degrees from the eye to a point, positive when looking down: a point 30 m lower and
    /// 30 m away over the ground gives 45.
    /// </summary>
    private float PitchTo(Vector3 p)
    {
        var d = p - _eye;
        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return MathF.Atan2(-d.Y, horiz) * 180f / MathF.PI;
    }

    private bool Clear(Vector3 from, Vector3 to)
    {
        var dir = to - from;
        foreach (var b in _solids)
            if (SegmentHits(from, dir, b)) return false;
        return true;
    }

    /// <summary>
    /// Cuts the segment from o to o + d by the box's three pairs of planes and keeps the stretch
    /// inside all of them; an empty stretch is a miss. The vector d isn't normalised, so t is a
    /// share of the way: with d.X 100, a box from 40 to 50 ahead gives 0.4 to 0.5.
    /// </summary>
    private static bool SegmentHits(Vector3 o, Vector3 d, Box b)
    {
        // Stopping at 0.995 ignores the last 0.5% of the way, half a metre at 100 m, so a solid
        // that only touches the end point doesn't count as blocking it. A start inside the box
        // does count as a hit.
        float tmin = 0f, tmax = 0.995f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? b.Min.X : i == 1 ? b.Min.Y : b.Min.Z;
            float hi = i == 0 ? b.Max.X : i == 1 ? b.Max.Y : b.Max.Z;
            // The segment runs parallel to this pair of planes, so dividing would be meaningless:
            // it either lies between them all the way or misses the box.
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>
    /// Gives the height to stand at, or null where nobody may stand. Buildings are checked before
    /// slabs, because they stand on sidewalk slabs that would otherwise answer first.
    /// </summary>
    private float? SurfaceAt(Vector2 p, bool allowRoof)
    {
        foreach (var (min, max, h) in _footprints)
        {
            if (p.X < min.X - 0.6f || p.X > max.X + 0.6f || p.Y < min.Y - 0.6f || p.Y > max.Y + 0.6f) continue;
            // A roof is usable only 2.2 m in from its edges and at least 5 m below the eye. Every
            // other spot on a building, or within 0.6 m of its walls, is refused.
            bool inner = p.X > min.X + 2.2f && p.X < max.X - 2.2f && p.Y > min.Y + 2.2f && p.Y < max.Y - 2.2f;
            if (inner && allowRoof && h < _eye.Y - 5) return h;
            return null;
        }
        foreach (var (min, max) in _slabs)
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return Shapes.CurbHeight;
        return 0f;
    }

    private bool FreeStanding(Vector3 feet)
    {
        foreach (var b in _solids)
        {
            // Skips boxes that end at foot level, such as the building whose roof is being stood
            // on, and those that begin above the head.
            if (b.Max.Y <= feet.Y + 0.05f || b.Min.Y > feet.Y + Shapes.PersonHeight) continue;
            if (feet.X > b.Min.X - 0.7f && feet.X < b.Max.X + 0.7f && feet.Z > b.Min.Z - 0.7f && feet.Z < b.Max.Z + 0.7f) return false;
        }
        // People stay at least 4.5 m apart, measured in three dimensions.
        foreach (var t in _d.Targets)
            if (Vector3.Distance(LevelFormat.V3(t.Pos), feet) < 4.5f) return false;
        return true;
    }

    private void Targets()
    {
        int n = TargetCount();
        float dMin = 26 + _level * 2.2f, dMax = 42 + _level * 4.2f;
        dMax = MathF.Min(dMax, 115);
        // Keeps the distance band at least 25 m deep. Level 0 starts as 26 to 42 m and becomes 17
        // to 42, while level 20 stays at 70 to 115.
        dMin = MathF.Min(dMin, dMax - 25);
        float spread = MathF.Min(10 + _level * 3f, 46f);
        // People on roofs and cover beside people both start at level 3, with chances of 0.16 and
        // 0.375 that grow until they reach their caps.
        float roofChance = _level < 3 ? 0 : MathF.Min(0.1f + _level * 0.02f, 0.4f);
        float coverChance = _level < 3 ? 0 : MathF.Min(0.3f + _level * 0.025f, 0.7f);
        for (int k = 0; k < n; k++)
        {
            bool placed = false;
            for (int attempt = 0; attempt < 3000 && !placed; attempt++)
            {
                // Grows from 0 to almost 3 over the attempts. By the end the angle is about 1.9
                // times as wide, the near distance has shrunk to about 0.4 and the far one has
                // grown to about 1.45 times its value.
                float relax = attempt / 1000f; // widen the search when a crowded block refuses
                float az = _yaw + U(-spread, spread) * (1 + relax * 0.3f);
                float dist = U(dMin * (1 - relax * 0.2f), dMax * (1 + relax * 0.15f));
                var dir = Dir(az);
                var xz = _rigXZ + new Vector2(dir.X, dir.Z) * dist;
                float? y = SurfaceAt(xz, Chance(roofChance));
                if (y is null) continue;
                var feet = new Vector3(xz.X, y.Value, xz.Y);
                if (!FreeStanding(feet)) continue;
                var chest = feet + new Vector3(0, Shapes.ChestHeight, 0);
                var head = feet + new Vector3(0, Shapes.HeadHeight, 0);
                float pitch = PitchTo(chest);
                // Stays inside the rig's own tilt limits of -20 to 65, leaving room to aim around
                // the person.
                if (pitch < -12 || pitch > 58) continue;
                // Chest and head must both be visible. The person's own box isn't in the list yet,
                // so it can't block the test.
                if (!Clear(_eye, chest) || !Clear(_eye, head)) continue;
                var target = new TargetData
                {
                    Pos = P3(feet.X, feet.Y, feet.Z),
                    Yaw = R(U(0, 359)),
                    Pose = _level < 2 ? "idle" : Pick(LevelFormat.Poses),
                    Shirt = Pick(Shirts), Pants = Pick(Pants), Skin = Pick(Skins), Hair = Pick(Hairs),
                };
                _d.Targets.Add(target);
                // people stand in the open: mark the spot as taken for the later checks
                _solids.Add(new Box(feet - new Vector3(0.35f, 0, 0.35f), feet + new Vector3(0.35f, Shapes.PersonHeight, 0.35f)));
                // A failed attempt at cover is accepted: the person stays, just without any.
                if (Chance(coverChance)) PlaceCover(feet);
                placed = true;
            }
            // Nothing in Main catches this, so the run ends here and later levels and the range
            // aren't written.
            if (!placed) throw new InvalidOperationException($"level {_level}: no place found for target {k}");
        }
        // from the sixth level on at least one person is partly hidden
        if (_level >= 5 && _d.Cover.Count == 0)
            foreach (var t in _d.Targets)
                if (PlaceCover(LevelFormat.V3(t.Pos), 40)) break;
    }

    /// <summary>
    /// Tries random pieces of cover near one person and adds the first that leaves chest and head
    /// in view and fits the surroundings. Returns false, with nothing added, when all attempts
    /// fail.
    /// </summary>
    private bool PlaceCover(Vector3 feet, int attempts = 8)
    {
        var toRig = new Vector3(_eye.X - feet.X, 0, _eye.Z - feet.Z);
        // The height difference was set to zero before normalising, so the offsets below are
        // metres along the ground and the cover stands level with the feet.
        toRig = Vector3.Normalize(toRig);
        var side = new Vector3(toRig.Z, 0, -toRig.X);
        // The reverse of Dir: the yaw that points from the person to the rig, from -180 to 180,
        // hence the Wrap before it is stored.
        float faceYaw = MathF.Atan2(toRig.X, toRig.Z) * 180f / MathF.PI;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            bool wall = Chance(0.35f);
            string kind = wall ? "wall" : Pick(new[] { "crate", "barrier", "planter" });
            Vector3 size = wall ? new Vector3(U(2.2f, 3.2f), U(1.9f, 2.3f), 0.35f)
                : kind == "crate" ? new Vector3(1.3f, U(0.9f, 1.15f), 1.3f)
                : kind == "barrier" ? new Vector3(U(2.0f, 2.8f), U(0.95f, 1.1f), 0.5f)
                : new Vector3(1.8f, 0.9f, 1.0f);
            // a low block in front hides the legs; a wall beside hides half of the body
            var pos = wall ? feet + toRig * 1.1f + side * (size.X / 2 + 0.15f) * (Chance(0.5f) ? 1 : -1)
                           : feet + toRig * (kind == "crate" ? 1.4f : 1.2f);
            // A wall's near end is 0.15 m to one side of the line to the rig: one 2.4 m wide is
            // centred 1.35 m aside and reaches from 0.15 to 2.55 m.
            var (min, max) = Shapes.Bounds(pos, size.X / 2, size.Y, size.Z / 2, faceYaw);
            var box = new Box(min, max);
            var chest = feet + new Vector3(0, Shapes.ChestHeight, 0);
            var head = feet + new Vector3(0, Shapes.HeadHeight, 0);
            if (SegmentHits(_eye, chest - _eye, box) || SegmentHits(_eye, head - _eye, box)) continue;
            if (!FreeStandingCover(feet, min, max)) continue;
            AddCover(kind, pos, size, R(Wrap(faceYaw)), Pick(CoverColors));
            return true;
        }
        return false;
    }

    private bool FreeStandingCover(Vector3 feet, Vector3 min, Vector3 max)
    {
        // keep cover off the other people and out of the walls of the buildings
        foreach (var t in _d.Targets)
        {
            // The list already holds the person this cover is for, so it must also stay 0.4 m
            // clear of them. Height isn't compared.
            var p = LevelFormat.V3(t.Pos);
            if (p.X > min.X - 0.4f && p.X < max.X + 0.4f && p.Z > min.Z - 0.4f && p.Z < max.Z + 0.4f) return false;
        }
        foreach (var (fmin, fmax, h) in _footprints)
        {
            // Cover that starts at or above this roof can't run into the building's walls, so only
            // the edge of the roof the person stands on matters. Lower cover falls through to the
            // plain overlap test below.
            if (min.Y >= h - 0.01f)
            {
                // cover on a roof stays on that roof, clear of its edge wall
                bool onThisRoof = MathF.Abs(feet.Y - h) < 0.01f && feet.X > fmin.X && feet.X < fmax.X && feet.Z > fmin.Y && feet.Z < fmax.Y;
                if (onThisRoof && (min.X < fmin.X + 0.5f || max.X > fmax.X - 0.5f || min.Z < fmin.Y + 0.5f || max.Z > fmax.Y - 0.5f)) return false;
                continue;
            }
            if (max.X > fmin.X && min.X < fmax.X && max.Z > fmin.Y && min.Z < fmax.Y) return false;
        }
        return true;
    }
}
