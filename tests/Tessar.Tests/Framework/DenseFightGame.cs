using Tessar.App;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Framework;

/// <summary>The level-21 fight headless: a player deep into the game starts on the road, the car armoured far past
/// the garage's upgrades so the fight lasts, and the bot holds the finger on the nearest live walker.</summary>
public sealed class DenseFightGame : ShippedGame
{
    public AutoplayBot Bot { get; }

    public DenseFightGame(IRenderBackend? backend = null) : base(seed: 5)
    {
        if (backend is not null) Engine.Renderer = backend;
        var config = Session.Config;
        // Read by the first frame.
        SaveExtension.Save(Engine.Store, new PlayerData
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
        Bot = new AutoplayBot(Engine);
        Bot.Tick();
    }

    /// <summary>Steps <paramref name="frames"/> frames with the bot aiming (the first run's lesson switched off).</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            EndFirstRunLesson();
            Bot.Tick();
        }
    }
}
