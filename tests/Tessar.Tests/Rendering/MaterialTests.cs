/*
 * Checks how renderers share materials and take copies of their own, and how colours and flags are
 * packed into an instance matrix. A renderer draws with its ActiveMaterial, which is the shared
 * material until its Material is read or its colour set; from then on it is a private copy. The
 * packing tests send values through Pack and Unpack and compare what comes back.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ChangingOneRenderersOwnMaterialLeavesTheOthersSharingItAlone()
    {
        var shared = new Material("Zombie", Color.Green);
        MeshRenderer a = null!, b = null!;
        using var engine = TestKit.Engine(s =>
        {
            a = MeshRenderer.Attach(s.Create("A"), Primitives.Cube, shared);
            b = MeshRenderer.Attach(s.Create("B"), Primitives.Cube, shared);
        });

        // Reading Material makes the renderer's copy, and the colour goes to that copy. The checks
        // on b go through ActiveMaterial, which makes none, so b still has no material of its own.
        a.Material.Color = Color.Red;

        Assert.Equal(Color.Red, a.ActiveMaterial!.Color);
        Assert.Equal(Color.Green, b.ActiveMaterial!.Color);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.False(b.HasOwnMaterial);
        // A second read returns the copy already made rather than a new one.
        Assert.Same(a.Material, a.Material);
    }

    /// <summary>
    /// One change for each way of writing to a material. "named colour" reaches the emission
    /// through its property name, and the last two add properties the material did not have.
    /// </summary>
    public static TheoryData<string, Action<Material>> Changes => new()
    {
        { "colour", m => m.Color = Color.Red },
        { "emission", m => m.EmissionColor = Color.Red },
        { "blend", m => m.Blend = BlendMode.Additive },
        { "unlit", m => m.Unlit = true },
        { "fog", m => m.ReceivesFog = false },
        { "named colour", m => m.SetColor(Material.EmissionProperty, Color.Red) },
        { "other colour", m => m.SetColor("_Rim", Color.Red) },
        { "number", m => m.SetFloat("_Glossiness", 1f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AReadOnlyMaterialRefusesAChangeWithOneLine_WhileARenderersCopyOfItTakesIt(string change, Action<Material> apply)
    {
        var shared = new Material("Shared", Color.Green).MakeReadOnly();
        MeshRenderer r = null!;
        using var engine = TestKit.Engine(s => r = MeshRenderer.Attach(s.Create("A"), Primitives.Cube, shared));
        // Opened after the scene is built, so the counts below cover only what the changes log.
        using var log = new LogCapture();

        apply(shared);
        Assert.Single(log.Errors);
        // A fresh material with the same arguments shows what the shared one must still look like;
        // the two false values stand for the properties that must not have been added.
        var untouched = new Material("Shared", Color.Green);
        Assert.Equal((untouched.Color, untouched.EmissionColor, untouched.Blend, untouched.Unlit, untouched.ReceivesFog, false, false),
            (shared.Color, shared.EmissionColor, shared.Blend, shared.Unlit, shared.ReceivesFog, shared.HasProperty("_Rim"), shared.HasProperty("_Glossiness")));

        apply(r.Material);
        // Still the one error from before: the change to the copy logged nothing, because a copy
        // of a read-only material can be written to.
        Assert.Single(log.Errors);
        Assert.False(r.Material.IsReadOnly, change);
    }

    [Fact]
    public void ARenderersColourIsItsOwnMaterialsColourAndItsCopyBelongsToItsObject()
    {
        var shared = new Material("Barrel", Color.Red);
        MeshRenderer a = null!, b = null!;
        using var engine = TestKit.Engine(s =>
        {
            a = MeshRenderer.Attach(s.Create("A"), Primitives.Cylinder, shared);
            b = MeshRenderer.Attach(s.Create("B"), Primitives.Cylinder, shared);
        });
        IColored colored = a;
        Assert.Equal(Color.Red, colored.Color);
        Assert.False(a.HasOwnMaterial, "reading the colour makes no copy");
        // Setting the colour through the interface makes the copy, which then names the renderer's
        // object as its Owner. The shared material has no owner.
        colored.Color = Color.Yellow;
        Assert.Equal(Color.Yellow, a.Material.Color);
        Assert.Equal(Color.Red, b.Color);
        Assert.Same(a.GameObject, a.Material.Owner);
        Assert.Null(shared.Owner);
    }

    [Fact]
    public void ChangingTheSharedMaterialChangesEveryRendererWithoutItsOwnCopy()
    {
        var shared = new Material("Road", Color.Gray);
        MeshRenderer a = null!, b = null!;
        using var engine = TestKit.Engine(s =>
        {
            a = MeshRenderer.Attach(s.Create("A"), Primitives.Cube, shared);
            b = MeshRenderer.Attach(s.Create("B"), Primitives.Cube, shared);
        });
        // b takes its copy before the shared colour changes, so white reaches only a.
        b.Material.Color = Color.Blue;
        shared.Color = Color.White;
        Assert.Equal(Color.White, a.ActiveMaterial!.Color);
        Assert.Equal(Color.Blue, b.ActiveMaterial!.Color);
    }

    [Fact]
    public void SettingTheSharedMaterialDropsTheRenderersOwnCopy()
    {
        MeshRenderer r = null!;
        using var engine = TestKit.Engine(s => r = MeshRenderer.Attach(s.Create("A"), Primitives.Cube, new Material("Old")));
        r.Material.Color = Color.Red;
        var dead = new Material("Dead skin", Color.Gray);
        // Assigning a shared material throws the red copy away, even though it had been changed.
        r.SharedMaterial = dead;
        Assert.False(r.HasOwnMaterial);
        Assert.Same(dead, r.ActiveMaterial);
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_EmissionColor")]
    [InlineData("_OutlineColor")]
    public void ColourPropertiesReadBackWhatWasSetAndCopiesKeepThem(string property)
    {
        var m = new Material("M");
        m.SetColor(property, Color.Cyan);
        Assert.True(m.HasProperty(property));
        Assert.Equal(Color.Cyan, m.GetColor(property));
        // The copy is taken between the two writes, so it must keep cyan while the source turns
        // red.
        var copy = m.Clone();
        m.SetColor(property, Color.Red);
        Assert.Equal(Color.Cyan, copy.GetColor(property));
    }

    [Theory]
    [InlineData(BlendMode.Opaque, 1f, false)]
    [InlineData(BlendMode.Opaque, 0.5f, true)]
    [InlineData(BlendMode.Transparent, 1f, true)]
    [InlineData(BlendMode.Additive, 1f, true)]
    public void AMaterialIsSeeThroughWhenBlendedOrWhenItsAlphaIsBelowOne(BlendMode blend, float alpha, bool transparent)
    {
        // An opaque material with an alpha of 0.5 counts as transparent too, so Blend alone does
        // not tell.
        var m = new Material("M") { Blend = blend, Color = Color.White.WithAlpha(alpha) };
        Assert.Equal(transparent, m.IsTransparent);
    }
}

public class InstancePackingTests
{
    /// <summary>
    /// The rows cover plain values, fractions, and channels above 1 with several flags combined,
    /// since colours brighter than 1 must survive as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, 0)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.3f, 1f, 1f, 1f, InstancePacking.Unlit)]
    [InlineData(2.5f, 1.2f, 0f, 1f, 0.1f, 3.9f, 0.05f, InstancePacking.Unlit | InstancePacking.FogFadesAlpha | InstancePacking.NoFog)]
    public void ColourEmissionAndFlagsSurviveTheTripThroughTheInstanceMatrix(float r, float g, float b, float a, float er, float eg, float eb, int flags)
    {
        var world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, -6, 7);
        var packed = InstancePacking.Pack(world, new Color(r, g, b, a), new Color(er, eg, eb), flags);
        InstancePacking.Unpack(packed, out var w, out var c, out var e, out int f);
        // Packing rounds each channel, so a difference of up to 1/1024 is allowed. The flags must
        // come back exactly.
        const float q = 1f / 1024f;
        Assert.Equal(r, c.R, q); Assert.Equal(g, c.G, q); Assert.Equal(b, c.B, q); Assert.Equal(a, c.A, q);
        Assert.Equal(er, e.R, q); Assert.Equal(eg, e.G, q); Assert.Equal(eb, e.B, q);
        Assert.Equal(flags, f);
        // All sixteen elements are compared, including the last column, which is 0, 0, 0, 1 for a
        // world matrix and must be restored after carrying packed data.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(world[i, j], w[i, j], 1e-5f);
    }

    [Fact]
    public void ChannelsOutsideTheRangeAreClampedNotWrapped()
    {
        // Below the range gives 0, 9 gives the largest value just under 4, and NaN gives 0.
        // Wrapping would turn an overbright channel into an unrelated colour.
        var packed = InstancePacking.Pack(Matrix4x4.Identity, new Color(-1f, 9f, float.NaN, 1f), Color.Black, 0);
        InstancePacking.Unpack(packed, out _, out var c, out _, out _);
        Assert.Equal(0f, c.R);
        Assert.True(c.G > 3.9f && c.G < 4f);
        Assert.Equal(0f, c.B);
        Assert.Equal(1f, c.A, 1e-3f);
    }
}
