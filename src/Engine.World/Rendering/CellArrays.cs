using System.Numerics;

namespace Engine;

/// <summary>
/// The vertex arrays of ground squares, kept from one level to the next. A square's arrays live only
/// from the moment the next level is made until the backend has it on the GPU, which is just when
/// the collector promotes what is alive into its oldest generation, where it then dies: a few
/// megabytes every level that bring a full collection in play. Reused, they stay alive and nothing
/// new is made after the first levels.
/// <para>
/// A square's vertex arrays are as long as <see cref="Room"/> says: its vertex count rounded up to
/// one of a few sizes, so squares of another level fit arrays of this one. The extra vertices repeat
/// the first and no triangle uses them, so nothing drawn changes. Thread-safe: squares are made on a
/// worker and given back where they are uploaded.
/// </para>
/// </summary>
internal static class CellArrays
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<int, Stack<Vector3[]>> s_vectors = new();
    private static readonly Dictionary<int, Stack<Color[]>> s_colors = new();
    // what the pool may hold at most, so a huge level cannot keep its squares' room for good
    private const long MostBytes = 12L * 1024 * 1024;
    private static long s_bytes;

    /// <summary>The array length for <paramref name="count"/> vertices: the next of four sizes per
    /// doubling (at most a quarter more), never past <paramref name="most"/>.</summary>
    public static int Room(int count, int most)
    {
        if (count <= 16) return Math.Max(count, Math.Min(16, most));
        int step = 1 << (31 - int.LeadingZeroCount(count) - 2);
        int room = (count + step - 1) / step * step;
        return Math.Max(count, Math.Min(room, most));
    }

    public static Vector3[] Vectors(int length) => Take(s_vectors, length);

    public static Color[] Colors(int length) => Take(s_colors, length);

    private static T[] Take<T>(Dictionary<int, Stack<T[]>> pool, int length) where T : struct
    {
        lock (s_gate)
        {
            if (pool.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                s_bytes -= (long)length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
                return stack.Pop();
            }
        }
        return new T[length];
    }

    /// <summary>Takes back the arrays of a square whose data the GPU now holds; the mesh must let them
    /// go right after.</summary>
    public static void GiveBack(Mesh cell)
    {
        if (!cell.arraysPooled) return;
        cell.arraysPooled = false;
        lock (s_gate)
        {
            Put(s_vectors, cell.vertices);
            Put(s_vectors, cell.normals);
            Put(s_colors, cell.colors);
        }
    }

    private static void Put<T>(Dictionary<int, Stack<T[]>> pool, T[] a) where T : struct
    {
        if (a.Length == 0) return;
        long bytes = (long)a.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        if (s_bytes + bytes > MostBytes) return;
        if (!pool.TryGetValue(a.Length, out var stack)) pool[a.Length] = stack = new Stack<T[]>();
        stack.Push(a);
        s_bytes += bytes;
    }
}
