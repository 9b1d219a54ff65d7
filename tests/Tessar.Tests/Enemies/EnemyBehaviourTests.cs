/*
 * Runs the enemy movement and anger systems in a headless EnemyScene and checks positions, anger
 * flags and the run animation after a set number of frames. Options such as the config and the
 * car's position go in before Start, because Start builds the scene from them; AddEnemy comes
 * after it, because it needs the chunks and the car that Start creates. The tests then step
 * frames, and the systems change the enemies between one assertion and the next. Expected
 * distances come from speed times time, with a margin for contact offsets and frame timing.
 */
using System.Numerics;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Enemies;

public class EnemyBehaviourTests
{
    [Theory]
    [InlineData(100f, 60f, true)]
    [InlineData(100f, 140f, false)]
    [InlineData(30f, 40f, false)]
    [InlineData(30f, 20f, true)]
    public void AnEnemyBecomesAngry_OnlyWithinTheAngerDistanceOfTheCar(float angerDistance, float away, bool angry)
    {
        using var scene = new EnemyScene();
        // The bootstrap receives this same Config object during Start, so the distance has to be
        // set before the systems initialise.
        scene.Config.enemyAngreeDistance = angerDistance;
        scene.Start();
        var enemy = scene.AddEnemy(new Vector3(0, 0, away));
        scene.Step(5);
        Assert.Equal(angry, enemy.angree);
        var sphere = scene.Car.enemyToucher!.GameObject.GetComponent<SphereCollider>()!;
        Assert.Equal(angerDistance, sphere.Radius);
        Assert.True(sphere.IsTrigger);
        // The sphere is not a child of the car, so it does not inherit the car's movement and
        // something has to move it along; the next test checks that.
        Assert.Null(scene.Car.enemyToucher!.Parent);
    }

    [Fact]
    public void TheAngerSphereFollowsTheCar_AndAnAngryEnemyStaysAngryWhenTheCarIsGone()
    {
        using var scene = new EnemyScene().Start();
        // Speed 0 pins the enemy at z = 150, so only the car changes the gap: 150 at first, 70
        // once the car is at 80, then 450 when it is at -300.
        var enemy = scene.AddEnemy(new Vector3(0, 0, 150), speed: 0f);
        scene.Step(5);
        Assert.False(enemy.angree);

        scene.PlaceCar(new Vector3(0, 0, 80));
        scene.Step(3);
        Assert.Equal(new Vector3(0, 0, 80), scene.Car.enemyToucher!.Position);
        Assert.True(enemy.angree);

        scene.PlaceCar(new Vector3(0, 0, -300));
        scene.Step(5);
        Assert.True(enemy.angree);
    }

    [Fact]
    public void AnAngryEnemy_RunsStraightAtTheCarAtItsSpeed_FacingItLevel_OnTheGround()
    {
        using var scene = new EnemyScene().Start();
        // The start is about 44.7 from the car (20 across, 40 along), so a 12 unit run ends well
        // short of it.
        var runner = scene.AddEnemy(new Vector3(20, 0, 40), angry: true, speed: 6f);
        scene.Step();
        var start = runner.Transform.Position;
        float before = EnemyScene.Flat(start, scene.Car.Transform.Position);
        scene.StepSeconds(2f);

        var p = runner.Transform.Position;
        float after = EnemyScene.Flat(p, scene.Car.Transform.Position);
        // Two seconds at speed 6 should close 12 units.
        Assert.InRange(before - after, 11.5f, 12.2f);
        Assert.InRange(p.Y, -0.02f, 0.05f);
        Assert.True(runner.controller!.IsGrounded);
        // Level: no pitch or roll, and the nose toward the car.
        var forward = runner.Transform.Forward;
        Assert.InRange(forward.Y, -1e-4f, 1e-4f);
        // The car stands at the origin, so the negated position, flattened to the ground plane,
        // points at it.
        var toCar = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z));
        Assert.InRange(Vector3.Dot(forward, toCar), 0.999f, 1.001f);
        Assert.True(runner.Anim!.GetBool(EnemiesSystem.RunParameter));
    }

    [Fact]
    public void AnEnemyThatIsNotAngry_StandsStill_AndADeadOneIsNotMoved()
    {
        // The car is 550 from both enemies, so the idle one is not angered. The dead one is angry
        // from the start, which leaves its zero health as the reason it stays put.
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -500) }.Start();
        var idle = scene.AddEnemy(new Vector3(3, 0, 50));
        var dead = scene.AddEnemy(new Vector3(-3, 0, 50), health: 0f, angry: true);
        // Settled on the ground first.
        scene.Step(5);
        var idleAt = idle.Transform.Position;
        var deadAt = dead.Transform.Position;
        scene.StepSeconds(1f);
        // The comparison is exact, so any leftover settling would fail it; hence the five frames
        // beforehand.
        Assert.Equal(idleAt, idle.Transform.Position);
        Assert.Equal(deadAt, dead.Transform.Position);
        Assert.False(idle.Anim!.GetBool(EnemiesSystem.RunParameter));
        Assert.False(dead.Anim!.GetBool(EnemiesSystem.RunParameter));
    }

    [Fact]
    public void AnEnemyOffTheGround_FallsAtItsOwnSpeedUntilItLands()
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -500) }.Start();
        var enemy = scene.AddEnemy(new Vector3(0, 4, 50), speed: 4f);
        scene.StepSeconds(0.5f);
        // Constant speed 4 for half a second takes 2 off the height of 4. Falling under gravity
        // from rest would have lost only about 1.2.
        Assert.InRange(enemy.Transform.Position.Y, 1.9f, 2.1f);
        Assert.False(enemy.controller!.IsGrounded);
        scene.StepSeconds(1f);
        Assert.InRange(enemy.Transform.Position.Y, -0.02f, 0.05f);
        Assert.True(enemy.controller.IsGrounded);
        Assert.Equal(50f, enemy.Transform.Position.Z, 3);
    }

    [Fact]
    public void AnIdleEnemyOutsideTheCarsChunk_IsNeitherMovedNorPruned_ButAGoneOneLeavesTheList()
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -500) }.Start();
        var floating = scene.AddEnemy(new Vector3(0, 3, 250), chunkIndex: 2);
        var gone = scene.AddEnemy(new Vector3(5, 0, 260), chunkIndex: 2);
        // Destroyed at once, so the list already holds a dead entry when the systems next run.
        scene.Engine.Scene.DestroyImmediate(gone.GameObject);
        scene.StepSeconds(1f);

        Assert.Equal(3f, floating.Transform.Position.Y, 3);
        Assert.Contains(floating, scene.Game.enemies);
        Assert.DoesNotContain(gone, scene.Game.enemies);

        // Once the car's chunk is the enemy's, it falls like any other.
        scene.Game.chunks.RemoveAt(0);
        // With chunk 1 removed, chunk 2 heads the list. A fall of 3 at the default speed of 5
        // takes 0.6 s, so one second is enough.
        scene.StepSeconds(1f);
        Assert.InRange(floating.Transform.Position.Y, -0.02f, 0.05f);
    }

    [Fact]
    public void EnemiesAllocateNothingPerFrameWhileTheyRunAndFall()
    {
        using var scene = new EnemyScene { CarAt = new Vector3(0, 0, -200) }.Start();
        // Heights cycle through 0, 1 and 2 and even indices are angry, so running, idle and
        // falling enemies are mixed in the one measurement.
        for (int i = 0; i < 20; i++) scene.AddEnemy(new Vector3(i - 10, i % 3, 60 + i), angry: i % 2 == 0);
        // Long enough for the runtime's own warm-up to settle.
        scene.Step(240);
        Assert.Equal(0, Allocations.Steady(() => scene.Step(60)));
    }
}
