using System.Numerics;
using Engine;

namespace Game.Levels;

/// <summary>
/// The sky, fog and sunlight of a level. Every level and the range carry one, so whichever is
/// shown last (a level, the range over it, the level again after the range) sets the look.
/// </summary>
public sealed class CityLook : Behaviour
{
    public readonly WorldLook look = new();

    /// <summary>The look a level file asks for, or the clear day the engine starts with.</summary>
    public static WorldLook From(LookData? d)
    {
        var w = new WorldLook();
        if (d is null) return w;
        w.skyTop = Color.FromHex(d.SkyTop);
        w.skyBottom = Color.FromHex(d.SkyBottom);
        w.fogColor = Color.FromHex(d.Fog);
        w.fogDensity = d.FogDensity;
        w.ambient = Color.FromHex(d.Ambient);
        w.defaultSunColor = Color.FromHex(d.Sun);
        w.defaultSunDirection = Vector3.Normalize(LevelFormat.V3(d.SunDir));
        return w;
    }

    protected override void OnEnabled() => WorldLook.Current.CopyFrom(look);
}
