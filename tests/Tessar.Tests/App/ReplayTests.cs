/*
 * Records one bot session of 900 frames with the built game and plays it back, whole or altered,
 * in further processes. RecordedSession is the class fixture: it makes the recording once, and the
 * tests share its bytes, report and temporary folder. Each test writes files under names of its
 * own there, then judges the game by exit code, error lines and, for the good replay, the report.
 */
using System.Text;
using Tessar.App;
using Tessar.Platform.Replay;
using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>A short bot session recorded by the built game, shared by the replay tests.</summary>
public sealed class RecordedSession : IDisposable
{
    readonly TempFolder temp = new();

    public RecordedSession()
    {
        Replay = temp.File("base.rep");
        Report = temp.File("base.json");
        var outcome = GameProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--autoplay", "--frames", "900", "--seed", "2",
            "--data-dir", temp.File("data"), "--record", Replay, "--report", Report);
        // Throwing here fails the tests that use the fixture with the game's own error lines,
        // rather than with puzzling replay failures later.
        if (outcome.ExitCode != 0) throw new InvalidOperationException("recording failed: " + string.Join('\n', outcome.ErrorLines));
        // The full name is needed because this class has a File method, which hides the System.IO
        // type.
        Bytes = System.IO.File.ReadAllBytes(Replay);
    }

    public string Replay { get; }
    public string Report { get; }
    public byte[] Bytes { get; }

    public string File(string name) => temp.File(name);

    public void Dispose() => temp.Dispose();
}

/// <summary>Replays played by the built game as separate processes: a good one repeats the session exactly, a
/// damaged or foreign one is refused in one line, one whose state parts says where.</summary>
public class ReplayTests(RecordedSession session) : IClassFixture<RecordedSession>
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    [Fact]
    public void AReplay_PlaysTheSessionAgain_WithTheSameReportAndStateHash()
    {
        string report = session.File("again.json");
        var outcome = GameProcess.Run(Timeout, "--headless", "--replay", session.Replay, "--report", report);
        Assert.Equal(0, outcome.ExitCode);
        Assert.DoesNotContain(outcome.ErrorLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // Values are compared as raw JSON text, so even a number written differently counts as a
        // difference.
        Assert.Equal(GameProcess.ReadReport(session.Report), GameProcess.ReadReport(report));
    }

    [Fact]
    public void AReplayWhoseStateParts_StopsAtTheFirstCheckpoint_WithOneLine_AndExitCode3()
    {
        Assert.True(ReplayTape.TryRead(session.Bytes, GameVersion.Current, out var tape, out string error), error);
        // Frame 10 ran a little longer than recorded: by the first checkpoint the clock, at least, is elsewhere.
        var frame = tape!.Frames[9];
        // Index 9 is the tenth frame. The tape is then written anew by ToBytes, so the file still
        // loads and the change shows only once the frames are played.
        frame.Delta *= 1.5f;
        tape.Frames[9] = frame;
        string changed = session.File("changed.rep");
        File.WriteAllBytes(changed, tape.ToBytes());

        var outcome = GameProcess.Run(Timeout, "--headless", "--replay", changed);
        Assert.Equal(GameReplay.ExitDiffers, outcome.ExitCode);
        var errors = outcome.ErrorLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.Single(errors);
        // Frame 60 is the first checkpoint after the altered frame 10, and a state hash prints as
        // 16 hex digits.
        Assert.Matches("^error: The replay differs at frame 60: expected state hash [0-9a-f]{16}, found [0-9a-f]{16}\\.$", errors[0]);
        Assert.DoesNotContain(outcome.ErrorLines, IsStackTrace);
    }

    [Fact]
    public void AReplayPlayedUnderOtherGameSettings_IsRefused_WithOneErrorLine_AndExitCode2()
    {
        string tuning = session.File("other.json");
        // One changed cost is enough to make the settings differ from those the session was
        // recorded under.
        File.WriteAllText(tuning, "{ \"upgradeCosts.weapon.CostStart\": 80 }");
        var outcome = GameProcess.Run(Timeout, "--headless", "--replay", session.Replay, "--tuning", tuning);
        Assert.Equal(GameReplay.ExitUnplayable, outcome.ExitCode);
        var error = Assert.Single(outcome.ErrorLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("other game settings", error);
        Assert.DoesNotContain(outcome.ErrorLines, IsStackTrace);
    }

    /// <summary>
    /// Each name is matched by the switch in the test below. A name without a case there would
    /// write the recording undamaged, which plays, so the test would fail.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "cut in half", "its last byte cut", "only its first 12 bytes", "a byte flipped among the frames",
        "a byte flipped in the header", "another layout's number", "another game version's header", "not a replay at all",
        "empty", "missing",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignReplay_IsRefusedInOneLine_WithExitCode2_AndNoStackTrace(string damage)
    {
        string file = session.File(damage.Replace(' ', '-') + ".rep");
        // The fixture's array is shared, and some cases change bytes in place, so each works on a
        // copy.
        byte[] bytes = (byte[])session.Bytes.Clone();
        // Counted in bytes, not characters, as it serves as an offset: a version of 5 bytes puts
        // the flipped header byte at 8 + 2 + 1 + 5 + 3 = 19.
        int versionLength = Encoding.UTF8.GetByteCount(GameVersion.Current);
        switch (damage)
        {
            case "cut in half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "its last byte cut": bytes = bytes[..^1]; break;
            case "only its first 12 bytes": bytes = bytes[..12]; break;
            // Lands about two thirds into the file: for 900 bytes, at index 600.
            case "a byte flipped among the frames": bytes[bytes.Length - bytes.Length / 3] ^= 0x20; break;
            // Magic (8), layout (2), the version's length (1) and text, then the configuration hash.
            case "a byte flipped in the header": bytes[8 + 2 + 1 + versionLength + 3] ^= 0x01; break;
            case "another layout's number": bytes[8] = (byte)(ReplayTape.FormatVersion + 1); break;
            case "another game version's header":
                Assert.True(ReplayTape.TryRead(session.Bytes, GameVersion.Current, out var tape, out _));
                // Built as a new tape rather than patched, so the file is well formed and the
                // version is what gets it refused. The frames, keys and final hash are carried
                // over by hand because the constructor takes only the header.
                var foreign = new ReplayTape(tape!.Header with { GameVersion = "0.9.0+0123456789ab" });
                foreign.Frames.AddRange(tape.Frames);
                foreign.Keys.AddRange(tape.Keys);
                foreign.FinalHash = tape.FinalHash;
                bytes = foreign.ToBytes();
                break;
            case "not a replay at all": bytes = Encoding.UTF8.GetBytes("{\"frames\": 3}\n"); break;
            case "empty": bytes = []; break;
        }
        // For "missing" nothing is written, so the game is given a path with no file.
        if (damage != "missing") File.WriteAllBytes(file, bytes);

        var outcome = GameProcess.Run(Timeout, "--headless", "--replay", file);
        Assert.Equal(GameReplay.ExitUnplayable, outcome.ExitCode);
        // Stricter than the tests above: the refusal must be the only line on the error stream,
        // not just the only one starting with "error:".
        var line = Assert.Single(outcome.ErrorLines);
        Assert.StartsWith("error: Cannot play the replay ", line);
        Assert.False(IsStackTrace(line), line);
    }

    /// <summary>
    /// GameProcess trims the lines it returns, so an indented stack frame starts with "at " here.
    /// </summary>
    static bool IsStackTrace(string line) => line.StartsWith("at ", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal);
}
