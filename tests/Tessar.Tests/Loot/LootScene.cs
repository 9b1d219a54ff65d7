using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Combat;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Loot;

/// <summary>A headless drive with loot: the loading pass, a stand-in car whose mounts carry the level-0 gun, the
/// weapon system and the loot-box system (with the shipped ball and puff) in one game state. The configuration has
/// the shipped super weapons with their authored cannons. Set the options, then <see cref="Start"/>.</summary>
public sealed class LootScene : IDisposable
{
    public const string RegularPath = "Test/RegularCannon";

    public GameConfig Config { get; } = CombatScene.NewConfig();
    public VirtualPointer Pointer { get; } = new();
    public int Cannons = 2;
    public bool WithUpgradeModels = true;
    public Action<Scene>? ExtraScene;

    public Engine Engine { get; private set; } = null!;

    public LootScene Start()
    {
        Config.cars.Add(new CarData { WeaponDamage = 10f, WeaponRate = 0.5f, Health = 100 });
        Config.superWeapons.AddRange(ShippedConfig.SuperWeapons());
        Engine = new Engine();
        Engine.Input.Source = Pointer;
        CombatTemplates.Register(Engine.Templates);
        Engine.Templates.Register(RegularPath, s => CannonModels.Build(s, 0));
        SuperWeaponContent.Register(Engine, Config);
        if (WithUpgradeModels) Config.upgradeModels.Add(new UpgradeModels { Cannon = Engine.Templates.Load(RegularPath) });
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        Engine.Frame(TestScene.Dt);
        Engine.Frame(TestScene.Dt);
        return this;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Game);
        root.GetComponent<Bootstrap>()!.config = Config;
        var state = s.Create("Game");
        state.AddComponent<GameStateComponent>().id = GameStateID.Game;
        s.Create("FinalizeLoading", state.Transform).AddComponent<FinalizeLoading>();
        var mount = s.Create("Cannons", state.Transform).AddComponent<TestCannonMountSystem>();
        mount.CannonCount = Cannons;
        mount.CannonTemplate = RegularPath;
        s.Create("WeaponFire", state.Transform).AddComponent<WeaponFireSystem>();
        SuperWeaponContent.Dress(s.Create("LootBox", state.Transform).AddComponent<LootBoxSystem>(), s.Engine);
        ExtraScene?.Invoke(s);
    }

    public void Dispose() => Engine?.Dispose();

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Player => Root.PlayerData!;
    public LootBoxSystem Loot => Root.GetSystem<LootBoxSystem>()!;
    public Transform Mount(int i) => Game.Car!.cannonPoints[i];

    /// <summary>The cannons standing on mount <paramref name="i"/> (not yet destroyed).</summary>
    public List<CannonComponent> CannonsOn(int i)
    {
        var list = new List<CannonComponent>();
        var mount = Mount(i);
        for (int c = 0; c < mount.ChildCount; c++)
        {
            var go = mount.GetChild(c).GameObject;
            if (!go.IsDestroyed && go.GetComponent<CannonComponent>() is { } cannon) list.Add(cannon);
        }
        return list;
    }

    /// <summary>The name of the one cannon on mount <paramref name="i"/>.</summary>
    public string OnMount(int i)
    {
        var on = CannonsOn(i);
        Assert.Single(on);
        return on[0].Name;
    }

    public void Step(float seconds, float dt = TestScene.Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    public void BreakBoxAt(Vector3 at) => Engine.Signals.Get<SignalLootBoxDestroyed>().Dispatch(at);
}
