using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Framework;

/// <summary>The shipped game headless at portrait size: the real scene, content and configuration. A player record
/// given here is saved before the first frame, which reads it when it starts the scene (a record that has not seen the
/// garage starts on the road); without one the game starts as on a first launch. Nothing is stepped until asked.</summary>
public class ShippedGame : IDisposable
{
    public const float Dt = GameLauncher.HeadlessDelta;

    public Engine Engine { get; } = new() { ScreenWidth = 540, ScreenHeight = 960 };
    public GameSession Session { get; }
    readonly bool echo = Log.Echo;

    /// <param name="screen">The screen size in pixels (portrait 540x960 unless given).</param>
    public ShippedGame(int seed, PlayerData? record = null, KeyValueStore? store = null, bool autoplay = false, Tuning? tuning = null,
        (int Width, int Height)? screen = null)
    {
        if (screen is { } size) (Engine.ScreenWidth, Engine.ScreenHeight) = size;
        // The game's own lines would bury the test output; errors are still counted.
        Log.Echo = false;
        if (store is not null) Engine.Store = store;
        if (record is not null) SaveExtension.Save(Engine.Store, record, PlayerDataInstaller.saveKey);
        Session = new GameSession(Engine, seed, autoplay) { Tuning = tuning ?? Tuning.None };
        Session.Install();
    }

    public Bootstrap Root => Bootstrap.In(Engine) ?? throw new InvalidOperationException("no Bootstrap");
    public GameData Run => Root.GameData!;
    public PlayerData Player => Root.PlayerData!;
    public GameStateID? State => Bootstrap.In(Engine)?.currentState?.ID;
    public T System<T>() where T : GameSystem => Root.GetSystem<T>()!;

    /// <summary>The player record as saved.</summary>
    public PlayerData Saved => SaveExtension.Load(Engine.Store, PlayerDataInstaller.saveKey, new PlayerData());

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; whether it holds.</summary>
    public bool StepUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit && !done(); i++) Step();
        return done();
    }

    /// <summary>A record that has not seen the garage also gets the very first run's lesson, which all but stops time
    /// in front of the first walker; a test about anything else ends it once the scene is up.</summary>
    public void EndFirstRunLesson() => Engine.Scene.FindObjectOfType<TapToStartSystem>(includeInactive: true)!.killed = true;

    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.Echo = echo;
        GC.SuppressFinalize(this);
    }
}
