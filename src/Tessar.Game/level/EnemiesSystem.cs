using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Drives the spawned enemies: the car's anger sphere follows the car, angry enemies run straight at it,
/// enemies off the ground fall, and an enemy that reaches the car hurts it and dies. On a boss level it also runs the
/// boss's chase: the distance the boss keeps from the car shrinks with time unless the car is fast enough, and a boss
/// that gets within reach ends the run. The moves run at the physics step; the clock and the anger sphere each frame.</summary>
public class EnemiesSystem : GameSystem
{
    /// <summary>Animator flag of a walker on the move.</summary>
    public const string RunParameter = "Run";
    /// <summary>Push the car gives the body of an enemy it runs into.</summary>
    public const float CarKillForce = 75f;
    /// <summary>A boss this close to the car (along the ground) has caught it.</summary>
    public const float BossCatchDistance = 3f;
    /// <summary>How much faster than the car the boss closes in, and how much slower it drops back.</summary>
    public const float BossSpeedMargin = 10f;

    /// <summary>The anger sphere's template: a sphere trigger on its root.</summary>
    public Template? enemyToucherPrefab;
    /// <summary>Coins that carry a run-over walker's pay to the money label.</summary>
    public CoinFlight? coins;
    /// <summary>Coins burst from about chest height.</summary>
    static readonly Vector3 CoinLift = new(0f, 1.5f, 0f);
    public SignalPlayerDamage? signalDamage;
    public SignalKillEnemy? killEnemy;
    /// <summary>The distance the boss tries to keep from the car.</summary>
    public float bossDist;
    /// <summary>The boss's speed at the last physics step.</summary>
    public float bossSpeed;

    Action<Transform>? touchListener;

    public override void OnInit()
    {
        bossDist = config.BossStartDistance;
        signalDamage = Signals.Get<SignalPlayerDamage>();
        killEnemy = Signals.Get<SignalKillEnemy>();
        if (string.IsNullOrEmpty(config.EnemyTag))
            Log.Error($"{nameof(GameConfig.EnemyTag)} is not set; enemies touching the car will do nothing.");

        var car = game.Car;
        if (car is null || car.IsDestroyed)
        {
            Log.Error("The enemies are set up before the car exists: nothing will anger them and they cannot touch it.");
            return;
        }
        car.enemyToucher = CreateToucher(car.Transform.Position).Transform;

        if (car.toucher is null) Log.Error($"Car '{car.Name}' has no toucher; enemies that reach it do nothing.");
        else car.toucher.TriggerEnterEvent += touchListener ??= EnemyTouchPlayer;
    }

    // The sphere must be a trigger on the clone's root: the anger listener compares the entering collider's transform
    // with the car's enemy toucher, and a solid sphere of this size would wall every walker in.
    GameObject CreateToucher(Vector3 at)
    {
        var template = enemyToucherPrefab;
        if (template is null)
        {
            Log.Error("No enemy toucher template is set; the plain anger sphere is used.");
            template = EnemyToucher.Template;
        }
        var go = Scene.Instantiate(template, at, Quaternion.Identity);
        var sphere = go.GetComponent<SphereCollider>();
        if (sphere is null)
        {
            Log.Error($"The enemy toucher template \"{template.Path}\" has no sphere collider on its root; one is added.");
            sphere = go.AddComponent<SphereCollider>();
        }
        if (!sphere.IsTrigger)
        {
            Log.Error($"The enemy toucher template \"{template.Path}\" has a solid sphere; it is made a trigger.");
            sphere.IsTrigger = true;
        }
        sphere.Radius = config.enemyAngreeDistance;
        return go;
    }

    /// <summary>Each frame: the boss's clock and catch, and the anger sphere on the car.</summary>
    public override void OnUpdate()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;
        var carPos = car.Transform.Position;

        BossClock(Time.DeltaTime, carPos);

        var toucher = car.enemyToucher;
        if (toucher is not null && !toucher.GameObject.IsDestroyed) toucher.Position = carPos;
    }

    /// <summary>Each physics step: the walkers' moves. A move sweeps the world, so they go at the physics' pace, not
    /// the display's; a window draws them between their last two steps.</summary>
    public override void OnFixedUpdate()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var carPos = car.Transform.Position;

        var chunks = game.chunks;
        var first = chunks.Count > 0 ? chunks[0] : null;
        int currentChunk = first is not null ? first.index : int.MinValue;

        var enemies = game.enemies;
        int count = enemies.Count;
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var e = enemies[i];
            // Gone objects leave the list whichever chunk they stood in: nothing can wake them any more.
            if (e is null || e.IsDestroyed || e.GameObject.IsDestroyed)
            {
                enemies.RemoveAt(i);
                continue;
            }
            // Only the car's own chunk stirs; angry enemies come from wherever they are.
            if (!e.angree && (e.chunk is null || e.chunk.index != currentChunk)) continue;

            if (e.type == enemyType.boss)
            {
                // A dead boss is finished: it neither chases nor walks on (its body has already been thrown).
                if (!Alive(e))
                {
                    e.Anim?.SetBool(RunParameter, false);
                    continue;
                }
                ChaseAsBoss(e, carPos, car.speed, dt);
            }
            else if (e.angree && e.speed > 0f && Alive(e) && RunAt(e, carPos, e.speed * dt))
            {
                // The run's one move already carried the fall.
                continue;
            }

            Fall(e, dt);
        }
    }

    // The boss's clock, and its catch: only while the boss lives.
    void BossClock(float dt, Vector3 carPos)
    {
        var bossHp = game.bossHealth;
        if (bossHp is null || bossHp.IsDestroyed || !(bossHp.health > 0f)) return;

        bossDist -= dt * (config.BossTimer - config.BossTimerPerCarSpeed * SpeedLevel());

        var boss = game.boss;
        if (boss is null || boss.IsDestroyed) return;
        if (game.chunks.Count > 0) boss.chunk = game.chunks[0];

        if (My.DistanceXZ(boss.Transform.Position, carPos) < BossCatchDistance && !game.GameOver)
            Bootstrap.In(Engine)?.ChangeGameState(GameStateID.Result);
    }

    int SpeedLevel()
    {
        var cars = player.carUpgrades;
        int current = player.currentCar;
        return current >= 0 && current < cars.Count ? cars[current].SpeedLevel : 0;
    }

    // Faster than the car while farther than the distance it keeps, slower inside it.
    void ChaseAsBoss(EnemyComponent boss, Vector3 carPos, float carSpeed, float dt)
    {
        var t = boss.Transform;
        FaceFlat(t, carPos);
        float d = Vector3.Distance(t.Position, carPos);
        bossSpeed = d > bossDist
            ? MathF.Max(0f, carSpeed + BossSpeedMargin)
            : MathF.Max(0f, carSpeed - BossSpeedMargin);
        boss.Anim?.SetBool(RunParameter, bossSpeed > 0f);
        var cc = boss.controller;
        if (Usable(cc)) cc!.Move(t.Forward * (bossSpeed * dt));
    }

    /// <summary>One move toward the car, falling at the walker's speed as well while it is off the ground (one
    /// move instead of two: each costs a sweep of the world). False when there is nothing to move.</summary>
    static bool RunAt(EnemyComponent e, Vector3 carPos, float step)
    {
        // Carried barrels and fences have no controller: their carrier does the walking.
        var cc = e.controller;
        if (!Usable(cc)) return false;
        e.Anim?.SetBool(RunParameter, true);
        var t = e.Transform;
        FaceFlat(t, carPos);
        var motion = t.Forward * step;
        if (!cc!.IsGrounded) motion.Y -= step;
        cc.Move(motion);
        return true;
    }

    static void Fall(EnemyComponent e, float dt)
    {
        var cc = e.controller;
        if (e.speed > 0f && Usable(cc) && !cc!.IsGrounded) cc.Move(new Vector3(0f, -e.speed * dt, 0f));
    }

    /// <summary>Turns <paramref name="t"/> toward <paramref name="target"/> about the vertical axis only.</summary>
    static void FaceFlat(Transform t, Vector3 target)
    {
        var d = target - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        t.Rotation = Quat.LookRotation(d, Vector3.UnitY);
    }

    // A controller that is off would move its walker without meeting the ground.
    static bool Usable(CharacterController? cc) => cc is not null && cc.IsActiveAndEnabled;

    static bool Alive(EnemyComponent e) => e.health is { } h && !h.IsDestroyed && h.health > 0f;

    /// <summary>Listener of the car's toucher: an enemy reached the car. The boss hurts it by the car model's base
    /// health and goes on; any other enemy hurts it by its own remaining health, dies, and pays its price. The dead
    /// (health 0 or less) hurt nobody, and damage is never negative.</summary>
    public void EnemyTouchPlayer(Transform target)
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var tag = config.EnemyTag;
        if (string.IsNullOrEmpty(tag) || target.GameObject.Tag != tag) return;
        if (!game.dictTransformEnemy.TryGetValue(target, out var enemy))
        {
            Log.Error($"'{target.Name}' is tagged {tag} but is not a registered enemy; its touch is ignored.");
            return;
        }
        if (enemy.IsDestroyed) return;
        var hp = enemy.health;

        if (enemy.type == enemyType.boss)
        {
            if (hp is not null && !(hp.health > 0f)) return;
            game.Vibro(HapticKind.HeavyImpact);
            (signalDamage ??= Signals.Get<SignalPlayerDamage>()).Dispatch(MathF.Max(0f, BaseHealthOfCurrentCar()));
            return;
        }

        if (hp is null || hp.IsDestroyed)
        {
            Log.Error($"Enemy '{enemy.Name}' has no health; it cannot be killed by the car.");
            return;
        }
        if (!(hp.health > 0f)) return;

        (signalDamage ??= Signals.Get<SignalPlayerDamage>()).Dispatch(hp.health);
        game.enemies.Remove(enemy);
        var hitter = game.Car?.Transform ?? target;
        (killEnemy ??= Signals.Get<SignalKillEnemy>()).Dispatch(hp, hitter, CarKillForce);
        if (game.dictTypeEnemy.TryGetValue(enemy.type, out var data))
        {
            game.moneyEarned += data.cost;
            coins?.LaunchFromWorld(game.Cam, enemy.Transform.Position + CoinLift, data.cost);
        }
        else Log.Error($"There is no enemy entry for {enemy.type}; running one over pays nothing.");
        game.Vibro(HapticKind.MediumImpact);
    }

    // The model's own health, not the upgraded maximum: armour and bumper let the car survive the boss's blow.
    float BaseHealthOfCurrentCar()
    {
        var cars = config.cars;
        int current = player.currentCar;
        if (current >= 0 && current < cars.Count) return cars[current].Health;
        Log.Error($"The current car {current} is not configured ({cars.Count} cars); the boss's blow does no damage.");
        return 0f;
    }
}
