using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>One bullet (or laser): what it deals and how it flies. Its trigger volume sits on its root object and
/// reports every collider it meets through <see cref="signal"/>; the damage systems decide what the contact does.</summary>
public class BulletComponent : Component, ITriggerHandler
{
    public float damage;
    /// <summary>0: hits what it touches; above 0: explodes.</summary>
    public float explosionRadius;
    public float speed = 250f;
    public bool super;
    /// <summary>Destroyed by its first damaging contact; false for lasers and piercing shots.</summary>
    public bool singleTimeUse = true;
    /// <summary>A laser: stretched to the aim distance and kept on the muzzle that fired it.</summary>
    public bool parented;
    public BoxCollider? boxCollider;
    public Template? hitGroundEffect;
    public Template? hitEnemyEffect;
    public SignalDamageEnemy? signal;

    /// <summary>Seconds the bullet lives when nothing consumes it (0: until something does). Authored with the
    /// template; a laser's flash is its lifetime.</summary>
    public float lifeTime;
    /// <summary>The sound of the volley that fires this bullet.</summary>
    public string fireSound = Tessar.Platform.Audio.SoundBank.LightGun;

    /// <summary>The muzzle this bullet left; a laser rides on it.</summary>
    public Transform? muzzle;
    /// <summary>Seconds since the volley.</summary>
    public float age;
    /// <summary>The trigger was rebuilt at the bullet's grown size.</summary>
    internal bool grown;
    /// <summary>Used up: a single-use bullet meets nothing more after its first damaging contact.</summary>
    public bool spent;

    /// <summary>Set-up right after the bullet is cloned.</summary>
    public void Prestart(SignalDamageEnemy Signal, float Damage, float Speed)
    {
        signal = Signal;
        damage = Damage;
        speed = Speed;
        age = 0f;
        grown = false;
        spent = false;
        muzzle = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        signal?.Dispatch(this, other);
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Takes a spent bullet out of the fight at the end of the frame: back to its pool, or destroyed.</summary>
    public void Despawn()
    {
        spent = true;
        CombatPool.Release(GameObject);
    }

    /// <summary>The volume's shape is built from the object's scale when it joins the world; a bullet that grew from
    /// nothing after its volley has its volume rebuilt once at full size.</summary>
    internal void RefreshTrigger()
    {
        grown = true;
        var c = boxCollider ?? (Collider?)GetComponent<Collider>();
        if (c is null || !c.IsTrigger) return;
        c.IsTrigger = false;
        c.IsTrigger = true;
    }
}
