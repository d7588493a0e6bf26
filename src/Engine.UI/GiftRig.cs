using System.Numerics;

namespace Engine.UI;

/// <summary>One playing clip of a <see cref="GiftRig"/> track. <see cref="Completed"/> is raised once, when a
/// clip that does not loop reaches its end (never for a looping clip, nor for one replaced before its end).</summary>
public sealed class RigTrackEntry
{
    public string Name { get; }
    public bool Loop { get; }
    public float Duration { get; }
    public float Time { get; internal set; }
    public bool IsComplete { get; private set; }
    public event Action<RigTrackEntry>? Completed;

    internal RigTrackEntry(string name, bool loop, float duration) { Name = name; Loop = loop; Duration = duration; }

    internal void RaiseCompleted()
    {
        if (IsComplete) return;
        IsComplete = true;
        var h = Completed;
        if (h is null) return;
        try { h(this); } catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>Where the parts of the gift box are at one moment, in the rig's rectangle (units of its size).</summary>
public struct RigPose
{
    public float boxScaleX, boxScaleY;
    public float lidLift;      // lid offset upwards, in box heights
    public float lidAngle;     // degrees, counterclockwise
    public float glowAlpha;
    public float glowScale;
    public float shake;        // horizontal offset, in box widths
}

/// <summary>
/// A small keyframed rig standing in for a skeletal animation: a gift box, its lid and a glow behind it,
/// with the clips "idle" (a breathing wobble), "idle-open" (the lid rattles) and "open" (the lid flies off
/// and the glow bursts). <see cref="SetAnimation"/> plays a clip on track 0 and hands back its entry.
/// Clips run on game time in the per-frame step. The pictures come from the game: a part without one
/// is not drawn.
/// </summary>
public sealed class GiftRig : Graphic
{
    public Sprite? box, lid, glow;

    public static readonly IReadOnlyDictionary<string, float> Clips = new Dictionary<string, float>
    {
        ["idle"] = 1.2f,
        ["idle-open"] = 0.8f,
        ["open"] = 1.0f,
    };

    private RigTrackEntry? _current;

    public RigTrackEntry? Current => _current;

    public GiftRig() { raycastTarget = false; }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="track"/> (only track 0 exists). An unknown
    /// clip logs an error and returns null.</summary>
    public RigTrackEntry? SetAnimation(int track, string clip, bool loop)
    {
        if (track != 0) { Log.Warning($"GiftRig: only track 0 exists (asked for {track})"); }
        if (!Clips.TryGetValue(clip, out var duration))
        {
            Log.Error($"GiftRig: no animation named '{clip}'");
            return null;
        }
        _current = new RigTrackEntry(clip, loop, duration);
        SetDirty();
        return _current;
    }

    protected internal override void OnUpdate() => Advance(Time.Delta);

    /// <summary>Moves the clip on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        var e = _current;
        if (e is null || e.IsComplete) return;
        e.Time += dt;
        if (e.Time < e.Duration) return;
        if (e.Loop) { e.Time %= e.Duration; return; }
        e.Time = e.Duration;
        e.RaiseCompleted();
    }

    /// <summary>The pose of the current clip (the rest pose when none plays).</summary>
    public RigPose Pose
    {
        get
        {
            var p = new RigPose { boxScaleX = 1, boxScaleY = 1, glowScale = 1, glowAlpha = 0.35f };
            var e = _current;
            if (e is null) return p;
            float u = e.Duration > 0 ? e.Time / e.Duration : 1f;
            switch (e.Name)
            {
                case "idle":
                {
                    float s = MathF.Sin(u * MathF.PI * 2f);
                    p.boxScaleX = 1f + 0.04f * s;
                    p.boxScaleY = 1f - 0.04f * s;
                    p.lidLift = 0.02f * MathF.Max(0, s);
                    p.glowAlpha = 0.35f + 0.15f * s;
                    p.glowScale = 1f + 0.05f * s;
                    break;
                }
                case "idle-open":
                {
                    float rattle = MathF.Sin(u * MathF.PI * 8f) * (1f - u);
                    p.lidAngle = 8f * rattle;
                    p.lidLift = 0.05f * MathF.Abs(rattle);
                    p.shake = 0.02f * rattle;
                    p.glowAlpha = 0.4f + 0.3f * u;
                    break;
                }
                case "open":
                {
                    float k = MathF.Min(1f, u * 1.6f);
                    p.lidLift = 0.9f * k;
                    p.lidAngle = 35f * k;
                    p.glowAlpha = 0.5f + 0.5f * MathF.Sin(MathF.Min(1f, u) * MathF.PI);
                    p.glowScale = 1f + 0.8f * u;
                    p.boxScaleY = 1f - 0.08f * MathF.Sin(u * MathF.PI);
                    break;
                }
            }
            return p;
        }
    }
}
