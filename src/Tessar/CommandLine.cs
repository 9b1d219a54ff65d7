/*
 * Turns the argument array into one LaunchOptions, or into a one-line message saying why it
 * cannot. Parse declares the options, lets System.CommandLine read them, then checks by hand the
 * rules that tie options to one another, leaving at the first one broken. TryParseSize reads the
 * WxH text and ReplayConflict finds an option that cannot go with a replay. Nothing is kept
 * between calls; the results travel through the return value and the two out parameters.
 */
using System.CommandLine;
using System.Globalization;

namespace Tessar.App;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>. Errors come back as one line.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Run comes with filled options, Error with a message to show, and Help once the help text has
    /// been printed.
    /// </summary>
    public enum Outcome { Run, Help, Error }

    public static Outcome Parse(string[] args, out LaunchOptions options, out string message)
    {
        // Both out values are set first because the early returns below need them; on Help and
        // Error the caller gets these default options.
        options = new LaunchOptions();
        message = "";

        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, benchmarks, bots)." };
        var frames = OptionChecks.WholeNumber("--frames", 0, int.MaxValue, "Stop after N frames.");
        var seed = OptionChecks.WholeNumber("--seed", int.MinValue, int.MaxValue, "Seed for the game's random draws (default 1).");
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: buys, boards, aims at the nearest enemy, claims." };
        var runs = OptionChecks.WholeNumber("--runs", 1, int.MaxValue, "Stop after N results have been claimed.");
        var dataDir = OptionChecks.PathValue("--data-dir", "Folder for the save and the analytics log.");
        var size = new Option<string?>("--size") { Description = "Window or screen size as WxH (default 540x960)." };
        var screenshot = OptionChecks.PathValue("--screenshot", "Write a PNG of frame --at-frame to FILE, then exit.");
        var atFrame = OptionChecks.WholeNumber("--at-frame", 1, int.MaxValue, "Frame of the screenshot (default 120).");
        var resetSave = new Option<bool>("--reset-save") { Description = "Start from a fresh save." };
        var report = OptionChecks.PathValue("--report", "At exit, write a JSON summary of the run to FILE.");
        var tuningFile = OptionChecks.PathValue("--tuning", "JSON file of values that override the shipped tuning.");
        // The bounds 0 and 4 alone do not exclude 1 to 3; the check on the samples further down
        // does.
        var msaa = OptionChecks.WholeNumber("--msaa", 0, 4, "Anti-aliasing samples, 0 or 4; remembered for later runs.");
        var shotAfter = new Option<string?>("--shot-after") { Description = "Screenshots: count --at-frame from the first frame the scene object NAME shows." };
        var press = new Option<string[]>("--press") { Description = "Screenshots: press the button NAME (or key:KEY) first; repeat for more, in order." };
        var record = OptionChecks.PathValue("--record", "Record the session (step lengths, input, state hashes) to a replay FILE.");
        var replay = OptionChecks.PathValue("--replay", "Play a replay FILE back, headless or in a window, checking its state hashes.");
        var sampleMemory = new Option<bool>("--sample-memory") { Description = "Headless series: after each claimed run, read the memory in the garage into the report." };

        // An option declared above but left out of this list would be unknown to the parser, and
        // using it would be an error.
        var root = new RootCommand("Tessar: drive, aim, upgrade.")
        {
            headless, frames, seed, autoplay, runs, dataDir, size, screenshot, atFrame, resetSave, report, tuningFile, msaa, shotAfter, press, record, replay, sampleMemory,
        };
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Further errors are dropped, which keeps the message to a single problem.
            message = result.Errors[0].Message;
            return Outcome.Error;
        }
        if (args.Any(a => a is "-h" or "--help" or "-?" or "/?"))
        {
            // Invoke runs the library's own help action, which prints the text.
            result.Invoke();
            return Outcome.Help;
        }

        // These defaults stand only when --size is absent, since TryParseSize overwrites both.
        int width = 540, height = 960;
        string? sizeText = result.GetValue(size);
        if (sizeText is not null && !TryParseSize(sizeText, out width, out height))
        {
            message = $"--size must look like 540x960 (each side 64 to 8192), not '{sizeText}'";
            return Outcome.Error;
        }
        // Null means the option was not given, which keeps --frames 0 apart from no frame limit.
        int? frameCount = result.GetValue(frames);
        int? runCount = result.GetValue(runs);
        int? shotFrame = result.GetValue(atFrame);
        string? shot = result.GetValue(screenshot);
        // Tests the nullable value, before the default of 120 is filled in and hides whether the
        // user gave one.
        if (shotFrame is not null && shot is null) { message = "--at-frame needs --screenshot FILE"; return Outcome.Error; }
        bool isHeadless = result.GetValue(headless);
        if (shot is not null && isHeadless) { message = "--screenshot needs a window; leave out --headless"; return Outcome.Error; }
        int frameOfShot = shotFrame ?? 120;
        // The default frame is checked too: --screenshot with --frames 100 and no --at-frame fails
        // because 120 > 100, while --frames 120 passes.
        if (shot is not null && frameCount is int last && frameOfShot > last)
        {
            message = $"the screenshot's frame {frameOfShot} comes after the last frame (--frames {last}), so it would never be taken";
            return Outcome.Error;
        }

        var tuning = Tuning.None;
        // TryLoad runs only when a path was given and supplies the error text itself; otherwise
        // tuning stays Tuning.None.
        if (result.GetValue(tuningFile) is { } tuningPath && !TuningOption.TryLoad(tuningPath, out tuning, out message)) return Outcome.Error;
        int? samples = result.GetValue(msaa);
        if (samples is not (null or 0 or 4)) { message = $"--msaa must be 0 or 4, not '{samples}'"; return Outcome.Error; }
        string? after = result.GetValue(shotAfter);
        // No presses becomes an empty array, so the checks below can read Length without a null
        // test.
        string[] presses = result.GetValue(press) is { Length: > 0 } given ? given : Array.Empty<string>();
        if ((after is not null || presses.Length > 0) && shot is null) { message = "--shot-after and --press need --screenshot FILE"; return Outcome.Error; }
        if (presses.Length > 0 && result.GetValue(autoplay)) { message = "--press and --autoplay both want the pointer; use one"; return Outcome.Error; }

        bool sampling = result.GetValue(sampleMemory);
        if (sampling && (!isHeadless || runCount is null)) { message = "--sample-memory needs --headless and --runs N"; return Outcome.Error; }

        string? replayFile = result.GetValue(replay);
        string? recordFile = result.GetValue(record);
        // The first conflict in list order is the one named. Options outside the list, such as
        // --headless or --frames, may accompany a replay.
        if (replayFile is not null && ReplayConflict(result, [(seed, "--seed"), (size, "--size"), (autoplay, "--autoplay"),
                (runs, "--runs"), (resetSave, "--reset-save"), (record, "--record"), (screenshot, "--screenshot")]) is { } conflict)
        {
            message = $"--replay plays its file as it was recorded; leave out {conflict}";
            return Outcome.Error;
        }
        // Only one of the two names can be set here, as --replay together with --record has
        // already been turned down above.
        if (replayFile is { Length: 0 } || recordFile is { Length: 0 })
        {
            message = $"{(replayFile is { Length: 0 } ? "--replay" : "--record")} needs a file name";
            return Outcome.Error;
        }

        // Built only after every check has passed, so a caller never sees half-checked options.
        // SizeGiven tells an explicit 540x960 from the default of the same size.
        options = new LaunchOptions
        {
            Headless = isHeadless,
            Frames = frameCount,
            Seed = result.GetValue(seed) ?? 1,
            Autoplay = result.GetValue(autoplay),
            Runs = runCount,
            DataDir = result.GetValue(dataDir),
            Width = width,
            Height = height,
            SizeGiven = sizeText is not null,
            Screenshot = shot,
            AtFrame = frameOfShot,
            ResetSave = result.GetValue(resetSave),
            Report = result.GetValue(report),
            SampleMemory = sampling,
            Tuning = tuning,
            Msaa = samples,
            ShotAfter = after,
            Presses = presses,
            Record = recordFile,
            Replay = replayFile,
        };
        return Outcome.Run;
    }

    /// <summary>The first of <paramref name="options"/> given on the command line, or null.</summary>
    static string? ReplayConflict(ParseResult result, (Option Option, string Name)[] options)
    {
        // An absent option has no result, or an implicit one when the library fills in a default;
        // neither counts. What matters is being typed, not the value, so --autoplay false still
        // conflicts.
        foreach (var (option, name) in options)
            if (result.GetResult(option) is { Implicit: false }) return name;
        return null;
    }

    /// <summary>
    /// Both sides must be 64 to 8192 inclusive. On false the out values are not to be used:
    /// "540xabc" leaves width 540 and height 0.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        // Lower-casing first lets 540X960 through as well.
        var parts = text.ToLowerInvariant().Split('x');
        // Exactly two parts are needed, so 1x2x3 fails, and 540x fails on its empty second part.
        // NumberStyles.None takes digits only, refusing signs and spaces, and the invariant
        // culture keeps the result the same on every machine.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
