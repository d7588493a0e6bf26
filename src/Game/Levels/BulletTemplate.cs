using Engine;

namespace Game.Levels;

/// <summary>
/// The finishing bullet: a bright slug with a short trail, flown by the game's bullet component in 3 s.
/// It is drawn without light so it reads against any wall, and carries no collider (no physics
/// moves it; it must never stop a shot either).
/// </summary>
public static partial class BulletTemplate
{
    public const string Path = "Bullet";

    private static Mesh? _slug, _trail;
    private static Material? _material;

    /// <summary>The current game's bullet template, registered on first use.</summary>
    public static Template Get(Runtime rt)
    {
        var t = rt.Resources.Load(Path);
        if (t is not null) return t;
        t = new Template(Path, Build);
        rt.Resources.Register(t);
        return t;
    }

    public static SceneObject Build()
    {
        _slug ??= RigArt.Slug();
        _trail ??= RigArt.Trail();
        _material ??= new Material(Color.White, "Tracer") { unlit = true };

        var root = new SceneObject("Bullet");
        var visual = new SceneObject("Visual", null, root);
        visual.layer = Physics.IgnoreRaycastLayer;
        var slug = visual.AddComponent<MeshRenderer>();
        slug.mesh = _slug;
        slug.sharedMaterial = _material;
        var trail = new SceneObject("Trail", null, visual);
        trail.layer = Physics.IgnoreRaycastLayer;
        var tr = trail.AddComponent<MeshRenderer>();
        tr.mesh = _trail;
        tr.sharedMaterial = _material;
        Wire(root, visual.transform);
        return root;
    }

    /// <summary>Puts the flight (the game's bullet component, 3 s) on the bullet.</summary>
    static partial void Wire(SceneObject root, Transform visual);
}
