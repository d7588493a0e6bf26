using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Tells the GL that no more shaders are coming (glReleaseShaderCompiler), once every layer has
/// made its programs: the GL may then free what its shader compiler keeps for further compiles
/// (with the software GL, its library of built-in shader functions, several megabytes for the whole
/// run). Programs already made are untouched; a shader compiled later still compiles, the GL just
/// sets its compiler up again. Where the GL library or the call cannot be found, nothing happens.
/// </summary>
internal static unsafe class ShaderCompiler
{
    public static void Release()
    {
        var release = Find();
        if (release is not null) release();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // a GL 4.1 entry point: the library exports it where it has it (the Linux GL does)
            if (NativeLibrary.TryGetExport(lib, "glReleaseShaderCompiler", out var fn)) return (delegate* unmanaged<void>)fn;
        }
        return null;
    }
}
