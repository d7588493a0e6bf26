using System.Runtime.InteropServices;

namespace Engine.Raylib.World;

/// <summary>
/// Hands the GL the commands issued so far without waiting for them. The software GL only starts
/// rasterising at a flush or the swap, so a flush once the scenery is down lets its threads fill
/// the city while this thread still sends the people, the gun and the UI. Where the GL library or
/// the entry point cannot be found, nothing happens (the swap flushes anyway).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    public static void Now()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll"])
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
