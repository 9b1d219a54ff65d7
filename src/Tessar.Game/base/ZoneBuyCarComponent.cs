using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A showroom zone in the base: the car shown on its spot, its gauge and its price label.</summary>
public class ZoneBuyCarComponent : Component
{
    /// <summary>The car shown here (index into the car list); renumbered by every respawn of all cars.</summary>
    public int carNumber;
    public carType type;
    public FillZoneComponent? fillZone;
    /// <summary>Price, or "CHANGE" for a car already bought.</summary>
    public Text? costText;
    /// <summary>The coin beside a price; hidden on a car already bought. Optional.</summary>
    public GameObject? costIcon;
    /// <summary>The plate behind the label, tinted by whether the car is owned. Optional.</summary>
    public Image? costPlate;
}
