using System.Numerics;

namespace Engine;

/// <summary>
/// Plays procedural clips on a person's named bones (the names <see cref="Humanoid"/> gives them):
/// "idle" (a gentle sway), "walk", "phone" (also "talk": a hand held to the ear). Each frame the
/// bones' local rotations are set to their rest rotation turned by the clip's pose at the clip time.
/// Disabling the animator freezes the pose where it is; enabling it resumes from there, putting
/// every bone back on its pivot (a ragdoll's fall moved them).
/// </summary>
public sealed class Animator : Behaviour
{
    public const string Idle = "idle", Walk = "walk", Phone = "phone", Talk = "talk";

    private enum Clip { None, Idle, Walk, Phone }

    private Clip _clip = Clip.Idle;
    private string _clipName = Idle;
    private float _time;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Quaternion[] _rest = Array.Empty<Quaternion>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private bool _bound;

    /// <summary>Clip speed multiplier.</summary>
    public float speed = 1f;
    /// <summary>Seconds into the current clip.</summary>
    public float time { get => _time; set => _time = MathF.Max(0, value); }
    public string currentClip => _clipName;

    // bone order used by the pose tables
    private static readonly string[] BoneNames =
    {
        Humanoid.Hips, Humanoid.Chest, Humanoid.Head,
        Humanoid.UpperArmL, Humanoid.LowerArmL, Humanoid.UpperArmR, Humanoid.LowerArmR,
        Humanoid.UpperLegL, Humanoid.LowerLegL, Humanoid.UpperLegR, Humanoid.LowerLegR,
    };

    /// <summary>Starts a clip from its beginning; an unknown name logs a warning and keeps the current one.</summary>
    public void Play(string clipName)
    {
        var c = clipName switch { Idle => Clip.Idle, Walk => Clip.Walk, Phone or Talk => Clip.Phone, _ => Clip.None };
        if (c == Clip.None)
        {
            Log.Warning($"Animator: no clip named \"{clipName}\"; keeping \"{_clipName}\"");
            return;
        }
        _clip = c;
        _clipName = clipName;
        _time = Runtime.HasCurrent ? Runtime.Current.Random.Range(0f, 0.5f) : 0f; // figures side by side do not move in step
        if (!_bound) return;
        Apply();
    }

    /// <summary>Finds the bones again (after the figure's hierarchy changed).</summary>
    public void Rebind() => _bound = false;

    protected internal override void OnUpdate()
    {
        if (!_bound) Bind();
        _time += Time.Delta * speed;
        Apply();
    }

    private void Bind()
    {
        _bound = true;
        _bones = new Transform?[BoneNames.Length];
        _rest = new Quaternion[BoneNames.Length];
        _restPos = new Vector3[BoneNames.Length];
        for (int i = 0; i < BoneNames.Length; i++)
        {
            var t = FindDeep(transform, BoneNames[i]);
            _bones[i] = t;
            _rest[i] = t?.LocalRotation ?? Quaternion.Identity;
            _restPos[i] = t?.LocalPosition ?? Vector3.Zero;
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.sceneObject.name == name) return c;
            var r = FindDeep(c, name);
            if (r is not null) return r;
        }
        return null;
    }

    private void Apply()
    {
        float t = _time;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is null) continue;
            var e = Pose(_clip, i, t);
            // the pivots too: a figure that fell as a ragdoll stands up again when re-animated
            b.LocalPosition = _restPos[i];
            b.LocalRotation = _rest[i] * Rotations.Euler(e);
        }
    }

    /// <summary>Euler offsets (degrees) of bone <paramref name="i"/> at time <paramref name="t"/>.
    /// +X swings a hanging limb backwards, +Z swings it towards +X.</summary>
    private static Vector3 Pose(Clip clip, int i, float t)
    {
        switch (clip)
        {
            case Clip.Walk:
            {
                float p = t * MathF.Tau * 0.9f, s = MathF.Sin(p), c = MathF.Cos(p);
                return i switch
                {
                    0 => new Vector3(0, 4f * s, 0),
                    1 => new Vector3(3f, -5f * s, 0),
                    2 => new Vector3(-2f, 3f * s, 0),
                    3 => new Vector3(22f * s, 0, -6f),
                    4 => new Vector3(-18f, 0, 0),
                    5 => new Vector3(-22f * s, 0, 6f),
                    6 => new Vector3(-18f, 0, 0),
                    7 => new Vector3(-26f * s, 0, 0),
                    8 => new Vector3(18f + 18f * c, 0, 0),
                    9 => new Vector3(26f * s, 0, 0),
                    10 => new Vector3(18f - 18f * c, 0, 0),
                    _ => Vector3.Zero,
                };
            }
            case Clip.Phone:
            {
                float s = MathF.Sin(t * 1.3f), n = MathF.Sin(t * 2.1f);
                return i switch
                {
                    1 => new Vector3(1.5f * s, 2f * s, 0),
                    2 => new Vector3(4f + 3f * n, 10f * s, -8f),
                    3 => new Vector3(2f * s, 0, -6f),
                    4 => new Vector3(-6f, 0, 0),
                    5 => new Vector3(-35f, 0, 28f),
                    6 => new Vector3(-135f, 0, 0),
                    7 => new Vector3(0, 0, -2f),
                    9 => new Vector3(0, 0, 3f),
                    _ => Vector3.Zero,
                };
            }
            default:
            {
                float s = MathF.Sin(t * 1.2f), s2 = MathF.Sin(t * 0.7f + 1f);
                return i switch
                {
                    0 => new Vector3(0, 3f * s2, 0),
                    1 => new Vector3(1.2f * s, 0, 1.5f * s2),
                    2 => new Vector3(2f * s2, 8f * MathF.Sin(t * 0.45f), 0),
                    3 => new Vector3(3f * s, 0, -7f - 2f * s2),
                    4 => new Vector3(-8f, 0, 0),
                    5 => new Vector3(-3f * s, 0, 7f + 2f * s2),
                    6 => new Vector3(-8f, 0, 0),
                    7 => new Vector3(0, 0, -1.5f),
                    9 => new Vector3(0, 0, 1.5f),
                    _ => Vector3.Zero,
                };
            }
        }
    }
}
