using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Shop;

/// <summary>The shipped game loaded into its garage, headless at portrait size, from a saved record of a player who
/// has finished the first run. Set the record, then <see cref="Start"/>; the character is moved by teleporting it,
/// so a test is about the shop, not the walking.</summary>
public sealed class ShopGame : IDisposable
{
    public const float Dt = ShippedGame.Dt;

    public PlayerData Record = new() { FirstLaunched = true, Level = 1, Money = 1000f };
    /// <summary>Overrides of the shipped configuration, as a tuning file gives them.</summary>
    public Tuning Tuning = Tuning.None;
    ShippedGame? game;
    ShippedGame Shipped => game ?? throw new InvalidOperationException("the garage has not been started");
    public Engine Engine => Shipped.Engine;
    public GameSession Session => Shipped.Session;

    /// <summary>Loads the garage from <see cref="Record"/>, or from <paramref name="store"/> as it stands.</summary>
    public ShopGame Start(KeyValueStore? store = null)
    {
        game = new ShippedGame(seed: 3, record: store is null ? Record : null, store: store, tuning: Tuning);
        for (int i = 0; i < 10 && (Root.currentState?.ID != GameStateID.Shop || Game.Base is null); i++) Step();
        // Let the stands, labels and the money counter settle.
        Step(3);
        return this;
    }

    public Bootstrap Root => Bootstrap.In(Engine) ?? throw new InvalidOperationException("no Bootstrap");
    public PlayerData Player => Root.PlayerData!;
    public GameData Game => Root.GameData!;
    public BaseComponent Base => Game.Base ?? throw new InvalidOperationException("no base");
    public BuySystem Buy => Root.GetSystem<BuySystem>()!;
    public ShopModelsSystem Models => Root.GetSystem<ShopModelsSystem>()!;
    public DeviceSetupSystem Install => Root.GetSystem<DeviceSetupSystem>()!;
    public CarUpgradeScreen Panel => Install.screen!;
    public PlayerComponent Character => Game.Player!;
    public CarUpgrade Car => Player.carUpgrades[Player.currentCar];
    public GameStateID State => Root.currentState!.ID;

    public void Step(int frames = 1) => Shipped.Step(frames);

    public Transform Zone(upgradeType kind) => kind switch
    {
        upgradeType.weapon => Base.WeaponZone!,
        upgradeType.wheels => Base.WheelsZone!,
        upgradeType.bumper => Base.BumperZone!,
        _ => Base.ArmorZone!,
    };

    public Transform Stand(upgradeType kind) => Models.ShopPoints[kind];
    public ZoneUpgradeComponent Sale(upgradeType kind) => Zone(kind).GameObject.GetComponent<ZoneUpgradeComponent>()!;
    public FillZoneComponent Fill(Transform zone) => zone.GameObject.GetComponent<FillZoneComponent>()!;

    /// <summary>A spot of the hall's floor away from every zone.</summary>
    public static readonly Vector3 Clear = new(3f, 0.05f, 8f);

    public void MoveTo(Vector3 at) => Character.Char!.Teleport(at);

    /// <summary>Puts the character in <paramref name="zone"/> and steps until the physics has reported the entry
    /// (the frame that reports it already fills for one frame if the zone is usable).</summary>
    public void StepInto(Transform zone)
    {
        MoveTo(zone.Position + new Vector3(0f, 0.05f, 0f));
        entries = 0;
        var listener = Character.toucher!;
        void Entered(Transform t) { if (t == zone) entries++; }
        listener.TriggerEnterEvent += Entered;
        for (int i = 0; i < 10 && entries == 0; i++) Step();
        listener.TriggerEnterEvent -= Entered;
        if (entries == 0) throw new InvalidOperationException($"the character never entered {zone.Name}");
    }

    int entries;

    /// <summary>Walks out to the clear spot and lets the exit be reported.</summary>
    public void StepOut()
    {
        MoveTo(Clear);
        Step(3);
    }

    /// <summary>Buys <paramref name="kind"/>: into its zone and a second of standing.</summary>
    public void BuyItem(upgradeType kind)
    {
        StepInto(Zone(kind));
        for (int i = 0; i < 120 && !Game.deviceInHands; i++) Step();
        if (!Game.deviceInHands) throw new InvalidOperationException($"the {kind} zone sold nothing");
        StepOut();
    }

    /// <summary>Carries the item to the install zone, stands there and steps until the install has ended.</summary>
    public void InstallItem()
    {
        StepInto(Base.DeviceSetZone!);
        for (int i = 0; i < 120 && Game.deviceInHands; i++) Step();
        for (int i = 0; i < 60 * 10 && Player.playerUpgradeCost > 0f; i++) Step();
        Step(60 * 3);
    }

    public void Dispose()
    {
        game?.Dispose();
    }
}
