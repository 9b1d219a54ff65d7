using Tessar.App;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

public class RecordingBackendTests
{
    /// <summary>The level-21 fight headless with the bot aiming, drawn through <paramref name="backend"/>.</summary>
    static (ShippedGame Game, AutoplayBot Bot) Fight(IRenderBackend backend)
    {
        var game = new ShippedGame(seed: 5);
        game.Engine.Renderer = backend;
        var config = game.Session.Config;
        SaveExtension.Save(game.Engine.Store, new PlayerData
        {
            Level = 20,
            carUpgrades =
            [
                new CarUpgrade
                {
                    buyed = true, maxSpeed = config.carMaxSpeed, maxHealth = 1e6f,
                    weaponPower = config.cars[0].WeaponDamage, weaponRate = config.cars[0].WeaponRate,
                },
            ],
        }, PlayerDataInstaller.saveKey);
        var bot = new AutoplayBot(game.Engine);
        bot.Tick();
        return (game, bot);
    }

    static void Play(ShippedGame game, AutoplayBot bot, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            game.EndFirstRunLesson();
            bot.Tick();
        }
    }

    [Fact]
    public void TheRecordingBackendBuildsEveryFramesQueueAndUi_AndAllocatesNothingOnceWarm()
    {
        var recorder = new RecordingRenderBackend();
        var (game, bot) = Fight(recorder);
        using (game)
        {
            Play(game, bot, 600);
            Assert.Equal(GameStateID.Game, game.State);
            Assert.True(recorder.Batches > 10 && recorder.Instances > 100, $"{recorder.Batches} batches, {recorder.Instances} instances");
            Assert.True(recorder.UiVertices > 100 && recorder.UiTexts > 2, $"{recorder.UiVertices} UI vertices, {recorder.UiTexts} texts");

            // Drawing itself adds nothing once warm.
            long bytes = Allocations.Steady(() => recorder.Render(game.Engine), tries: 4);
            Assert.Equal(0, bytes);
        }
    }
}
