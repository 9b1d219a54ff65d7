using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Bench;

/// <summary>The level-21 fight both the drive and the window benches measure: a player deep into the game whose car is
/// armoured far beyond what the garage sells (with the shipped armour the walkers wreck it within ten seconds and the
/// rest would be the result screen), and the bot holding the finger down on the nearest live walker.</summary>
public static class DenseFight
{
    public const int Seed = 5;

    /// <summary>Installs the game in <paramref name="engine"/> with an unsaved store holding the level-21 record
    /// (<paramref name="garage"/>: a player back from a run, who starts in the garage). The first frame reads it.</summary>
    public static GameSession Install(Engine engine, bool garage = false)
    {
        engine.Store = new KeyValueStore(null);
        var session = new GameSession(engine, Seed, autoplay: false);
        session.Install();
        var record = Record(session);
        record.FirstLaunched = garage;
        SaveExtension.Save(engine.Store, record, "saveKey");
        return session;
    }

    /// <summary>A player at level 21 who has not seen the garage yet, so the first frame starts straight on the road.</summary>
    public static PlayerData Record(GameSession session)
    {
        var car = session.Config.cars[0];
        return new PlayerData
        {
            Level = 20,
            Money = 0,
            carUpgrades =
            [
                new CarUpgrade
                {
                    buyed = true,
                    maxSpeed = session.Config.carMaxSpeed,
                    maxHealth = 1e6f,
                    weaponPower = car.WeaponDamage,
                    weaponRate = car.WeaponRate,
                },
            ],
        };
    }

    /// <summary>Starts the bot on the installed fight and returns what to run after every frame: the first run's
    /// lesson skipped, then the bot's next look and aim.</summary>
    public static Action StartBot(Engine engine)
    {
        var bot = new Tessar.App.AutoplayBot(engine);
        bot.Tick();
        return () =>
        {
            SkipFirstRunLesson(engine);
            bot.Tick();
        };
    }

    /// <summary>A player who has not seen the garage also gets the first run's lesson (time all but stops before the
    /// first walker until it dies); a player at level 21 has long had it, so it is switched off after every frame.</summary>
    public static void SkipFirstRunLesson(Tessar.Platform.Engine engine)
    {
        if (Bootstrap.In(engine)?.GetSystem<TapToStartSystem>() is { killed: false } lesson) lesson.killed = true;
    }
}
