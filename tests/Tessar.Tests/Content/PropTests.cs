/*
 * Builds the prop of each shipped destructibles row at a real destructible point of a placed
 * chunk, and checks first its wiring, then its behaviour. A loot box row ends after its lid is
 * turned by hand and measured. Any other prop has the result of breaking applied directly to its
 * colliders and bodies, with no hit involved, and the scene is then stepped so physics can settle
 * the pieces. The wiring checks come first because the later steps read the component's own lists.
 */
using System.Numerics;

namespace Tessar.Tests.Content;

public class PropTests
{
    /// <summary>
    /// Indexes from 0 to Count - 1; the test looks the row up again in its own scene's config.
    /// </summary>
    public static TheoryData<int> Rows => new(Enumerable.Range(0, ShippedConfig.Destructibles().Count));

    /// <summary>Every prop row builds a prop the hit system can use; broken on a chunk's verge, its pieces fall
    /// apart and come to rest on the ground, and a loot box opens its lid instead.</summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryPropIsHittableAndBreaksOntoTheGround(int row)
    {
        using var cs = new ContentScene();
        var data = cs.Config.destructibles[row];
        Assert.NotNull(data.prefab);
        var chunk = cs.Place("Level_1", Vector3.Zero, Quaternion.Identity);
        var point = My.FindChildrenByTag(chunk.Transform, ContentNames.DestructiblePointTag)[0];
        var root = cs.Scene.Instantiate(data.prefab, point.Position, Quaternion.Identity, point);
        cs.Step();

        Assert.Equal(ContentNames.DestructibleTag, root.Tag);
        var prop = root.GetComponent<DestructibleComponent>();
        Assert.NotNull(prop);
        Assert.NotNull(prop.health);
        Assert.Same(root.GetComponent<HealthComponent>(), prop.health);
        Assert.NotNull(prop.colliderr);
        Assert.Same(root, prop.colliderr.GameObject);
        Assert.True(prop.colliderr.IsTrigger, "the prop's collider would block the car");
        Assert.True(prop.colliderr.IsRegistered);

        if (data.lootbox)
        {
            Assert.Empty(prop.rigids);
            var lid = root.Transform.GetChild(0).GetChild(1);
            Assert.Equal("Lid", lid.Name);
            var closedTop = lid.TransformPoint(new Vector3(0, 0.25f, 0.8f));
            lid.LocalEulerAngles = new Vector3(-100f, 0f, 0f);
            // The lid swings up, over the back, away from the oncoming car.
            var openTop = lid.TransformPoint(new Vector3(0, 0.25f, 0.8f));
            Assert.True(openTop.Y > closedTop.Y + 0.3f, "the lid does not open upward");
            Assert.True(openTop.Z > closedTop.Z, "the lid opens toward the car");
            return;
        }

        Assert.NotEmpty(prop.rigids);
        // Loose pieces need a body and a collider each, so the two lists must be equally long.
        Assert.Equal(prop.rigids.Count, prop.colliders.Count);
        foreach (var c in prop.colliders) Assert.False(c.Enabled, $"{c.Name}'s collider is on before the prop breaks");
        foreach (var rb in prop.rigids) Assert.True(rb.IsKinematic);

        // What breaking does: the pieces' spheres on, the bodies dynamic.
        prop.colliderr.Enabled = false;
        foreach (var c in prop.colliders) c.Enabled = true;
        foreach (var rb in prop.rigids) rb.IsKinematic = false;
        // Taken before stepping, because the topple check compares each piece with its own
        // starting rotation.
        var before = prop.rigids.Select(r => r.Transform.Rotation).ToList();
        cs.Step(240);

        bool anyToppled = false;
        for (int i = 0; i < prop.rigids.Count; i++)
        {
            var rb = prop.rigids[i];
            var p = rb.WorldCenterOfMass;
            Assert.True(p.Y > -0.2f && p.Y < 3f, $"{rb.Name} ended at {p}");
            Assert.True(Vector3.Distance(p, point.Position) < 6f, $"{rb.Name} rolled away to {p}");
            Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Name} still moves");
            // The dot of two unit quaternions is the cosine of half the angle between them, so
            // 0.95 means about 36 degrees of turn. Abs is needed because q and -q are the same
            // rotation.
            anyToppled |= MathF.Abs(Quaternion.Dot(before[i], rb.Transform.Rotation)) < 0.95f;
        }
        Assert.True(anyToppled, "no piece fell over");
    }
}
