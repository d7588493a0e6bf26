using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// How a window backend draws static scenery: the static renderers' meshes, in the order they
/// joined, are merged in world space in runs of at most <see cref="Mesh.MaxVertices"/> vertices,
/// and each run is cut into ground squares of <see cref="CellSize"/> metres.
/// <para>
/// A level's scenery can be merged and cut ahead, on any thread, with <see cref="Prepare"/>: the
/// backend then takes the prepared squares for a run it meets that is exactly the prepared one (the
/// same meshes, unchanged, at the same placement, in the same colour) instead of merging in the
/// frame the level appears. Any other run is merged as it comes, so preparing never changes what
/// is drawn.
/// </para>
/// </summary>
public static class StaticScenery
{
    /// <summary>Side of the ground squares, in metres: smaller squares cull more but cost a draw
    /// call each; 48 m was the cheapest on a full level.</summary>
    public const float CellSize = 48f;

    /// <summary>True while a backend that merges scenery draws (set by it); without one,
    /// <see cref="Prepare"/> does nothing.</summary>
    public static bool Merging
    {
        get => s_merging;
        set
        {
            s_merging = value;
            if (!value) s_fresh.Clear();
        }
    }

    private static volatile bool s_merging;

    // squares prepared and not yet handed to the backend, each with the preparation it came from
    private static readonly ConcurrentQueue<(Mesh cell, int preparation)> s_fresh = new();
    private static int s_preparations;

    /// <summary>How many preparations have begun; a backend holding squares uploaded ahead from an
    /// earlier one that were never drawn may let them go.</summary>
    public static int Preparations => Volatile.Read(ref s_preparations);

    /// <summary>A square prepared since the backend last asked, so it can be uploaded before the level
    /// that draws it appears; false when there is none.</summary>
    public static bool TryTakeFresh(out Mesh cell, out int preparation)
    {
        bool got = s_fresh.TryDequeue(out var f);
        (cell, preparation) = got ? f : (null!, 0);
        return got;
    }

    private static readonly SceneryCells s_cutter = new();
    private static readonly object s_gate = new();
    // the runs prepared, by their first mesh; they go with the meshes
    private static readonly ConditionalWeakTable<Mesh, PreparedRun> s_prepared = new();

    /// <summary>The runs a backend merges, in order, from the live renderers: each run is handed to
    /// <paramref name="merge"/> in <paramref name="scratch"/> (cleared afterwards). Marks the renderers
    /// merged, so they are not drawn on their own.</summary>
    public static void CollectRuns(IReadOnlyList<MeshRenderer> renderers, List<MeshPart> scratch, Action<List<MeshPart>> merge)
    {
        for (int i = 0; i < renderers.Count; i++) renderers[i].batched = false;
        Collect(renderers, scratch, merge, hidden: false);
    }

    /// <summary>The runs <see cref="CollectRuns"/> would hand over for the static renderers that are
    /// hidden for now (a level set aside while another is shown over it) if they were shown: a
    /// backend keeps their squares for when they are. Marks nothing.</summary>
    public static void CollectHiddenRuns(IReadOnlyList<MeshRenderer> renderers, List<MeshPart> scratch, Action<List<MeshPart>> keep) =>
        Collect(renderers, scratch, keep, hidden: true);

    private static void Collect(IReadOnlyList<MeshRenderer> renderers, List<MeshPart> scratch, Action<List<MeshPart>> merge, bool hidden)
    {
        scratch.Clear();
        int vertices = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.sharedMaterial;
            // merged geometry takes the material's colour into its vertices; textured, unlit or
            // see-through materials keep drawing on their own
            if (!r.isStatic || !r.enabled || r.PieceCount == 0 || (m is not null && (m.texture is not null || m.unlit || m.color.a < 0.999f)))
                continue;
            // scenery that goes at the end of this frame (the level being left) is not merged:
            // its leaving then needs no second merge
            if (r.sceneObject.ActiveInHierarchy == hidden || r.sceneObject.layer != 0 || r.IsLeaving) continue;
            for (int p = 0; p < r.PieceCount; p++)
            {
                r.GetPiece(p, out var mesh, out var placement);
                Add(scratch, ref vertices, new MeshPart(mesh, placement, m?.color ?? Color.White), merge);
            }
            if (!hidden) r.batched = true;
        }
        if (scratch.Count > 0) { merge(scratch); scratch.Clear(); }
    }

    // a run ends before the part that would take it past what 16-bit indices address
    private static void Add(List<MeshPart> run, ref int vertices, MeshPart part, Action<List<MeshPart>> merge)
    {
        if (vertices + part.mesh.VertexCount > Mesh.MaxVertices && run.Count > 0)
        {
            merge(run);
            run.Clear();
            vertices = 0;
        }
        run.Add(part);
        vertices += part.mesh.VertexCount;
    }

    /// <summary>Merges and cuts <paramref name="meshes"/> as the backend will once they are drawn by
    /// static renderers in this order, placed at <paramref name="placement"/> in <paramref name="color"/>,
    /// and keeps the squares with the meshes. Safe off the main thread while nothing changes the meshes.</summary>
    public static void Prepare(IReadOnlyList<Mesh> meshes, Matrix4x4 placement, Color color)
    {
        if (!Merging || meshes.Count == 0) return;
        lock (s_gate)
        {
            s_preparation = Interlocked.Increment(ref s_preparations);
            var run = new List<MeshPart>();
            int vertices = 0;
            foreach (var m in meshes) Add(run, ref vertices, new MeshPart(m, placement, color), s_keep);
            if (run.Count > 0) Keep(run);
        }
    }

    private static readonly Action<List<MeshPart>> s_keep = Keep;

    private static void Keep(List<MeshPart> run)
    {
        var parts = run.ToArray();
        var versions = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) versions[i] = parts[i].mesh.Version;
        var cells = s_cutter.MergeAndSplit(parts, CellSize, Mesh.MaxVertices, "Scenery");
        s_prepared.AddOrUpdate(parts[0].mesh, new PreparedRun(parts, versions, cells));
        foreach (var cell in cells) s_fresh.Enqueue((cell, s_preparation));
    }

    private static int s_preparation; // the one under way (under s_gate)

    /// <summary>The squares prepared for exactly this run, or null.</summary>
    public static List<Mesh>? Prepared(IReadOnlyList<MeshPart> run)
    {
        if (run.Count == 0 || !s_prepared.TryGetValue(run[0].mesh, out var p) || p.Parts.Length != run.Count) return null;
        // squares drawn before, freed from the GPU since and without their arrays, are merged afresh
        foreach (var cell in p.Cells)
            if (cell.ArraysReleased && cell.BackendHandle is null) return null;
        for (int i = 0; i < run.Count; i++)
        {
            var a = p.Parts[i];
            var b = run[i];
            if (!ReferenceEquals(a.mesh, b.mesh) || p.Versions[i] != b.mesh.Version || a.localToWorld != b.localToWorld || a.color != b.color) return null;
        }
        return p.Cells;
    }
}

/// <summary>A run of scenery merged and cut ahead (see <see cref="StaticScenery"/>).</summary>
internal sealed record PreparedRun(MeshPart[] Parts, int[] Versions, List<Mesh> Cells);
