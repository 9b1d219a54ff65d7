using System.Runtime.InteropServices;

namespace Tessar.Platform.Rendering;

/// <summary>The GL calls Raylib does not pass on, looked up in the system's GL library: glFlush (start on the work
/// asked so far, without waiting), glFinish (block until it is done; only measuring uses it) and the fences that say,
/// without waiting, whether the work up to a point is done. Where the library or a call cannot be found it is
/// unavailable: calling it does nothing, and a fence reads as passed.</summary>
internal static unsafe class SystemGl
{
    const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommands = 0x1, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C;

    static readonly delegate* unmanaged<void> finish = (delegate* unmanaged<void>)Find("glFinish");
    static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Find("glFlush");
    static readonly delegate* unmanaged<uint, uint, nint> fenceSync = (delegate* unmanaged<uint, uint, nint>)Find("glFenceSync");
    static readonly delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Find("glClientWaitSync");
    static readonly delegate* unmanaged<nint, void> deleteSync = (delegate* unmanaged<nint, void>)Find("glDeleteSync");

    public static bool CanFinish => finish != null;

    public static void Finish()
    {
        if (finish != null) finish();
    }

    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>A fence after everything asked so far (0 where fences are unavailable).</summary>
    public static nint Fence() =>
        fenceSync != null && clientWaitSync != null && deleteSync != null ? fenceSync(SyncGpuCommandsComplete, 0) : 0;

    /// <summary>True when the GL has done everything before <paramref name="fence"/>, which is then let go of (set
    /// to 0); false, without waiting, while it is still at work. No fence counts as passed.</summary>
    public static bool Passed(ref nint fence)
    {
        if (fence == 0) return true;
        uint state = clientWaitSync(fence, 0, 0);
        if (state is not (AlreadySignaled or ConditionSatisfied) && state != 0x911D) return false;
        // Done, or the GL could not tell (a failed wait): either way the fence has served.
        deleteSync(fence);
        fence = 0;
        return true;
    }

    /// <summary>Waits (a second at most) until the GL has done everything before <paramref name="fence"/>, then lets
    /// go of it. No fence counts as passed.</summary>
    public static void WaitFor(ref nint fence)
    {
        if (fence == 0) return;
        // Flush first: a fence still in the caller's unsent commands would never pass.
        clientWaitSync(fence, SyncFlushCommands, 1_000_000_000UL);
        deleteSync(fence);
        fence = 0;
    }

    /// <summary>Lets go of a fence whether passed or not.</summary>
    public static void Drop(ref nint fence)
    {
        if (fence != 0) deleteSync(fence);
        fence = 0;
    }

    /// <summary>A GL entry point exported by the system's GL library (null when none is found).</summary>
    public static void* Find(string call)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, call, out var fn))
                return (void*)fn;
        return null;
    }
}
