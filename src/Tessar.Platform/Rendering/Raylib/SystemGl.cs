using System.Runtime.InteropServices;

namespace Tessar.Platform.Rendering;

/// <summary>The two GL calls Raylib does not pass on, looked up in the system's GL library: glFlush (start on the
/// work asked so far, without waiting) and glFinish (block until it is done; only measuring uses it). Where the
/// library or a call cannot be found it is unavailable and calling it does nothing.</summary>
internal static unsafe class SystemGl
{
    static readonly delegate* unmanaged<void> finish = Find("glFinish");
    static readonly delegate* unmanaged<void> flush = Find("glFlush");

    public static bool CanFinish => finish != null;

    public static void Finish()
    {
        if (finish != null) finish();
    }

    public static void Flush()
    {
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Find(string call)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, call, out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
