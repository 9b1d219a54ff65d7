/*
 * Checks the bytes of a replay tape by writing one to memory with ToBytes and reading it back with
 * TryRead, with no game running. The tests share one Header, while Frames() builds a new array at
 * each call, so a test may extend its own tape freely. Besides the round trip, they pin down the
 * size of a repeated frame, the refusal of a tape from another game version and the spacing of
 * checkpoints.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Replay;

namespace Tessar.Tests.Replay;

public class ReplayTapeTests
{
    /// <summary>
    /// The values are awkward on purpose for a writer: a hash above the signed 64-bit range, a
    /// negative seed, commas in the options, a non-ASCII store key and an empty store value. The
    /// instance is shared by the tests, so none of them may change it.
    /// </summary>
    static readonly ReplayHeader Header = new()
    {
        GameVersion = "1.2.3+abcdef012345",
        ConfigHash = 0xFEEDFACECAFEBEEFUL,
        Seed = -17,
        Width = 540,
        Height = 960,
        Options = "window, autoplay, 3 runs",
        StartStore = [new("saveKey", "AAEC"), new("store.checksum", "x"), new("é", "")],
    };

    /// <summary>Each row a frame that differs from the one before in one way the file writes down.</summary>
    static ReplayFrame[] Frames() =>
    [
        new() { Delta = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960 },
        new() { Delta = 1f / 60f, ScreenWidth = 540, ScreenHeight = 960, PointerHeld = true, PointerPosition = new Vector2(270.5f, 480.25f) },
        new() { Delta = 0.0171234f, ScreenWidth = 540, ScreenHeight = 960, PointerHeld = true, PointerPosition = new Vector2(-3f, 1e6f) },
        new() { Delta = 0.0171234f, ScreenWidth = 1280, ScreenHeight = 720, PointerHeld = false, PointerPosition = new Vector2(-3f, 1e6f) },
        new() { Delta = 0f, ScreenWidth = 1280, ScreenHeight = 720, Minimised = true, PointerPosition = new Vector2(-3f, 1e6f) },
        new() { Delta = 0f, ScreenWidth = 1280, ScreenHeight = 720, Unfocused = true, PointerPosition = new Vector2(-3f, 1e6f) },
        new() { Delta = 0f, ScreenWidth = 1280, ScreenHeight = 720, Unfocused = true, AltHeld = true, PointerPosition = new Vector2(-3f, 1e6f) },
        new() { Delta = 1f / 3f, ScreenWidth = 1280, ScreenHeight = 720, PointerPosition = new Vector2(-3f, 1e6f), KeyStart = 0, KeyCount = 2 },
        new() { Delta = 1f / 3f, ScreenWidth = 1280, ScreenHeight = 720, PointerPosition = new Vector2(-3f, 1e6f), KeyStart = 2, HasHash = true, Hash = 0x0123456789ABCDEFUL },
        new() { Delta = 1f / 3f, ScreenWidth = 1280, ScreenHeight = 720, PointerPosition = new Vector2(-3f, 1e6f), KeyStart = 2, HasHash = true, Hash = 0 },
    ];

    [Fact]
    public void ATape_ReadsBackAsItWasWritten_FrameByFrame()
    {
        var tape = new ReplayTape(Header) { FinalHash = 42 };
        tape.Frames.AddRange(Frames());
        // Both keys belong to the eighth frame, the one with KeyStart 0 and KeyCount 2. The frames
        // after it start at 2 with no keys of their own.
        tape.Keys.AddRange([Key.Escape, Key.F11]);
        byte[] bytes = tape.ToBytes();

        Assert.True(ReplayTape.TryRead(bytes, Header.GameVersion, out var read, out string error), error);
        Assert.Equal(Header.GameVersion, read!.Header.GameVersion);
        Assert.Equal((Header.ConfigHash, Header.Seed, Header.Width, Header.Height, Header.Options),
            (read.Header.ConfigHash, read.Header.Seed, read.Header.Width, read.Header.Height, read.Header.Options));
        Assert.Equal(Header.StartStore, read.Header.StartStore);
        // Frames are compared by value and in order, so a field lost for a single frame fails
        // here.
        Assert.Equal(tape.Frames, read.Frames);
        Assert.Equal(tape.Keys, read.Keys);
        Assert.Equal(42UL, read.FinalHash);
    }

    [Fact]
    public void AFrameLikeTheOneBefore_CostsOneByte()
    {
        var tape = new ReplayTape(Header);
        tape.Frames.AddRange(Frames());
        tape.Keys.AddRange([Key.Escape, Key.F11]);
        int before = tape.ToBytes().Length;
        var same = tape.Frames[^1];
        // The last row carries a hash; the repeated frame must not, as the one-byte claim is for
        // frames with nothing new to tell.
        same.HasHash = false;
        for (int i = 0; i < 1000; i++) tape.Frames.Add(same);
        // An exact sum: the rest of the file may not grow either while the frame count goes from
        // 10 to 1010.
        Assert.Equal(before + 1000, tape.ToBytes().Length);
    }

    [Fact]
    public void ATapeOfAnotherGameVersion_IsRefused_WithBothVersionsNamed()
    {
        var tape = new ReplayTape(Header);
        Assert.False(ReplayTape.TryRead(tape.ToBytes(), "9.9.9+000000000000", out var read, out string error));
        Assert.Null(read);
        Assert.Contains(Header.GameVersion, error);
        Assert.Contains("9.9.9+000000000000", error);
    }

    /// <summary>
    /// 59 and 61 catch a checkpoint that is one frame off, and 120 shows that the rule repeats
    /// after 60.
    /// </summary>
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(61, false)]
    [InlineData(120, true)]
    public void CheckpointsComeEverySixtyFrames(int frame, bool checkpoint) => Assert.Equal(checkpoint, ReplayTape.IsCheckpoint(frame));
}
