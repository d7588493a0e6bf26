using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>The rigid body on the hit collider's own object (not an ancestor's), or null.</summary>
    public Rigidbody? rigidbody;
    public readonly Transform transform => collider.transform;
}

/// <summary>Ray casts and simulation settings of the current game.</summary>
public static class Physics
{
    /// <summary>The layer whose colliders rays pass through.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but the one that ignores rays.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    /// <summary>The first enabled collider along the ray within <paramref name="maxDistance"/> on a
    /// layer of <paramref name="layerMask"/>; triggers are hit too. Allocates nothing.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Runtime.Current.GetSystem<PhysicsWorld>().Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static Vector3 gravity
    {
        get => Runtime.Current.GetSystem<PhysicsWorld>().Gravity;
        set => Runtime.Current.GetSystem<PhysicsWorld>().Gravity = value;
    }
}

/// <summary>
/// The simulation behind the physics components: a Jitter2 world stepped at a fixed 60 Hz inside
/// the frame's systems update. Before each step kinematic bodies and moved scenery take their
/// transforms' placement; after it awake dynamic bodies write theirs, parents before children.
/// Nothing here allocates per step or per ray in steady state.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public const float FixedStep = 1f / 60f;
    private const int MaxStepsPerFrame = 8;

    private readonly Jitter2.World _world;
    private readonly List<Collider> _colliders = new(512);
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly List<BodyJoint> _joints = new(128);
    private bool _dirty;
    private double _accumulator;
    private int _nextGroup;

    public override int Order => SystemOrder.Physics;

    public PhysicsWorld()
    {
        _world = new Jitter2.World { Gravity = new JVector(0, -9.81f, 0) };
        _world.BroadPhaseFilter = new GroupFilter();
        _world.SubstepCount = 2;
    }

    public Vector3 Gravity
    {
        get => Rigidbody.ToNum(_world.Gravity);
        set => _world.Gravity = Rigidbody.ToJ(value);
    }

    /// <summary>Simulation steps taken so far.</summary>
    public long StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies in the simulation, scenery included (tests).</summary>
    internal int SimulatedBodyCount => _world.RigidBodies.Count;

    // ---- registration ---------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        _colliders.Remove(c);
        Unbind(c);
        _dirty = true;
    }

    internal void MarkRebind(Collider c)
    {
        c.poseVersion = -2; // forces a rebuild
        _dirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.registered) return;
        WarmUp();
        rb.registered = true;
        rb.world = this;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        var t = rb.transform;
        rb.centerOfMass = Vector3.Zero;
        b.Position = Rigidbody.ToJ(t.Position);
        b.Orientation = ToJ(t.Rotation);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        ApplyDamping(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = Rigidbody.ToJ(rb.storedVelocity);
            b.AngularVelocity = Rigidbody.ToJ(rb.storedAngularVelocity);
        }
        rb.writtenVersion = t.Version;
        rb.depth = Depth(t);
        // parents first, so writing a child's world placement after its parent's is right
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].depth > rb.depth) i--;
        _bodies.Insert(i, rb);
        _dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        _bodies.Remove(rb);
        rb.RememberVelocities();
        // its colliders become unbound; they rebind (as scenery or to another body) in the next sync
        for (int i = 0; i < _colliders.Count; i++)
            if (ReferenceEquals(_colliders[i].boundRigidbody, rb)) Unbind(_colliders[i]);
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (ReferenceEquals(j.builtA, rb.body) || ReferenceEquals(j.builtB, rb.body)) DropJoint(j);
        }
        if (rb.body is not null) _world.Remove(rb.body);
        rb.body = null;
        rb.world = null;
        _dirty = true;
    }

    internal void AddJoint(BodyJoint j)
    {
        if (j.registered) return;
        j.registered = true;
        _joints.Add(j);
        _dirty = true;
    }

    internal void RemoveJoint(BodyJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        _joints.Remove(j);
        DropJoint(j);
    }

    internal void OnMotionChanged(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            // start from where the animation left the part
            var t = rb.transform;
            b.Position = Rigidbody.ToJ(BodyPosition(rb, t));
            b.Orientation = ToJ(t.Rotation);
            b.MotionType = MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            RefreshMass(rb);
            b.SetActivationState(true);
            rb.writtenVersion = t.Version;
        }
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (b.Shapes.Count > 0) b.SetMassInertia(rb.mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            b.SetMassInertia(inertia, rb.mass, false);
        }
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null) return;
        float lin = Math.Clamp(rb.drag * FixedStep, 0f, 1f), ang = Math.Clamp(rb.angularDrag * FixedStep, 0f, 1f);
        rb.body.Damping = (lin, ang);
    }

    /// <summary>Where the simulation body sits for an object placement: its centre of mass.</summary>
    private static Vector3 BodyPosition(Rigidbody rb, Transform t) => t.Position + Vector3.Transform(rb.centerOfMass, t.Rotation);

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // ---- warming up -------------------------------------------------------------------------

    private static int s_warmedUp;

    /// <summary>
    /// The first contacts and joints a run solves pay for compiling the simulation's code: tens of
    /// milliseconds, which would land on the frame a target falls. The first body that joins (a
    /// level being built) pays it instead, once a run, by dropping a small jointed figure of every
    /// shape kind onto scenery in a throwaway world.
    /// </summary>
    internal static void WarmUp()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) != 0) return;
        var w = new Jitter2.World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2, BroadPhaseFilter = new GroupFilter() };
        try
        {
            JBody Fixed(RigidBodyShape shape, JVector at)
            {
                var b = w.CreateRigidBody();
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.Position = at;
                b.MotionType = MotionType.Static;
                return b;
            }
            JBody Part(RigidBodyShape shape, JVector at)
            {
                var b = w.CreateRigidBody();
                b.AddShape(shape);
                b.Position = at;
                return b;
            }
            var slant = JMatrix.CreateRotationZ(0.3f);
            Fixed(new BoxShape(20, 1, 20), new JVector(0, -0.5f, 0));
            Fixed(new TransformedShape(new BoxShape(1, 0.4f, 1), new JVector(0.1f, 0.2f, 0), slant), new JVector(0.6f, 0, 0));
            var hips = Part(new TransformedShape(new BoxShape(0.34f, 0.2f, 0.2f), new JVector(0, 0.04f, 0), JMatrix.Identity), new JVector(0, 0.12f, 0));
            var chest = Part(new BoxShape(0.38f, 0.48f, 0.22f), new JVector(0, 0.45f, 0));
            var head = Part(new SphereShape(0.13f), new JVector(0, 0.85f, 0));
            var arm = Part(new TransformedShape(new CapsuleShape(0.055f, 0.2f), JVector.Zero, slant), new JVector(0.45f, 0.5f, 0));
            var leg = Part(new CapsuleShape(0.07f, 0.3f), new JVector(-0.1f, 0.15f, 0.3f));
            leg.MotionType = MotionType.Kinematic;
            foreach (var (a, b) in new[] { (hips, chest), (chest, head), (chest, arm) })
            {
                var anchor = (a.Position + b.Position) * 0.5f;
                w.CreateConstraint<BallSocket>(a, b).Initialize(anchor);
                w.CreateConstraint<ConeLimit>(a, b).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 50f));
                w.CreateConstraint<TwistAngle>(a, b).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-25f, 25f));
            }
            chest.Velocity = new JVector(0, 0, 2f);
            for (int i = 0; i < 20; i++) w.Step(FixedStep, false);
        }
        catch (Exception ex)
        {
            // only the first fall gets slower; the game goes on
            Log.Warning($"Physics: warming up the simulation failed ({ex.Message}); the first fall may stutter");
        }
        finally { w.Dispose(); }
    }

    // ---- binding colliders to simulation bodies ---------------------------------------------

    private void Unbind(Collider c)
    {
        if (c.shape is null) { c.boundRigidbody = null; c.boundBody = null; return; }
        var b = c.boundBody;
        if (b is not null && b.World is not null && !_world.IsDisposed)
        {
            if (c.boundRigidbody is null) _leaving.Add(b);
            else if (c.boundRigidbody.body == b)
            {
                b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                RefreshMass(c.boundRigidbody);
            }
        }
        c.shape = null;
        c.boundBody = null;
        c.boundRigidbody = null;
    }

    private void Bind(Collider c)
    {
        if (!c.enabled || c.isTrigger) return;
        var rb = c.attachedRigidbody;
        if (rb is not null && rb.body is null) rb = null; // its body is not live: treat as scenery until it is
        var ct = c.transform;
        var scale = ct.LossyScale;
        c.bakedScale = scale;
        if (rb is not null)
        {
            var bt = rb.transform;
            // collider placement relative to the body, without scale
            var cw = Matrix4x4.CreateFromQuaternion(ct.Rotation) * Matrix4x4.CreateTranslation(ct.Position);
            var bw = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
            Matrix4x4.Invert(bw, out var inv);
            var local = cw * inv;
            // the simulation wants the centre of mass at the body's origin: the first shape sets it
            bool first = rb.body!.Shapes.Count == 0;
            if (first)
            {
                var lb = c.LocalBounds();
                rb.centerOfMass = Vector3.Transform(lb.center * scale, local);
            }
            local *= Matrix4x4.CreateTranslation(-rb.centerOfMass);
            var shape = c.CreateShape(scale, local);
            if (first)
            {
                rb.body.Position = Rigidbody.ToJ(BodyPosition(rb, bt));
            }
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            RefreshMass(rb);
            c.shape = shape;
            c.boundBody = rb.body;
            c.boundRigidbody = rb;
        }
        else
        {
            var b = _world.CreateRigidBody();
            b.Tag = c;
            var shape = c.CreateShape(scale, Matrix4x4.Identity);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Position = Rigidbody.ToJ(ct.Position);
            b.Orientation = ToJ(ct.Rotation);
            b.MotionType = MotionType.Static;
            c.shape = shape;
            c.boundBody = b;
            c.boundRigidbody = null;
        }
        c.poseVersion = ct.Version;
    }

    /// <summary>New scenery colliders joined per step while nothing falls: a level's thousand or so
    /// are spread over its first frames instead of all landing on the frame it appears in. Scenery
    /// only matters to the simulation once a body falls, and then all of it joins before that step.</summary>
    internal const int SceneryJoinsPerStep = 96;

    // scenery bodies whose colliders went (the level left): they leave the simulation as the new
    // level's join, at the same pace, and all of them before a step in which a body falls
    private readonly List<JBody> _leaving = new();

    private void DropLeaving(int most)
    {
        int n = Math.Min(most, _leaving.Count);
        for (int i = 0; i < n; i++)
        {
            var b = _leaving[i];
            if (b.World is not null && !_world.IsDisposed) _world.Remove(b);
        }
        _leaving.RemoveRange(0, n);
        if (_leaving.Count > 0) _dirty = true;
    }

    private void Rebind(bool all)
    {
        _dirty = false;
        int joins = all ? int.MaxValue : SceneryJoinsPerStep;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            bool want = c.enabled && !c.isTrigger;
            var rb = want ? c.attachedRigidbody : null;
            if (rb is not null && rb.body is null) rb = null;
            bool same = c.shape is not null && want && ReferenceEquals(rb, c.boundRigidbody) && c.poseVersion != -2;
            bool none = c.shape is null && !want;
            if (same || none) continue;
            if (rb is null && c.shape is null && --joins < 0)
            {
                _dirty = true; // the rest joins in the next steps
                continue;
            }
            Unbind(c);
            Bind(c);
        }
        for (int i = 0; i < _joints.Count; i++) BuildJoint(_joints[i]);
    }

    private void DropJoint(BodyJoint j)
    {
        if (j.constraints is not null)
        {
            foreach (var con in j.constraints)
                if (con.IsValid) _world.Remove(con);
        }
        j.constraints = null;
        j.builtA = j.builtB = null;
    }

    private void BuildJoint(BodyJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        var other = j.connectedBody;
        var a = own is not null && !own.IsDestroyed ? own.body : null;
        var b = other is not null && !other.IsDestroyed ? other.body : null;
        if (a is null || b is null || ReferenceEquals(a, b)) { DropJoint(j); return; }
        if (j.constraints is not null && ReferenceEquals(j.builtA, a) && ReferenceEquals(j.builtB, b)) return;
        DropJoint(j);
        var t = j.transform;
        var anchor = Rigidbody.ToJ(t.TransformPoint(j.anchor));
        var axisW = t.TransformDirection(j.axis);
        axisW = axisW.LengthSquared() > 1e-12f ? Vector3.Normalize(axisW) : Vector3.UnitY;
        var axis = Rigidbody.ToJ(axisW);
        // connect body order: the parent part first
        var ball = _world.CreateConstraint<BallSocket>(b, a);
        ball.Initialize(anchor);
        var cone = _world.CreateConstraint<ConeLimit>(b, a);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.swingLimit, 0.5f, 179f)));
        var twist = _world.CreateConstraint<TwistAngle>(b, a);
        float tw = Math.Clamp(j.twistLimit, 0.5f, 179f);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-tw, tw));
        j.constraints = new Constraint[] { ball, cone, twist };
        j.builtA = a; j.builtB = b;
        MergeGroups(own!, other!);
    }

    private void MergeGroups(Rigidbody x, Rigidbody y)
    {
        if (x.group == 0 && y.group == 0) { x.group = y.group = ++_nextGroup; return; }
        if (x.group == 0) { x.group = y.group; return; }
        if (y.group == 0) { y.group = x.group; return; }
        if (x.group == y.group) return;
        int from = y.group, to = x.group;
        for (int i = 0; i < _bodies.Count; i++) if (_bodies[i].group == from) _bodies[i].group = to;
    }

    /// <summary>Skips contacts between parts of one ragdoll (bodies joined, directly or not).</summary>
    private sealed class GroupFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb &&
                sa.RigidBody?.Tag is Rigidbody ra && sb.RigidBody?.Tag is Rigidbody rb)
                return ra.group == 0 || ra.group != rb.group;
            return true;
        }
    }

    // ---- the step ---------------------------------------------------------------------------

    protected internal override void Update()
    {
        _accumulator += runtime.GameDelta;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0; // a long frame: drop what is left
    }

    /// <summary>One fixed step of the simulation (tests and the frame loop).</summary>
    public void Step()
    {
        // with nothing falling there is nothing to simulate: kinematic parts and scenery that moved
        // are brought up to date (their versions differ) the moment a body is set free
        bool falling = AnyAwakeDynamic();
        if (!_dirty && !falling) { StepCount++; return; }
        SyncFromTransforms(allScenery: falling);
        DropLeaving(falling ? int.MaxValue : SceneryJoinsPerStep);
        _world.Step(FixedStep, false);
        StepCount++;
        WriteToTransforms();
    }

    private bool AnyAwakeDynamic()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isKinematic && rb.body!.IsActive) return true;
        }
        return false;
    }

    /// <summary>Brings the simulation up to date with the objects: bindings, moved scenery and
    /// kinematic bodies, dynamic bodies that code placed somewhere else.</summary>
    internal void SyncFromTransforms(bool allScenery = true)
    {
        if (_dirty) Rebind(allScenery);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.boundRigidbody is not null || c.boundBody is null) continue;
            var t = c.transform;
            if (t.Version == c.poseVersion) continue;
            if (t.LossyScale != c.bakedScale) { Unbind(c); Bind(c); continue; }
            c.boundBody.Position = Rigidbody.ToJ(t.Position);
            c.boundBody.Orientation = ToJ(t.Rotation);
            c.poseVersion = t.Version;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            if (t.Version == rb.writtenVersion) continue;
            var p = Rigidbody.ToJ(BodyPosition(rb, t));
            var q = ToJ(t.Rotation);
            if (rb.isKinematic)
            {
                // velocity from the move, so a kinematic part pushes what it touches; after steps
                // that were skipped (nothing was falling) the move is a jump, not a velocity
                var dp = p - b.Position;
                b.Velocity = rb.syncedStep == StepCount - 1 ? JVector.Multiply(dp, 1f / FixedStep) : JVector.Zero;
                b.Position = p;
                b.Orientation = q;
            }
            else
            {
                b.Position = p;
                b.Orientation = q;
                b.SetActivationState(true);
            }
            rb.writtenVersion = t.Version;
            rb.syncedStep = StepCount;
        }
    }

    private void WriteToTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                b.Velocity = JVector.Zero;
                continue;
            }
            var t = rb.transform;
            // a resting body is written only when a parent part's write moved it
            if (!b.IsActive && t.Version == rb.writtenVersion) continue;
            var o = b.Orientation;
            var q = new Quaternion(o.X, o.Y, o.Z, o.W);
            t.SetPositionAndRotation(Rigidbody.ToNum(b.Position) - Vector3.Transform(rb.centerOfMass, q), q);
        }
        // a child's version moves when its parent is written, so record versions once all are written
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].writtenVersion = _bodies[i].transform.Version;
    }

    // ---- ray casts ----------------------------------------------------------------------------

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.enabled || (layerMask & (1 << (c.sceneObject.layer & 31))) == 0) continue;
            // broad test on the world box, then the exact shape
            var bb = c.bounds;
            if (!RayMath.RayBox(ray.origin, ray.direction, bb.min, bb.max, out float tb, out _) || tb > best) continue;
            if (!c.RayTest(ray, out float d, out var n) || d > best || d < 0f) continue;
            best = d; bestC = c; bestN = n;
        }
        if (bestC is null) return false;
        hit.collider = bestC;
        hit.distance = best;
        hit.point = ray.GetPoint(best);
        hit.normal = bestN;
        hit.rigidbody = bestC.sceneObject.GetComponent<Rigidbody>();
        return true;
    }

    protected internal override void ObjectDestroyed(SceneObject so) { }

    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
