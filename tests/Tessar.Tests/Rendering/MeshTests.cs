/*
 * Checks the geometry of the built-in primitives, the rules Mesh applies to its data, and what
 * MeshBuilder produces. Most tests walk the index list three at a time and work out each
 * triangle's facing from its winding with Mesh.FaceNormal, then compare it with the stored normals
 * or an expected side. Built-in primitives are shared and read-only, so a test that changes one
 * works on a clone. Tests that expect a logged error switch Log.Echo off and restore it in a
 * finally block, because that setting is static.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A capsule is 2 high where the others are 1, a plane has no height and a quad no depth.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Wedge, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitivesAreCentredAndHaveTheirDocumentedSize(PrimitiveType type, float x, float y, float z)
    {
        var b = Primitives.Get(type).Bounds;
        // The tolerance leaves room for round shapes made of flat sides, which fall short of their
        // full width where no corner lies on the axis.
        Assert.Equal(new Vector3(x, y, z), b.Size, new Vec3Tolerance(0.02f));
        Assert.True(b.Center.Length() < 0.02f, $"{type} centre {b.Center}");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Wedge)]
    public void EveryFaceOfAClosedPrimitiveIsWoundToFaceOutward(PrimitiveType type)
    {
        // The backend culls by winding, so an inward face would vanish in the window.
        var mesh = Primitives.Get(type);
        var v = mesh.Vertices;
        // The mean of the distinct corners lies inside any convex solid (the bounds centre can sit on a face).
        var distinct = v.ToArray().Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).Distinct().ToList();
        var centre = new Vector3(distinct.Average(p => p.Item1), distinct.Average(p => p.Item2), distinct.Average(p => p.Item3));
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            var mid = (a + b + c) / 3f;
            // The vector from the inside point to the triangle's middle points outward, so a
            // positive dot product means the face does too.
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{type} triangle {t / 3} faces inward");
            // A dot product of 0.99 allows about 8 degrees between the stored normal and the
            // winding. The two must agree, since one lights the face and the other decides whether
            // it is culled.
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[t]]) > 0.99f, $"{type} triangle {t / 3} normal disagrees with its winding");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void FlatPrimitivesFaceTheirDocumentedSide(PrimitiveType type, float x, float y, float z)
    {
        var mesh = Primitives.Get(type);
        // The quad faces -Z, toward a camera that looks along +Z.
        foreach (var n in mesh.Normals.ToArray()) Assert.Equal(new Vector3(x, y, z), n, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void AMeshWithoutNormalsIsFlatShadedWithOneNormalPerFace()
    {
        // A square pyramid sharing its apex between four faces.
        var v = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1), new Vector3(0, 1, 0) };
        var idx = new[] { 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0 };
        // No normals are given, so the mesh makes one for each face. A vertex holds a single
        // normal, so the shared corners must be split: 4 triangles of 3 corners make 12 vertices
        // out of 5.
        var mesh = Mesh.Create("Pyramid", v, idx);
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        for (int t = 0; t < 12; t += 3)
        {
            var n = mesh.Normals[t];
            Assert.Equal(n, mesh.Normals[t + 1]);
            Assert.Equal(n, mesh.Normals[t + 2]);
            // Each side rises 1 over a run of 1, so its normal has a Y of about 0.71.
            Assert.True(n.Y > 0.5f, "each side leans up and out");
        }
        // Without colours given, each vertex is white.
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.White, c));
    }

    /// <summary>
    /// Each row breaks one rule. With three vertices the valid indices are 0 to 2, and a colour
    /// list must be empty or match the vertices, so one colour for three is refused.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], Color[]> BadData => new()
    {
        { "index out of range", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], [] },
        { "negative index", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, -1, 2], [] },
        { "not whole triangles", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], [] },
        { "colours for other vertices", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Color.Red] },
        { "not a finite position", [Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitY], [0, 1, 2], [] },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadMeshDataIsRefusedWithAnErrorAndTheOldDataKept(string why, Vector3[] vertices, int[] indices, Color[] colors)
    {
        var mesh = Mesh.Create("Tri", [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        int version = mesh.Version;
        // The refusal logs an error on purpose, so echoing is off around the call. The finally
        // block turns it on again even when the assertion throws, or later tests would run without
        // it.
        Log.Echo = false;
        // The counter is shared by the whole process, so the test compares against its value
        // beforehand instead of expecting 1.
        int errors = Log.Counting.ErrorCount;
        try
        {
            Assert.False(mesh.SetData(vertices, indices, colors), why);
        }
        finally { Log.Echo = true; }
        Assert.Equal(errors + 1, Log.Counting.ErrorCount);
        // A refused change must leave the version alone as well as the triangle, so nothing that
        // compares versions takes the mesh for changed.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(1, mesh.TriangleCount);
    }

    [Fact]
    public void SharedPrimitivesRefuseChangesButTheirClonesAccept()
    {
        Log.Echo = false;
        try
        {
            // The cube is one object shared by all its users, so a change that got through would
            // show up in other tests too.
            Assert.False(Primitives.Cube.SetData([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]));
        }
        finally { Log.Echo = true; }
        // Six faces of two triangles each.
        Assert.Equal(12, Primitives.Cube.TriangleCount);
        var copy = Primitives.Cube.Clone("MyCube");
        // The clone has its own colours and is not read-only, so the tint lands there and the
        // shared cube stays white.
        copy.Tint(Color.Red);
        Assert.Equal(Color.Red, copy.Colors[0]);
        Assert.Equal(Color.White, Primitives.Cube.Colors[0]);
        Assert.NotSame(Primitives.Cube, copy);
        Assert.False(copy.IsReadOnly);
    }

    [Fact]
    public void BuilderFacingOverloadsTurnFacesTowardTheGivenSide()
    {
        var b = new MeshBuilder();
        var a = new Vector3(0, 0, 0); var p = new Vector3(1, 0, 0); var q = new Vector3(1, 0, 1); var r = new Vector3(0, 0, 1);
        // The two quads list the same corners in opposite orders, so by winding alone one would
        // face up and the other down. Both ask for +Y, and the builder has to turn one of them.
        b.AddQuad(a, p, q, r, Vector3.UnitY);
        b.AddQuad(a, r, q, p, Vector3.UnitY);
        b.AddTriangle(a, p, q, -Vector3.UnitY);
        var mesh = b.ToMesh();
        // Two quads of two triangles each, and the single triangle, which comes last and is the
        // only one to face down.
        Assert.Equal(5, mesh.TriangleCount);
        var idx = mesh.Indices;
        for (int t = 0; t < 5; t++)
        {
            var face = Mesh.FaceNormal(mesh.Vertices[idx[t * 3]], mesh.Vertices[idx[t * 3 + 1]], mesh.Vertices[idx[t * 3 + 2]]);
            Assert.True(t < 4 ? face.Y > 0.99f : face.Y < -0.99f, $"triangle {t} faces {face}");
            Assert.Equal(face, mesh.Normals[idx[t * 3]], new Vec3Tolerance(1e-4f));
        }
    }

    [Fact]
    public void BuilderTransformAndColourApplyToWhatIsAddedNext()
    {
        var b = new MeshBuilder { Color = Color.Red, Transform = Matrix4x4.CreateTranslation(10, 0, 0) };
        b.AddBox(Vector3.Zero, new Vector3(2, 2, 2));
        // The transform and colour are applied as each shape is added, so changing them now must
        // not move or recolour the box.
        b.Transform = Matrix4x4.Identity;
        b.Color = Color.Blue;
        b.AddCylinder(Vector3.Zero, new Vector3(0, 3, 0), 0.5f, 0.25f, 6);
        var mesh = b.ToMesh("Piece");
        // X and Z come from the box, centred on x = 10 with a half width of 1, and Y from the top
        // of the cylinder at 3. Had the box followed the later transform, X would end at 1.
        Assert.Equal(new Vector3(11, 3, 1), mesh.Bounds.Max, new Vec3Tolerance(1e-4f));
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Wedge)]
    public void AClosedPrimitiveHasNoHoles(PrimitiveType type)
    {
        // Every edge of a closed surface borders exactly two triangles; a cap left open or doubled breaks that.
        var mesh = Primitives.Get(type);
        // Edges are keyed by position, not by index, because neighbouring faces keep separate
        // vertices at the same corner. Rounding to four decimals lets those copies match.
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        static (float, float, float) Key(Vector3 p) => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = Key(v[idx[t + k]]);
                // The remainder closes the triangle: after corner 2 comes corner 0 again.
                var b = Key(v[idx[t + (k + 1) % 3]]);
                // Neighbouring triangles run along their common edge in opposite directions, so
                // the ends are put in a fixed order to count both under one key.
                var key = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        int open = edges.Count(e => e.Value != 2);
        Assert.True(open == 0, $"{type}: {open} edges border other than two triangles");
    }

    /// <summary>
    /// Each row gives the triangles left by ToSolidMesh. A box has 12, two have 24, and each hidden
    /// face takes away 2. In the sleeve case the forearm's top at y = 0.1 lies within the sleeve's
    /// 0 to 1, so 22 remain. In the flush case the small box's far end at x = 0 goes, but its long
    /// sides stay because they reach the big box's surface: a face is dropped only when it lies
    /// strictly inside.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, int> SolidCases => new()
    {
        {
            "a small box wholly inside a big one leaves only the big one",
            b => { b.AddBox(Vector3.Zero, new Vector3(2, 2, 2)); b.AddBox(new Vector3(0.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f)); },
            12
        },
        {
            "a forearm running into a wider sleeve loses only its end inside the sleeve",
            b => { b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1f, 0.4f)); b.AddBox(new Vector3(0, -0.4f, 0), new Vector3(0.3f, 1f, 0.3f)); },
            22
        },
        {
            "two boxes meeting face to face keep both faces",
            b => { b.AddBox(Vector3.Zero, Vector3.One); b.AddBox(new Vector3(1, 0, 0), Vector3.One); },
            24
        },
        {
            "a face flush with the other box's side is kept",
            b => { b.AddBox(Vector3.Zero, new Vector3(2, 2, 2)); b.AddBox(new Vector3(0.5f, 0, 0), new Vector3(1, 0.5f, 0.5f)); },
            22
        },
        {
            "a turned and stretched box inside a turned builder's box still goes",
            b =>
            {
                // Stretching a box that is already turned skews it, so the inside test cannot
                // count on right angles or on the axes.
                b.Transform = Matrix4x4.CreateScale(1f, 0.5f, 2f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3, 1, -2);
                b.AddBox(Vector3.Zero, new Vector3(2, 2, 2), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
                b.AddBox(new Vector3(0.1f, 0, 0), new Vector3(0.6f, 0.6f, 0.6f), Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f));
            },
            12
        },
        {
            "boxes reaching out of each other keep every face",
            b => { b.AddBox(Vector3.Zero, new Vector3(2, 0.5f, 0.5f)); b.AddBox(Vector3.Zero, new Vector3(0.5f, 2, 0.5f)); },
            24
        },
    };

    [Theory]
    [MemberData(nameof(SolidCases))]
    public void ASolidMeshLeavesOutOnlyFacesHiddenInsideAnotherBox(string why, Action<MeshBuilder> build, int triangles)
    {
        var b = new MeshBuilder();
        // Both meshes are made from the same builder, so taking the whole mesh first must not use
        // up what was added.
        build(b);
        var whole = b.ToMesh("Whole");
        var solid = b.ToSolidMesh("Solid");
        Assert.True(triangles == solid.TriangleCount, $"{why}: {solid.TriangleCount} triangles");
        // Hidden faces lie inside another box, so leaving them out cannot change the bounds.
        Assert.Equal(whole.Bounds, solid.Bounds);
        // What is left is the same faces, corner for corner, with their normals and colours.
        var kept = new HashSet<(Vector3, Vector3, Vector3, Vector3, Color)>();
        // Triangles are compared exactly and with their corners in order, so a moved, re-wound or
        // recoloured face is not found in the set.
        for (int t = 0; t < whole.Indices.Length; t += 3)
            kept.Add(Triangle(whole, t));
        for (int t = 0; t < solid.Indices.Length; t += 3)
            Assert.Contains(Triangle(solid, t), kept);
        Assert.True(solid.VertexCount <= whole.VertexCount);
    }

    /// <summary>A far mesh's builder leaves out solids whose longest side, as they come out (the builder's transform
    /// applied), is under its smallest size; everything else it keeps whole.</summary>
    [Theory]
    // What is added, at what scale, and whether it is kept with a smallest size of 0.5.
    [InlineData("box", 0.4f, 1f, false)]
    [InlineData("box", 0.4f, 2f, true)]      // scaled up past the size
    [InlineData("long thin box", 0.1f, 1f, true)]
    [InlineData("sphere", 0.45f, 1f, false)]
    [InlineData("sphere", 0.6f, 1f, true)]
    [InlineData("cylinder", 0.2f, 1f, false)]
    [InlineData("cylinder", 0.2f, 3f, true)]
    [InlineData("capsule", 0.4f, 1f, false)]
    public void AFarBuilderLeavesOutOnlySolidsSmallerThanItsSmallestSize(string what, float size, float scale, bool kept)
    {
        // The size is judged after scaling: a 0.4 box at scale 2 comes out at 0.8 and stays, while
        // at scale 1 it is under 0.5 and goes.
        var b = new MeshBuilder { MinSolidSize = 0.5f, Transform = Matrix4x4.CreateScale(scale) };
        switch (what)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(size)); break;
            // Its longest side is 3, which keeps it although the other two are only 0.1.
            case "long thin box": b.AddBox(Vector3.Zero, new Vector3(size, size, 3f), Quat.Euler(0, 40, 0)); break;
            // The row gives the diameter, so it is halved for the radius and can be read directly
            // against the smallest size.
            case "sphere": b.AddSphere(Vector3.Zero, size * 0.5f, 6, 4); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, new Vector3(0, size, 0), size * 0.5f, size * 0.5f, 6); break;
            default: b.AddCapsule(Vector3.Zero, size, size * 0.25f, 6, 2); break;
        }
        // A solid left out adds no triangles, so the builder stays empty.
        Assert.Equal(kept, b.TriangleCount > 0);
    }

    [Fact]
    public void AFarBuilderRoundsWithNoMoreSidesThanAllowed_WithinTheSameRadius()
    {
        var b = new MeshBuilder { MaxRoundSides = 5 };
        // Twelve sides are asked for and five allowed. Without caps only the wall's corners are
        // left to count.
        b.AddCylinder(Vector3.Zero, Vector3.UnitY, 1f, 1f, 12, caps: false);
        var rim = new HashSet<(float, float)>();
        foreach (var v in b.ToMesh().Vertices)
        {
            Assert.Equal(1f, new Vector2(v.X, v.Z).Length(), 4);
            // Top and bottom corners share X and Z, so each side adds one entry to the set however
            // many vertices stand there.
            rim.Add((MathF.Round(v.X, 4), MathF.Round(v.Z, 4)));
        }
        Assert.Equal(5, rim.Count);

        // A coarse sphere stays inside the fine one's radius and spans the same height.
        b.Clear();
        // With each vertex at distance 1 from the centre, a height of 2 is possible only if both
        // poles are still there.
        b.AddSphere(Vector3.Zero, 1f, 12, 8);
        var coarse = b.ToMesh();
        Assert.All(coarse.Vertices.ToArray(), v => Assert.Equal(1f, v.Length(), 4));
        Assert.Equal(2f, coarse.Bounds.Size.Y, 4);
    }

    /// <summary>With a coarse size set, only round solids smaller than it lose sides: a big one keeps its outline.</summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(4f, 12)]
    public void AFarBuilderRoundsCoarserOnlySolidsUnderItsCoarseSize(float diameter, int sides)
    {
        // A diameter of 1 is under the coarse size of 2.5, so the cylinder is cut to 5 sides. One
        // of 4 is over it and keeps all 12.
        var b = new MeshBuilder { MaxRoundSides = 5, CoarseSolidSize = 2.5f };
        b.AddCylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), diameter * 0.5f, diameter * 0.5f, 12, caps: false);
        var rim = new HashSet<(float, float)>();
        foreach (var v in b.ToMesh().Vertices) rim.Add((MathF.Round(v.X, 4), MathF.Round(v.Z, 4)));
        Assert.Equal(sides, rim.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACylinderLeavesOpenTheEndsAskedFor(bool bottomCap, bool topCap)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(0, 2, 0), 0.5f, 0.5f, 6, bottomCap: bottomCap, topCap: topCap);
        var m = b.ToMesh();
        bool down = false, up = false;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = Mesh.FaceNormal(m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            // Both radii are equal, so the walls are upright and their normals have no Y. Only a
            // cap can set either flag.
            down |= n.Y < -0.99f;
            up |= n.Y > 0.99f;
        }
        Assert.Equal(bottomCap, down);
        Assert.Equal(topCap, up);
        // The sides are there whatever the caps.
        Assert.Equal(2f, m.Bounds.Size.Y, 4);
    }

    /// <summary>
    /// Takes the normal and colour from the first corner alone, which is enough for shapes whose
    /// triangles have one of each.
    /// </summary>
    static (Vector3, Vector3, Vector3, Vector3, Color) Triangle(Mesh m, int t) =>
        (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]], m.Normals[m.Indices[t]], m.Colors[m.Indices[t]]);

    [Fact]
    public void AFlatPolygonSharesItsCornersAndABentOneDoesNot()
    {
        var b = new MeshBuilder();
        Span<Vector3> hexagon = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++) hexagon[i] = new Vector3(MathF.Cos(i * MathF.Tau / 6), 0, MathF.Sin(i * MathF.Tau / 6));
        // A flat polygon has a single normal, so its triangles can share corners: 6 vertices and 6
        // - 2 = 4 triangles.
        b.AddPolygon(hexagon, Vector3.UnitY);
        var flat = b.ToMesh();
        Assert.Equal(6, flat.VertexCount);
        Assert.Equal(4, flat.TriangleCount);
        for (int t = 0; t < flat.Indices.Length; t += 3)
            Assert.True(Mesh.FaceNormal(flat.Vertices[flat.Indices[t]], flat.Vertices[flat.Indices[t + 1]], flat.Vertices[flat.Indices[t + 2]]).Y > 0.99f);

        // Empties the builder, so the counts below belong to the second polygon alone.
        b.Clear();
        // Lifting one corner takes the polygon out of its plane. Its triangles then need normals
        // of their own, which gives 4 times 3 = 12 vertices.
        hexagon[3].Y = 0.5f;
        b.AddPolygon(hexagon, -Vector3.UnitY);
        var bent = b.ToMesh();
        Assert.Equal(12, bent.VertexCount);
        // The bent triangles are tilted, so the check asks only that each faces downward, not
        // straight down.
        for (int t = 0; t < bent.Indices.Length; t += 3)
            Assert.True(Mesh.FaceNormal(bent.Vertices[bent.Indices[t]], bent.Vertices[bent.Indices[t + 1]], bent.Vertices[bent.Indices[t + 2]]).Y < 0f);
    }

}

public class PolygonTriangulationTests
{
    /// <summary>A flat round polygon (a cap, a pad) is cut into n - 2 triangles that all face the asked way and
    /// cover it exactly once, by short cuts near the rim rather than a fan of slivers from one corner (a software
    /// rasteriser shades the pixels along every cut once for each triangle touching them).</summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, -1f)]
    [InlineData(7, 1f)]
    [InlineData(8, -1f)]
    [InlineData(13, 1f)]
    [InlineData(40, 1f)]
    [InlineData(41, -1f)]
    public void AFlatPolygonIsCoveredOnceByTrianglesFacingOneWay(int sides, float up)
    {
        var b = new MeshBuilder();
        var corners = new Vector3[sides];
        for (int i = 0; i < sides; i++) corners[i] = new Vector3(MathF.Cos(i * MathF.Tau / sides), 0f, MathF.Sin(i * MathF.Tau / sides));
        b.AddPolygon(corners, new Vector3(0f, up, 0f));
        var mesh = b.ToMesh();
        Assert.Equal(sides, mesh.VertexCount);
        Assert.Equal(sides - 2, mesh.TriangleCount);

        float area = 0f, cuts = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p = mesh.Vertices[mesh.Indices[t]];
            var q = mesh.Vertices[mesh.Indices[t + 1]];
            var r = mesh.Vertices[mesh.Indices[t + 2]];
            var cross = Vector3.Cross(q - p, r - p);
            // Multiplying by up lets one check serve both facings: the product is positive when
            // the triangle faces the way asked for.
            Assert.True(cross.Y * up > 0f, $"triangle {t / 3} faces the other way");
            // Half the length of the cross product is the triangle's area. As all the triangles
            // face the same way, a sum equal to the polygon's area rules out gaps and overlaps.
            area += cross.Length() * 0.5f;
            cuts += Vector3.Distance(p, q) + Vector3.Distance(q, r) + Vector3.Distance(r, p);
        }
        // The area of a regular polygon in a unit circle, as one triangle per side from the
        // centre. Four sides give 0.5 * 4 * 1 = 2.
        float polygon = 0.5f * sides * MathF.Sin(MathF.Tau / sides);
        Assert.Equal(polygon, area, 1e-4f);
        // Each side is a chord of the unit circle, 2 sin(pi / n) long. The outline is subtracted
        // because its edges belong to one triangle and are not cuts.
        float rim = sides * 2f * MathF.Sin(MathF.PI / sides);
        // Every cut is counted twice, once per side; a fan from one corner would cut from it to every other corner.
        float inner = (cuts - rim) / 2f, fan = 0f;
        // A corner k steps away is 2 sin(k pi / n) from the fan's corner. The range leaves out the
        // two neighbours, since those edges are sides, so a triangle has no cuts at all.
        for (int k = 2; k <= sides - 2; k++) fan += 2f * MathF.Sin(k * MathF.PI / sides);
        // Only the large polygons are held to this. A square has one cut whichever way it is made,
        // so there is nothing to save.
        if (sides >= 40) Assert.True(inner < 0.5f * fan, $"cuts of {inner} in all, a fan's {fan}");
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A difference of exactly the tolerance still counts as equal. A NaN in either vector makes
    /// its comparison false, so it never matches.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must have equal hash codes, and nearly equal ones would hash
    /// apart, so all share one value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
