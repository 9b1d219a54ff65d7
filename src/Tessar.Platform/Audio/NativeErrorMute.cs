using System.Runtime.InteropServices;

namespace Tessar.Platform.Audio;

/// <summary>Runs a native call with the process's error stream sent to nowhere. Opening a sound device on a machine
/// without a sound card makes the system's sound libraries print dozens of lines of their own; the game says what
/// matters in one line of its own instead.</summary>
internal static partial class NativeErrorMute
{
    const int ErrorStream = 2;
    const int WriteOnly = 1;

    public static T Run<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return call();
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(ErrorStream);
            sink = Open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, ErrorStream) < 0) return call();
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        finally
        {
            // Nothing better can be done if putting the stream back fails: the game's lines go to its own output.
            if (saved >= 0)
            {
                _ = Dup2(saved, ErrorStream);
                _ = Close(saved);
            }
            if (sink >= 0) _ = Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
