using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>An upgrade zone of the shop: the kind it sells and its price label. It sits next to the zone's
/// <see cref="FillZoneComponent"/> and trigger volume.</summary>
public class ZoneUpgradeComponent : Component
{
    public upgradeType type;
    /// <summary>The price label.</summary>
    public Text? cost;
}
