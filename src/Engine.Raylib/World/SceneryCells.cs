using System.Numerics;

namespace Engine.Raylib.World;

/// <summary>
/// Cuts merged scenery (world-space vertices) into square cells on the ground plane so the view
/// test can skip the parts of the city behind or beside the camera; a whole block in one mesh
/// would always be drawn. Each triangle goes to the cell under its centre, in its original order;
/// a cell with more vertices than the GPU's 16-bit indices allow goes on in another mesh.
/// </summary>
internal static class SceneryCells
{
    public static List<Engine.Mesh> Split(Engine.Mesh m, float cellSize, int maxVertices, string name)
    {
        var v = m.vertices;
        var tris = m.triangles;
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var c = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) { cells[key] = list = new List<int>(); order.Add(key); }
            list.Add(i);
        }

        var result = new List<Engine.Mesh>();
        var remap = new Dictionary<int, int>();
        var outTris = new List<int>();
        bool hasColors = m.colors.Length == v.Length;
        void Flush()
        {
            if (outTris.Count == 0) return;
            var piece = new Engine.Mesh
            {
                name = name + " " + result.Count,
                vertices = new Vector3[remap.Count],
                normals = new Vector3[remap.Count],
                uv = new Vector2[remap.Count],
                colors = hasColors ? new Color[remap.Count] : Array.Empty<Color>(),
                triangles = outTris.ToArray(),
            };
            foreach (var (src, dst) in remap)
            {
                piece.vertices[dst] = v[src];
                piece.normals[dst] = src < m.normals.Length ? m.normals[src] : Vector3.UnitY;
                piece.uv[dst] = src < m.uv.Length ? m.uv[src] : default;
                if (hasColors) piece.colors[dst] = m.colors[src];
            }
            piece.MarkChanged();
            result.Add(piece);
            remap.Clear();
            outTris.Clear();
        }
        foreach (var key in order)
        {
            foreach (int i in cells[key])
            {
                if (remap.Count + 3 > maxVertices) Flush();
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[i + k];
                    if (!remap.TryGetValue(src, out int dst)) remap[src] = dst = remap.Count;
                    outTris.Add(dst);
                }
            }
            Flush();
        }
        return result;
    }
}
