using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Physics;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>What bullets do to destructible props and loot boxes: each hit takes health off; the hit that breaks a
/// prop pays its price at once (whole money only), lets its pieces fall apart under physics and, for a loot box,
/// opens the lid and hands out the super weapon. A broken prop lets later bullets pass.</summary>
public class HitDestructibleSystem : GameSystem
{
    /// <summary>Seconds a prop's floating number stays.</summary>
    public const float FloatingTime = 1f;
    /// <summary>The tag a broken prop's collider is given so bullets pass the wreck.</summary>
    public const string Untagged = "Untagged";

    public Template? floatingText;
    /// <summary>UI parent of the floating numbers.</summary>
    public Transform? Screen;
    /// <summary>Floating numbers on screen; each leaves the list when it goes.</summary>
    public List<DamageFloatingTextComponent> floatingTexts = new();
    /// <summary>Coins that carry a broken prop's pay to the money label.</summary>
    public CoinFlight? coins;

    Action<BulletComponent, Collider>? damageListener;

    public override void OnInit() => Signals.Get<SignalDamageEnemy>().AddListener(damageListener ??= Damage);

    /// <summary>Only colliders tagged as destructible are this system's.</summary>
    public void Damage(BulletComponent bullet, Collider collider)
    {
        if (bullet is null || collider is null) return;
        if (config.destructibleTag is null || collider.GameObject.Tag != config.destructibleTag) return;
        HitDestructible(bullet, collider);
    }

    public void HitDestructible(BulletComponent bullet, Collider collider)
    {
        var at = bullet.Transform.Position;
        if (bullet.hitGroundEffect is { } fx) CombatPool.Of(Scene).Take(fx, at, Quaternion.Identity, collider.Transform);
        FloatingText(bullet.damage, collider.Transform);

        if (!game.dictColliderDestr.TryGetValue(collider, out var prop) || prop.IsDestroyed || prop.health is null)
        {
            Log.Error($"'{collider.Name}' is tagged as destructible but no prop is registered for it; the bullet stops there.");
            game.DestroyBullet(bullet);
            return;
        }

        var health = prop.health;
        health.health -= bullet.damage;
        if (health.health <= 0f) Break(prop, bullet.Transform);
        game.DestroyBullet(bullet);
    }

    void Break(DestructibleComponent prop, Transform hitter)
    {
        var collider = prop.colliderr;
        if (collider is not null) collider.Enabled = false;
        var data = prop.data;
        if (data is not null && data.lootbox)
        {
            var t = prop.Transform;
            if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 1)
                t.GetChild(0).GetChild(1).TweenLocalRotation(Quat.Euler(-100f, 0f, 0f), 0.35f);
            Signals.Get<SignalLootBoxDestroyed>().Dispatch(t.Position);
        }
        // Money moves in whole units only.
        int pay = data is null ? 0 : (int)data.cost;
        player.Money = PlayerRecordLimits.AddMoney(player.Money, pay);
        if (pay > 0)
        {
            Engine.Audio.PlayOneShot(SoundBank.Coin, 0.7f);
            coins?.LaunchFromWorld(game.Cam, prop.Transform.Position + Vector3.UnitY, pay);
        }
        Push(prop, hitter);
        Scene.Destroy(prop);
        if (collider is not null) collider.GameObject.Tag = Untagged;
    }

    /// <summary>The prop falls apart: its pieces get their colliders and become free bodies.</summary>
    public void Push(DestructibleComponent target, Transform hitter)
    {
        var colliders = target.colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is { } c && !c.IsDestroyed) c.Enabled = true;
        var rigids = target.rigids;
        for (int i = 0; i < rigids.Count; i++)
            if (rigids[i] is { } rb && !rb.IsDestroyed) rb.IsKinematic = false;
    }

    /// <summary>Shows "-damage" over the prop for a second.</summary>
    public void FloatingText(float damage, Transform pos)
    {
        var shown = TargetDestroyerSystem.ShowFloating(Scene, floatingText, Screen, game.Cam, damage, pos, floatingTexts, FloatingTime);
        if (shown is not null) floatingTexts.Add(shown);
    }
}
