namespace Engine.Raylib.World;

/// <summary>
/// Runs the garbage collector at moments the window backend picks, so the collector does not pick
/// one itself. Left alone, it runs when the young generation's allowance is used up, in whatever
/// frame that is, a level change included.
/// <list type="bullet">
/// <item>Once the first level has been drawn (the game has started), what the start made goes
/// into the oldest generation in two full collections, one generation up each. The collector then
/// sizes that generation's allowance by what really lives on, instead of by the little it held
/// during the start, which the first collections in play would otherwise overrun with a full
/// collection of their own. The second one also hands back to the system the memory the loading
/// left free: the collector would otherwise keep it ready for allocations that in play come
/// slowly.</item>
/// <item>A little after a level appears, when enough has been allocated since the collector last
/// ran that the young allowance (6 MB, set in the game's runtime settings) would soon run out, the
/// youngest generation is collected: what the change left behind is garbage by then and what the
/// level made is still young, so little is kept and the collection is short, and the allowance is
/// not used up in a level change. About every second or third level; only the youngest generation, so what
/// lives a level or two moves up once and is not pushed on into the oldest one, which would bring a
/// full collection into play.</item>
/// </list>
/// </summary>
internal static class CollectionPacing
{
    private enum Due { None, Young, Settle }

    /// <summary>Allocated since the collector last ran at which a level appearing brings a collection:
    /// half the young allowance, so the allowance does not run out before the next chance as long as
    /// a level allocates less than that (about 1.5-2 MB in play).</summary>
    public const long Enough = 3L << 20;

    private static Due s_due;
    private static bool s_settled;
    // what had been allocated when the collector last ran (seen by its count moving)
    private static int s_collections = -1;
    private static long s_allocatedThen;

    /// <summary>Whether the start has been settled (see <see cref="SettleAtFrameEnd"/>).</summary>
    public static bool Settled => s_settled;

    /// <summary>Asks for the youngest generation's collection once the frame being drawn has been shown,
    /// if enough has been allocated since the collector last ran.</summary>
    public static void YoungAtFrameEnd()
    {
        if (s_due == Due.None && GC.GetTotalAllocatedBytes() - s_allocatedThen >= Enough) s_due = Due.Young;
    }

    /// <summary>Asks for the full collections that settle what the start made, once the frame being
    /// drawn has been shown (once a run).</summary>
    public static void SettleAtFrameEnd()
    {
        if (s_settled) return;
        s_settled = true;
        s_due = Due.Settle;
    }

    /// <summary>Called each time a frame has been shown.</summary>
    public static void FrameShown()
    {
        int n = GC.CollectionCount(0);
        if (n != s_collections)
        {
            s_collections = n;
            s_allocatedThen = GC.GetTotalAllocatedBytes();
        }
        var due = s_due;
        if (due == Due.None) return;
        s_due = Due.None;
        if (due == Due.Young) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        else
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // as thorough as the first, and the free space is given back, not kept committed
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }
}
