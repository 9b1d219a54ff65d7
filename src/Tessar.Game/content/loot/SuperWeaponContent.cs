using Tessar.Platform;

namespace Tessar;

/// <summary>The loot boxes' content: the super cannons (one per row of <see cref="GameConfig.superWeapons"/>, in the
/// shipped order minigun, scatter gun, rocket pod, rail gun), their rounds, the pick-up ball and the swap's puff.</summary>
public static class SuperWeaponContent
{
    public const string Ball = LootFx.Ball;
    public const string Puff = LootFx.Puff;

    /// <summary>Template path of super cannon <paramref name="weapon"/>.</summary>
    public static string CannonPath(int weapon) => "Loot/SuperCannon_" + weapon;

    /// <summary>Number of super cannons authored.</summary>
    public static int Count => SuperCannonModels.Count;

    /// <summary>Registers the templates and gives every super weapon row without a cannon the cannon of its place.
    /// Rows beyond the authored cannons keep none (the loot box then boosts the regular cannon, and says so).</summary>
    public static void Register(Engine engine, GameConfig config)
    {
        var library = engine.Templates;
        LootFx.Register(library);
        for (int i = 0; i < SuperCannonModels.Count; i++)
        {
            int weapon = i;
            library.Register(CannonPath(i), s => SuperCannonModels.Build(s, weapon));
        }
        var rows = config.superWeapons;
        for (int i = 0; i < rows.Count && i < SuperCannonModels.Count; i++)
            if (rows[i] is { prefab: null } row) row.prefab = library.Load(CannonPath(i));
    }

    /// <summary>Gives the loot-box system its ball and puff.</summary>
    public static void Dress(LootBoxSystem system, Engine engine)
    {
        system.Ball = engine.Templates.Load(Ball);
        system.puff = engine.Templates.Load(Puff);
    }
}
