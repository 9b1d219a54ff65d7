using System.Collections;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;

namespace Tessar;

/// <summary>A loot box shot open sends a glowing ball to the car; when it lands, the car's first cannon is swapped for
/// the box's super cannon for <see cref="GameConfig.superWeaponTime"/> seconds, then the regular cannon comes back.
/// Only the first mount (and the run's first cannon slot) is touched; the other cannons keep firing.</summary>
public class LootBoxSystem : GameSystem
{
    /// <summary>Seconds the ball takes from the box to the car.</summary>
    public const float FlightTime = 1f;
    /// <summary>Where the ball ends, and the swap's puff shows: this far above the mount.</summary>
    public const float MountHeight = 1.32f;
    /// <summary>How high the ball's arc rises above the straight line.</summary>
    public const float ArcHeight = 2f;

    /// <summary>The pick-up that flies to the car.</summary>
    public Template? Ball;
    /// <summary>The effect shown where a cannon is swapped.</summary>
    public Template? puff;

    // Activations are counted so that one ending never cuts short a later one's super cannon.
    int lastActivation;
    int activeCount;
    /// <summary>The activation whose super cannon is on the first mount (0: the regular cannon is).</summary>
    int mountedActivation;

    /// <summary>Activations under way (ball flying or super cannon mounted).</summary>
    public int ActiveCount => activeCount;

    float mountedUntil;

    /// <summary>Game seconds the mounted super cannon has left (0 while the regular cannon is on).</summary>
    public float SuperTimeLeft => mountedActivation != 0 ? MathF.Max(0f, mountedUntil - Time.TimeSinceStart) : 0f;

    public override void OnInit() => Signals.Get<SignalLootBoxDestroyed>().AddListener(OpenLootbox);

    /// <summary>A loot box broke at <paramref name="pos"/>: its super weapon flies to the car.</summary>
    public void OpenLootbox(Vector3 pos) => StartRoutine(SuperWeaponTime(pos));

    /// <summary>Debug panel: grants super weapon <paramref name="num"/>, the ball flying in from the world origin.</summary>
    public void CheatSuperWeapon(int num)
    {
        int count = config.superWeapons.Count;
        if ((uint)num >= (uint)count)
        {
            Log.Error($"There is no super weapon {num}: {count} are configured.");
            return;
        }
        game.superWeaponNumber = num;
        StartRoutine(SuperWeaponTime(Vector3.Zero));
    }

    /// <summary>One activation: the ball's flight, the super cannon's time, the regular cannon back.</summary>
    public IEnumerator SuperWeaponTime(Vector3 pos)
    {
        var mount = FirstMount("no super weapon is granted");
        if (mount is null || SuperWeapon() is null) yield break;

        // Each box gives the weapon it held, even when another box is broken while its ball is in the air.
        int weapon = game.superWeaponNumber;
        int me = ++lastActivation;
        activeCount++;
        game.superWeaponArmed = true;
        if (Ball is not null)
        {
            var ball = Scene.Instantiate(Ball, pos, Quaternion.Identity, mount);
            My.ParaMoveLocal(ball.Transform, new Vector3(0f, MountHeight, 0f), FlightTime, height: ArcHeight);
            ball.AddComponent<AutoDestroy>().Timer = FlightTime;
        }
        yield return Wait.Seconds(FlightTime);

        // The car may have been rebuilt while the ball flew: the mount is looked up again.
        mount = FirstMount("the super cannon is not mounted");
        game.superWeaponNumber = weapon;
        if (mount is not null && SpawnCannon(true, 0) is not null)
        {
            Puff(mount);
            mountedActivation = me;
            mountedUntil = Time.TimeSinceStart + config.superWeaponTime;
            Engine.Audio.PlayOneShot(SoundBank.PowerUp);
        }
        yield return Wait.Seconds(config.superWeaponTime);

        activeCount--;
        // Only this activation's own super cannon is taken off: a later box's weapon keeps its full time.
        if (mountedActivation == me)
        {
            mountedActivation = 0;
            mount = FirstMount("the regular cannon is not put back");
            if (mount is not null && SpawnCannon(false, 0) is not null)
            {
                Puff(mount);
                Engine.Audio.PlayOneShot(SoundBank.PowerUp, 0.55f, 0.6f);
            }
        }
        if (activeCount == 0) game.superWeaponArmed = false;
    }

    /// <summary>Mounts the super cannon of <see cref="GameData.superWeaponNumber"/> (<paramref name="isSuper"/>) or
    /// the car's regular cannon on the first mount, in cannon slot <paramref name="index"/>. The cannon that was
    /// there goes only once the new one is made. Null (and an error line) when nothing could be mounted.</summary>
    public CannonComponent? SpawnCannon(bool isSuper, int index)
    {
        var mount = FirstMount(isSuper ? "the super cannon is not mounted" : "the regular cannon is not put back");
        if (mount is null) return null;
        var cannons = game.cannons;
        if (index < 0 || index > cannons.Count)
        {
            Log.Error($"There is no cannon slot {index}: the car has {cannons.Count} cannons.");
            return null;
        }

        var super = isSuper ? SuperWeapon() : null;
        if (isSuper && super is null) return null;
        var template = super?.prefab;
        if (template is null)
        {
            if (isSuper) Log.Error($"Super weapon {game.superWeaponNumber} has no cannon template; the regular cannon takes its coefficients.");
            template = RegularCannon();
        }
        if (template is null) return null;

        var go = Scene.Instantiate(template, mount);
        var cannon = go.GetComponent<CannonComponent>();
        if (cannon is null)
        {
            Log.Error($"The cannon template '{template.Path}' has no {nameof(CannonComponent)} on its root; the mounted cannon stays.");
            Scene.Destroy(go);
            return null;
        }
        RemoveCannons(mount, go);

        if (super is not null) go.AddComponent<AutoDestroy>().Timer = config.superWeaponTime;
        cannon.PreStart(game, Signals.Get<SignalDamageEnemy>(), index);
        if (super is not null) cannon.Super(super);
        // The regular cannon comes back as the car spawner mounted it, at the configured bullet speed.
        else cannon.bulletSpeed = config.bulletSpeed;
        if (index < cannons.Count) cannons[index] = cannon;
        else cannons.Add(cannon);
        return cannon;
    }

    /// <summary>While no loot box has come within <see cref="GameConfig.lootBoxRange"/> of the character, watches
    /// for it.</summary>
    public override void OnUpdate()
    {
        if (game.lootBoxInRange) return;
        var box = game.lootBox;
        var character = game.Player;
        if (box is null || box.IsDestroyed || character is null || character.IsDestroyed) return;
        if (Vector3.Distance(character.Transform.Position, box.Transform.Position) < config.lootBoxRange)
            game.lootBoxInRange = true;
    }

    /// <summary>The record of the current super weapon; null (and an error line) when the number is out of range.</summary>
    SuperWeapon? SuperWeapon()
    {
        var list = config.superWeapons;
        int n = game.superWeaponNumber;
        if ((uint)n < (uint)list.Count && list[n] is { } s) return s;
        Log.Error($"There is no super weapon {n}: {list.Count} are configured; no super weapon is granted.");
        return null;
    }

    /// <summary>The cannon of the current car's weapon level. A level the rows do not cover uses the nearest row.</summary>
    Template? RegularCannon()
    {
        var rows = config.upgradeModels;
        var cars = player.carUpgrades;
        int car = player.currentCar;
        int level = (uint)car < (uint)cars.Count && cars[car] is { } upgrade ? upgrade.weaponLevel : 0;
        if (rows.Count == 0)
        {
            Log.Error("The configuration has no upgrade models; there is no regular cannon to mount.");
            return null;
        }
        int used = Math.Clamp(level, 0, rows.Count - 1);
        if (used != level) Log.Error($"There are no weapon models for level {level}; the cannon of level {used} is mounted.");
        var template = rows[used].Cannon;
        if (template is null) Log.Error($"Weapon level {used} has no cannon template; there is no regular cannon to mount.");
        return template;
    }

    /// <summary>The player's car's first cannon mount, or null (and an error line saying what is skipped).</summary>
    Transform? FirstMount(string skipped)
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed)
        {
            Log.Error("The player has no car; " + skipped + ".");
            return null;
        }
        var points = car.cannonPoints;
        if (points.Count == 0 || points[0] is not { } mount || mount.GameObject.IsDestroyed)
        {
            Log.Error($"Car '{car.Name}' has no cannon mount; " + skipped + ".");
            return null;
        }
        return mount;
    }

    /// <summary>Takes every cannon but <paramref name="keep"/> off the mount (the ball and the puffs stay).</summary>
    void RemoveCannons(Transform mount, GameObject keep)
    {
        for (int i = 0; i < mount.ChildCount; i++)
        {
            var child = mount.GetChild(i).GameObject;
            if (child == keep || child.IsDestroyed || child.GetComponent<CannonComponent>() is null) continue;
            Scene.Destroy(child);
        }
    }

    void Puff(Transform mount)
    {
        if (puff is null) return;
        Scene.Instantiate(puff, mount.Position + new Vector3(0f, MountHeight, 0f), Quaternion.Identity, mount);
    }
}
