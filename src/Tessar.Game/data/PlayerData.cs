using MessagePack;

namespace Tessar;

/// <summary>The persistent player record: progress, money, owned cars and their upgrades, settings and first-launch
/// flags. A new record is all zero; loading turns it into a playable one. Keys are fixed forever: add new fields
/// with new keys, never renumber, so old saves keep loading.</summary>
[MessagePackObject]
public sealed class PlayerData
{
    [Key(0)] public bool Ads;
    /// <summary>Current level, from 0; shown and reported as Level + 1.</summary>
    [Key(1)] public int Level;
    [Key(2)] public int SessionCounter;
    /// <summary>A float, but payments and credits only ever move its integer part.</summary>
    [Key(3)] public float Money;
    /// <summary>One record per car model, same index as the configuration's car list.</summary>
    [Key(4)] public List<CarUpgrade> carUpgrades = new();
    [Key(5)] public int currentCar;
    [Key(6)] public upgradeType playerUpgradeType;
    [Key(7)] public float playerUpgradeCost;
    [Key(8)] public bool showCars;
    [Key(9)] public bool FirstLaunched;
    [Key(10)] public bool VibroOn;
    [Key(11)] public bool SoundOn;
}
