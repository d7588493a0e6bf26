using System.Numerics;
using JVector = Jitter2.LinearMath.JVector;

namespace Engine;

public enum ForceMode
{
    /// <summary>A continuous force (mass · acceleration), applied over the next step.</summary>
    Force,
    /// <summary>An acceleration, applied over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push: the velocity changes by force / mass.</summary>
    Impulse,
    /// <summary>An instant velocity change whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts an object under the simulation. A kinematic body follows its transform (animation moves it)
/// and pushes others without being pushed; a dynamic body falls, collides and writes its transform.
/// The colliders on this object (and on children without a body of their own) give it its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity, _angularVelocity;
    private float _drag = 0.05f, _angularDrag = 0.1f;
    internal Jitter2.Dynamics.RigidBody? body;
    internal int writtenVersion = -1;
    internal long syncedStep = -10;
    /// <summary>Offset of the simulation body's origin (the centre of mass) in the object's frame.</summary>
    internal Vector3 centerOfMass;
    internal int depth;
    internal int group;
    internal bool registered;
    internal PhysicsWorld? world;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            world?.OnMotionChanged(this);
        }
    }

    /// <summary>Mass in kilograms, at least 1e-4.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(1e-4f, value) : _mass;
            world?.RefreshMass(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); world?.ApplyDamping(this); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); world?.ApplyDamping(this); }
    }

    public Vector3 velocity
    {
        get => body is null ? _velocity : ToNum(body.Velocity);
        set
        {
            _velocity = value;
            if (body is not null && !_isKinematic) { body.Velocity = ToJ(value); body.SetActivationState(true); }
        }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? _angularVelocity : ToNum(body.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (body is not null && !_isKinematic) { body.AngularVelocity = ToJ(value); body.SetActivationState(true); }
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Pushes the body. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Force ? force : force * _mass;
                if (body is not null) { var jf = ToJ(f); body.AddForce(jf, true); }
                else _velocity += f / _mass * (1f / 60f);
                break;
        }
    }

    public Vector3 position => transform.Position;
    public Quaternion rotation => transform.Rotation;

    protected internal override void OnAttachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().AddBody(this);
    protected internal override void OnDetachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().RemoveBody(this);

    internal Vector3 storedVelocity => _velocity;
    internal Vector3 storedAngularVelocity => _angularVelocity;

    internal void RememberVelocities()
    {
        if (body is null) return;
        _velocity = ToNum(body.Velocity);
        _angularVelocity = ToNum(body.AngularVelocity);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNum(JVector v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// Links this object's rigid body to <see cref="connectedBody"/> at <see cref="anchor"/> (a point in
/// this object's space) like a shoulder or knee: the two stay together, this body may swing up to
/// <see cref="swingLimit"/> degrees off <see cref="axis"/> and twist about it by ±<see cref="twistLimit"/>.
/// Joined bodies do not collide with each other.
/// </summary>
public sealed class BodyJoint : Component
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    /// <summary>The limb's direction in this object's space.</summary>
    public Vector3 axis = Vector3.UnitY;
    public float swingLimit = 50f;
    public float twistLimit = 25f;
    internal bool registered;
    internal Jitter2.Dynamics.RigidBody? builtA, builtB;
    internal Jitter2.Dynamics.Constraints.Constraint[]? constraints;

    /// <summary>True while the simulation holds the two bodies together.</summary>
    public bool IsConnected => constraints is not null;

    protected internal override void OnAttachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().AddJoint(this);
    protected internal override void OnDetachedLive() => Runtime.Current.GetSystem<PhysicsWorld>().RemoveJoint(this);
}
