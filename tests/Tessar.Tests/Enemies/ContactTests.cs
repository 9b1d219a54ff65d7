/*
 * Covers what happens when something touches the car: ordinary enemies trade their remaining
 * health for damage and die, while the boss strikes a blow based on the car model and survives.
 * Each test starts an EnemyScene, brings a body to the car by running or teleporting, steps a few
 * frames, and reads the damage and kill signals the scene has recorded. Untagged, unregistered and
 * dead bodies must leave those records empty.
 */
using System.Numerics;
using Tessar.Platform.Services;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

public class ContactTests
{
    [Theory]
    [InlineData(enemyType.light, 20f)]
    [InlineData(enemyType.light, 1f)]
    [InlineData(enemyType.medium, 7.5f)]
    public void AnEnemyThatRunsIntoTheCar_HurtsItByItsRemainingHealth_DiesAndPays(enemyType type, float health)
    {
        using var scene = new EnemyScene().Start();
        var enemy = scene.AddEnemy(new Vector3(0, 0, 12), health, type, angry: true);
        // Money and haptics are read before the contact, so the checks below measure only what the
        // contact adds.
        float money = scene.Game.moneyEarned;
        int medium = scene.Engine.Haptics.Count(HapticKind.MediumImpact);
        scene.StepSeconds(3f);

        // One entry equal to the enemy's health shows that the hit lands once, although the scene
        // runs on for the rest of the three seconds.
        Assert.Equal([health], scene.Damage);
        var kill = Assert.Single(scene.Kills);
        Assert.Same(enemy.health, kill.Victim);
        Assert.Same(scene.Car.Transform, kill.Hitter);
        Assert.Equal(EnemiesSystem.CarKillForce, kill.Force);
        Assert.DoesNotContain(enemy, scene.Game.enemies);
        // The reward is 10 plus the numeric value of the enemy's type, whatever health it had
        // left.
        Assert.Equal(money + 10f + (int)type, scene.Game.moneyEarned);
        Assert.Equal(medium + 1, scene.Engine.Haptics.Count(HapticKind.MediumImpact));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    public void AnEnemyWithNoHealthLeft_CannotHurtTheCar(float health)
    {
        using var scene = new EnemyScene().Start();
        var enemy = scene.AddEnemy(new Vector3(0, 0, 30), health);
        // One step at a distance comes first, so the overlap with the car begins while the scene
        // is already running.
        scene.Step();
        enemy.controller!.Teleport(new Vector3(0, 0, 0.5f));
        scene.Step(3);

        Assert.Empty(scene.Damage);
        Assert.Empty(scene.Kills);
        Assert.Equal(0f, scene.Game.moneyEarned);
    }

    [Fact]
    public void WhatIsNotTaggedAsAnEnemy_OrIsNotARegisteredEnemy_DoesNothingAtTheCar()
    {
        using var scene = new EnemyScene().Start();
        var stray = scene.Engine.Scene.Create("Stray", new Vector3(0, 0, 30));
        stray.AddComponent<Tessar.Platform.Physics.SphereCollider>();
        var impostor = scene.Engine.Scene.Create("Impostor", new Vector3(0, 0, 30));
        // The impostor has the enemy tag but is not in the game's enemy list, while the stray
        // lacks even the tag. Each stops at a different check.
        impostor.Tag = EnemyScene.EnemyTag;
        impostor.AddComponent<Tessar.Platform.Physics.SphereCollider>();
        using var log = new LogCapture();
        scene.Step();
        stray.Transform.Position = new Vector3(0, 1, 0);
        impostor.Transform.Position = new Vector3(0, 1, 0);
        scene.Step(3);

        Assert.Empty(scene.Damage);
        Assert.Empty(scene.Kills);
        // A tagged body that is not registered is reported as an error naming the object, and the
        // game carries on.
        Assert.Contains(log.Errors, e => e.Contains("Impostor"));
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 150f)]
    public void TouchingTheBoss_HurtsTheCarByItsModelsBaseHealth_NotTheUpgradedMaximum(int car, float expected)
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -150) };
        scene.Player.Level = 2;
        // The car is chosen before Start. Its model's base health, 100 or 150 in these rows, sets
        // the blow, so the saved maximum of 260 written below must not change it.
        scene.Player.currentCar = car;
        scene.Start();
        // Armour and bumper have raised the maximum: the car survives the boss's blow.
        scene.Saved.carUpgrades[car].maxHealth = 260f;
        var boss = scene.Game.boss!;
        int heavy = scene.Engine.Haptics.Count(HapticKind.HeavyImpact);
        boss.controller!.Teleport(scene.Car.Transform.Position + new Vector3(0, 0, 2.5f));
        scene.Step(2);

        // Two steps in contact still give a single blow, and the boss stays in the enemy list
        // without a kill being signalled.
        Assert.Equal([expected], scene.Damage);
        Assert.Empty(scene.Kills);
        Assert.Contains(boss, scene.Game.enemies);
        Assert.Equal(heavy + 1, scene.Engine.Haptics.Count(HapticKind.HeavyImpact));
    }

    [Fact]
    public void TheBossesBlowIsNeverNegative_EvenForACarModelWithNegativeHealth()
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -150) };
        scene.Config.cars[0].Health = -40f;
        scene.Player.Level = 2;
        scene.Start();
        scene.Game.boss!.controller!.Teleport(scene.Car.Transform.Position + new Vector3(0, 0, 2.5f));
        scene.Step(2);
        // The blow is floored at zero but still signalled: the list holds one zero and is not
        // empty.
        Assert.Equal([0f], scene.Damage);
    }

    [Fact]
    public void ADeadBoss_StopsChasing_AndItsTouchDoesNothing()
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -150) };
        scene.Player.Level = 2;
        scene.Start();
        var boss = scene.Game.boss!;
        // A moving car is needed for the first check, since the boss can stand still when a slow
        // car is inside the kept distance.
        scene.Car.speed = 30f;
        scene.Step(5);
        Assert.True(boss.Anim!.GetBool(EnemiesSystem.RunParameter));

        scene.Game.bossHealth!.health = 0f;
        // The chase gets one step to notice the death before the position is recorded; from then
        // on it must not move at all.
        scene.Step();
        var at = boss.Transform.Position;
        scene.StepSeconds(1f);
        Assert.Equal(at, boss.Transform.Position);
        Assert.False(boss.Anim.GetBool(EnemiesSystem.RunParameter));

        boss.controller!.Teleport(scene.Car.Transform.Position + new Vector3(0, 0, 2.5f));
        scene.Step(3);
        Assert.Empty(scene.Damage);
        // A living boss this close would also catch the car, so staying in Game shows that death
        // turns off the catch as well as the blow.
        Assert.Equal(GameStateID.Game, scene.State);
    }
}
