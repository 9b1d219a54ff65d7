namespace Tessar;

/// <summary>The configuration the game ships with. Every field keeps its construction default unless a line below
/// says otherwise and why; the tables are authored here too. The car list and the per-level upgrade models belong to
/// the car content, which fills <see cref="GameConfig.cars"/> and <see cref="GameConfig.upgradeModels"/>; the super
/// weapons' cannon templates come with the weapons.</summary>
public static class ShippedConfig
{
    /// <summary>The shipped values, with every enemy, boss and prop template registered in
    /// <paramref name="engine"/> and referenced from the tables.</summary>
    public static GameConfig Create(Tessar.Platform.Engine engine)
    {
        var config = Values();
        RoadContent.Register(engine, config);
        SuperWeaponContent.Register(engine, config);
        return config;
    }

    /// <summary>The shipped values alone (tables without templates).</summary>
    public static GameConfig Values()
    {
        var c = new GameConfig
        {
            // Fences are the one obstacle that blocks a lane; at the default first level (25) most players would
            // never meet one. From level 8 they arrive after hard walkers have been introduced.
            enemyFenceFirstLevel = 8f,
            // A carried drum is the best chain-blast moment in the game; 2 in 100 walkers was too rare to notice.
            enemyInHandBarrelChance = 0.04f,
            // At 5 a boss run lost to the boss's catch paid about 2,000, two and a half won levels of its stage, and more
            // than winning the levels after it: losing to the first boss was the best-paid run of the early game. At 2
            // the later bosses paid half a normal level of their stage (they fall quickly and their road is short); at
            // 3 a won boss pays about twice a lost one, and the later ones a third to a half of a normal level of
            // their stage in a seventh of its time.
            BossDistanceBonusMulty = 3,
            // A boss grows twice its small base health every level, so that it keeps up with the guns: at 0.1 every
            // boss after the first fell at the first attempt, in half the time of the first. The first boss (level 3)
            // has 1,000 and is lost about once before it falls; level 13's has 5,000 against a fully upgraded buggy.
            BossHPPerLevel = 2f,

            movePointTag = ContentNames.MovePointTag,
            enemyPointTag = ContentNames.EnemyPointTag,
            EnemyTag = ContentNames.EnemyTag,
            FillZoneTag = ContentNames.FillZoneTag,
            GroundTag = ContentNames.GroundTag,
            destructiblePointTag = ContentNames.DestructiblePointTag,
            destructibleTag = ContentNames.DestructibleTag,
        };

        c.enemies.AddRange(Enemies());
        c.bosses.AddRange(Bosses());
        c.destructibles.AddRange(Destructibles());
        c.upgradeCosts.AddRange(UpgradeCosts());
        c.superWeapons.AddRange(SuperWeapons());
        return c;
    }

    /// <summary>Ordinary enemies. Health is before the level scaling and the global 0.5 coefficient; the starting
    /// gun is expected to deal about 10 a shot. Cost is what a walker that reaches the car pays.</summary>
    public static List<Enemy> Enemies() =>
    [
        // Shamblers: one or two shots, slower than the car so the road stays ahead of them.
        new() { type = enemyType.light, speed = 4.5f, health = 20f, cost = 10f },
        // Runners: quick enough to catch a slowed car, a handful of shots.
        new() { type = enemyType.medium, speed = 6.5f, health = 60f, cost = 25f },
        // Brutes: slow and heavy; killing one sets off a blast that clears the crowd around it.
        new() { type = enemyType.hard, speed = 3.5f, health = 160f, cost = 60f },
        // Drums and barricades stand still (speed 0); drums burst at a touch, barricades soak up fire.
        new() { type = enemyType.barrel, speed = 0f, health = 10f, cost = 5f },
        new() { type = enemyType.fence, speed = 0f, health = 80f, cost = 15f },
        // Carried items ride in a walker's hands and never move on their own.
        new() { type = enemyType.barrelInHands, speed = 0f, health = 10f, cost = 5f },
        new() { type = enemyType.fenceInHands, speed = 0f, health = 30f, cost = 10f },
    ];

    /// <summary>Bosses. The boss closes 300 units at 15 a second, so the first one (level 3, 1,000 health after
    /// scaling) must fall in some 20 seconds. Its health grows twice this base a level
    /// (<see cref="GameConfig.BossHPPerLevel"/>): 400 more a level after the global 0.5.</summary>
    public static List<Enemy> Bosses() =>
    [
        new() { type = enemyType.boss, speed = 8f, health = 400f, cost = 500f },
    ];

    /// <summary>Props. The first two rows are the loot boxes (only the first three rows are drawn while no loot box
    /// is on the road and no super weapon is armed); the rest are plain props. Duplicate rows weight the draw.
    /// Money is paid at once on destruction.</summary>
    public static List<Destructible> Destructibles() =>
    [
        new() { lootbox = true, health = 15f, cost = 10f },  // gold chest: two shots
        new() { lootbox = true, health = 40f, cost = 30f },  // strongbox: more work, more money
        new() { health = 20f, cost = 6f },                   // crate
        new() { health = 20f, cost = 6f },                   // crate
        new() { health = 12f, cost = 4f },                   // wooden barrel
        new() { health = 12f, cost = 4f },                   // wooden barrel
        new() { health = 25f, cost = 8f },                   // road barrier
        new() { health = 80f, cost = 25f },                  // old car: a real target, a real reward
    ];

    /// <summary>Upgrade price curves. The first run pays about 750, enough for the first level of three kinds; each
    /// level then costs two and a half times the first level's price more (level L: start × (2.5 L + 1)). With half
    /// a price more a level every upgrade was bought by level 7 and money piled up unspent from there on; at this
    /// curve the last level is fitted around level 13.</summary>
    public static List<upgradeCost> UpgradeCosts() =>
    [
        new() { type = upgradeType.weapon, CostStart = 150f, CostPerLevel = 2.5f },
        new() { type = upgradeType.wheels, CostStart = 170f, CostPerLevel = 2.5f },
        new() { type = upgradeType.bumper, CostStart = 120f, CostPerLevel = 2.5f },
        new() { type = upgradeType.armor, CostStart = 130f, CostPerLevel = 2.5f },
    ];

    /// <summary>The four super weapons a loot box can hold (the cheat panel asks for 0 to 3): a minigun, a
    /// shotgun, rockets and a rail gun. Templates come with the weapons.</summary>
    public static List<SuperWeapon> SuperWeapons() =>
    [
        new() { damageCoeff = 0.8f, FireRateCoeff = 0.25f, BulletsCount = 1, ExplosionRadius = 0f, bulletSpeed = 250f },
        new() { damageCoeff = 0.7f, FireRateCoeff = 1.2f, BulletsCount = 6, ExplosionRadius = 0f, bulletSpeed = 200f },
        new() { damageCoeff = 3f, FireRateCoeff = 1.5f, BulletsCount = 1, ExplosionRadius = 8f, bulletSpeed = 120f },
        new() { damageCoeff = 5f, FireRateCoeff = 0.8f, BulletsCount = 1, ExplosionRadius = 0f, bulletSpeed = 400f },
    ];
}
