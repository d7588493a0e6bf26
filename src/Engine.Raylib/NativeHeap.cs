using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the C heap that raylib and the GL driver allocate from close to what they use. The C
/// library's allocator by default raises its limit for handing large blocks straight back to the
/// system each time such a block is freed, and gives threads heaps of their own, so the big
/// short-lived buffers of start-up (the text atlases drawn off the main thread, texture and mesh
/// staging copies) stay behind as free memory for the rest of the run. A fixed limit and two heaps
/// give them back; the top of the heap keeps a few megabytes of slack, so the driver's allocations
/// of each frame do not make it shrink and grow every frame. Only for the GNU C library; elsewhere,
/// and when it cannot be reached, nothing changes.
/// </summary>
public static class NativeHeap
{
    private const int MTrimThreshold = -1, MMmapThreshold = -3, MArenaMax = -8;
    /// <summary>Blocks from this size up come from the system and go back to it when freed.</summary>
    public const int LargeBlock = 128 * 1024;
    /// <summary>Free memory the top of the heap keeps before it is given back.</summary>
    public const int TrimSlack = 8 * 1024 * 1024;
    private static int s_done;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Sets the allocator up once, before the window and the text faces are made.</summary>
    public static void KeepCompact()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0 || !OperatingSystem.IsLinux()) return;
        try
        {
            // setting the limit by hand also stops the allocator from raising it by itself
            MallOpt(MMmapThreshold, LargeBlock);
            // the top of the heap is given back past this much free: enough headroom that the
            // driver's allocations of every frame do not shrink and grow it each frame
            MallOpt(MTrimThreshold, TrimSlack);
            MallOpt(MArenaMax, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // not the GNU C library: its allocator keeps its own ways
        }
    }

    /// <summary>
    /// Gives the system back the pages of every free block of every heap, not only the top of the
    /// main one: what the start freed (the GL's built-in shader library, the glyph pictures drawn
    /// on a worker, the start's own buffers) otherwise stays resident for the whole run wherever
    /// later blocks do not happen to reuse it. A few milliseconds; called where a frame is long
    /// anyway (the first level being made at the end of the loading screen).
    /// </summary>
    public static void GiveBackFree()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // not the GNU C library
        }
    }
}
