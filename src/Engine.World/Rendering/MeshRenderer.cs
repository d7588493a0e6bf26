using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh with a material at its object's placement. A renderer marked <see cref="isStatic"/>
/// is scenery that never moves: the backend merges such renderers into a few big meshes when the set
/// changes (a level loads), so moving one afterwards is not seen.
/// </summary>
public class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _shared;
    private bool _ownsMaterial;
    private bool _enabled = true;
    private bool _static;
    private int _boundsVersion = -1;
    private Bounds _bounds;
    internal bool registered;
    /// <summary>Drawn as part of merged scenery by the backend.</summary>
    internal bool batched;

    public Mesh? mesh
    {
        get => _mesh;
        set { _mesh = value; _boundsVersion = -1; Changed(); }
    }

    /// <summary>The material as assigned, shared with whoever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; Changed(); }
    }

    /// <summary>This renderer's own material: reading it the first time makes a private copy of the
    /// shared one, so changing it touches no other renderer; assigning uses the given one as is.</summary>
    public Material? material
    {
        get
        {
            if (_shared is not null && !_ownsMaterial)
            {
                _shared = new Material(_shared);
                _ownsMaterial = true;
                Changed();
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = true; Changed(); }
    }

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    public bool isStatic
    {
        get => _static;
        set { if (_static == value) return; bool was = _static; _static = value; if (was || value) StaticChanged(); }
    }

    /// <summary>Destroyed at the end of this frame (it or its object).</summary>
    internal bool IsLeaving => destroyRequested || sceneObject.destroyRequested;

    /// <summary>Drawn by the layer's cameras whose culling mask holds the object's layer.</summary>
    public bool IsVisibleToDraw => _enabled && registered && sceneObject.IsLiveForDraw();

    /// <summary>The world-space box around what this renderer draws.</summary>
    public Bounds bounds
    {
        get
        {
            int v = transform.Version;
            if (v != _boundsVersion || !_boundsValid)
            {
                _bounds = ComputeBounds();
                _boundsVersion = v;
                _boundsValid = true;
            }
            return _bounds;
        }
    }
    private bool _boundsValid;

    /// <summary>Pieces drawn by this renderer: one for a plain renderer.</summary>
    public virtual int PieceCount => _mesh is null ? 0 : 1;

    /// <summary>The mesh and world placement of one piece.</summary>
    public virtual void GetPiece(int index, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        mesh = _mesh!;
        localToWorld = transform.LocalToWorld;
    }

    protected virtual Bounds ComputeBounds()
    {
        if (_mesh is null) return new Bounds(transform.Position, Vector3.Zero);
        return _mesh.bounds.Transformed(transform.LocalToWorld);
    }

    /// <summary>Forces the bounds to be computed again (pieces moved without this transform moving).</summary>
    protected void InvalidateBounds() => _boundsValid = false;

    protected internal override void OnAttachedLive() => Runtime.Current.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDetachedLive() => Runtime.Current.GetSystem<RenderWorld>().Remove(this);

    private void Changed()
    {
        if (_static && registered && Runtime.HasCurrent) StaticChanged();
    }

    private void StaticChanged()
    {
        if (Runtime.HasCurrent) Runtime.Current.FindSystem<RenderWorld>()?.MarkStaticChanged();
    }
}

/// <summary>
/// One renderer that draws a piece on each of several bones (a person built of parts), so one
/// material assignment recolours the whole figure.
/// </summary>
public sealed class BodyRenderer : MeshRenderer
{
    private readonly List<(Transform bone, Mesh mesh, Matrix4x4 offset)> _pieces = new();

    public void AddPiece(Transform bone, Mesh mesh, Matrix4x4 offset) => _pieces.Add((bone, mesh, offset));

    public override int PieceCount => _pieces.Count;

    public override void GetPiece(int index, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        var p = _pieces[index];
        mesh = p.mesh;
        localToWorld = p.offset * p.bone.LocalToWorld;
    }

    protected override Bounds ComputeBounds()
    {
        if (_pieces.Count == 0) return new Bounds(transform.Position, Vector3.Zero);
        GetPiece(0, out var m0, out var w0);
        var b = m0.bounds.Transformed(w0);
        for (int i = 1; i < _pieces.Count; i++)
        {
            GetPiece(i, out var m, out var w);
            b.Encapsulate(m.bounds.Transformed(w));
        }
        InvalidateBounds(); // bones move without this transform moving
        return b;
    }
}

internal static class DrawExtensions
{
    public static bool IsLiveForDraw(this SceneObject so) => !so.IsDestroyed && so.Scene is not null && so.ActiveInHierarchy;
}
