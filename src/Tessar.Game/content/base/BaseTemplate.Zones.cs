using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

// What the player uses: the turntable with the car, the fill zones, the shop's stands and the showroom.
public static partial class BaseTemplate
{
    const float ShopStandX = -10.9f;
    // The zones stand in from the stands and the showroom so that both rows and their price tags fit across one
    // portrait view of the garage.
    const float ShopZoneX = -8f;
    const float ShowroomX = 10.6f;
    const float CarZoneX = 6.8f;
    /// <summary>Showroom cars turn to show their fronts to the hall and a little toward the camera.</summary>
    const float ShowroomYaw = -110f;

    /// <summary>Along the right-hand wall, from the entry gates toward the exit.</summary>
    static readonly float[] ShowroomZ = [7f, 12.5f, 18f, 23.5f, 29f, 34.5f];

    /// <summary>The turntable in the lane. Its mount faces back (yaw 180), so the system's 45° to 180° turn of the
    /// placer shows the car at a three-quarter angle with an empty boarding gauge and points it at the exit gates
    /// with a full one. Car point 0 rides on the placer.</summary>
    static void BuildTurntable(Scene scene, Transform root, BasePalette look, BaseComponent b)
    {
        var mount = scene.Create("Turntable", TurntablePosition, root);
        mount.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Round(scene, mount.Transform, "Turntable Base", BaseShapes.Puck, look.Turntable, new Vector3(0f, 0.03f, 0f), new Vector3(6.2f, 0.06f, 6.2f));
        var placer = scene.Create("UpgradePlacer", mount.Transform);
        Round(scene, placer.Transform, "Turntable Top", BaseShapes.Puck, look.TurntableTop, new Vector3(0f, 0.07f, 0f), new Vector3(5.6f, 0.04f, 5.6f));
        Round(scene, placer.Transform, "Turntable Rim", BaseShapes.DiscRing, look.TurntableRim, new Vector3(0f, 0.092f, 0f), new Vector3(2.8f, 1f, 2.8f));
        // Studs on the rim make the turn visible under the car.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var stud = Visual(scene, placer.Transform, "Stud", look.Hazard, new Vector3(MathF.Sin(a) * 2.45f, 0.1f, MathF.Cos(a) * 2.45f), new Vector3(0.35f, 0.04f, 0.35f));
            stud.Transform.LocalEulerAngles = new Vector3(0f, a * Quat.Rad2Deg, 0f);
        }
        b.UpgradePlacer = placer.Transform;
        b.CarPoints.Add(scene.Create("CarPoint_0", new Vector3(0f, 0.1f, 0f), placer.Transform).Transform);

        // The character hops around the car while an upgrade is fitted, facing it.
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * Quat.Deg2Rad;
            var spot = scene.Create("SetupPoint_" + i, TurntablePosition + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 3.7f, root);
            spot.Transform.LocalRotation = Quat.LookRotation(new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a)));
            b.DeviceSetupPlayerPoints.Add(spot.Transform);
        }
    }

    /// <summary>The four upgrade zones along the left-hand wall, each with its display stand and sign behind it.</summary>
    static void BuildShop(Scene scene, Transform root, BasePalette look, BaseTags tags, BaseComponent b)
    {
        var shop = scene.Create("Shop", root).Transform;
        b.WeaponZone = ShopSpot(scene, shop, BaseZoneKind.Weapon, 9f, look, tags, b, out var weapon);
        b.ShopWeaponPoint = weapon;
        b.WheelsZone = ShopSpot(scene, shop, BaseZoneKind.Wheels, 15.5f, look, tags, b, out var wheels);
        b.ShopWheelPoint = wheels;
        b.ArmorZone = ShopSpot(scene, shop, BaseZoneKind.Armor, 22f, look, tags, b, out var armor);
        b.ShopArmorPoint = armor;
        b.BumperZone = ShopSpot(scene, shop, BaseZoneKind.Bumper, 28.5f, look, tags, b, out var bumper);
        b.ShopBamperPoint = bumper;
    }

    static Transform ShopSpot(Scene scene, Transform parent, BaseZoneKind kind, float z, BasePalette look, BaseTags tags,
        BaseComponent b, out Transform standPoint)
    {
        var zone = Zone(scene, parent, kind + "Zone", new Vector3(ShopZoneX, 0f, z), kind, look, tags.FillZone);
        var sale = zone.GameObject.AddComponent<ZoneUpgradeComponent>();
        sale.type = UpgradeOf(kind);
        sale.cost = PriceTag(scene, zone, kind);
        var colour = look.Zone(kind).Bright;
        var stand = scene.Create(kind + " Stand", new Vector3(ShopStandX, 0f, z), parent).Transform;
        Solid(scene, stand, "Pedestal", look.Stand, new Vector3(0f, 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f));
        Visual(scene, stand, "Pedestal Top", colour, new Vector3(0f, 1.03f, 0f), new Vector3(1.6f, 0.06f, 1.6f));
        Visual(scene, stand, "Pedestal Skirt", colour, new Vector3(0f, 0.06f, 0f), new Vector3(1.6f, 0.12f, 1.6f));
        standPoint = scene.Create("Shop" + kind + "Point", new Vector3(0f, 1.1f, 0f), stand).Transform;
        // The model on show turns slowly so every side of it is seen, and is shown larger than life to read from the
        // camera (the model itself keeps its carried size).
        standPoint.GameObject.AddComponent<StandSpinner>();
        standPoint.LocalScale = new Vector3(1.7f);
        // A post by the wall with an arm holding the sign over the stand.
        Solid(scene, stand, "Sign Post", look.Post, new Vector3(-1.6f, 2.1f, 0f), new Vector3(0.18f, 4.2f, 0.18f));
        Visual(scene, stand, "Sign Arm", look.Post, new Vector3(-0.8f, 4.1f, 0f), new Vector3(1.7f, 0.14f, 0.14f));
        b.shopWindows.Add(Sign(scene, stand, kind, new Vector3(0f, 3.25f, 0f), look));
        return zone;
    }

    static upgradeType UpgradeOf(BaseZoneKind kind) => kind switch
    {
        BaseZoneKind.Wheels => upgradeType.wheels,
        BaseZoneKind.Bumper => upgradeType.bumper,
        BaseZoneKind.Armor => upgradeType.armor,
        _ => upgradeType.weapon,
    };

    /// <summary>The price tag of an upgrade zone: a dark plate with a coin and the price, pinned on screen over the
    /// front edge of the zone's pad (the side the camera sees), so the character standing in the zone never hides
    /// it. It hides with its zone.</summary>
    static Text PriceTag(Scene scene, Transform zone, BaseZoneKind kind)
    {
        var point = scene.Create("Price Point", new Vector3(0f, 0.05f, -ZoneRadius - 0.15f), zone).Transform;
        var plate = UiFactory.CreateImage(zone, "Price Tag", PricePlate, Vector2.Zero, new Vector2(200, 80),
            Sprite.RoundedRect(30), anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        plate.RaycastTarget = false;
        var label = plate.GameObject.AddComponent<WorldLabel>();
        label.Anchor = point;
        var coin = UiFactory.CreateImage(plate.Transform, "Coin", PriceCoin, new Vector2(34, 0), new Vector2(46, 46),
            Sprite.Circle(), anchor: new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        var text = UiFactory.CreateText(plate.Transform, "Price", "0", 56, PriceColour, new Vector2(-16, 0),
            new Vector2(130, 76), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        text.Outline = true;
        text.OutlineWidth = 3f;
        text.WordWrap = false;
        plate.GameObject.Name = kind + " Price Tag";
        return text;
    }

    static readonly Color PricePlate = new(0.09f, 0.1f, 0.13f, 0.85f);
    static readonly Color PriceCoin = new(1f, 0.8f, 0.2f);
    static readonly Color PriceColour = new(1f, 0.86f, 0.3f);

    /// <summary>The showroom: a round spot for each car the player could switch to, along the right-hand wall, with
    /// the car's zone and label in front. Car points 1 and on stand on the spots, in the same order as the zones. With
    /// a configuration that lists its cars the hall has one spot fewer than there are cars (up to six); without one it
    /// has all six.</summary>
    static void BuildShowroom(Scene scene, Transform root, BasePalette look, BaseComponent b, GameConfig? config)
    {
        var showroom = scene.Create("Showroom", root).Transform;
        int spots = ShowroomSpots(config);
        for (int i = 0; i < spots; i++)
        {
            float z = SpotZ(i, spots);
            var spot = scene.Create("Spot_" + (i + 1), new Vector3(ShowroomX, 0f, z), showroom).Transform;
            Round(scene, spot, "Platform", BaseShapes.Disc, look.Showroom, new Vector3(0f, 0.004f, 0f), new Vector3(2.5f, 1f, 2.5f));
            Round(scene, spot, "Platform Edge", BaseShapes.DiscRing, look.ShowroomEdge, new Vector3(0f, 0.008f, 0f), new Vector3(2.5f, 1f, 2.5f));
            var point = scene.Create("CarPoint_" + (i + 1), new Vector3(0f, 0.1f, 0f), spot);
            point.Transform.LocalEulerAngles = new Vector3(0f, ShowroomYaw, 0f);
            b.CarPoints.Add(point.Transform);
            var zone = Zone(scene, showroom, "CarZone_" + (i + 1), new Vector3(CarZoneX, 0f, z), BaseZoneKind.Car, look, null);
            b.CarZones.Add(zone);
            var sale = zone.GameObject.AddComponent<ZoneBuyCarComponent>();
            sale.fillZone = zone.GameObject.GetComponent<FillZoneComponent>();
            // With the first car current, zone i shows car i + 1.
            sale.type = config is not null && i + 1 < config.cars.Count ? config.cars[i + 1].type : (carType)Math.Min(i + 1, (int)carType.Truck);
            CarPriceTag(scene, zone, sale);
        }
        var sign = scene.Create("Showroom Sign", new Vector3(HalfWidth - 0.9f, 0f, 21f), showroom).Transform;
        Solid(scene, sign, "Sign Post", look.Post, new Vector3(0f, 1.7f, 0f), new Vector3(0.2f, 3.4f, 0.2f));
        b.shopWindows.Add(Sign(scene, sign, BaseZoneKind.Car, new Vector3(0f, 4.1f, 0f), look));
    }

    /// <summary>Showroom spots for a configuration: one per car but the current one, at most six.</summary>
    public static int ShowroomSpots(GameConfig? config) =>
        config is null || config.cars.Count == 0 ? ShowroomZ.Length : Math.Clamp(config.cars.Count - 1, 1, ShowroomZ.Length);

    /// <summary>Six spots take the wall's six places; fewer take the middle ones, beside the turntable, where the
    /// spacing keeps every car zone clear of the boarding zone.</summary>
    static float SpotZ(int i, int spots) => ShowroomZ[Math.Max(0, (ShowroomZ.Length - spots) / 2) + i];

    /// <summary>Scale of a car label: the shop sets its text in small sizes, and the plate is laid out at the same
    /// small scale and drawn larger so that it matches the upgrade tags.</summary>
    const float CarTagScale = 2.5f;

    /// <summary>The label of a car zone, pinned on screen over the front edge of the zone's pad: a plate with a coin
    /// and the price, or "CHANGE" on a green plate for a car already bought (the shop rewrites it).</summary>
    static void CarPriceTag(Scene scene, Transform zone, ZoneBuyCarComponent sale)
    {
        var point = scene.Create("Price Point", new Vector3(0f, 0.05f, -ZoneRadius - 0.15f), zone).Transform;
        var plate = UiFactory.CreateImage(zone, "Car Price Tag", PricePlate, Vector2.Zero, new Vector2(100, 34),
            Sprite.RoundedRect(12), anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        plate.RaycastTarget = false;
        plate.RectTransform.Scale = new Vector2(CarTagScale);
        var label = plate.GameObject.AddComponent<WorldLabel>();
        label.Anchor = point;
        var coin = UiFactory.CreateImage(plate.Transform, "Coin", PriceCoin, new Vector2(15, 0), new Vector2(19, 19),
            Sprite.Circle(), anchor: new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        var text = UiFactory.CreateText(plate.Transform, "Price", "0", BuyCarSystem.PriceFontSize, PriceColour, new Vector2(-4, 0),
            new Vector2(92, 32), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        text.Outline = true;
        text.OutlineWidth = 1.2f;
        text.WordWrap = false;
        sale.costText = text;
        sale.costIcon = coin.GameObject;
        sale.costPlate = plate;
    }

    /// <summary>A fill zone on the floor: a trigger volume with a <see cref="FillZoneComponent"/>, a dark pad in the
    /// zone's colour, its icon, and the gauge ring around the icon.</summary>
    static Transform Zone(Scene scene, Transform parent, string name, Vector3 position, BaseZoneKind kind,
        BasePalette look, string? tag)
    {
        var go = scene.Create(name, position, parent);
        if (tag is not null) go.Tag = tag;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f * ZoneRadius * 0.9f, 2.4f, 2f * ZoneRadius * 0.9f);
        trigger.Center = new Vector3(0f, 1.2f, 0f);

        var colours = look.Zone(kind);
        Round(scene, go.Transform, "Pad", BaseShapes.Disc, colours.Pad, new Vector3(0f, 0.006f, 0f), new Vector3(ZoneRadius, 1f, ZoneRadius));
        var gauge = FloorGauge.Create(scene, go.Transform, ZoneRadius * 0.8f, ZoneRadius * 0.98f, colours.Bright, look.GaugeDim, 0.012f);
        var icon = scene.CreateMeshObject("Icon", BaseShapes.FloorIcon(kind), colours.Bright, new Vector3(0f, 0.03f, 0f), go.Transform);
        icon.Transform.LocalScale = new Vector3(ZoneRadius * 1.1f);

        go.AddComponent<FillZoneComponent>().fillImage = gauge;
        return go.Transform;
    }

    /// <summary>A shop sign: a dark board in a frame of the zone's colour with the zone's icon on its front. Its
    /// front faces +Z, the way the base turns its signs toward the camera.</summary>
    static Transform Sign(Scene scene, Transform parent, BaseZoneKind kind, Vector3 position, BasePalette look)
    {
        var colour = look.Zone(kind).Bright;
        var sign = scene.Create(kind + " Sign", position, parent).Transform;
        Visual(scene, sign, "Frame", colour, new Vector3(0f, 0f, -0.02f), new Vector3(1.9f, 1.4f, 0.1f));
        Visual(scene, sign, "Board", look.SignBoard, Vector3.Zero, new Vector3(1.7f, 1.2f, 0.12f));
        var icon = scene.CreateMeshObject("Icon", BaseShapes.SignIcon(kind), colour, new Vector3(0f, 0f, 0.065f), sign);
        icon.Transform.LocalScale = new Vector3(1.05f);
        Visual(scene, sign, "Hanger", look.Post, new Vector3(0f, 0.78f, 0f), new Vector3(0.08f, 0.3f, 0.08f));
        return sign;
    }

    static GameObject Round(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = scene.CreateMeshObject(name, mesh, material, position, parent);
        go.Transform.LocalScale = scale;
        return go;
    }
}
