using System.Collections;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Tweens;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>What bullets do to the ground and to enemies: impact effects, direct hits, explosive shells, and the
/// kill of an enemy (also when the car runs one over). A kill counts once, throws the body as a ragdoll, and for hard
/// zombies and barrels blasts everything close by, which can set off further blasts. It also shows the floating
/// damage numbers and pulses the crosshair.</summary>
public class TargetDestroyerSystem : GameSystem
{
    /// <summary>At most this many floating numbers are on screen at once.</summary>
    public const int MaxFloatingTexts = 30;
    /// <summary>Blast effects built ahead while a run loads: a blast sets off the drums and hard walkers near it, and
    /// a dense level's chains leave a dozen blasts burning at once.</summary>
    public const int BlastsAhead = 16;
    /// <summary>Room made while a run loads for what a dense fight's kills keep at once: killed enemies not yet gone,
    /// thrown bodies waiting to be cleared, colliders a blast's shock finds, and blasts set off inside blasts.</summary>
    public const int KillsAhead = 256, ShockAhead = 1024, BlastDepthAhead = 8;
    /// <summary>Seconds a floating number stays.</summary>
    public const float FloatingTime = 1f;
    /// <summary>Seconds a thrown body lies about before it is cleared away.</summary>
    public const float BodyLifetime = BodyComponent.Lifetime;
    /// <summary>Seconds after its death the run forgets the boss.</summary>
    public const float BossForgetTime = 3f;
    /// <summary>Push of a bullet's kill, and of a blast on its victims.</summary>
    public const float BulletForce = 100f, BlastForce = 200f;
    /// <summary>Speed a blast's shock gives the loose bodies near it (wrecks, thrown bodies), fading to the edge.</summary>
    public const float ShockSpeed = 14f;

    public Template? hardExplosionEffect;
    public Template? barrelExplosionEffect;
    public Template? floatingText;
    /// <summary>The crosshair marker.</summary>
    public RectTransform? TargetImage;
    /// <summary>UI parent of the floating numbers.</summary>
    public Transform? Screen;
    public Material? lightMat, mediumMat, hardMat;
    /// <summary>The victims of the blast being resolved; every blast fills a list of its own.</summary>
    public List<HealthComponent> enemiesInRange = new();
    public Dictionary<enemyType, Material?> dictEnemyTypeMaterial = new();
    public SignalKillEnemy? killEnemy;
    public SignalPushEnemy? PushEnemy;
    public List<DamageFloatingTextComponent> floatingTexts = new();

    readonly List<HealthComponent> noEnemies = new();
    // Blasts nest (a blast's victims blast in turn), so each depth keeps its own list.
    readonly Stack<List<HealthComponent>> spareLists = new();
    readonly List<HealthComponent> bossOnly = new(1);
    // Every enemy killed this run and not yet gone: a kill counts once, and a blast that finds an earlier victim
    // again ends there. The gone (destroyed, or back in their stock) leave it each frame, or a dense run would keep
    // thousands of bodies in memory, and a walker taken again from its stock could not be killed.
    readonly HashSet<HealthComponent> killed = new(KillsAhead);
    static readonly Predicate<HealthComponent> Gone = static h => h.IsDestroyed || !h.GameObject.ActiveInHierarchy;
    // With the life of its walker when it was thrown: one taken again from its stock since is not cleared away.
    readonly Queue<(GameObject Body, float Until, int Life)> thrownBodies = new(KillsAhead);
    readonly List<EnemyComponent> groupScratch = new();
    readonly List<EnemyComponent> prunedScratch = new();
    readonly List<MeshRenderer> skinScratch = new();
    readonly List<Collider> shockScratch = new(ShockAhead);
    readonly List<Rigidbody> shockedScratch = new(ShockAhead / 4);
    Action<BulletComponent, Collider>? damageListener;
    Action<HealthComponent, Transform, float>? killListener;

    public override void OnInit()
    {
        killEnemy = Signals.Get<SignalKillEnemy>();
        PushEnemy = Signals.Get<SignalPushEnemy>();
        killEnemy.AddListener(killListener ??= KillEnemy);
        Signals.Get<SignalDamageEnemy>().AddListener(damageListener ??= Damage);
        dictEnemyTypeMaterial[enemyType.light] = lightMat;
        dictEnemyTypeMaterial[enemyType.medium] = mediumMat;
        dictEnemyTypeMaterial[enemyType.hard] = hardMat;
        // A blast in the middle of the fight shows its effect and a number for each of its victims at once.
        var pool = CombatPool.Of(Scene);
        if (hardExplosionEffect is { } hard) pool.Warm(hard, BlastsAhead);
        if (barrelExplosionEffect is { } barrel) pool.Warm(barrel, BlastsAhead);
        if (floatingText is { } number) pool.Warm(number, MaxFloatingTexts);
        while (spareLists.Count < BlastDepthAhead) spareLists.Push(new List<HealthComponent>(KillsAhead / 4));
    }

    // ---- routing ----

    /// <summary>A bullet met a collider: the collider's tag decides what happens.</summary>
    public void Damage(BulletComponent bullet, Collider collider)
    {
        if (bullet is null || collider is null) return;
        var tag = collider.GameObject.Tag;
        bool ground = tag == config.GroundTag;
        bool enemy = tag == config.EnemyTag;
        if (bullet.explosionRadius != 0f)
        {
            List<HealthComponent>? list = null;
            if (game.bossLevel && Alive(game.boss))
            {
                bossOnly.Clear();
                if (game.bossHealth is { } bh && !bh.IsDestroyed) bossOnly.Add(bh);
                list = bossOnly;
            }
            else if (ground)
            {
                // Ground outside every chunk has nobody standing on it.
                list = collider.GameObject.GetComponentInParent<ChunkComponent>()?.enemies ?? noEnemies;
            }
            else if (enemy)
            {
                list = HealthOf(collider)?.enemy?.chunk?.enemies ?? noEnemies;
            }
            if (list is not null) BulletExplosion(bullet, list);
            return;
        }
        if (ground) HitGround(bullet, collider);
        else if (enemy) DamageEnemy(bullet, collider);
    }

    public void HitGround(BulletComponent bullet, Collider collider)
    {
        if (bullet.hitGroundEffect is { } fx)
            CombatPool.Of(Scene).Take(fx, bullet.Transform.Position, Quaternion.Identity, collider.Transform);
        game.DestroyBullet(bullet);
    }

    public void DamageEnemy(BulletComponent bullet, Collider collider)
    {
        var hp = HealthOf(collider);
        if (hp is null)
        {
            Log.Error($"'{collider.Name}' is tagged as an enemy but no enemy is registered for it; the bullet stops there.");
            game.DestroyBullet(bullet);
            return;
        }
        DamageEnemy(bullet, hp);
    }

    /// <summary>The blast of an explosive bullet: every live enemy of <paramref name="enemies"/> within its radius
    /// takes a direct hit. A blast that catches nobody leaves the bullet flying.</summary>
    public void BulletExplosion(BulletComponent bullet, List<HealthComponent> enemies)
    {
        game.Vibro(HapticKind.MediumImpact);
        var copy = RentList();
        copy.AddRange(enemies);
        var at = bullet.Transform.Position;
        if (bullet.hitEnemyEffect is { } fx) CombatPool.Of(Scene).Take(fx, at, Quaternion.Identity);
        Engine.Audio.PlayOneShot(SoundBank.Explosion, 0.8f);
        CameraShake.Kick(game.Cam, 0.35f);
        float r = bullet.explosionRadius;
        for (int i = copy.Count - 1; i >= 0; i--)
        {
            var e = copy[i];
            if (!Alive(e)) continue;
            if (Vector3.Distance(e.Transform.Position, at) <= r) DamageEnemy(bullet, e);
        }
        ReturnList(copy);
    }

    /// <summary>A direct hit on an enemy. A carrier's barrel or fence takes the hits meant for its carrier.</summary>
    public void DamageEnemy(BulletComponent bullet, HealthComponent HP)
    {
        game.Vibro(HapticKind.LightImpact);
        var enemy = HP.enemy;
        var h = HP;
        var hands = enemy?.HandsPoint;
        if (hands is not null && !hands.GameObject.IsDestroyed && hands.ChildCount > 0
            && game.dictTransformEnemy.TryGetValue(hands.GetChild(0), out var carried) && carried.health is { } ch)
            h = ch;
        game.TargetingHealth = h;
        h.health -= bullet.damage;

        if (bullet.hitEnemyEffect is { } fx)
        {
            var chunk = enemy?.chunk;
            var parent = chunk is not null && !chunk.IsDestroyed ? chunk.Transform : null;
            CombatPool.Of(Scene).Take(fx, bullet.Transform.Position, Quaternion.Identity, parent);
        }
        Engine.Audio.PlayOneShot(SoundBank.Hit, 0.6f);
        TargeterEffect();
        FloatingText(bullet.damage, HP.Transform);

        if (h.health <= 0f) (killEnemy ??= Signals.Get<SignalKillEnemy>()).Dispatch(h, bullet.Transform, BulletForce);

        if (enemy is not null && !enemy.angree)
        {
            // A shot zombie wakes its whole group.
            var group = enemy.Transform.Parent;
            groupScratch.Clear();
            if (group is not null) group.GameObject.GetComponentsInChildren(groupScratch);
            else groupScratch.Add(enemy);
            for (int i = 0; i < groupScratch.Count; i++) groupScratch[i].angree = true;
            groupScratch.Clear();
        }
        game.DestroyBullet(bullet);
    }

    // ---- kills ----

    /// <summary>Kills an enemy: it counts once, its body is thrown, a hard zombie or barrel blasts its neighbours,
    /// and the boss's death starts the end of its level. An enemy killed before is only cleared away.</summary>
    public void KillEnemy(HealthComponent HP, Transform hitter, float force)
    {
        // One back in its stock is gone as a destroyed one is.
        if (HP is null || HP.IsDestroyed || !HP.GameObject.ActiveInHierarchy) return;
        var enemy = HP.enemy;
        var type = enemy?.type ?? enemyType.light;
        var hpObject = HP.GameObject;
        var body = HP.body is { IsDestroyed: false } b ? b : null;

        if (IsKilled(HP))
        {
            // What is left of it after an earlier kill (the root of a blasted barrel) just goes.
            if (type != enemyType.boss) Retire(hpObject, null);
            return;
        }

        killed.Add(HP);
        game.zombiesKilled++;
        KillFeel();
        // The dead no longer touch the car: the contact handler ignores untagged objects, and the movement pass
        // never meets it again.
        hpObject.Tag = "Untagged";
        PruneEnemies(hpObject);

        if (type is enemyType.light or enemyType.medium or enemyType.hard)
        {
            // A walker from a stock goes back to it whole once its body is cleared away: its animator is only
            // switched off.
            var anim = hpObject.GetComponentInChildren<Animator>(includeInactive: true);
            if (anim is not null && StockShelf.Find(Scene)?.InPlay(hpObject) == true) anim.Enabled = false;
            else if (anim is not null) Scene.Destroy(anim);
        }

        if (body is null)
        {
            if (type != enemyType.boss) Retire(hpObject, null);
            return;
        }

        var bodyT = body.Transform;
        var hpT = HP.Transform;
        Transform? newParent = type switch
        {
            enemyType.boss => null,
            enemyType.barrelInHands or enemyType.fenceInHands => hpT.Parent?.Parent?.Parent,
            _ => hpT.Parent?.Parent,
        };
        bodyT.SetParent(newParent, true);

        switch (type)
        {
            case enemyType.fenceInHands:
                bodyT.TweenScale(Vector3.Zero, 0.5f);
                ClearAwayLater(body, hpObject);
                break;
            case enemyType.hard:
            case enemyType.barrel:
            case enemyType.barrelInHands:
                Retire(hpObject, body.GameObject);
                Blast(HP, body, newParent, type == enemyType.hard ? hardExplosionEffect : barrelExplosionEffect);
                ClearAway(body.GameObject, StockShelf.Find(Scene)?.LifeOf(hpObject) ?? -1);
                return;
            case enemyType.boss:
                ClearAwayLater(body, hpObject);
                if (hardExplosionEffect is { } bossFx)
                {
                    var fx = CombatPool.Of(Scene).Take(bossFx, bodyT.Position + new Vector3(0f, 10f, 0f), Quaternion.Identity);
                    fx.Transform.LocalScale = new Vector3(10f);
                }
                Engine.Audio.PlayOneShot(SoundBank.Explosion);
                CameraShake.Kick(game.Cam, 0.8f);
                bodyT.TweenScale(Vector3.Zero, 0.5f);
                StartRoutine(BossDie());
                return;
            default:
                ClearAwayLater(body, hpObject);
                break;
        }

        Retire(hpObject, body.GameObject);
        (PushEnemy ??= Signals.Get<SignalPushEnemy>()).Dispatch(hitter, force, body);

        if (type is enemyType.light or enemyType.medium or enemyType.hard
            && dictEnemyTypeMaterial.TryGetValue(type, out var skin) && skin is not null)
        {
            skinScratch.Clear();
            body.GameObject.GetComponentsInChildren(skinScratch, includeInactive: true);
            for (int i = 0; i < skinScratch.Count; i++) skinScratch[i].SharedMaterial = skin;
            skinScratch.Clear();
        }

        if (body.GetComponent<EnemyComponent>() is not null && body.GetComponent<Rigidbody>() is { } rb)
        {
            rb.Enabled = true;
            rb.IsKinematic = false;
        }
    }

    /// <summary>A hard zombie's or barrel's blast: every live enemy of its chunk within
    /// <see cref="GameConfig.enemyHardExplosionRadius"/> shows the health it had left and dies.</summary>
    void Blast(HealthComponent HP, BodyComponent body, Transform? newParent, Template? effect)
    {
        var at = body.Transform.Position;
        if (effect is not null) CombatPool.Of(Scene).Take(effect, at + new Vector3(0f, 5f, 0f), Quaternion.Identity, newParent);
        Engine.Audio.PlayOneShot(SoundBank.Explosion);

        var roster = HP.enemy?.chunk?.enemies;
        if (roster is null) return;
        var victims = RentList();
        float r = config.enemyHardExplosionRadius;
        for (int i = 0; i < roster.Count; i++)
        {
            var e = roster[i];
            if (Alive(e) && Vector3.Distance(e.Transform.Position, at) <= r) victims.Add(e);
        }
        // The field names the blast being resolved; nested blasts take it over while they run.
        enemiesInRange = victims;
        var hitter = body.Transform;
        for (int i = 0; i < victims.Count; i++)
        {
            var v = victims[i];
            if (!Alive(v)) continue;
            // The number shows the health the victim had left.
            if (!IsKilled(v)) FloatingText(v.health, v.Transform);
            KillEnemy(v, hitter, BlastForce);
        }
        ReturnList(victims);
        Shock(at, r);
    }

    /// <summary>Whatever lies loose near a blast is thrown about: the look of it only, it deals no damage. A car is
    /// not loose: a chain of blasts beside the player's car would add up its kicks and fling it off the road.</summary>
    void Shock(Vector3 at, float radius)
    {
        shockScratch.Clear();
        Engine.Physics.OverlapSphere(at, radius, shockScratch);
        shockedScratch.Clear();
        for (int i = 0; i < shockScratch.Count; i++)
        {
            var rb = shockScratch[i].AttachedRigidbody;
            if (rb is null || rb.IsKinematic || shockedScratch.Contains(rb)) continue;
            if (game.Car is { } car && ReferenceEquals(rb.GameObject, car.GameObject)) continue;
            shockedScratch.Add(rb);
            rb.AddExplosionForce(ShockSpeed, at, radius, 3f, ForceMode.VelocityChange);
        }
        shockScratch.Clear();
        shockedScratch.Clear();
    }

    /// <summary>After <see cref="BodyLifetime"/> seconds a thrown body is cleared away. Every body waits as long, so
    /// they fall due in the order they were thrown: one queue, and a kill makes no routine.</summary>
    void ClearAwayLater(BodyComponent body, GameObject root) =>
        thrownBodies.Enqueue((body.GameObject, Time.TimeSinceStart + BodyLifetime, StockShelf.Find(Scene)?.LifeOf(root) ?? -1));

    // A killed enemy's root leaves play at the end of the frame: back to its stock (whole once its thrown body is
    // cleared away), or destroyed when no stock made it.
    void Retire(GameObject root, GameObject? thrown)
    {
        if (StockShelf.Find(Scene)?.Retire(root, thrown) != true) Scene.Destroy(root);
    }

    // A thrown body is cleared away: its walker goes back to its stock whole, or it is destroyed.
    void ClearAway(GameObject body, int life)
    {
        if (StockShelf.Find(Scene)?.ClearAway(body, life) != true) Scene.Destroy(body);
    }

    /// <summary>Thrown bodies still waiting to be cleared away.</summary>
    public int ThrownBodyCount => thrownBodies.Count;

    // Every frame, whatever the game's state, as the clearing away ran before.
    protected override void Update()
    {
        if (killed.Count > 0) killed.RemoveWhere(Gone);
        float now = Time.TimeSinceStart;
        while (thrownBodies.Count > 0 && thrownBodies.Peek().Until <= now)
        {
            var (go, _, life) = thrownBodies.Dequeue();
            if (GameObject.Exists(go)) ClearAway(go, life);
        }
    }

    /// <summary>Three seconds after its death the run forgets the boss: the level's end can come.</summary>
    public IEnumerator BossDie()
    {
        yield return Wait.Seconds(BossForgetTime);
        game.bossHealth = null;
        game.boss = null;
    }

    /// <summary>Whether <paramref name="hp"/> has been killed already (its object may still be there until the
    /// frame ends) or is on its way out.</summary>
    public bool IsKilled(HealthComponent hp) =>
        killed.Contains(hp) || hp.IsDestroyed || hp.GameObject.IsDestroyPending || !hp.GameObject.ActiveInHierarchy;

    // The killed enemy and whatever it carried leave the run's enemy list now, wherever they stand.
    void PruneEnemies(GameObject root)
    {
        prunedScratch.Clear();
        root.GetComponentsInChildren(prunedScratch, includeInactive: true);
        var list = game.enemies;
        for (int i = 0; i < prunedScratch.Count; i++) list.Remove(prunedScratch[i]);
        prunedScratch.Clear();
    }

    // ---- feedback ----

    /// <summary>How hard a kill jolts the view: a nudge, beside a blast's 0.35.</summary>
    public const float KillShake = 0.12f;
    /// <summary>The crosshair's colour for a moment after a kill.</summary>
    public static readonly Color KillFlashColor = new(1f, 1f, 1f, 1f);
    /// <summary>Seconds the crosshair takes to go from the kill's white back to its own colour.</summary>
    public const float KillFlashTime = 0.3f;
    Color? crosshairColor;
    int lastKillFeelFrame = -1;

    /// <summary>A kill answers at once: the crosshair flashes white and the view jolts a little, once a frame however
    /// many a blast takes.</summary>
    void KillFeel()
    {
        int frame = Time.FrameCount;
        if (frame == lastKillFeelFrame) return;
        lastKillFeelFrame = frame;
        CameraShake.Kick(game.Cam, KillShake);
        if (TargetImage is not { IsDestroyed: false } marker || marker.GetComponent<Image>() is not { } ring) return;
        crosshairColor ??= ring.Color;
        Engine.Tweens.Kill(ring);
        ring.Color = KillFlashColor;
        ring.TweenColor(crosshairColor.Value, KillFlashTime);
    }

    /// <summary>The crosshair pulses on every hit.</summary>
    public void TargeterEffect()
    {
        var marker = TargetImage;
        if (marker is null || marker.IsDestroyed) return;
        var t = marker.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        t.TweenScale(new Vector3(1f, 1f, 1f), 0.25f);
    }

    /// <summary>Shows "-damage" a little above <paramref name="pos"/> for a second, unless
    /// <see cref="MaxFloatingTexts"/> numbers are already up.</summary>
    public void FloatingText(float damage, Transform pos)
    {
        if (floatingTexts.Count >= MaxFloatingTexts) return;
        var shown = ShowFloating(Scene, floatingText, Screen, game.Cam, damage, pos, floatingTexts, FloatingTime);
        if (shown is not null) floatingTexts.Add(shown);
    }

    /// <summary>A floating number from <paramref name="template"/> under <paramref name="screen"/>, over a random
    /// point a little above <paramref name="pos"/>; it takes itself off <paramref name="list"/> when it goes.</summary>
    internal static DamageFloatingTextComponent? ShowFloating(Scene scene, Template? template, Transform? screen, Camera? cam,
        float damage, Transform pos, List<DamageFloatingTextComponent> list, float seconds)
    {
        if (template is null || screen is null || screen.GameObject.IsDestroyed || cam is null || cam.IsDestroyed) return null;
        var point = pos.Position + scene.Engine.Random.RandomVector3(-2f, 2f, 2f, 6f, -2f, 2f);
        var sp = cam.WorldToScreenPoint(point);
        // A point behind the camera projects mirrored, into the top corners, and one off the screen is unreadable.
        if (!OnScreen(sp, scene.Engine)) return null;
        var go = CombatPool.Of(scene).Take(template, screen);
        var floating = go.GetComponent<DamageFloatingTextComponent>();
        if (floating is null)
        {
            Platform.Log.Error($"The floating number template \"{template.Path}\" has no {nameof(DamageFloatingTextComponent)}.");
            CombatPool.Release(go);
            return null;
        }
        floating.Show(damage, new Vector2(sp.X, sp.Y), list, seconds);
        return floating;
    }

    // ---- helpers ----

    static bool OnScreen(Vector3 screenPoint, Engine engine) =>
        screenPoint.Z > 0f && screenPoint.X >= 0f && screenPoint.Y >= 0f && screenPoint.X <= engine.ScreenWidth && screenPoint.Y <= engine.ScreenHeight;

    HealthComponent? HealthOf(Collider collider)
    {
        if (game.dictColliderEnemy.TryGetValue(collider, out var e) && e.health is { } h) return h;
        // Another collider on an enemy's root (its controller) stands for the same enemy.
        if (game.dictTransformEnemy.TryGetValue(collider.Transform, out e) && e.health is { } h2) return h2;
        return null;
    }

    static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    List<HealthComponent> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<HealthComponent>();

    void ReturnList(List<HealthComponent> list)
    {
        list.Clear();
        spareLists.Push(list);
    }
}
