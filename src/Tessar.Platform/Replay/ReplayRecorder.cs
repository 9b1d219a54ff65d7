namespace Tessar.Platform.Replay;

/// <summary>Records a run frame by frame: the step length, screen size and minimised window each frame ran with and
/// the input it polled, and every <see cref="ReplayTape.CheckpointEvery"/> frames the state hash. Nothing is written
/// until <see cref="Save"/>, which replaces the file in one go.</summary>
public sealed class ReplayRecorder : IFrameHook
{
    readonly Func<ulong> stateHash;
    ReplayFrame pending;

    public ReplayRecorder(ReplayHeader header, Func<ulong> stateHash)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(stateHash);
        Tape = new ReplayTape(header);
        this.stateHash = stateHash;
    }

    public ReplayTape Tape { get; }

    public float BeforeFrame(Engine engine, float delta)
    {
        pending = new ReplayFrame
        {
            Delta = delta,
            ScreenWidth = engine.ScreenWidth,
            ScreenHeight = engine.ScreenHeight,
            Minimised = (engine.PauseReasons & PauseReasons.Minimised) != 0,
        };
        return delta;
    }

    public bool AfterFrame(Engine engine)
    {
        var input = engine.Input;
        pending.PointerHeld = input.PointerHeld;
        pending.PointerPosition = input.PointerPosition;
        pending.Unfocused = !input.Focused;
        pending.AltHeld = input.AltHeld;
        pending.KeyStart = Tape.Keys.Count;
        foreach (var key in input.KeysPressed) Tape.Keys.Add(key);
        pending.KeyCount = Tape.Keys.Count - pending.KeyStart;
        if (ReplayTape.IsCheckpoint(Tape.FrameCount + 1))
        {
            pending.HasHash = true;
            pending.Hash = stateHash();
        }
        Tape.Frames.Add(pending);
        return true;
    }

    /// <summary>Seals the tape with the state after its last frame and writes it to <paramref name="path"/>
    /// (a temporary file renamed over the old one). False, with one error line, when it cannot be written.</summary>
    public bool Save(string path, ulong finalHash)
    {
        Tape.FinalHash = finalHash;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Could not write the replay to {path}: {e.Message}");
            return false;
        }
        string temp = full + ".tmp";
        try
        {
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, Tape.ToBytes());
            File.Move(temp, full, overwrite: true);
            Log.Info($"Recorded {Tape.FrameCount} frames to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the replay to {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
