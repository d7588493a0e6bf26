using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Levels;

/// <summary>
/// One level as a designer writes it: the city block (buildings, streets, props, cover), the
/// rooftop rig and the people to be shot. Positions are world metres (Y up, Z forward), angles
/// degrees. Ground-standing things (buildings, streets) give their centre on the ground as [x, z].
/// </summary>
public sealed class LevelFile
{
    [JsonPropertyName("format")] public int Format { get; set; } = 1;
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    [JsonPropertyName("ground")] public string Ground { get; set; } = "#3b3f45";
    /// <summary>Sky, fog and sun of the level; none keeps the engine's clear day.</summary>
    [JsonPropertyName("look")] public LookData? Look { get; set; }
    [JsonPropertyName("buildings")] public List<BuildingData> Buildings { get; set; } = new();
    [JsonPropertyName("streets")] public List<StreetData> Streets { get; set; } = new();
    [JsonPropertyName("props")] public List<PropData> Props { get; set; } = new();
    [JsonPropertyName("cover")] public List<CoverData> Cover { get; set; } = new();
    [JsonPropertyName("rig")] public RigData? Rig { get; set; }
    [JsonPropertyName("targets")] public List<TargetData> Targets { get; set; } = new();
}

public sealed class LookData
{
    [JsonPropertyName("skyTop")] public string SkyTop { get; set; } = "#528ce0";
    [JsonPropertyName("skyBottom")] public string SkyBottom { get; set; } = "#c7dbf2";
    [JsonPropertyName("fog")] public string Fog { get; set; } = "#b8cce6";
    [JsonPropertyName("fogDensity")] public float FogDensity { get; set; } = 0.006f;
    [JsonPropertyName("ambient")] public string Ambient { get; set; } = "#6b7385";
    [JsonPropertyName("sun")] public string Sun { get; set; } = "#fff7e6";
    /// <summary>Direction the sunlight travels, pointing down into the world.</summary>
    [JsonPropertyName("sunDir")] public float[] SunDir { get; set; } = [-0.4f, -0.8f, 0.45f];
    /// <summary>Some windows are lit (evening levels).</summary>
    [JsonPropertyName("lights")] public bool Lights { get; set; }
}

public sealed class BuildingData
{
    /// <summary>Centre of the footprint on the ground, [x, z].</summary>
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    /// <summary>Footprint width (x) and depth (z).</summary>
    [JsonPropertyName("size")] public float[] Size { get; set; } = [];
    [JsonPropertyName("height")] public float Height { get; set; }
    [JsonPropertyName("color")] public string Color { get; set; } = "#9a8f80";
    [JsonPropertyName("roof")] public string Roof { get; set; } = "#55524d";
    [JsonPropertyName("windows")] public string Windows { get; set; } = "#2c3e50";
    /// <summary>Storey height in metres; a window row per storey.</summary>
    [JsonPropertyName("storey")] public float Storey { get; set; } = 3.2f;
}

public sealed class StreetData
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "road";
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    [JsonPropertyName("size")] public float[] Size { get; set; } = [];
}

public sealed class PropData
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    /// <summary>Where the prop stands, [x, y, z] (y = the surface under it).</summary>
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    [JsonPropertyName("color")] public string Color { get; set; } = "#c0392b";
}

public sealed class CoverData
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "crate";
    /// <summary>Centre of the base, [x, y, z].</summary>
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    /// <summary>Width, height, depth.</summary>
    [JsonPropertyName("size")] public float[] Size { get; set; } = [];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    [JsonPropertyName("color")] public string Color { get; set; } = "#8e6e4b";
}

public sealed class RigData
{
    /// <summary>The pivot (eye) position, [x, y, z].</summary>
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    [JsonPropertyName("pitch")] public float Pitch { get; set; }
    [JsonPropertyName("limitMinX")] public float LimitMinX { get; set; }
    [JsonPropertyName("limitMaxX")] public float LimitMaxX { get; set; }
    [JsonPropertyName("limitMinY")] public float LimitMinY { get; set; }
    [JsonPropertyName("limitMaxY")] public float LimitMaxY { get; set; }
}

public sealed class TargetData
{
    /// <summary>Where the feet stand, [x, y, z].</summary>
    [JsonPropertyName("pos")] public float[] Pos { get; set; } = [];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
    [JsonPropertyName("pose")] public string Pose { get; set; } = "idle";
    [JsonPropertyName("shirt")] public string Shirt { get; set; } = "#2e86de";
    [JsonPropertyName("pants")] public string Pants { get; set; } = "#2d3436";
    [JsonPropertyName("skin")] public string Skin { get; set; } = "#e0ac69";
    [JsonPropertyName("hair")] public string Hair { get; set; } = "#2d1e12";
}
