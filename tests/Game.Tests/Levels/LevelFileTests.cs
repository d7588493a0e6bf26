/*
 * Checks the shipped level files and how LevelTemplates turns a folder of them into "Levels/Level
 * N" resources. Some tests parse shipped files directly with LevelFormat. The others fill the
 * temporary folder _dir with good, damaged or missing files, call RegisterAll on a HeadlessHost,
 * and then look at Resources, the blueprints, the map pictures and the error lines in Log. Files
 * must be in place before RegisterAll runs, since it decides there which levels exist. A test that
 * changes a file afterwards is checking what happens when the level is loaded later.
 */
using Engine;
using System.Text.Json.Nodes;
using Game.Levels;

namespace Game.Tests.Levels;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own folder and no case sees files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException. It is swallowed so that
        // cleanup cannot fail a test that passed, at the cost of a folder left in the temp
        // directory.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Shipped(int i) => Path.Combine(LevelTemplates.DefaultFolder, LevelTemplates.FileName(i));

    [Fact]
    public void At_least_twenty_levels_ship_and_the_count_has_no_holes()
    {
        var files = LevelTemplates.Scan(LevelTemplates.DefaultFolder);
        Assert.True(files.Count >= 20, $"only {files.Count} level files");
        Assert.Equal(files.Count, LevelTemplates.Count);
        // Keys are compared with 0 to n-1, so files numbered 0, 1 and 3 would fail: three files
        // expect the keys 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, files.Count), files.Keys);
    }

    [Fact]
    public void Targets_grow_in_number_and_distance_over_the_levels()
    {
        var first = LevelFormat.Parse(File.ReadAllText(Shipped(0)));
        var last = LevelFormat.Parse(File.ReadAllText(Shipped(LevelTemplates.Count - 1)));
        Assert.Single(first.Targets);
        Assert.True(last.Targets.Count >= 6);
        Assert.NotEmpty(last.Cover);
        static float Mean(LevelFile d) => d.Targets.Average(t => Vector2Dist(t.Pos, d.Rig!.Pos));
        // The mean distance from rig to target must grow by more than half: if level 0 averages
        // 20, the last level has to average above 30.
        Assert.True(Mean(last) > Mean(first) * 1.5f);
        var poses = Enumerable.Range(0, LevelTemplates.Count)
            .SelectMany(i => LevelFormat.Parse(File.ReadAllText(Shipped(i))).Targets.Select(t => t.Pose)).ToHashSet();
        // Both sides are sets, so order and repeats do not count. It fails when a pose in
        // LevelFormat.Poses is used by no shipped level, and also when a level uses a pose outside
        // that list.
        Assert.Equal(LevelFormat.Poses.ToHashSet(), poses);
    }

    [Fact]
    public void Equal_colours_and_kinds_of_level_files_are_read_as_one_string_and_every_string_reads_as_written()
    {
        var a = LevelFormat.Parse(File.ReadAllText(Shipped(0)));
        var b = LevelFormat.Parse(File.ReadAllText(Shipped(1)));
        var road = b.Streets.First(s => s.Kind == a.Streets[0].Kind);
        // The street was found by equal text, while Same compares references, so this proves that
        // two separate Parse calls share one string instance. The test needs levels 0 and 1 to
        // have a street kind and a building colour in common, or First throws.
        Assert.Same(a.Streets[0].Kind, road.Kind);
        var colour = b.Buildings.First(x => x.Color == a.Buildings[0].Color);
        Assert.Same(a.Buildings[0].Color, colour.Color);

        // an escaped name, a long one and characters past ASCII come back as they were written
        var c = LevelFormat.Parse(LevelFormat.Write(a).Replace(JsonTitle(a.Title), "\"R\u00e9sum\u00e9\""));
        Assert.Equal("Résumé", c.Title);
        var d = LevelFormat.Parse(LevelFormat.Write(a).Replace(JsonTitle(a.Title), "\"Rooftops of the old quarter, at dusk\""));
        Assert.Equal("Rooftops of the old quarter, at dusk", d.Title);
        var e = LevelFormat.Parse(LevelFormat.Write(a).Replace(JsonTitle(a.Title), "\"Dächer\""));
        Assert.Equal("Dächer", e.Title);
        // Compares text rather than objects: writing, parsing and writing again must give the same
        // characters, so a field lost or altered on the way shows up if Write puts it out.
        Assert.Equal(LevelFormat.Write(a), LevelFormat.Write(LevelFormat.Parse(LevelFormat.Write(a))));
    }

    /// <summary>
    /// Gives the title quoted and escaped as it should stand in the written file. The Replace calls
    /// rely on that match; if Write escaped titles differently, nothing would be replaced and the
    /// title assertions would fail.
    /// </summary>
    private static string JsonTitle(string title) => System.Text.Json.JsonSerializer.Serialize(title);

    /// <summary>
    /// Uses only indices 0 and 2, so height is ignored: (0, 5, 0) and (3, 1, 4) are 5 apart.
    /// </summary>
    private static float Vector2Dist(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    // what is damaged, how, and a word the error line must carry to show it found that damage
    public static TheoryData<string, string, string> Damage => new()
    {
        { "cut short", "{\"format\": 1, \"rig\": {", "LineNumber" },
        { "not json", "level 3, but on paper", "LineNumber" },
        { "unknown pose", "POSE:dance", "dance" },
        { "no targets", "TARGETS:[]", "no targets" },
        { "start outside the look limits", "LIMITS", "rig.yaw" },
        { "inverted pitch limits", "INVERT:X", "inverted: rig.limitMinX" },
        { "inverted yaw limits", "INVERT:Y", "inverted: rig.limitMinY" },
        { "negative building", "HEIGHT:-5", "buildings[0].height" },
        { "unknown field", "FIELD", "gravity" },
        { "a list that is null", "NULLS", "null" },
        { "fog too thick", "FOG", "fogDensity" },
    };

    /// <summary>
    /// The damaged file sits between two good copies, which shows that one bad file neither stops
    /// the registration nor shifts the levels after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_logs_one_error_naming_it_and_its_template_is_missing(string what, string damage, string cause)
    {
        // The parameter only labels the case in the test results; the discard marks it as used.
        _ = what;
        string good = File.ReadAllText(Shipped(0));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(0)), good);
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(1)), Damaged(good, damage));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(2)), good);

        using var host = new HeadlessHost();
        int count = LevelTemplates.RegisterAll(host.Runtime, _dir);

        // The damaged level still counts, because it keeps its index even though it gets no
        // resource.
        Assert.Equal(3, count);
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("level-01.json", errors[0].Text);
        // For text that is not valid JSON the word looked for is "LineNumber", which
        // System.Text.Json puts in its exception messages, so the log line has to carry the
        // parser's own message.
        Assert.Contains(cause, errors[0].Text, StringComparison.OrdinalIgnoreCase);
        Assert.Null(Resources.Load("Levels/Level 1"));
        Assert.NotNull(Resources.Load("Levels/Level 0"));
        Assert.NotNull(Resources.Load("Levels/Level 2"));
    }

    /// <summary>
    /// Turns valid level text into damaged text. A known code changes one place in the JSON tree;
    /// any other value is returned unchanged as the whole file content, which is how the "cut
    /// short" and "not json" rows work. A mistyped code would therefore be written out as the file
    /// itself.
    /// </summary>
    private static string Damaged(string good, string damage)
    {
        var n = JsonNode.Parse(good)!;
        switch (damage)
        {
            case "POSE:dance": n["targets"]![0]!["pose"] = "dance"; break;
            case "TARGETS:[]": n["targets"] = new JsonArray(); break;
            // Only the upper yaw limit moves, and the row expects "rig.yaw" in the error, so level
            // 0 must start at a yaw outside the range this leaves.
            case "LIMITS": n["rig"]!["limitMaxY"] = 170; break;
            case "INVERT:X" or "INVERT:Y":
            {
                // The last character of the code names the axis: "INVERT:X" gives "X", and so
                // limitMinX and limitMaxX.
                string axis = damage[^1..];
                var rig = n["rig"]!;
                // Both values are read as floats before either is written, or the second
                // assignment would copy the first. Plain numbers are also needed because a
                // JsonNode that already has a parent cannot be assigned under another key.
                var (min, max) = ((float)rig["limitMin" + axis]!, (float)rig["limitMax" + axis]!);
                rig["limitMin" + axis] = max;
                rig["limitMax" + axis] = min;
                break;
            }
            case "HEIGHT:-5": n["buildings"]![0]!["height"] = -5; break;
            case "FIELD": n["gravity"] = 3; break;
            // The key stays in the file with the value null, which is a different case from
            // leaving the list out.
            case "NULLS": n["props"] = null; break;
            case "FOG": n["look"] = JsonNode.Parse("{\"fogDensity\": 1}"); break;
            default: return damage;
        }
        return n.ToJsonString();
    }

    /// <summary>
    /// Copies the first count shipped levels into _dir, loads an empty scene and registers the
    /// folder. The copies let a test change files without touching the shipped ones. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private HeadlessHost RegisterCopies(int count)
    {
        for (int i = 0; i < count; i++)
            File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(i)), File.ReadAllText(Shipped(i)));
        var host = new HeadlessHost();
        host.Runtime.Scenes.AddToBuild("Test", _ => { });
        host.Runtime.Scenes.Load("Test");
        Assert.Equal(count, LevelTemplates.RegisterAll(host.Runtime, _dir));
        return host;
    }

    /// <summary>
    /// Gives one flag per level index, true where the blueprint has its data in memory. Each index
    /// below count must have a blueprint.
    /// </summary>
    private static bool[] Holding(HeadlessHost host, int count) =>
        Enumerable.Range(0, count).Select(i => LevelTemplates.Blueprint(host.Runtime, i)!.HoldsData).ToArray();

    [Fact]
    public void Only_the_level_played_and_the_one_made_ahead_keep_their_data_and_a_level_jumped_to_reads_its_file_again()
    {
        using var host = RegisterCopies(4);
        Assert.NotNull(Resources.Load("Levels/Level 0")!.Instantiate().GetComponent<Level>());
        // the next level reads its file on a worker as its scenery is made ahead, a frame or two later
        host.StepSeconds(0.1);
        // The worker runs in real time, not in stepped game time, so the test polls for up to 20
        // seconds instead of counting frames.
        Assert.True(SpinWait.SpinUntil(() => LevelTemplates.Blueprint(host.Runtime, 1)!.HoldsData, TimeSpan.FromSeconds(20)));
        Assert.Equal([true, true, false, false], Holding(host, 4));

        // a jump from the level field: level 3 was neither played nor made ahead
        var root = Resources.Load("Levels/Level 3")!.Instantiate();
        Assert.NotNull(root.GetComponent<Level>());
        var shipped = LevelFormat.Parse(File.ReadAllText(Shipped(3)));
        Assert.Equal(shipped.Targets.Count, root.GetComponentsInChildren<Enemy>().Count);
        Assert.Equal(LevelFormat.V3(shipped.Rig!.Pos), LevelTemplates.Blueprint(host.Runtime, 3)!.Eye);
        // After the jump level 0 has let go of its data, level 1 still holds what was made ahead,
        // and level 3 has read its file.
        Assert.Equal([false, true, false, true], Holding(host, 4));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string, string> GoneAfterTheStart => new()
    {
        { "deleted", "cannot be read" },
        { "rewritten as another level", "has changed since the game started" },
        { "damaged", "has changed since the game started" },
    };

    [Theory]
    [MemberData(nameof(GoneAfterTheStart))]
    public void A_file_that_goes_bad_after_the_start_logs_an_error_and_its_level_loads_as_a_missing_one(string what, string cause)
    {
        using var host = RegisterCopies(3);
        string path = Path.Combine(_dir, LevelTemplates.FileName(2));
        switch (what)
        {
            case "deleted": File.Delete(path); break;
            // Level 5 is a valid file, so the error can only come from its content differing from
            // what was registered.
            case "rewritten as another level": File.WriteAllText(path, File.ReadAllText(Shipped(5))); break;
            // Broken JSON is expected to give the same "has changed" message as a rewritten level,
            // not a syntax error.
            default: File.WriteAllText(path, "{ \"rig\": "); break;
        }

        // The resource was registered while the file was good, so Load still finds it; the failure
        // shows only as an instance without a Level component.
        var root = Resources.Load("Levels/Level 2")!.Instantiate();
        Assert.Null(root.GetComponent<Level>());
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("level-02.json", error.Text);
        Assert.Contains(cause, error.Text);
        Assert.Contains("level 2 has no template", error.Text);
        // the map picture of that level is the plain one, not a crash
        var maps = Game.Scenes.LevelMapArt.Build(3, _dir);
        Assert.Equal(3, maps.listArtMap.Count);
    }

    [Fact]
    public void A_hole_in_the_numbering_is_one_error_and_later_levels_keep_their_index()
    {
        string good = File.ReadAllText(Shipped(0));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(0)), good);
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(2)), good);
        File.WriteAllText(Path.Combine(_dir, "notes.json"), "{}");

        using var host = new HeadlessHost();
        // Two level files give a count of 3, the highest index plus one. The file notes.json does
        // not add to it.
        Assert.Equal(3, LevelTemplates.RegisterAll(host.Runtime, _dir));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("level-01.json"));
        Assert.Null(Resources.Load("Levels/Level 1"));
        Assert.NotNull(Resources.Load("Levels/Level 2"));
    }

    [Fact]
    public void The_map_pictures_of_the_registered_levels_are_the_ones_their_files_draw()
    {
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(0)), File.ReadAllText(Shipped(0)));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(1)), "level 1, but on paper");
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(3)), File.ReadAllText(Shipped(1)));
        // This folder lies beside _dir, not inside it, so Dispose does not remove it and the
        // finally block has to.
        string other = _dir + "-other";
        Directory.CreateDirectory(other);
        try
        {
            File.WriteAllText(Path.Combine(other, LevelTemplates.FileName(0)), File.ReadAllText(Shipped(2)));
            using var host = new HeadlessHost();
            // Must run before RegisterAll, so that these pictures come from the files and can be
            // compared with those built after registration.
            var fromFiles = Pictures(Game.Scenes.LevelMapArt.Build(4, _dir));
            var otherFromFiles = Pictures(Game.Scenes.LevelMapArt.Build(1, other));
            Assert.Equal(4, LevelTemplates.RegisterAll(host.Runtime, _dir));

            var fromLevels = Pictures(Game.Scenes.LevelMapArt.Build(4, _dir));
            Assert.Equal(fromFiles, fromLevels);
            // the damaged and the missing level get the plain picture, the others their own
            Assert.Equal(fromLevels[1], fromLevels[2]);
            Assert.NotEqual(fromLevels[0], fromLevels[1]);
            Assert.NotEqual(fromLevels[0], fromLevels[3]);
            // a folder that is not the one registered is still drawn from its own files
            Assert.Equal(otherFromFiles, Pictures(Game.Scenes.LevelMapArt.Build(1, other)));
            Assert.NotEqual(fromLevels[0], otherFromFiles[0]);
        }
        finally
        {
            try { Directory.Delete(other, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Encodes the pixel bytes of each picture as a string, so whole pictures compare by value and
    /// the list position stays the level index.
    /// </summary>
    private static List<string> Pictures(ArtMapSO art) =>
        art.listArtMap.Select(s => Convert.ToBase64String(s.texture.Pixels!)).ToList();
}
