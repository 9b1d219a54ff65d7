using System.Globalization;
using Tessar.Platform;

namespace Tessar;

/// <summary>The cars and their upgrade models as templates: five car models (a light buggy, a pickup, a heavy
/// armoured truck, a low coupe and a minibus) and, for each upgrade level 0 to 5, left and right wheels, a cannon and
/// a bumper. Cars are numbered in the order they were added to the game (saves index their records by number), so a
/// new car always goes at the end.
/// <see cref="Register(TemplateLibrary)"/> puts them in a template library and hands back the configuration's car
/// list and upgrade rows.</summary>
public static class CarContent
{
    public const string BuggyPath = "Cars/Buggy";
    public const string PickupPath = "Cars/Pickup";
    public const string TruckPath = "Cars/ArmoredTruck";
    public const string CoupePath = "Cars/Coupe";
    public const string MinibusPath = "Cars/Minibus";
    /// <summary>Upgrade levels 0 to <see cref="Levels"/> − 1 have models.</summary>
    public const int Levels = 6;

    public static string WheelLeftPath(int level) => "Upgrades/Wheel_L_" + Number(level);
    public static string WheelRightPath(int level) => "Upgrades/Wheel_R_" + Number(level);
    public static string CannonPath(int level) => "Upgrades/Cannon_" + Number(level);
    public static string BumperPath(int level) => "Upgrades/Bamper_" + Number(level);

    static string Number(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the configuration needs: the car models in car-number order and one row of models per level.</summary>
    public sealed record Set(List<CarData> Cars, List<UpgradeModels> UpgradeModels)
    {
        /// <summary>Puts both lists into <paramref name="config"/>.</summary>
        public void ApplyTo(GameConfig config)
        {
            config.cars = Cars;
            config.upgradeModels = UpgradeModels;
        }
    }

    public static Set Register(Engine engine) => Register(engine.Templates);

    /// <summary>Registers every car and upgrade template (again, if already there) and returns fresh lists that
    /// point at them.</summary>
    public static Set Register(TemplateLibrary templates)
    {
        var cars = new List<CarData>
        {
            // The ladder: each car, as it comes out of the showroom without upgrades, outfights the car before it as
            // a player has upgraded it by the time its price is saved up, wheels lost included (a new car starts at
            // the base top speed). Its upgrades then cost a fifth of its price more each, so a dear car's upgrades
            // come slowly. The buggy's upgrades end around level 13; the pickup comes around level 16.
            Car(templates, BuggyPath, CarModels.Buggy, carType.Buggy, damage: 10f, rate: 0.5f, health: 100f, cost: 0f),
            Car(templates, PickupPath, CarModels.Pickup, carType.Pickup, damage: 75f, rate: 0.15f, health: 2000f, cost: 8000f),
            // The heaviest: the most armour, a slower gun.
            Car(templates, TruckPath, CarModels.ArmoredTruck, carType.Truck, damage: 360f, rate: 0.12f, health: 10000f, cost: 60000f),
            // The glass cannon: the quickest gun, the thinnest skin of its price.
            Car(templates, CoupePath, CarModels.Coupe, carType.LCoupe, damage: 150f, rate: 0.08f, health: 3000f, cost: 25000f),
            // Between the coupe and the truck on every count.
            Car(templates, MinibusPath, CarModels.Minibus, carType.Minibus, damage: 240f, rate: 0.1f, health: 6000f, cost: 40000f),
        };

        var rows = new List<UpgradeModels>(Levels);
        for (int level = 0; level < Levels; level++)
        {
            int l = level;
            rows.Add(new UpgradeModels
            {
                Wheel_L = Add(templates, WheelLeftPath(l), s => WheelModels.Build(s, l, left: true)),
                Wheel_R = Add(templates, WheelRightPath(l), s => WheelModels.Build(s, l, left: false)),
                wheelRadius = WheelModels.Radius[l],
                Cannon = Add(templates, CannonPath(l), s => CannonModels.Build(s, l)),
                Bamper = Add(templates, BumperPath(l), s => BumperModels.Build(s, l)),
            });
        }
        return new Set(cars, rows);
    }

    static CarData Car(TemplateLibrary templates, string path, CarModels.Blueprint blueprint, carType type, float damage, float rate,
        float health, float cost) => new()
        {
            type = type,
            prefab = Add(templates, path, s => CarModels.Build(s, blueprint)),
            WeaponDamage = damage,
            WeaponRate = rate,
            Health = health,
            cost = cost,
        };

    static Template Add(TemplateLibrary templates, string path, TemplateBuilder builder)
    {
        templates.Register(path, builder);
        return templates.Load(path)!;
    }
}
