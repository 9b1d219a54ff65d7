using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The garage's materials, made once per clone of the base and shared by its parts. Zone colours are
/// bright and unlit so each zone reads at a glance from the high shop camera; the building is lit and muted so the
/// zones, the cars and the character stand out from it.</summary>
internal sealed class BasePalette
{
    public readonly Material Floor = new("Base Floor", new Color(0.63f, 0.65f, 0.68f));
    public readonly Material FloorBand = new("Base Floor Band", new Color(0.5f, 0.52f, 0.56f));
    public readonly Material Asphalt = new("Base Apron", new Color(0.26f, 0.27f, 0.3f));
    public readonly Material LaneStripe = Unlit("Base Lane Stripe", new Color(1f, 0.82f, 0.18f));
    public readonly Material RoadMark = Unlit("Base Road Mark", new Color(0.95f, 0.95f, 0.92f));
    public readonly Material WallNear = new("Base Wall Near", new Color(0.86f, 0.82f, 0.74f));
    public readonly Material WallFar = new("Base Wall Far", new Color(0.8f, 0.76f, 0.68f));
    public readonly Material WallBand = new("Base Wall Band", new Color(0.42f, 0.45f, 0.52f));
    public readonly Material Roof = new("Base Roof", new Color(0.3f, 0.33f, 0.4f));
    public readonly Material Pillar = new("Base Pillar", new Color(0.36f, 0.39f, 0.46f));
    public readonly Material Gate = new("Base Gate", new Color(0.9f, 0.38f, 0.16f));
    public readonly Material GateRib = new("Base Gate Rib", new Color(0.66f, 0.24f, 0.1f));
    public readonly Material Hazard = Unlit("Base Hazard", new Color(1f, 0.8f, 0.1f));
    public readonly Material Turntable = new("Base Turntable", new Color(0.2f, 0.22f, 0.26f));
    public readonly Material TurntableTop = new("Base Turntable Top", new Color(0.34f, 0.37f, 0.43f));
    public readonly Material TurntableRim = Unlit("Base Turntable Rim", new Color(0.92f, 0.94f, 1f));
    public readonly Material Showroom = new("Base Showroom Spot", new Color(0.3f, 0.33f, 0.4f));
    public readonly Material ShowroomEdge = Unlit("Base Showroom Edge", new Color(0.95f, 0.95f, 1f));
    public readonly Material Stand = new("Base Stand", new Color(0.88f, 0.89f, 0.92f));
    public readonly Material SignBoard = new("Base Sign Board", new Color(0.16f, 0.18f, 0.22f));
    public readonly Material Post = new("Base Post", new Color(0.3f, 0.32f, 0.36f));
    /// <summary>The hall's merged dressing, whose colours ride in its vertices.</summary>
    public readonly Material Dressing = new("Base Dressing", Color.White);
    public readonly Material DressingUnlit = Unlit("Base Dressing Unlit", Color.White);
    /// <summary>The unlit part of a gauge that is not lit yet: the same for every zone, so the lit arc stands out.</summary>
    public readonly Material GaugeDim = Unlit("Base Gauge Dim", new Color(0.17f, 0.18f, 0.21f));

    readonly Dictionary<BaseZoneKind, ZoneLook> zones = new();

    public BasePalette()
    {
        Add(BaseZoneKind.Go, new Color(0.24f, 0.88f, 0.32f));
        Add(BaseZoneKind.Weapon, new Color(0.96f, 0.26f, 0.22f));
        Add(BaseZoneKind.Wheels, new Color(0.2f, 0.56f, 1f));
        Add(BaseZoneKind.Armor, new Color(1f, 0.7f, 0.08f));
        Add(BaseZoneKind.Bumper, new Color(0.72f, 0.38f, 0.98f));
        Add(BaseZoneKind.DeviceSet, new Color(0.1f, 0.9f, 0.86f));
        Add(BaseZoneKind.Car, new Color(0.96f, 0.96f, 0.98f));
    }

    public ZoneLook Zone(BaseZoneKind kind) => zones[kind];

    void Add(BaseZoneKind kind, Color color)
    {
        var pad = Unlit("Base Zone Pad " + kind, Darker(color, 0.42f));
        zones[kind] = new ZoneLook(Unlit("Base Zone " + kind, color), pad);
    }

    static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static Material Unlit(string name, Color color) => new(name, color) { Unlit = true };
}

/// <summary>A zone's two colours: the bright one of its icon, lit gauge and sign, and the dark one of its floor pad.</summary>
internal readonly record struct ZoneLook(Material Bright, Material Pad);

/// <summary>The kinds of fill zone the garage has, each with its own colour and icon.</summary>
public enum BaseZoneKind { Go, Weapon, Wheels, Armor, Bumper, DeviceSet, Car }
