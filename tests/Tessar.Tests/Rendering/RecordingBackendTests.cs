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
    public void TheRecordingBackendBuildsEveryFramesQueueAndUi_ChangesNothingInTheGame_AndAllocatesNothingOnceWarm()
    {
        // One game at a time: the plain run first, for what the game does without drawing.
        int kills;
        float distance;
        int enemies;
        var (plain, plainBot) = Fight(new NullRenderBackend());
        using (plain)
        {
            Play(plain, plainBot, 600);
            (kills, distance, enemies) = (plain.Run.zombiesKilled, plain.Run.distance, plain.Run.enemies.Count);
        }

        var recorder = new RecordingRenderBackend();
        var (drawn, drawnBot) = Fight(recorder);
        using (drawn)
        {
            Play(drawn, drawnBot, 600);
            Assert.True(recorder.Batches > 10 && recorder.Instances > 100, $"{recorder.Batches} batches, {recorder.Instances} instances");
            Assert.True(recorder.UiVertices > 100 && recorder.UiTexts > 2, $"{recorder.UiVertices} UI vertices, {recorder.UiTexts} texts");
            Assert.Equal(kills, drawn.Run.zombiesKilled);
            Assert.Equal(distance, drawn.Run.distance);
            Assert.Equal(enemies, drawn.Run.enemies.Count);

            // Drawing itself adds nothing once warm.
            long bytes = Allocations.Steady(() => recorder.Render(drawn.Engine), tries: 4);
            Assert.Equal(0, bytes);
        }
    }
}
