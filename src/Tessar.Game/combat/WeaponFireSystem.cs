
namespace Tessar;

/// <summary>Reloads and fires the car's cannons while the finger is down, then moves every live bullet one step.</summary>
public class WeaponFireSystem : GameSystem
{
    bool warnedNoCar;

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Slow-motion moments give the player more shots for the same stretch of game time.
        float m = config.slowMoFireRateIncrease && (game.closeTouched || game.hordeTouched) ? 2f : 1f;
        bool haveWeapon = CurrentWeapon(out float weaponPower, out float weaponRate);
        float dist = MathF.Min(config.maxLaserDistance, game.TargetingDistance);

        var cannons = game.cannons;
        for (int i = 0; i < cannons.Count; i++)
        {
            var cannon = cannons[i];
            if (cannon is null || cannon.IsDestroyed) continue;
            cannon.reloadTimer -= dt * m;
            if (!haveWeapon || !game.fingerTouched || cannon.reloadTimer > 0f) continue;
            // A fresh interval, not added to what was left: a cannon never fires twice in one frame.
            cannon.reloadTimer = cannon.fireRateCoeff * weaponRate;
            cannon.Fire(weaponPower, dist, weaponRate);
        }

        // Once per frame, after every cannon has fired: bullets fly at their own speed however many cannons there
        // are, and keep flying when there are none.
        BulletsBehaviour();
    }

    /// <summary>The flight step: lasers follow the muzzle that fired them, every other bullet moves along its
    /// forward; bullets that are gone or have outlived their template's lifetime leave the list.</summary>
    public void BulletsBehaviour()
    {
        float dt = Time.DeltaTime;
        var bullets = game.bullets;
        for (int i = bullets.Count - 1; i >= 0; i--)
        {
            var b = bullets[i];
            if (b is null || !CombatPool.IsLive(b.GameObject))
            {
                bullets.RemoveAt(i);
                continue;
            }
            b.age += dt;
            if (b.lifeTime > 0f && b.age >= b.lifeTime)
            {
                bullets.RemoveAt(i);
                b.Despawn();
                continue;
            }
            var t = b.Transform;
            if (b.parented)
            {
                var muzzle = b.muzzle;
                if (muzzle is not null && !muzzle.GameObject.IsDestroyed) t.Position = muzzle.Position;
                continue;
            }
            if (!b.grown && b.age >= CannonComponent.BulletGrowTime) b.RefreshTrigger();
            t.Position += t.Forward * (b.speed * dt);
        }
    }

    /// <summary>The current car's weapon power (damage per bullet) and rate (seconds between volleys).</summary>
    bool CurrentWeapon(out float power, out float rate)
    {
        var cars = player.carUpgrades;
        int car = player.currentCar;
        if ((uint)car < (uint)cars.Count && cars[car] is { } upgrade)
        {
            power = upgrade.weaponPower;
            rate = upgrade.weaponRate;
            return true;
        }
        power = rate = 0f;
        if (!warnedNoCar && game.cannons.Count > 0)
        {
            warnedNoCar = true;
            Log.Error($"The current car {car} has no upgrade record ({cars.Count} cars are known); its cannons hold fire.");
        }
        return false;
    }
}
