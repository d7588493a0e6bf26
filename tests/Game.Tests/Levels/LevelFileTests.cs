using Engine;
using Game.Building;

namespace Game.Tests.Levels;

public sealed class LevelFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Shipped(int i) => Path.Combine(LevelTemplates.DefaultFolder, LevelTemplates.FileName(i));

    [Fact]
    public void At_least_twenty_levels_ship_and_the_count_has_no_holes()
    {
        var files = LevelTemplates.Scan(LevelTemplates.DefaultFolder);
        Assert.True(files.Count >= 20, $"only {files.Count} level files");
        Assert.Equal(files.Count, LevelTemplates.Count);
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
        static float Mean(LevelData d) => d.Targets.Average(t => Vector2Dist(t.Pos, d.Rig!.Pos));
        Assert.True(Mean(last) > Mean(first) * 1.5f);
        var poses = Enumerable.Range(0, LevelTemplates.Count)
            .SelectMany(i => LevelFormat.Parse(File.ReadAllText(Shipped(i))).Targets.Select(t => t.Pose)).ToHashSet();
        Assert.Equal(LevelFormat.Poses.ToHashSet(), poses);
    }

    private static float Vector2Dist(float[] a, float[] b) => MathF.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[2] - b[2]) * (a[2] - b[2]));

    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "{\"format\": 1, \"rig\": {" },
        { "not json", "level 3, but on paper" },
        { "unknown pose", "POSE:dance" },
        { "no targets", "TARGETS:[]" },
        { "start outside the look limits", "LIMITS" },
        { "negative building", "HEIGHT:-5" },
        { "unknown field", "FIELD" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_logs_one_error_naming_it_and_its_template_is_missing(string what, string damage)
    {
        _ = what;
        string good = File.ReadAllText(Shipped(0));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(0)), good);
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(1)), Damaged(good, damage));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(2)), good);

        using var host = new HeadlessHost();
        int count = LevelTemplates.RegisterAll(host.Runtime, _dir);

        Assert.Equal(3, count);
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("level-01.json", errors[0].Text);
        Assert.Null(Resources.Load("Levels/Level 1"));
        Assert.NotNull(Resources.Load("Levels/Level 0"));
        Assert.NotNull(Resources.Load("Levels/Level 2"));
    }

    private static string Damaged(string good, string damage) => damage switch
    {
        "POSE:dance" => ReplaceFirst(good, "\"pose\":\"idle\"", "\"pose\":\"dance\""),
        "TARGETS:[]" => System.Text.RegularExpressions.Regex.Replace(good, "\"targets\": \\[[^\\]]*\\]", "\"targets\": []"),
        "LIMITS" => System.Text.RegularExpressions.Regex.Replace(good, "\"limitMaxY\":[0-9.]+", "\"limitMaxY\":100"),
        "HEIGHT:-5" => System.Text.RegularExpressions.Regex.Replace(good, "\"height\":[0-9.]+", "\"height\":-5"),
        "FIELD" => ReplaceFirst(good, "\"format\": 1", "\"format\": 1, \"gravity\": 3"),
        _ => damage,
    };

    private static string ReplaceFirst(string s, string what, string with)
    {
        int i = s.IndexOf(what, StringComparison.Ordinal);
        Assert.True(i >= 0, $"fixture lacks {what}");
        return s[..i] + with + s[(i + what.Length)..];
    }

    [Fact]
    public void A_hole_in_the_numbering_is_one_error_and_later_levels_keep_their_index()
    {
        string good = File.ReadAllText(Shipped(0));
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(0)), good);
        File.WriteAllText(Path.Combine(_dir, LevelTemplates.FileName(2)), good);
        File.WriteAllText(Path.Combine(_dir, "notes.json"), "{}");

        using var host = new HeadlessHost();
        Assert.Equal(3, LevelTemplates.RegisterAll(host.Runtime, _dir));
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("level-01.json"));
        Assert.Null(Resources.Load("Levels/Level 1"));
        Assert.NotNull(Resources.Load("Levels/Level 2"));
    }
}
