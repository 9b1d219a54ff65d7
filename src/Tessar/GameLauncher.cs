using System.Text.Json;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Replay;
using Tessar.Platform.Services;
using Tessar.Platform.Storage;

namespace Tessar.App;

/// <summary>Set-up, loop, tear-down: builds the engine and the game, runs headless or in a window, writes the report.</summary>
public static class GameLauncher
{
    static readonly JsonSerializerOptions ReportJson = new()
    {
        WriteIndented = true,
        // Versions carry a '+': keep it readable.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The game's own code and the physics library: what runs every frame.</summary>
    public static readonly System.Reflection.Assembly[] GameAssemblies =
        [typeof(Engine).Assembly, typeof(GameSession).Assembly, typeof(GameLauncher).Assembly, PhysicsWarmup.LibraryAssembly];

    /// <summary>Compiles the game's code and warms the physics up front, so that nothing met for the first time on the
    /// road stalls a frame. The benchmarks start the same way.</summary>
    public static void WarmUp() => Log.Info(WarmUpNow());

    static string WarmUpNow()
    {
        var warm = CodeWarmup.CompileAll(GameAssemblies);
        double physics = PhysicsWarmup.Run();
        WarmRecords();
        return $"Compiled {warm.Compiled} methods ahead in {warm.Milliseconds:F0} ms, physics warmed in {physics:F0} ms, records read and written once.";
    }

    /// <summary>Saves and loads the game's records once in a throwaway store held in memory. Their formats build and
    /// compile their readers and writers on first use, which would otherwise fall on the frame of the first save
    /// or load of the session (5 to 10 ms: the first record loaded, the first tutorial step read back).</summary>
    static void WarmRecords()
    {
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, new PlayerData(), PlayerDataInstaller.saveKey);
        SaveExtension.TryLoad<PlayerData>(store, PlayerDataInstaller.saveKey, out _, out _);
        new Snippets.Tutorial.TutorialDataController(store).Save();
        _ = new Snippets.Tutorial.TutorialDataController(store);
    }

    /// <summary>The same warm-up on other threads while the game starts and shows its first frames: the garage needs
    /// little of the code, and the fight, which needs the rest, is seconds away. Compiling gives the same code
    /// whichever thread does it, and the physics warm-up plays in an engine of its own, so a seed still plays out the
    /// same way. The task's result is the line to log.</summary>
    public static Task<string> WarmUpInBackground() => Task.Run(WarmUpNow);

    /// <summary>Frame time of headless runs: fixed, so a seed always plays out the same way.</summary>
    public const float HeadlessDelta = 1f / 60f;

    /// <summary>Game time in which a series (--runs) must get on (a chunk placed, a result, a state entered, money
    /// moved) before it is given up as stuck.</summary>
    public const float StallSeconds = 300f;

    public static int Run(LaunchOptions options)
    {
        // A replay that cannot be played is refused before anything starts: one line, nothing else.
        ReplayTape? replay = null;
        if (options.Replay is not null)
        {
            replay = GameReplay.Load(options.Replay);
            if (replay is null) return GameReplay.ExitUnplayable;
            options = GameReplay.OptionsFor(options, replay.Header);
        }
        var warming = WarmUpInBackground();
        // A window wider than portrait shows the portrait view in its middle; a headless run of that size plays the
        // same view, so the game plays the same whatever the window's shape.
        var view = ScreenViewport.Fit(options.Width, options.Height);
        using var engine = new Engine
        {
            ScreenWidth = view.Width,
            ScreenHeight = view.Height,
        };
        // Everything the launcher logs from here on (a data folder it cannot use, a save it moves aside) counts in the
        // game's report with the engine's own lines.
        using var counting = engine.Log.Enter();
        string? dataDir = null;
        if (replay is not null)
        {
            engine.Store = GameReplay.StoreFor(replay.Header);
        }
        else
        {
            // The folder is made once: an unusable one is reported once, and the session runs without saving.
            dataDir = DataFolder.Ensure(options.DataDir);
            engine.Store = KeyValueStore.InFolder(dataDir);
            engine.Analytics = AnalyticsSink.InFolder(dataDir);
            if (options.ResetSave)
            {
                engine.Store.DeleteAll();
                engine.Store.Save();
                Log.Info("Starting from a fresh save (--reset-save).");
            }
        }
        var startStore = options.Record is not null ? GameReplay.Snapshot(engine.Store) : null;
        engine.Audio.Initialise(wantDevice: !options.Headless);
        // A screenshot of frame N shows the same moment whatever the desktop does meanwhile.
        engine.Window.PauseOnFocusLoss = options.Screenshot is null;
        var session = new GameSession(engine, options.Seed, options.Autoplay) { Tuning = options.Tuning };
        session.Install();
        ulong? finalHash = null;
        engine.Quitting += () => finalHash ??= session.StateHash();

        IFrameHook? hook = null;
        ReplayPlayer? player = null;
        ReplayRecorder? recorder = null;
        if (replay is not null)
        {
            ulong config = session.ConfigHash();
            if (config != replay.Header.ConfigHash)
            {
                Log.Error($"Cannot play the replay {options.Replay}: it was recorded with other game settings " +
                          $"(config hash {StateHasher.Hex(replay.Header.ConfigHash)}; this game has {StateHasher.Hex(config)}).");
                return GameReplay.ExitUnplayable;
            }
            hook = player = new ReplayPlayer(replay, session.StateHash);
            Log.Info($"Replaying {replay.FrameCount} frames ({replay.Header.Options}; seed {replay.Header.Seed}).");
        }
        else if (options.Record is not null)
        {
            hook = recorder = new ReplayRecorder(GameReplay.HeaderFor(options, session, startStore!), session.StateHash);
        }
        // The bot plays through a virtual finger, in the window too; it acts between frames. A replay plays the
        // recorded input instead.
        var bot = options.Autoplay && replay is null ? new AutoplayBot(engine) : null;
        var runs = new RunLog(engine, session);
        var memory = options.SampleMemory ? new MemorySampler(engine, session) : null;

        string? stalled = null;
        int code = options.Headless
            ? RunHeadless(engine, session, options, bot, runs, memory, warming, hook, out stalled)
            : RunWindow(engine, session, options, bot, runs, dataDir, warming, hook);
        finalHash ??= session.StateHash();
        if (recorder is not null && !recorder.Save(options.Record!, finalHash.Value) && code == 0) code = 1;
        if (player is not null && player.Difference is { } difference)
        {
            Log.Error(difference);
            if (code == 0) code = GameReplay.ExitDiffers;
        }
        if (stalled is not null && code == 0) code = 1;
        if (options.Report is not null) WriteReport(options.Report, engine, session, runs, memory, finalHash.Value, stalled);
        return code;
    }

    static int RunHeadless(Engine engine, GameSession session, LaunchOptions options, AutoplayBot? bot, RunLog runLog, MemorySampler? memory,
        Task<string> warming, IFrameHook? hook, out string? stalled)
    {
        stalled = null;
        // Without --frames or --runs (or a replay, which ends with its last frame) a headless run would never end.
        bool open = options.Frames is null && options.Runs is null && hook is not ReplayPlayer;
        long limit = options.Frames ?? (open ? 600 : long.MaxValue);
        var watch = options.Runs is null ? null : new StallWatch(session, StallSeconds);
        long frames = 0, lastClaimFrame = 0;
        var startup = new StartupWatch(warming);
        bot?.Tick();
        while (frames < limit && !engine.QuitRequested)
        {
            float delta = hook?.BeforeFrame(engine, HeadlessDelta) ?? HeadlessDelta;
            engine.Frame(delta);
            bool more = hook?.AfterFrame(engine) ?? true;
            startup.FrameDone();
            bot?.Tick();
            frames++;
            // A long session keeps its report current, so one stopped from outside still tells its runs.
            memory?.Observe();
            if (runLog.Observe())
            {
                lastClaimFrame = frames;
                if (options.Report is not null) WriteReport(options.Report, engine, session, runLog, memory, session.StateHash(), null);
            }
            if (!more) break;
            // The last run's memory is read in the garage after it, like every other's.
            if (options.Runs is int runs && session.RunsClaimed >= runs &&
                (memory is null || memory.LastRun >= runs || frames - lastClaimFrame > MemorySampler.LastReadingFrames)) break;
            if (watch is not null && watch.Stalled(engine))
            {
                stalled = watch.Describe(engine);
                Log.Error($"The series stopped: {stalled}.");
                break;
            }
        }
        startup.Finish();
        engine.Quit();
        return 0;
    }

    static int RunWindow(Engine engine, GameSession session, LaunchOptions options, AutoplayBot? bot, RunLog runLog, string? dataDir,
        Task<string> warming, IFrameHook? hook)
    {
        var startup = new StartupWatch(warming);
        // A moment of play is shot from the frame callback; a fixed frame by the window host.
        var moment = ScreenshotMoment.Wanted(options)
            ? new ScreenshotMoment(options.Screenshot!, options.AtFrame, options.ShotAfter, options.Presses)
            : null;
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            // The window's place and size are remembered beside the save (a replay touches no save: it opens at its
            // recorded size).
            PlacementFile = dataDir is null ? null : Path.Combine(dataDir, WindowPlacement.FileName),
            SizeGiven = options.SizeGiven || hook is ReplayPlayer,
            Pillarbox = new PillarboxBackdrop(WindowLook.BackdropTop, WindowLook.BackdropBottom, WindowLook.BackdropShadow),
            Msaa = AntiAliasingSetting.Resolve(options.Msaa, engine.Store) == 4,
            MaxFrames = options.Frames,
            ScreenshotPath = moment is null ? options.Screenshot : null,
            ScreenshotFrame = options.AtFrame,
            // A screenshot of frame N shows the same moment on every machine, and needs no waiting for the clock.
            FixedDeltaTime = options.Screenshot is null ? null : HeadlessDelta,
            TargetFps = options.Screenshot is null ? 60 : 0,
            BeforeFrame = hook is null ? null : hook.BeforeFrame,
            OnFrame = (e, frame, backend) =>
            {
                if (hook is not null && !hook.AfterFrame(e)) e.RequestQuit();
                bot?.Tick();
                runLog.Observe();
                if (moment is not null && moment.Tick(e, frame, backend.SaveScreenshot)) e.RequestQuit();
                if (options.Runs is int runs && session.RunsClaimed >= runs) e.RequestQuit();
            },
            OnFrameShown = t => startup.FrameDone(t),
        };
        int code = WindowHost.Run(engine, window);
        startup.Finish();
        return code;
    }

    static void WriteReport(string path, Engine engine, GameSession session, RunLog runs, MemorySampler? memory, ulong stateHash, string? stalled)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = engine.Time.FrameCount,
            ["seconds"] = Math.Round(engine.Time.UnscaledTimeSinceStart, 3),
        };
        session.FillReport(report);
        report["runList"] = runs.ToReport();
        if (memory is not null) report["memory"] = memory.ToReport();
        report["errors"] = engine.Log.ErrorCount;
        if (stalled is not null) report["error"] = stalled;
        report["stateHash"] = StateHasher.Hex(stateHash);
        report["gameVersion"] = GameVersion.Current;
        report["configHash"] = StateHasher.Hex(session.ConfigHash());
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            // Written aside and moved over: a reader never sees half a report.
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(report, ReportJson) + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the report to {path}: {e.Message}");
        }
    }
}
