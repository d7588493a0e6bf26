using System.Runtime.InteropServices;

/// <summary>
/// What the GL reports doing for each layer of a frame (pipeline statistics and occlusion queries):
/// vertices shaded, triangles that reach the rasteriser, fragments rasterised and those that pass
/// the depth test (the ones shaded in full). These are counts, so unlike
/// times they do not move with the machine's load: the work the software GL is given.
/// Used by the window run with --gl-stats; it waits for each frame's results, so frame times taken
/// with it mean nothing.
/// </summary>
internal sealed class GlStatistics
{
    private const uint VertexShaderInvocations = 0x82F0, ClippingOutputPrimitives = 0x82F7, FragmentShaderInvocations = 0x82F4, SamplesPassed = 0x8914;
    private static readonly uint[] Targets = [VertexShaderInvocations, ClippingOutputPrimitives, FragmentShaderInvocations, SamplesPassed];

    [DllImport("libGL.so.1")] private static extern void glGenQueries(int n, uint[] ids);
    [DllImport("libGL.so.1")] private static extern void glBeginQuery(uint target, uint id);
    [DllImport("libGL.so.1")] private static extern void glEndQuery(uint target);
    [DllImport("libGL.so.1")] private static extern void glGetQueryObjectui64v(uint id, uint pname, out ulong value);
    private const uint QueryResult = 0x8866;

    private readonly uint[] _ids = new uint[Targets.Length];
    private readonly double[,] _sum; // layer, statistic
    private int _open = -2;
    public int Frames;

    public GlStatistics(int layers)
    {
        glGenQueries(_ids.Length, _ids);
        _sum = new double[layers, Targets.Length];
    }

    /// <summary>Called by the host after each layer (and with -1 before the first): closes the
    /// counts of the layer just drawn and opens the next layer's.</summary>
    public void Layer(int drawn, int layers)
    {
        if (drawn >= 0 && _open == drawn)
        {
            for (int k = 0; k < Targets.Length; k++) glEndQuery(Targets[k]);
            for (int k = 0; k < Targets.Length; k++)
            {
                glGetQueryObjectui64v(_ids[k], QueryResult, out ulong v);
                _sum[drawn, k] += v;
            }
            if (drawn == layers - 1) Frames++;
        }
        int next = drawn + 1;
        if (next >= layers) { _open = -2; return; }
        for (int k = 0; k < Targets.Length; k++) glBeginQuery(Targets[k], _ids[k]);
        _open = next;
    }

    public string Report(IReadOnlyList<string> names)
    {
        var parts = new List<string>();
        for (int l = 0; l < names.Count; l++)
        {
            double vs = _sum[l, 0] / Math.Max(1, Frames), tris = _sum[l, 1] / Math.Max(1, Frames), fs = _sum[l, 2] / Math.Max(1, Frames), passed = _sum[l, 3] / Math.Max(1, Frames);
            if (vs + tris + fs == 0) continue;
            parts.Add($"{names[l]} {vs / 1000:0.0}k vertices, {tris / 1000:0.0}k triangles, {fs / 1000:0}k fragments rasterised, {passed / 1000:0}k passing the depth test");
        }
        return "GL work a frame: " + string.Join("; ", parts);
    }
}
