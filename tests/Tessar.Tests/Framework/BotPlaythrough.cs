using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Framework;

/// <summary>The shipped game from a fresh save, played headless by the autoplay bot until it has claimed a number of
/// results (or eight simulated minutes have passed).</summary>
public sealed class BotPlaythrough : IDisposable
{
    public Engine Engine { get; } = new() { ScreenWidth = 540, ScreenHeight = 960 };
    public GameSession Session { get; }
    /// <summary>Errors logged while playing.</summary>
    public int Errors { get; }

    public BotPlaythrough(int seed, int runs, Action<BotPlaythrough>? everyFrame = null)
    {
        int errorsBefore = Log.ErrorCount;
        Session = new GameSession(Engine, seed, autoplay: true);
        Session.Install();
        var bot = new AutoplayBot(Engine);
        bot.Tick();
        for (int frame = 0; frame < 60 * 60 * 8 && Session.RunsClaimed < runs; frame++)
        {
            Engine.Frame(GameLauncher.HeadlessDelta);
            bot.Tick();
            everyFrame?.Invoke(this);
        }
        Errors = Log.ErrorCount - errorsBefore;
    }

    /// <summary>The player record as saved.</summary>
    public PlayerData Saved => SaveExtension.Load(Engine.Store, PlayerDataInstaller.saveKey, new PlayerData());

    public void Dispose() => Engine.Dispose();
}
