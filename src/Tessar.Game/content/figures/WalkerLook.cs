using Tessar.Platform;

namespace Tessar;

/// <summary>How one kind of walker looks and moves: proportions at a human's size (then scaled), colours, extras
/// (armour, helmet, horns, fists), the capsule it walks in, the weight of its parts and its stride.</summary>
public sealed class WalkerLook
{
    public required string Name { get; init; }
    /// <summary>Overall size: 1 is a person about 1.8 tall.</summary>
    public float Scale { get; init; } = 1f;
    public required Color Skin { get; init; }
    public required Color Shirt { get; init; }
    public required Color Pants { get; init; }
    public Color Shoe { get; init; } = Palette.Shoe;

    public float TorsoWidth { get; init; } = 0.6f;
    public float TorsoDepth { get; init; } = 0.32f;
    public float TorsoHeight { get; init; } = 0.58f;
    /// <summary>Forward lean of the torso in degrees (a shambling hunch).</summary>
    public float Hunch { get; init; } = 14f;
    public float HeadSize { get; init; } = 0.4f;
    public float ArmThickness { get; init; } = 0.16f;
    public float ArmLength { get; init; } = 0.7f;
    public float LegThickness { get; init; } = 0.21f;
    public float LegLength { get; init; } = 0.92f;

    /// <summary>Dark plates on shoulders and chest and a helmet.</summary>
    public bool Armour { get; init; }
    public Color ArmourColour { get; init; } = Palette.HardArmour;
    public Color Trim { get; init; } = Palette.HardTrim;
    public bool Horns { get; init; }
    /// <summary>Oversized fists (the brute).</summary>
    public bool Fists { get; init; }
    /// <summary>Torn shirt patches.</summary>
    public bool Ragged { get; init; } = true;

    /// <summary>Kilograms of the torso; the other parts are in proportion. Kill pushes are impulses, so heavier
    /// kinds fly less far.</summary>
    public float TorsoMass { get; init; } = 12f;
    /// <summary>Swings per second while running.</summary>
    public float Stride { get; init; } = 1.6f;
    public float StrideAngle { get; init; } = 38f;
}
