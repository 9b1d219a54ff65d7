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
            Car(templates, BuggyPath, CarModels.Buggy, carType.Buggy, damage: 10f, rate: 0.5f, health: 100f, cost: 0f),
            Car(templates, PickupPath, CarModels.Pickup, carType.Pickup, damage: 14f, rate: 0.45f, health: 170f, cost: 1500f),
            Car(templates, TruckPath, CarModels.ArmoredTruck, carType.Truck, damage: 20f, rate: 0.4f, health: 280f, cost: 4000f),
            // The glass cannon: the quickest gun, the thinnest skin.
            Car(templates, CoupePath, CarModels.Coupe, carType.LCoupe, damage: 12f, rate: 0.3f, health: 130f, cost: 2200f),
            // Between the pickup and the truck on every count.
            Car(templates, MinibusPath, CarModels.Minibus, carType.Minibus, damage: 17f, rate: 0.42f, health: 220f, cost: 2800f),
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
