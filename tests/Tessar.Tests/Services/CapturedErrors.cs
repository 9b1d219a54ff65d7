/*
 * Gathers error-level log lines from construction to Dispose, with Log.Echo switched off meanwhile
 * and then put back as it was found; lines of other levels are ignored.
 */
using Tessar.Platform;

namespace Tessar.Tests;

/// <summary>Collects the error lines written while it lives.</summary>
internal sealed class CapturedErrors : IDisposable
{
    public readonly List<string> Lines = new();
    readonly bool echo;

    public CapturedErrors()
    {
        echo = Log.Echo;
        Log.Echo = false;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Lines.Add(text);
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.Echo = echo;
    }
}
