using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>One cannon on the car: its coefficients, reload timer, muzzles and barrels. It turns toward the aim
/// point, fires volleys from its muzzles in turn and kicks the firing barrel back.</summary>
public class CannonComponent : Component
{
    /// <summary>How far a firing barrel kicks back, along its own axis.</summary>
    public static readonly Vector3 RecoilOffset = new(0f, 0f, -0.5f);
    /// <summary>Seconds a fired bullet takes to grow from nothing to full size.</summary>
    public const float BulletGrowTime = 0.1f;

    public float damageCoeff = 1f;
    public float fireRateCoeff = 1f;
    public int bulletsCount = 1;
    public float bulletSpeed = 250f;
    public float explosionRadius;
    /// <summary>Seconds until this cannon may fire again.</summary>
    public float reloadTimer;
    /// <summary>This cannon's slot in the run's cannon list.</summary>
    public int index;
    /// <summary>Template of the bullet this cannon fires.</summary>
    public Template? BulletPrefab;
    /// <summary>The part of the cannon that pitches.</summary>
    public Transform? PivotBase;
    /// <summary>The muzzles, in firing order: a muzzle's pose is where its bullets start, and its particle effect
    /// (on the muzzle or below it) is its flash.</summary>
    public List<Transform> Pivots = new();
    /// <summary>The barrels, parallel to the muzzles.</summary>
    public List<Transform> Burrels = new();
    public GameData? game;
    /// <summary>The muzzle that fires next.</summary>
    public int pivotNumber;
    public SignalDamageEnemy? signalDamage;

    // The muzzles' flashes, looked up once per muzzle.
    readonly List<ParticleEffect?> flashes = new();
    bool warnedNoBullet;

    /// <summary>Set-up right after the cannon is mounted: it belongs to the run, raises the run's damage signal
    /// and sits exactly on its mount.</summary>
    public void PreStart(GameData game, SignalDamageEnemy signal, int index)
    {
        this.index = index;
        signalDamage = signal;
        this.game = game;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes a super weapon's coefficients (the loot box's cannon).</summary>
    public void Super(SuperWeapon super)
    {
        damageCoeff = super.damageCoeff;
        fireRateCoeff = super.FireRateCoeff;
        bulletsCount = super.BulletsCount;
        bulletSpeed = super.bulletSpeed;
        explosionRadius = super.ExplosionRadius;
    }

    /// <summary>Aiming: the cannon yaws and its pivot base pitches toward the run's aim point.</summary>
    public void Upd()
    {
        if (game is null) return;
        var target = game.TargetingPoint;
        var t = Transform;
        t.LookAt(target);
        t.LocalEulerAngles = new Vector3(0f, t.LocalEulerAngles.Y, 0f);
        var pivot = PivotBase;
        if (pivot is null || pivot.GameObject.IsDestroyed) return;
        pivot.LookAt(target);
        pivot.LocalEulerAngles = new Vector3(pivot.LocalEulerAngles.X, 0f, 0f);
    }

    /// <summary>One volley from the current muzzle: <see cref="bulletsCount"/> bullets, each spread a little more
    /// than the one before, then the muzzle's effects. A laser is stretched to <paramref name="dist"/>.</summary>
    public void Fire(float damage, float dist, float weaponRate)
    {
        var muzzle = CurrentMuzzle();
        if (muzzle is null) return;
        var template = BulletPrefab;
        if (template is null)
        {
            // An authoring slip: the cannon fires the plain tracer rather than nothing, and says so once.
            template = Engine.Templates.Load(CombatTemplates.Tracer);
            if (!warnedNoBullet)
                Log.Error($"Cannon '{Name}' has no bullet template; " + (template is null ? "it fires nothing." : "it fires tracers."));
            warnedNoBullet = true;
            if (template is null) return;
        }

        // A cannon put on by hand, without its set-up, still reports its hits on the run's signal.
        var signal = signalDamage ??= Signals.Get<SignalDamageEnemy>();
        var pool = CombatPool.Of(Scene);
        var position = muzzle.Position;
        var rotation = muzzle.Rotation;
        string? sound = null;
        for (int k = 0; k < bulletsCount; k++)
        {
            var go = pool.Take(template, position, rotation);
            var bullet = go.GetComponent<BulletComponent>();
            if (bullet is null)
            {
                Log.Error($"The bullet template \"{template.Path}\" of cannon '{Name}' has no {nameof(BulletComponent)}; the volley stops.");
                CombatPool.Release(go);
                return;
            }
            var bt = go.Transform;
            if (bullet.parented)
            {
                if (bt.ChildCount > 0) bt.GetChild(0).LocalScale = new Vector3(1f, 1f, dist);
                if (bullet.boxCollider is { } box)
                {
                    box.Size = new Vector3(0.2f, 0.2f, dist);
                    box.Center = new Vector3(0f, 0f, dist * 0.5f);
                }
            }
            else
            {
                bt.LocalScale = Vector3.Zero;
                bt.TweenScale(muzzle.LocalScale, BulletGrowTime);
            }
            // The first bullet flies exactly along the muzzle; each further one strays a little more.
            if (k > 0) bt.LocalEulerAngles += k * Engine.Random.RandomVector3();
            bullet.Prestart(signal, damageCoeff * damage, bulletSpeed);
            bullet.muzzle = muzzle;
            bullet.grown = bullet.parented;
            game?.bullets.Add(bullet);
            sound ??= bullet.fireSound;
        }
        if (!string.IsNullOrEmpty(sound)) Engine.Audio.PlayOneShot(sound, SoundMix.Shot);
        Effects(weaponRate);
    }

    /// <summary>Flash of the current muzzle, recoil of its barrel, then the next muzzle.</summary>
    public void Effects(float weaponRate)
    {
        int n = pivotNumber;
        FlashOf(n)?.Play();
        if ((uint)n < (uint)Burrels.Count && Burrels[n] is { } barrel && !barrel.GameObject.IsDestroyed)
        {
            barrel.KillTweens();
            barrel.LocalPosition = RecoilOffset;
            barrel.TweenLocalPosition(Vector3.Zero, MathF.Min(0.3f, Burrels.Count * weaponRate));
        }
        pivotNumber = My.PlusClamp(pivotNumber, Burrels.Count - 1);
    }

    /// <summary>The muzzle that fires next, or none when it is gone (or the cannon was authored without it).</summary>
    public Transform? CurrentMuzzle()
    {
        int n = pivotNumber;
        if ((uint)n >= (uint)Pivots.Count) return null;
        var m = Pivots[n];
        return m is null || m.GameObject.IsDestroyed ? null : m;
    }

    ParticleEffect? FlashOf(int n)
    {
        if ((uint)n >= (uint)Pivots.Count) return null;
        while (flashes.Count < Pivots.Count) flashes.Add(null);
        var flash = flashes[n];
        if (flash is not null && !flash.IsDestroyed) return flash;
        var muzzle = Pivots[n];
        if (muzzle is null || muzzle.GameObject.IsDestroyed) return null;
        flash = muzzle.GameObject.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        if (flash is null)
        {
            // A muzzle authored without a flash gets the shared one, made once and kept on the muzzle.
            var template = Engine.Templates.Load(CombatTemplates.MuzzleFlash);
            if (template is not null) flash = Scene.Instantiate(template, muzzle).GetComponent<ParticleEffect>();
        }
        flashes[n] = flash;
        return flash;
    }
}
