/*
 * Checks the enemy templates in a headless scene: how each kind is wired, how the walkers differ
 * in size and colour, how one runs and falls apart when killed, and where thrown body parts end
 * up. The tests play the spawner's and the kill's part themselves: the body's colliders are
 * switched off after placing, and at death the body is detached from its root before the root is
 * destroyed, then its parts are made dynamic and pushed. Blast holds the scenario that the ragdoll
 * classes share, each passing in its own enemy kinds.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Content;

public class EnemyTests
{
    /// <summary>
    /// Taken from the enum, so a newly added kind is tested at once and fails until the
    /// configuration has a row for it.
    /// </summary>
    public static TheoryData<enemyType> Types => new(Enum.GetValues<enemyType>());

    /// <summary>
    /// Single throws unless exactly one row matches, so a missing or duplicate kind fails here.
    /// Bosses are looked up in a table of their own, which must therefore hold just one row of type
    /// boss.
    /// </summary>
    static Enemy Row(GameConfig config, enemyType type) =>
        (type == enemyType.boss ? config.bosses : config.enemies).Single(e => e.type == type);

    /// <summary>
    /// Carried kinds have no CharacterController; their one root collider is a trigger instead.
    /// </summary>
    static bool Carried(enemyType t) => t is enemyType.barrelInHands or enemyType.fenceInHands;

    [Theory]
    [MemberData(nameof(Types))]
    public void EveryEnemyKindHasATemplateBuiltTheWayTheSystemsUseIt(enemyType type)
    {
        using var cs = new ContentScene();
        var row = Row(cs.Config, type);
        Assert.NotNull(row.prefab);
        var root = cs.Place(row.prefab, cs.Scene.Create("Point").Transform);

        Assert.Equal(ContentNames.EnemyTag, root.Tag);
        var enemy = root.GetComponent<EnemyComponent>();
        var health = root.GetComponent<HealthComponent>();
        Assert.NotNull(enemy);
        Assert.NotNull(health);
        Assert.Equal(type, enemy.type);
        // The links must lead to this instance's own components, and health and enemy must point
        // back at each other.
        Assert.Same(health, enemy.health);
        Assert.Same(enemy, health.enemy);
        // Same also passes when both sides are null, so a kind without a listener on its root must
        // leave toucher null.
        Assert.Same(root.GetComponent<TriggerListenerComponent>(), enemy.toucher);
        Assert.NotNull(enemy.HandsPoint);

        // Exactly one collider on the root: the key of the enemy for bullets and contacts.
        var rootColliders = root.GetComponents<Collider>();
        Assert.Single(rootColliders);
        if (Carried(type))
        {
            Assert.Null(root.GetComponent<CharacterController>());
            Assert.True(rootColliders[0].IsTrigger);
        }
        else
        {
            Assert.IsType<CharacterController>(rootColliders[0]);
            Assert.Same(rootColliders[0], enemy.controller);
        }

        // The first child is the body: every part a kinematic rigid body with a collider of its own, none of them
        // tagged as an enemy (only the root is registered).
        var body = root.Transform.GetChild(0).GameObject.GetComponent<BodyComponent>();
        Assert.NotNull(body);
        Assert.Same(body, health.body);
        Assert.NotNull(body.rigid);
        // The body's main rigid body sits on the body object itself and must also be in the list,
        // because the kill loops walk only rigids and would otherwise leave it kinematic.
        Assert.Contains(body.rigid, body.rigids);
        Assert.Same(body.rigid, body.GameObject.GetComponent<Rigidbody>());
        foreach (var rb in body.rigids)
        {
            Assert.True(rb.IsKinematic);
            Assert.NotNull(rb.GameObject.GetComponent<Collider>());
        }
        foreach (var c in body.GameObject.GetComponentsInChildren<Collider>())
            Assert.NotEqual(ContentNames.EnemyTag, c.GameObject.Tag);
        // A blob shadow under everything that stands on its own; carried items share their carrier's.
        Assert.Equal(!Carried(type), body.GameObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.CastsShadow));

        // Hard walkers and drums have nothing on the root but the body, which is what stops their blasts.
        if (type is enemyType.hard or enemyType.barrel or enemyType.barrelInHands) Assert.Equal(1, root.Transform.ChildCount);

        // These four kinds walk on limbs, so they alone are required to have an animator, with a
        // driver that swings four limbs on the "Run" parameter.
        if (type is enemyType.light or enemyType.medium or enemyType.hard or enemyType.boss)
        {
            var anim = root.GetComponentInChildren<Animator>();
            Assert.NotNull(anim);
            Assert.Same(anim, enemy.Anim);
            var swing = anim.GetComponent<LimbSwingDriver>();
            Assert.NotNull(swing);
            Assert.Equal("Run", swing.Parameter);
            Assert.Equal(4, swing.LimbCount);
            foreach (var part in new[] { "Head", "ArmL", "ArmR", "LegL", "LegR" })
                Assert.NotNull(body.GetComponentsInChildrenNamed(part));
        }
    }

    [Fact]
    public void TheKindsGrowFromLightToBossAndEachHasItsOwnColours()
    {
        using var cs = new ContentScene();
        // Each call places a fresh copy at the origin and leaves it there. The scene is not
        // stepped in this test, so the overlapping copies have no physics step in which to push
        // each other.
        float Height(enemyType t)
        {
            var go = cs.Scene.Instantiate(Row(cs.Config, t).prefab!, Vector3.Zero, Quaternion.Identity);
            return go.GetComponent<CharacterController>()!.Height;
        }
        Assert.True(Height(enemyType.light) < Height(enemyType.medium));
        Assert.True(Height(enemyType.medium) < Height(enemyType.hard));
        Assert.True(Height(enemyType.hard) < Height(enemyType.boss));
        // Only the shirt colour is compared, so two looks sharing a shirt fail even if their other
        // colours differ.
        var shirts = new[] { EnemyTemplates.Light, EnemyTemplates.Medium, EnemyTemplates.Hard, EnemyTemplates.Boss }.Select(l => l.Shirt).ToList();
        Assert.Equal(shirts.Count, shirts.Distinct().Count());
    }

    [Fact]
    public void AWalkerStandsOnTheRoadRunsWhenAngryAndFallsApartOnTheGroundWhenKilled()
    {
        using var cs = new ContentScene();
        var chunk = cs.Place("Level_1", Vector3.Zero, Quaternion.Identity);
        var point = My.FindChildrenByTag(chunk.Transform, ContentNames.EnemyPointTag)[0];
        var root = cs.Place(Row(cs.Config, enemyType.light).prefab!, point);
        // Half a unit above the point, so the walker has to drop onto the road before the grounded
        // check.
        root.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var enemy = root.GetComponent<EnemyComponent>()!;
        // As the spawner does: the body's colliders wait switched off.
        foreach (var c in root.Transform.GetChild(0).GameObject.GetComponentsInChildren<Collider>()) c.Enabled = false;
        cs.Step();

        var cc = enemy.controller!;
        // Thirty frames at 5 units a second allow up to 2.5 units of fall, ample for the half unit
        // it starts above the point.
        for (int i = 0; i < 30; i++) { cc.Move(new Vector3(0, -5f * ContentScene.Dt, 0)); cs.Step(); }
        Assert.True(cc.IsGrounded);
        Assert.InRange(root.Transform.Position.Y, point.Position.Y - 0.1f, point.Position.Y + 0.1f);

        enemy.Anim!.SetBool("Run", true);
        var start = root.Transform.Position;
        // The limbs are found by path, body then Pelvis then limb, so renaming or moving the
        // Pelvis in the template breaks this test.
        var leg = root.Transform.GetChild(0).Find("Pelvis")!.Find("LegL")!;
        var rest = leg.LocalRotation;
        bool swung = false;
        for (int i = 0; i < 60; i++)
        {
            // Sixty frames at 4 units a second cover about 4 units, which the 3 to 5 range below
            // checks. The downward part keeps the walker pressed to the road.
            cc.Move(root.Transform.Forward * 4f * ContentScene.Dt + new Vector3(0, -4f * ContentScene.Dt, 0));
            cs.Step();
            // The dot product is the cosine of half the angle between the poses, so below 0.99
            // means a swing of more than about 16°. The result is latched because a swinging leg
            // passes through its rest pose again.
            swung |= Quaternion.Dot(rest, leg.LocalRotation) < 0.99f;
        }
        Assert.True(swung, "the legs did not swing while running");

        // Carrying something, the arms hold still while the legs keep running.
        enemy.Anim.SetBool("InHands", true);
        var arm = root.Transform.GetChild(0).Find("Pelvis")!.Find("ArmL")!;
        // One frame lets the new parameter take effect before the arm's pose is sampled; after
        // that the rotation must stay exactly equal for 20 frames.
        cs.Step();
        var held = arm.LocalRotation;
        for (int i = 0; i < 20; i++) cs.Step();
        Assert.Equal(held, arm.LocalRotation);
        Assert.InRange(Vector3.Distance(start, root.Transform.Position), 3f, 5f);

        // A kill: the body is detached, its parts made dynamic with their colliders on, and pushed away.
        var body = root.GetComponent<HealthComponent>()!.body!;
        // The animator goes first, so that it does not go on posing the limbs while physics moves
        // them.
        cs.Scene.Destroy(enemy.Anim);
        var killedAt = body.Transform.Position;
        // The world pose is kept, and the move must come before the root is destroyed, or the body
        // would go with its parent.
        body.Transform.SetParent(chunk.Transform, true);
        cs.Scene.Destroy(root);
        foreach (var rb in body.rigids)
        {
            rb.IsKinematic = false;
            rb.GameObject.GetComponent<Collider>()!.Enabled = true;
            // The added (0, 0.5, -1) throws the parts up and back, and gives a part lying exactly
            // at killedAt a direction: without it a zero vector would be normalised. Such a part
            // gets about (0, 33.5, -67).
            rb.AddForce((Vector3.Normalize(rb.Transform.Position - killedAt + new Vector3(0, 0.5f, -1f))) * 75f, ForceMode.Impulse);
        }
        // 240 frames are four seconds, or about 120 physics steps at the scene's 30 a second.
        cs.Step(240);
        foreach (var rb in body.rigids)
        {
            var p = rb.WorldCenterOfMass;
            Assert.True(p.Y > -0.2f, $"{rb.Name} fell through the ground to {p.Y}");
            Assert.True(Vector3.Distance(p, killedAt) < 30f, $"{rb.Name} flew {Vector3.Distance(p, killedAt)} away");
        }
    }
}

/// <summary>
/// Lookup by name below a component, used to check that a walker's body has all its named parts.
/// </summary>
static class BodyExtensions
{
    /// <summary>
    /// Returns a transform, not components: a depth-first search that starts with c's own transform
    /// and gives the first match, or null when there is none. The stack takes the last child first,
    /// so where names repeat the later sibling's branch wins.
    /// </summary>
    public static Transform? GetComponentsInChildrenNamed(this Component c, string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(c.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Name == name) return t;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return null;
    }
}

/// <summary>
/// Covers the nested-body rule on a hand-built torso and limb, then runs the blast for the light
/// walker and the fence.
/// </summary>
public class RagdollTests
{
    /// <summary>A ragdoll's parts are bodies nested under its torso. When the torso is thrown, a part already lying
    /// still must stay where it lies, not be dragged along with the torso's transform.</summary>
    [Fact]
    public void APartLyingStillStaysPutWhenTheTorsoAboveItIsThrown()
    {
        using var cs = new ContentScene();
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        var ground = cs.Scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var torso = cs.Scene.Create("Torso", new Vector3(0, 0.5f, 0));
        torso.AddComponent<BoxCollider>();
        var torsoRb = torso.AddComponent<Rigidbody>();
        var limb = cs.Scene.Create("Limb", new Vector3(5, 0, 0), torso.Transform);
        limb.AddComponent<BoxCollider>();
        var limbRb = limb.AddComponent<Rigidbody>();
        // Two seconds to settle; the rest position has to be read after this, or the limb's own
        // fall would count as movement.
        cs.Step(120);
        var rest = limb.Transform.Position;

        // A velocity change ignores mass, so the torso sets off at 8 units a second and has to
        // pass z = 3 within the next second.
        torsoRb.AddForce(new Vector3(0, 0, 8), ForceMode.VelocityChange);
        cs.Step(60);

        Assert.True(torso.Transform.Position.Z > 3f);
        Assert.True(Vector3.Distance(rest, limb.Transform.Position) < 0.02f, $"the limb moved from {rest} to {limb.Transform.Position}");
        // The rigid body's position is checked as well as the transform, so the two may not drift
        // apart.
        Assert.True(Vector3.Distance(rest, limbRb.Position) < 0.02f);
    }

    /// <summary>
    /// Two kinds on six chunks give twelve cases.
    /// </summary>
    public static TheoryData<enemyType, int> Cases() => Blast.Cases(enemyType.light, enemyType.fence);

    /// <summary>A blast (the hardest push the game gives, force 200 from below the body) scatters every part of a
    /// walker standing on any enemy point; the parts must come to rest on the ground, not under it.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BlastedBodiesComeToRestOnTheGround(enemyType type, int chunkNumber) => Blast.ComesToRestOnTheGround(type, chunkNumber);
}

// The blast cases play hundreds of physics steps each: the walker types are classes of their own so they run side by side.
public class MediumRagdollTests
{
    /// <summary>
    /// One kind on each of the six chunks.
    /// </summary>
    public static TheoryData<enemyType, int> Cases() => Blast.Cases(enemyType.medium);

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlastedBodiesComeToRestOnTheGround(enemyType type, int chunkNumber) => Blast.ComesToRestOnTheGround(type, chunkNumber);
}

public class HardRagdollTests
{
    public static TheoryData<enemyType, int> Cases() => Blast.Cases(enemyType.hard);

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlastedBodiesComeToRestOnTheGround(enemyType type, int chunkNumber) => Blast.ComesToRestOnTheGround(type, chunkNumber);
}

public class BossRagdollTests
{
    public static TheoryData<enemyType, int> Cases() => Blast.Cases(enemyType.boss);

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlastedBodiesComeToRestOnTheGround(enemyType type, int chunkNumber) => Blast.ComesToRestOnTheGround(type, chunkNumber);
}

/// <summary>
/// The blast scenario and its case lists, shared so that the ragdoll classes differ only in the
/// kinds they pass.
/// </summary>
static class Blast
{
    /// <summary>
    /// Crosses the given kinds with all chunk numbers.
    /// </summary>
    public static TheoryData<enemyType, int> Cases(params enemyType[] types)
    {
        var data = new TheoryData<enemyType, int>();
        foreach (var t in types)
            foreach (int n in Chunks.Numbers) data.Add(t, n);
        return data;
    }

    /// <summary>
    /// Places one enemy of the kind on every enemy point of the chunk, blasts them all in the same
    /// frame and plays one long run for them together. A failure names the part and where it was.
    /// </summary>
    public static void ComesToRestOnTheGround(enemyType type, int chunkNumber)
    {
        using var cs = new ContentScene();
        var chunk = cs.Place("Level_" + chunkNumber, Vector3.Zero, Quaternion.Identity);
        var points = My.FindChildrenByTag(chunk.Transform, ContentNames.EnemyPointTag);
        var row = (type == enemyType.boss ? cs.Config.bosses : cs.Config.enemies).Single(e => e.type == type);
        var bodies = new List<BodyComponent>();
        foreach (var point in points)
        {
            var root = cs.Place(row.prefab!, point);
            foreach (var c in root.Transform.GetChild(0).GameObject.GetComponentsInChildren<Collider>()) c.Enabled = false;
            // The body is remembered rather than the root, because the root is destroyed before
            // the parts are checked.
            bodies.Add(root.GetComponent<HealthComponent>()!.body!);
        }
        // Three frames are a twentieth of a second, longer than one physics step of a thirtieth.
        cs.Step(3);

        foreach (var body in bodies)
        {
            // The root has to be fetched before the body is moved, since afterwards the body's
            // parent is the enemy point.
            var root = body.Transform.Parent!.GameObject;
            var anim = body.GetComponentInChildren<Animator>();
            // Kinds such as the fence may have no animator, so its absence is allowed here.
            if (anim is not null) cs.Scene.Destroy(anim);
            body.Transform.SetParent(root.Transform.Parent, true);
            cs.Scene.Destroy(root);
            // The push comes from one unit below the body's origin: a part at the origin gets (0,
            // 200, 0), and one a unit to the side about (141, 141, 0).
            var from = body.Transform.Position - new Vector3(0, 1f, 0);
            foreach (var rb in body.rigids)
            {
                rb.IsKinematic = false;
                rb.GameObject.GetComponent<Collider>()!.Enabled = true;
                rb.AddForce(Vector3.Normalize(rb.Transform.Position - from) * 200f, ForceMode.Impulse);
            }
        }
        // Eight seconds, about 240 physics steps, for the parts to land and slow down before speed
        // and height are checked.
        cs.Step(480);

        foreach (var body in bodies)
        {
            foreach (var rb in body.rigids)
            {
                var p = rb.WorldCenterOfMass;
                // At rest, and no lower than the river bed: a part that fell through the ground is still falling.
                Assert.True(rb.Velocity.Length() < 1.5f, $"{rb.Name} still moves at {rb.Velocity} at {p}");
                Assert.True(p.Y > -7f, $"{rb.Name} ended at {p}, under the ground");
            }
        }
    }
}
