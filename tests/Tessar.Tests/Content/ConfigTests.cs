using System.Reflection;

namespace Tessar.Tests.Content;

public class ConfigTests
{
    [Fact]
    public void TheShippedTablesCoverEveryKindOnceAndFollowTheSpawnersRules()
    {
        using var cs = new ContentScene();
        var c = cs.Config;

        // Every ordinary kind once, carried items included; bosses apart.
        var kinds = c.enemies.Select(e => e.type).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Equal(Enum.GetValues<enemyType>().Where(t => t != enemyType.boss).OrderBy(t => t), kinds.OrderBy(t => t));
        Assert.NotEmpty(c.bosses);
        Assert.All(c.bosses, b => Assert.Equal(enemyType.boss, b.type));
        Assert.All(c.enemies.Concat(c.bosses), e =>
        {
            Assert.NotNull(e.prefab);
            Assert.True(e.health > 0f && e.cost >= 0f && e.speed >= 0f, $"{e.type}");
        });
        // Nothing that has no controller may be asked to walk.
        Assert.All(c.enemies.Where(e => e.type is enemyType.barrelInHands or enemyType.fenceInHands), e => Assert.Equal(0f, e.speed));

        // Loot boxes only among the first three rows (the only ones drawn while no loot box is out), and more than
        // three rows so a prop can always be drawn.
        Assert.True(c.destructibles.Count > 3);
        Assert.Contains(c.destructibles.Take(3), d => d.lootbox);
        Assert.DoesNotContain(c.destructibles.Skip(3), d => d.lootbox);
        Assert.All(c.destructibles, d => Assert.True(d.prefab is not null && d.health > 0f));

        Assert.Equal(Enum.GetValues<upgradeType>().OrderBy(t => t), c.upgradeCosts.Select(u => u.type).OrderBy(t => t));
        // The cheat panel asks for super weapons 0 to 3.
        Assert.Equal(4, c.superWeapons.Count);
        // Cars and upgrade models come from the car content.
        Assert.Empty(c.cars);
        Assert.Empty(c.upgradeModels);

        var tags = new[] { c.movePointTag, c.enemyPointTag, c.destructiblePointTag, c.EnemyTag, c.GroundTag, c.destructibleTag, c.FillZoneTag };
        Assert.All(tags, t => Assert.False(string.IsNullOrEmpty(t)));
        Assert.Equal(tags.Length, tags.Distinct().Count());

        // The very first run starts on the road without a base, so level 0 must never be a boss level.
        Assert.True(c.BossEveryLevel > 0);
        Assert.NotEqual(0, (0 + c.BossFirstLevel + 1) % c.BossEveryLevel);
    }

    [Fact]
    public void OnlyTheDocumentedFieldsDifferFromTheConstructionDefaults()
    {
        var shipped = ShippedConfig.Values();
        var defaults = new GameConfig();
        var changed = new List<string>();
        foreach (var f in typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsGenericType) continue; // the tables
            if (!Equals(f.GetValue(shipped), f.GetValue(defaults))) changed.Add(f.Name);
        }
        Assert.Equal(
            new[]
            {
                nameof(GameConfig.enemyFenceFirstLevel), nameof(GameConfig.enemyInHandBarrelChance),
                nameof(GameConfig.BossDistanceBonusMulty), nameof(GameConfig.BossHPPerLevel),
                nameof(GameConfig.movePointTag), nameof(GameConfig.enemyPointTag), nameof(GameConfig.EnemyTag), nameof(GameConfig.FillZoneTag),
                nameof(GameConfig.GroundTag), nameof(GameConfig.destructiblePointTag), nameof(GameConfig.destructibleTag),
            }.OrderBy(n => n),
            changed.OrderBy(n => n));

        // And the content's own README names each of them.
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Tessar.Game", "content", "README.md"));
        foreach (var name in changed.Where(n => !n.EndsWith("Tag", StringComparison.OrdinalIgnoreCase)))
            Assert.Contains("`" + name + "`", readme);
    }

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tessar.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
