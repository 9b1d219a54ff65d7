using Tessar.App;
using Tessar.Platform;

namespace Tessar.Tests.Framework;

/// <summary>The shipped game from a fresh save, played headless by the autoplay bot until it has claimed a number of
/// results (or eight simulated minutes have passed).</summary>
public sealed class BotPlaythrough : ShippedGame
{
    /// <summary>Errors logged while playing.</summary>
    public int Errors { get; }

    public BotPlaythrough(int seed, int runs, Action<BotPlaythrough>? everyFrame = null) : base(seed, autoplay: true)
    {
        int errorsBefore = Engine.Log.ErrorCount;
        var bot = new AutoplayBot(Engine);
        bot.Tick();
        for (int frame = 0; frame < 60 * 60 * 8 && Session.RunsClaimed < runs; frame++)
        {
            Step();
            bot.Tick();
            everyFrame?.Invoke(this);
        }
        Errors = Engine.Log.ErrorCount - errorsBefore;
    }
}
