/*
 * Places scene objects in a tree: local position, rotation and scale are the stored truth, and
 * world values are computed from them on demand. Setters write local values, converting world
 * input through the parent first, and then mark this transform and its descendants dirty. World
 * getters go through Refresh, which pulls the parent's values up the chain and caches the result
 * until the next marking. SetParent edits the child lists, keeps the scene's root list in step and
 * tells the runtime when the object starts or stops being live. A SceneObject must bind itself
 * before its transform is re-parented.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and the hierarchy. World values are derived
/// from the parent chain and cached until something above changes. Conventions: left-handed,
/// Y up, Z forward, angles in degrees, Euler angles applied Z, then X, then Y.
/// </summary>
public class Transform
{
    private SceneObject? _owner;
    internal Transform? parent;
    /// <summary>
    /// List order is sibling order, which the depth-first component searches and Find in
    /// SceneObject follow.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read computes the cache; setters called before that read
    /// leave Version alone.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public SceneObject sceneObject => _owner!;

    internal void Bind(SceneObject owner) => _owner = owner;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Transform Root
    {
        get { var t = this; while (t.parent is not null) t = t.parent; return t; }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A child counts within its parent, a root within its scene's roots; with neither the index is
    /// 0.
    /// </summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? sceneObject.Scene?.IndexOfRoot(sceneObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        // The index applies after removal and is clamped: in A, B, C, moving A to 2 gives B, C, A,
        // and so does 9. Roots are left where they are.
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local values are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // IsChildOf also counts the transform itself, so parenting to itself throws too; a cycle
        // would make the parent walks endless.
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent to a descendant");
        // World values and liveness must be read before the links change. Reading Position also
        // cleans the cache, so the MarkDirty below takes full effect rather than returning early.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        var so = sceneObject;
        bool wasLive = so.IsLive;
        var oldScene = so.scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(so);
        parent = newParent;
        if (newParent is not null) newParent.children.Add(this);
        // Un-parenting keeps the object in its old scene, where it becomes a root.
        var newScene = newParent?.sceneObject.scene ?? oldScene;
        if (newParent is null) newScene?.AddRoot(so);
        if (worldPositionStays)
        {
            SetWorld(wp, wr, ws);
        }
        MarkDirty();
        // The scene is set before IsLive is read again, because IsLive depends on it. The runtime
        // is called only if liveness flipped, so a move between two live parents triggers neither
        // call.
        if (!ReferenceEquals(newScene, oldScene)) Runtime.SetSceneRecursive(so, newScene);
        bool isLive = so.IsLive;
        if (Runtime.HasCurrent && wasLive != isLive)
        {
            if (isLive) Runtime.Current.Activate(so);
            else Runtime.Current.Deactivate(so);
        }
    }

    private void SetWorld(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (parent is null)
        {
            _localPosition = pos; _localRotation = rot; _localScale = scale;
            return;
        }
        var prot = parent.Rotation;
        var inv = Quaternion.Inverse(prot);
        _localRotation = Quaternion.Normalize(inv * rot);
        _localPosition = parent.InverseTransformPoint(pos);
        var ps = parent.LossyScale;
        _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
    }

    /// <summary>
    /// Undoes a parent's scale on one axis: 6 under a parent scale of 2 gives 3. A parent scale
    /// near zero cannot be undone, so the value is kept as it is.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// The early return means several writes with no world read between them raise Version at most
    /// once.
    /// </summary>
    internal void MarkDirty()
    {
        // invariant: a dirty transform has only dirty descendants
        if (_dirty) return;
        _dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost factor acts first: x = 1 with scale 2 and translation 10
        // lands at 12, whereas translating first would give 22.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent refreshes it first, so a clean transform has only clean
            // ancestors, which MarkDirty's early return relies on.
            _world = local * parent.LocalToWorld;
            // Quaternion products apply the right factor first, so the parent stands on the left,
            // opposite to the matrix line.
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * parent.</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            // For a parent at x = 10 with scale 2 and no rotation, a world x of 14 is stored as
            // local 2.
            _localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = parent is null ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain, uncached and ignoring rotations, so it is only
    /// approximate when a rotated child sits under a non-uniform scale.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Directions are only rotated; unlike points, they ignore scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays
        // unchanged.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler angles in local space (z, then x, then y).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
}
