/*
 * Checks how InjectionsInstaller.Inject fills the fields of systems with objects that match by
 * type. The first tests call it directly with short hand-made lists on a system from NewSystem;
 * the last ones start a scene and check what the root's own start-up hands out. Derived and its
 * base offer fields that differ in visibility and type, and show the hidden ones through
 * properties.
 */
using Tessar.Platform;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class InjectionTests
{
    public class Animal { }
    public class Cat : Animal { }
    public class Dog : Animal { }

    public class BaseWithPrivate : GameSystem
    {
#pragma warning disable IDE0044, CS0649 // written by the injection pass
        /// <summary>
        /// Private to the base class, so it must stay null when a Derived is injected, even with a
        /// GameConfig in the list.
        /// </summary>
        GameConfig? hidden;
#pragma warning restore IDE0044, CS0649
        public GameConfig? BaseHidden => hidden;
    }

    public class Derived : BaseWithPrivate
    {
#pragma warning disable IDE0044, CS0649 // written by the injection pass
        GameConfig? own;
#pragma warning restore IDE0044, CS0649
        public Animal? pet;
        public Dog? dog;
        /// <summary>
        /// No test injects a string, so this must keep its value through a pass.
        /// </summary>
        public string untouched = "authored";
        public GameConfig? Own => own;
        public GameData Game => game;
        public PlayerData Player => player;
    }

    [Fact]
    public void OwnPrivateFieldsAndInheritedProtectedOnesAreFilled_ABasesPrivateFieldIsNot()
    {
        var system = NewSystem(out var engine);
        // The engine arrives through an out parameter, so this second local is what disposes it
        // when the test ends.
        using var _ = engine;
        var config = new GameConfig();
        var game = new GameData();
        InjectionsInstaller.Inject([system], [config, game]);

        Assert.Same(config, system.Own);
        Assert.Null(system.BaseHidden);
        Assert.Same(game, system.Game);
        // The list holds no PlayerData, and a field without a matching object is left null.
        Assert.Null(system.Player);
    }

    [Fact]
    public void AFieldTypedAsACommonBase_ReceivesTheLaterObject()
    {
        var system = NewSystem(out var engine);
        using var _ = engine;
        var cat = new Cat();
        var dog = new Dog();
        // Both objects fit the Animal field: cat is written first and dog then replaces it. The
        // Dog field accepts only dog.
        InjectionsInstaller.Inject([system], [cat, dog]);
        Assert.Same(dog, system.pet);
        Assert.Same(dog, system.dog);

        InjectionsInstaller.Inject([system], [dog, cat]);
        Assert.Same(cat, system.pet);
    }

    [Fact]
    public void NothingToInject_TouchesNoField()
    {
        var system = NewSystem(out var engine);
        using var _ = engine;
        // Set beforehand so that a pass which cleared fields would show. An empty list, null
        // systems and null objects must each do nothing and not throw.
        system.pet = new Cat();
        InjectionsInstaller.Inject([system], []);
        InjectionsInstaller.Inject(null, [new Dog()]);
        InjectionsInstaller.Inject([system], null);
        Assert.IsType<Cat>(system.pet);
        Assert.Equal("authored", system.untouched);
    }

    [Fact]
    public void AtStart_AdditionalInjectionsComeAfterTheRootsObjects()
    {
        var extraConfig = new GameConfig();
        var dog = new Dog();
        using var engine = Load(s =>
        {
            var root = AddRoot(s, GameStateID.Game);
            // These are injected last, and the last match wins, so extraConfig ends up in the
            // field whatever GameConfig came before it.
            root.GetComponent<InjectionsInstaller>()!.additionalInjections = [dog, extraConfig];
            AddState(s, GameStateID.Game, typeof(Derived));
        });
        engine.Step();
        var system = RootOf(engine).GetSystem<Derived>()!;
        Assert.Same(extraConfig, system.Own);
        Assert.Same(dog, system.pet);
        Assert.Same(RootOf(engine).GameData, system.Game);
        Assert.Same(RootOf(engine).PlayerData, system.Player);
    }

    [Fact]
    public void ThePlayerDataSystem_ReceivesBothRecordsInItsPublicFields()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(PlayerGameData));
        });
        engine.Step();
        var system = RootOf(engine).GetSystem<PlayerGameData>()!;
        // The same object, not an equal copy: what the system changes is changed in the root's
        // record too.
        Assert.Same(RootOf(engine).PlayerData, system.PlayerData);
        Assert.Same(RootOf(engine).GameData, system.GameData);
    }

    /// <summary>
    /// The scene has no root and is not stepped, so only the test's own Inject calls fill the
    /// fields. The caller must dispose the engine.
    /// </summary>
    static Derived NewSystem(out Engine engine)
    {
        engine = Load(s => s.Create("S").AddComponent<Derived>());
        return engine.Scene.FindObjectOfType<Derived>()!;
    }
}
