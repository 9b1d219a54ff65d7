using MessagePack;

namespace Tessar;

/// <summary>The player's state of one car model, saved with the player record. Keys are fixed forever: add new
/// fields with new keys, never renumber.</summary>
[MessagePackObject]
public sealed class CarUpgrade
{
    [Key(0)] public carType type;
    [Key(1)] public bool buyed;
    [Key(2)] public float maxSpeed;
    [Key(3)] public int SpeedLevel;
    [Key(4)] public float maxHealth;
    [Key(5)] public int armorLevel;
    [Key(6)] public int bumperLevel;
    [Key(7)] public int WheelsLevel;
    [Key(8)] public int weaponLevel;
    [Key(9)] public float weaponPower;
    [Key(10)] public float weaponRate;
}
