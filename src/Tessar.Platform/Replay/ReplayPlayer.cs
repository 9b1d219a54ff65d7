namespace Tessar.Platform.Replay;

/// <summary>Plays a replay back: each frame runs with the recorded step length, screen size, minimised window and input
/// (it is the engine's input source while it plays), and at every checkpoint the state hash must be the recorded
/// one. Stops after the last frame, or at the first frame whose state differs (<see cref="Difference"/>).</summary>
public sealed class ReplayPlayer : IFrameHook, IInputSource
{
    readonly ReplayTape tape;
    readonly Func<ulong> stateHash;
    ReplayFrame current;

    public ReplayPlayer(ReplayTape tape, Func<ulong> stateHash)
    {
        ArgumentNullException.ThrowIfNull(tape);
        ArgumentNullException.ThrowIfNull(stateHash);
        this.tape = tape;
        this.stateHash = stateHash;
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>True once every recorded frame has been played with no difference.</summary>
    public bool Completed => Difference is null && FramesPlayed >= tape.FrameCount;
    /// <summary>The first difference, as one sentence; null while the replay matches.</summary>
    public string? Difference { get; private set; }

    public float BeforeFrame(Engine engine, float delta)
    {
        if (FramesPlayed >= tape.FrameCount) return 0f;
        current = tape.Frames[FramesPlayed];
        engine.ScreenWidth = current.ScreenWidth;
        engine.ScreenHeight = current.ScreenHeight;
        engine.SetPaused(PauseReasons.Minimised, current.Minimised);
        engine.Input.Source = this;
        return current.Delta;
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerHeld = current.PointerHeld;
        frame.PointerPosition = current.PointerPosition;
        frame.Focused = !current.Unfocused;
        frame.AltHeld = current.AltHeld;
        for (int i = 0; i < current.KeyCount; i++) frame.KeysPressed.Add(tape.Keys[current.KeyStart + i]);
    }

    public bool AfterFrame(Engine engine)
    {
        if (Difference is not null || FramesPlayed >= tape.FrameCount) return false;
        FramesPlayed++;
        bool last = FramesPlayed == tape.FrameCount;
        if (!current.HasHash && !last) return true;
        ulong found = stateHash();
        if (current.HasHash && found != current.Hash) return Differs(current.Hash, found);
        if (last && found != tape.FinalHash) return Differs(tape.FinalHash, found);
        return !last;
    }

    bool Differs(ulong expected, ulong found)
    {
        Difference = $"The replay differs at frame {FramesPlayed}: expected state hash {StateHasher.Hex(expected)}, found {StateHasher.Hex(found)}.";
        return false;
    }
}
