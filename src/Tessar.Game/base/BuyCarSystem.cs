using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The car shop: the showroom cars beside the player's car, each with a zone and a label. Standing a second
/// in a car's zone buys it (the price is taken in one piece when the gauge fills) or, if it was bought before, makes
/// it the current car; either way the cars are rebuilt around the new current car and the labels follow the zones'
/// new numbering. Once, when the base opens at level index 2, the shop presents its first three cars to the camera
/// with confetti.</summary>
public class BuyCarSystem : GameSystem
{
    /// <summary>Seconds of standing that buy or pick a car.</summary>
    public const float BuyTime = 1f;
    /// <summary>The label of a car already bought.</summary>
    public const string Change = "CHANGE";
    /// <summary>Label font sizes for a bought car and for a price.</summary>
    public const float ChangeFontSize = 18f;
    public const float PriceFontSize = 22f;
    /// <summary>The level index at which the showcase plays.</summary>
    public const int ShowcaseLevel = 2;

    static readonly Color PricePlate = new(0.09f, 0.1f, 0.13f, 0.85f);
    static readonly Color OwnedPlate = new(0.1f, 0.5f, 0.3f, 0.9f);
    static readonly Color PriceColour = new(1f, 0.86f, 0.3f);
    static readonly Color ChangeColour = Color.White;

    /// <summary>Confetti for the showcase; optional.</summary>
    public Template? Confetti;
    public float timeBeforeEffect = 1f;
    /// <summary>The zone the character stands in and may use.</summary>
    public ZoneBuyCarComponent? zoneTouched;
    /// <summary>Every car zone under the base, in hierarchy order.</summary>
    public List<ZoneBuyCarComponent> zones = new();

    readonly Action<Transform> touched, unTouched;
    bool active;

    public BuyCarSystem()
    {
        touched = Touched;
        unTouched = UnTouched;
    }

    /// <summary>Whether the shop is open (after the first run, with a base and a character).</summary>
    public bool Active => active;

    public override void OnInit()
    {
        if (!player.FirstLaunched) return;
        var b = game.Base;
        var toucher = game.Player?.toucher;
        if (b is null || b.IsDestroyed || toucher is null)
        {
            Log.Error("The car shop needs the base and the character's trigger listener; the showroom stays shut.");
            return;
        }
        active = true;
        toucher.TriggerEnterEvent += touched;
        toucher.TriggerExitEvent += unTouched;
        zones.Clear();
        b.GameObject.GetComponentsInChildren(zones);
        Costs();
        if (player.Level == ShowcaseLevel && !player.showCars) StartRoutine(ShowCars());
    }

    /// <summary>Rewrites every zone's label: "CHANGE" for a car already bought, else its price.</summary>
    public void Costs()
    {
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone is null || zone.IsDestroyed || zone.costText is not { } text) continue;
            int c = zone.carNumber;
            bool bought = Owned(c);
            text.Value = bought ? Change : Label(PriceOf(c));
            text.FontSize = bought ? ChangeFontSize : PriceFontSize;
            // With the coin hidden the word sits in the middle of the plate.
            text.Alignment = bought ? TextAlign.MiddleCenter : TextAlign.MiddleRight;
            text.Color = bought ? ChangeColour : PriceColour;
            zone.costIcon?.SetActive(!bought);
            if (zone.costPlate is { } plate) plate.Color = bought ? OwnedPlate : PricePlate;
        }
    }

    /// <summary>A car's price as its label shows it: the integer part, or a dash when it cannot be charged.</summary>
    public static string Label(float price) =>
        float.IsFinite(price) && price >= 0f ? MathF.Truncate(price).ToString("F0", CultureInfo.InvariantCulture) : BuySystem.NoPrice;

    public void Touched(Transform target)
    {
        if (!active || target is null) return;
        var zone = target.GameObject.GetComponent<ZoneBuyCarComponent>();
        if (zone is null) return;
        zoneTouched = zone;
        int c = zone.carNumber;
        // The car already driven is never for sale, and a zone that names no car cannot be used.
        if (c == player.currentCar || !Known(c))
        {
            zoneTouched = null;
            return;
        }
        // An owned car is always usable; another one only if the money covers its price now. Money earned while
        // standing here does not change that until the character comes back in.
        if (!Owned(c) && !BuySystem.Affordable(player.Money, PriceOf(c))) zoneTouched = null;
    }

    public void UnTouched(Transform target)
    {
        if (!active || target is null) return;
        var zone = zoneTouched;
        if (zone is null || zone.IsDestroyed || target != zone.Transform) return;
        zone.fillZone?.Zero();
        zoneTouched = null;
    }

    public override void OnUpdate()
    {
        if (!active) return;
        var zone = zoneTouched;
        if (zone is null) return;
        if (zone.IsDestroyed || zone.fillZone is not { IsDestroyed: false } fill)
        {
            zoneTouched = null;
            return;
        }
        if (!fill.Upd(BuyTime)) return;

        int c = zone.carNumber;
        fill.Zero();
        zoneTouched = null;
        if (!Take(c)) return;

        Bootstrap.In(Engine)?.SaveGame();
        Signals.Get<SignalRespawnAllCars>().Dispatch();
        Costs();
    }

    /// <summary>Makes car <paramref name="c"/> the current car, paying for it first if it is not owned yet. False
    /// (and nothing changed) when the car is unknown, already current or no longer affordable.</summary>
    bool Take(int c)
    {
        if (!Known(c) || c == player.currentCar)
        {
            Log.Error($"Car {c} cannot be taken: it is not a configured car or it is the current one.");
            return false;
        }
        if (!Owned(c))
        {
            float price = PriceOf(c);
            // The money was checked on entry; a record changed since then must still never buy on credit.
            if (!BuySystem.Affordable(player.Money, price))
            {
                Log.Error($"Car {c} at {price} is not affordable with {player.Money}; nothing was bought.");
                return false;
            }
            player.Money -= MathF.Truncate(price);
            Engine.Audio.PlayOneShot(Tessar.Platform.Audio.SoundBank.Purchase, SoundMix.Purchase);
            game.Event("buy_car" + (c + 1).ToString(CultureInfo.InvariantCulture));
        }
        player.carUpgrades[c].buyed = true;
        player.currentCar = c;
        return true;
    }

    /// <summary>The showcase: the camera visits the first three showroom cars in turn, and confetti goes off over
    /// every car spot after each arrival.</summary>
    public IEnumerator ShowCars()
    {
        player.showCars = true;
        Show(0, 3.5f);
        yield return Wait.Seconds(1.5f);
        Burst();
        yield return Wait.Seconds(1f);
        Show(1, 2.5f);
        yield return Wait.Seconds(1f);
        Burst();
        yield return Wait.Seconds(1f);
        Show(2, 2.5f);
        yield return Wait.Seconds(1f);
        Burst();
    }

    /// <summary>Asks the camera to show zone <paramref name="i"/>; a showroom with fewer zones skips the visit.</summary>
    void Show(int i, float seconds)
    {
        if (i >= zones.Count || zones[i] is not { IsDestroyed: false } zone || !zone.GameObject.ActiveInHierarchy) return;
        Signals.Get<SignalShowObject>().Dispatch(zone.Transform, seconds);
    }

    void Burst()
    {
        if (Confetti is null || game.Base is not { IsDestroyed: false } b) return;
        var points = b.CarPoints;
        for (int i = 0; i < points.Count; i++)
            if (points[i] is { } p) Scene.Instantiate(Confetti, p.Position, Quaternion.Identity);
    }

    bool Known(int c) => c >= 0 && c < config.cars.Count && c < player.carUpgrades.Count;

    bool Owned(int c) => Known(c) && player.carUpgrades[c].buyed;

    float PriceOf(int c) => c >= 0 && c < config.cars.Count ? config.cars[c].cost : float.NaN;
}
