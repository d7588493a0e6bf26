/*
 * Defines box, sphere and capsule colliders that serve ray casts and the simulation by separate
 * routes. Ray tests work from the live transform and current settings, so they see a change at
 * once and need no simulation shape. For the simulation, PhysicsWorld registers a collider when it
 * goes live and, in a later sync, calls CreateShape to build a Jitter2 shape with the scale baked
 * in. Setters only mark the collider through Changed, so the old shape stays in use until that
 * sync rebinds it.
 */
using System.Numerics;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Engine;

/// <summary>
/// A solid shape on an object, used by ray casts and by the simulation. A collider belongs to the
/// <see cref="Rigidbody"/> on its object or nearest ancestor; without one it is fixed scenery.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    internal bool registered;
    // simulation binding, owned by the physics world
    internal Jitter2.Dynamics.RigidBody? boundBody;
    /// <summary>
    /// Null while the collider is unbound: disabled, a trigger, or still waiting for a sync to join
    /// it.
    /// </summary>
    internal JShape? shape;
    /// <summary>
    /// Null while boundBody is set means scenery, which has a static body of its own; otherwise
    /// boundBody belongs to this rigid body and is shared with its other colliders.
    /// </summary>
    internal Rigidbody? boundRigidbody;
    /// <summary>
    /// The transform version last copied to the simulation; MarkRebind writes -2 to force a rebuild
    /// even when nothing moved.
    /// </summary>
    internal int poseVersion = -1;
    /// <summary>
    /// The scale the shape was built with. Moved scenery only has its body repositioned while this
    /// still matches, and is rebuilt when it differs.
    /// </summary>
    internal Vector3 bakedScale;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    /// <summary>A trigger takes part in ray casts but never pushes bodies.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>The rigid body on this object or its nearest ancestor, or null for fixed scenery.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var rb = GetComponentInParent<Rigidbody>();
            return rb is not null && !rb.IsDestroyed ? rb : null;
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds => LocalBounds().Transformed(transform.LocalToWorld);

    /// <summary>
    /// In the object's own space, before scale. Its centre also becomes the body's centre of mass
    /// when this is the first shape bound to a rigid body.
    /// </summary>
    internal abstract Bounds LocalBounds();

    /// <summary>Exact ray test in world space against the shape as placed now.</summary>
    internal abstract bool RayTest(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>The simulation shape, sized by the object's scale, placed relative to the body origin
    /// by <paramref name="local"/> (a rotation and translation, no scale).</summary>
    internal abstract JShape CreateShape(Vector3 scale, in Matrix4x4 local);

    protected internal override void OnAttachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void OnDetachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().RemoveCollider(this);

    protected void Changed()
    {
        // An unregistered collider needs no mark, because AddCollider itself requests a sync that
        // reads the current settings.
        if (registered && Runtime.HasCurrent) Runtime.Current.FindSystem<PhysicsWorld>()?.MarkRebind(this);
    }

    internal static JShape Place(JShape s, in Matrix4x4 local)
    {
        var t = local.Translation;
        // W near 1 or -1 means almost no turn, as q and -q are the same rotation; the threshold is
        // a turn of about half a degree.
        bool rotated = !Matrix4x4.Decompose(local, out _, out var q, out _) || MathF.Abs(q.W) < 0.99999f;
        // The wrapper is skipped only when both turn and offset (under a millionth of a unit) are
        // negligible.
        if (!rotated && t.LengthSquared() < 1e-12f) return s;
        var jm = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(new Jitter2.LinearMath.JQuaternion(q.X, q.Y, q.Z, q.W));
        return new Jitter2.Collision.Shapes.TransformedShape(s, new Jitter2.LinearMath.JVector(t.X, t.Y, t.Z), jm);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override Bounds LocalBounds() => new(_center, _size);

    internal override bool RayTest(in Ray ray, out float distance, out Vector3 normal)
    {
        // in the box's own space the test is an axis-aligned slab test
        var m = transform.LocalToWorld;
        // A zero scale on some axis leaves no inverse, so a flattened box is never hit by rays.
        if (!Matrix4x4.Invert(m, out var inv)) { distance = 0; normal = default; return false; }
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        float scale = d.Length();
        if (scale < 1e-12f) { distance = 0; normal = default; return false; }
        // Normalised so that tl is a length in box units; it is not a world distance when the
        // object is scaled.
        d /= scale;
        var h = _size * 0.5f;
        if (!RayMath.RayBox(o, d, _center - h, _center + h, out float tl, out var nl)) { distance = 0; normal = default; return false; }
        var pWorld = Vector3.Transform(o + d * tl, m);
        // Measured again in world space, which relies on a unit ray direction. For a unit box
        // scaled by 2 and a ray from z = -5 along +Z, the local origin is -2.5 and tl is 2; the
        // hit maps back to z = -1, giving distance 4.
        distance = Vector3.Dot(pWorld - ray.origin, ray.direction);
        // The inverse transpose keeps the normal perpendicular to the face under uneven scale,
        // where the plain matrix would tilt it.
        var nw = Vector3.TransformNormal(nl, Matrix4x4.Transpose(inv));
        normal = nw.LengthSquared() > 1e-12f ? Vector3.Normalize(nw) : -ray.direction;
        return true;
    }

    internal override JShape CreateShape(Vector3 scale, in Matrix4x4 local)
    {
        var s = Vector3.Abs(_size * scale);
        // Keeps a flat or zero-sized box at least 0.001 thick on each axis for the simulation.
        s = Vector3.Max(s, new Vector3(0.001f));
        var box = new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
        // The centre is scaled here because local carries no scale; the offset comes first, so
        // local then turns it with the collider.
        var off = Matrix4x4.CreateTranslation(_center * scale) * local;
        return Place(box, off);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }

    private float WorldRadius()
    {
        var s = Vector3.Abs(transform.LossyScale);
        // A sphere can't stretch, so the largest axis wins: radius 0.5 at scale (1, 3, 2) gives
        // 1.5. CreateShape applies the same rule.
        return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override Bounds LocalBounds() => new(_center, new Vector3(_radius * 2f));

    internal override bool RayTest(in Ray ray, out float distance, out Vector3 normal)
    {
        var c = transform.TransformPoint(_center);
        if (!RayMath.RaySphere(ray.origin, ray.direction, c, WorldRadius(), out distance)) { normal = default; return false; }
        var n = ray.GetPoint(distance) - c;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -ray.direction;
        return true;
    }

    internal override JShape CreateShape(Vector3 scale, in Matrix4x4 local)
    {
        var s = Vector3.Abs(scale);
        var sphere = new Jitter2.Collision.Shapes.SphereShape(MathF.Max(0.001f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
        return Place(sphere, Matrix4x4.CreateTranslation(_center * scale) * local);
    }
}

/// <summary>A capsule; <see cref="height"/> includes both caps, <see cref="direction"/> 0 = X, 1 = Y, 2 = Z.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    /// <summary>
    /// Clamped because the axis choices here and the component lookup in Dimensions expect 0 to 2.
    /// </summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Changed(); } }

    private Vector3 Axis => _direction == 0 ? Vector3.UnitX : _direction == 2 ? Vector3.UnitZ : Vector3.UnitY;

    internal override Bounds LocalBounds()
    {
        var size = new Vector3(_radius * 2f);
        // A height below the diameter counts as the diameter, leaving a sphere, just as Dimensions
        // does with half = 0.
        float h = MathF.Max(_height, _radius * 2f);
        if (_direction == 0) size.X = h; else if (_direction == 1) size.Y = h; else size.Z = h;
        return new Bounds(_center, size);
    }

    /// <summary>
    /// Gives the scaled radius and half the straight part between the cap centres, shared by the
    /// ray test and the simulation shape. With radius 0.5, height 2, direction 1 and scale (1, 3,
    /// 2), r is 0.5 * 2 = 1 and half is 2 * 3 * 0.5 - 1 = 2.
    /// </summary>
    private void Dimensions(Vector3 scale, out float r, out float half)
    {
        var s = Vector3.Abs(scale);
        float along = RayMath.Get(s, _direction);
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = _radius * across;
        half = MathF.Max(0f, _height * along * 0.5f - r);
    }

    internal override bool RayTest(in Ray ray, out float distance, out Vector3 normal)
    {
        Dimensions(transform.LossyScale, out float r, out float half);
        var c = transform.TransformPoint(_center);
        // Must be unit length, since half is already in world units.
        var axis = Vector3.Normalize(transform.TransformDirection(Axis));
        if (!RayMath.RayCapsule(ray.origin, ray.direction, c - axis * half, c + axis * half, r, out distance, out normal)) return false;
        if (normal == default) normal = -ray.direction; // the ray starts inside
        return true;
    }

    internal override JShape CreateShape(Vector3 scale, in Matrix4x4 local)
    {
        Dimensions(scale, out float r, out float half);
        // The simulation's length excludes the caps, hence twice half and not the full height.
        var cap = new Jitter2.Collision.Shapes.CapsuleShape(MathF.Max(0.001f, r), MathF.Max(0.001f, half * 2f));
        // the simulation's capsule lies along Y
        var turn = _direction == 0 ? Matrix4x4.CreateRotationZ(MathF.PI / 2f)
                 : _direction == 2 ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.Identity;
        // The turn comes first so the capsule rotates about its own middle; after the translation
        // it would swing the centre offset too.
        return Place(cap, turn * Matrix4x4.CreateTranslation(_center * scale) * local);
    }
}
