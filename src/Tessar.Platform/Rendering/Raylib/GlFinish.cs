using System.Runtime.InteropServices;

namespace Tessar.Platform.Rendering;

/// <summary>glFinish, looked up in the system's GL library: blocks until the GL has done all work asked of it. Only
/// measuring uses it; where the library or the call cannot be found it is unavailable and nothing waits.</summary>
internal static unsafe class GlFinish
{
    static readonly delegate* unmanaged<void> finish = Find();

    public static bool Available => finish != null;

    public static void Wait()
    {
        if (finish != null) finish();
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
