using Tessar.Platform;

namespace Tessar.App;

/// <summary>The autoplay bot's eye on the showroom, as a sensible player's: a car is better when it is stronger than
/// the current car as both stand now (a new car comes without the old one's upgrades, wheels included, so a dearer car
/// that would fight worse today is no buy). The bot takes the strongest better car it can have (owned, or the money covers it), and
/// saves up for a better one once it holds half the price.</summary>
public static class AutoplayShowroom
{
    /// <summary>Money held, as a share of a better car's price, from which the bot stops buying upgrades for the
    /// old car and saves for the new one.</summary>
    public const float SaveFromShare = 0.5f;

    /// <summary>What the showroom means for this visit: the zone of the car to take now (or null), and whether the
    /// money should be kept for a better car not yet affordable.</summary>
    public readonly record struct Choice(Transform? Take, bool Saving);

    /// <summary>How strong a car record is as it stands: damage per second times health times top speed (a slow car
    /// stays longer among the walkers). A record whose numbers are not sane counts as no strength at all.</summary>
    public static float Strength(CarUpgrade? car)
    {
        if (car is null || !(car.weaponRate > 0f) || !(car.weaponPower > 0f) || !(car.maxHealth > 0f) || !(car.maxSpeed > 0f)) return 0f;
        float strength = car.weaponPower / car.weaponRate * car.maxHealth * car.maxSpeed;
        return float.IsFinite(strength) ? strength : 0f;
    }

    public static Choice Choose(BuyCarSystem? showroom, PlayerData player, GameConfig config)
    {
        var records = player.carUpgrades;
        int current = player.currentCar;
        if (showroom is not { Active: true } || records is null || (uint)current >= (uint)records.Count) return default;
        float now = Strength(records[current]);
        Transform? take = null;
        float takeStrength = now;
        float saveFor = float.PositiveInfinity;
        var zones = showroom.zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone is null || zone.IsDestroyed || !zone.GameObject.ActiveInHierarchy) continue;
            int c = zone.carNumber;
            if (c == current || (uint)c >= (uint)records.Count || (uint)c >= (uint)config.cars.Count || records[c] is not { } record) continue;
            float strength = Strength(record);
            if (!(strength > now)) continue;
            float price = config.cars[c].cost;
            if (record.buyed || BuySystem.Affordable(player.Money, price))
            {
                if (strength > takeStrength)
                {
                    take = zone.Transform;
                    takeStrength = strength;
                }
            }
            else if (float.IsFinite(price) && price < saveFor)
            {
                saveFor = price;
            }
        }
        return new Choice(take, take is null && player.Money >= saveFor * SaveFromShare);
    }
}
