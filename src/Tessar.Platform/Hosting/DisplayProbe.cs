using System.Runtime.InteropServices;

namespace Tessar.Platform.Hosting;

/// <summary>Tells, without risk, whether a window can be opened: Raylib crashes the process when it starts without
/// a display, so we ask the X server ourselves first. The first connection that answers is kept open for the life of
/// the process: an X server that loses its last client resets and refuses connections for a moment, and a window
/// opened in that moment (right after our own probe, or right after the previous window closed) finds no display,
/// which Raylib does not survive. The connection is the process's, not an engine's: a process has one display and one
/// window at a time (<see cref="WindowHost"/> takes turns), and outliving every engine is what keeps the server up.</summary>
public static class DisplayProbe
{
    static readonly object Gate = new();
    static nint keptDisplay;

    /// <summary>True when a display answers; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAvailable(out string reason) => IsAvailable(Environment.GetEnvironmentVariable, out reason);

    internal static bool IsAvailable(Func<string, string?> env, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set; run under xvfb-run or use --headless)"
                : "no X display (DISPLAY is not set; the window needs X11 or XWayland)";
            return false;
        }
        return ProbeX11(display, out reason);
    }

    static bool ProbeX11(string display, out string reason)
    {
        reason = "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            reason = "no display (the X11 client library is not installed)";
            return false;
        }
        bool keep = false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                reason = "no display (the X11 client library is unusable)";
                return false;
            }
            unsafe
            {
                var xopen = (delegate* unmanaged<byte*, nint>)open;
                var xclose = (delegate* unmanaged<nint, int>)close;
                var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
                nint handle;
                fixed (byte* p = name) handle = xopen(p);
                if (handle == 0)
                {
                    reason = $"no display (cannot connect to X display \"{display}\")";
                    return false;
                }
                lock (Gate)
                {
                    if (keptDisplay == 0)
                    {
                        // Kept, with the library under it, until the process ends.
                        keptDisplay = handle;
                        keep = true;
                    }
                }
                if (!keep) xclose(handle);
                return true;
            }
        }
        finally
        {
            if (!keep) NativeLibrary.Free(lib);
        }
    }
}
