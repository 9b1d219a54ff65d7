namespace Tessar.Platform;

/// <summary>One engine's log: it counts the engine's error lines (what a run's report counts) and writes every line
/// through <see cref="Log"/>. Inside a component, <c>Log.Error(...)</c> is its engine's log.</summary>
public sealed class EngineLog
{
    int errors;

    /// <summary>Error lines this engine has written since it was made (or since <see cref="ResetCounters"/>).</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    /// <summary>The framework's development lines (state changes): off in the shipped game.</summary>
    public bool DevelopmentLines { get; set; }

    public void Info(string message) => Log.Write(LogLevel.Info, message);

    public void Error(string message)
    {
        Interlocked.Increment(ref errors);
        Log.Write(LogLevel.Error, message);
    }

    public void ResetCounters() => Interlocked.Exchange(ref errors, 0);

    /// <summary>Makes this the log that counts lines written on this thread until the scope ends (code that has no
    /// engine of its own, such as a mesh refusing a change, logs into the engine at work).</summary>
    public Scope Enter() => new(Log.Enter(this));

    public readonly struct Scope : IDisposable
    {
        readonly EngineLog? before;
        internal Scope(EngineLog? before) => this.before = before;
        public void Dispose() => Log.Leave(before);
    }
}
