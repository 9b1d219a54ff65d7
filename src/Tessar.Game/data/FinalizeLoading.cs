using System.Globalization;
using Snippets.Tutorial;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The loading pass that turns a freshly loaded scene and player record into a playable run. It clears the
/// signal hub, so it must be the first system to initialise in the first state entered.</summary>
public class FinalizeLoading : GameSystem
{
    readonly List<Button> buttons = new();
    readonly List<Image> images = new();

    /// <summary>The shared grey material of button images; each image using it gets a copy of its own.</summary>
    public Material? UIGrayMat;

    public override void OnInit()
    {
        game.Analytics?.ProgressionStart("session_" + player.SessionCounter.ToString(CultureInfo.InvariantCulture));
        player.SessionCounter = PlayerRecordLimits.NextSession(player.SessionCounter);

        // Listeners of the scene that was torn down must not hear this one.
        Engine.Signals.Clear();

        Scene.FindObjectOfType<Cheats>()?.PreStart();
        GrayMaterials();
        game.Cam = Engine.RenderSettings.MainCamera;
        game.TutorialArrow = Scene.FindObjectOfType<TutorialArrowComponent>(includeInactive: true);
        game.TutorialArrow2D = Scene.FindObjectOfType<TutorialArrow2DComponent>(includeInactive: true);
        Scene.FindObjectOfType<TutorialSystem>()?.Begin();

        game.chunksCount = config.chunksCountStart + (int)MathF.Floor(config.chunksCountPerLevel * player.Level);
        game.Player = Scene.FindObjectOfType<PlayerComponent>();
        if (game.Player is null) Log.Error($"The scene has no {nameof(PlayerComponent)}; the base cannot be walked.");

        // An upgrade paid for but not installed before the reload is paid back.
        player.Money = PlayerRecordLimits.AddMoney(player.Money, MathF.Truncate(player.playerUpgradeCost));
        player.playerUpgradeCost = 0f;

        if (!FillTable(config.upgradeCosts, game.DictUpgradeCosts, static u => u.type, "upgradeCosts")) return;
        SetCarUpgrades();
        FirstLaunch();
        if (!FillTable(config.enemies, game.dictTypeEnemy, static e => e.type, "enemies")) return;

        var cars = player.carUpgrades;
        if (player.currentCar < 0 || player.currentCar >= cars.Count)
        {
            if (config.cars.Count == 0) return;
            int asked = player.currentCar;
            if (asked < 0) player.currentCar = 0;
            while (cars.Count <= player.currentCar) cars.Add(FreshCar(cars.Count));
            Log.Error($"The current car {asked} had no upgrade record; car {player.currentCar} starts with a fresh " +
                      "one, at full health.");
        }
        game.Health = cars[player.currentCar].maxHealth;
    }

    // Two entries of one kind are an authoring error: say which and stop the pass there.
    static bool FillTable<TKey, TValue>(List<TValue> entries, Dictionary<TKey, TValue> table, Func<TValue, TKey> key, string name)
        where TKey : notnull
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var k = key(entries[i]);
            if (table.TryAdd(k, entries[i])) continue;
            Platform.Log.Error($"The configuration lists {name} entry {k} twice; loading stops here.");
            return false;
        }
        return true;
    }

    /// <summary>Makes sure the player record holds one upgrade record per configured car, appending fresh records
    /// for cars it does not know yet; existing records are never touched. The first car is always owned.</summary>
    public void SetCarUpgrades()
    {
        player.carUpgrades ??= new List<CarUpgrade>();
        var records = player.carUpgrades;
        var cars = config.cars;
        for (int i = records.Count; i < cars.Count; i++) records.Add(FreshCar(i));
        if (records.Count == 0)
        {
            Log.Error("The configuration lists no car; the player owns none.");
            return;
        }
        records[0].buyed = true;
    }

    /// <summary>A new upgrade record for car <paramref name="index"/>: its configured stats (the last configured car's
    /// past the end of the list), nothing upgraded.</summary>
    CarUpgrade FreshCar(int index)
    {
        var car = config.cars[Math.Min(index, config.cars.Count - 1)];
        return new CarUpgrade
        {
            weaponPower = car.WeaponDamage,
            weaponRate = car.WeaponRate,
            maxSpeed = config.carMaxSpeed,
            maxHealth = car.Health,
        };
    }

    /// <summary>Until a run has reached the results, every load switches the settings on and reports the start of
    /// the tutorial and the first launch again.</summary>
    public void FirstLaunch()
    {
        if (player.FirstLaunched) return;
        player.VibroOn = true;
        player.SoundOn = true;
        player.Ads = true;
        game.Event("tutorial_started");
        game.Event("first_game_launch");
    }

    /// <summary>Gives every button image that uses the shared grey material a copy of its own.</summary>
    public void GrayMaterials()
    {
        if (UIGrayMat is null) return;
        buttons.Clear();
        Scene.FindObjectsOfType(buttons, includeInactive: true);
        for (int b = 0; b < buttons.Count; b++)
        {
            images.Clear();
            buttons[b].GameObject.GetComponentsInChildren(images, includeInactive: true);
            for (int i = 0; i < images.Count; i++)
                if (ReferenceEquals(images[i].Material, UIGrayMat)) images[i].Material = new Material(UIGrayMat);
        }
        buttons.Clear();
        images.Clear();
    }
}
