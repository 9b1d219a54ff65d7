/*
 * Checks the scene's object tree: world and local poses under a parent, lookups by type, name and
 * tag, cloning from registered templates, and the rotation helpers the poses rely on. The tests
 * build small trees in a headless engine and read the results straight back without stepping a
 * frame, so poses and lookups must be up to date as soon as they are changed. Positions are
 * compared through Near, rotations by the angle between them.
 */
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// Compares by distance, since rotating and scaling leave small float errors that an exact
    /// comparison would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_KeepsTheWorldPose_WhenAsked()
    {
        using var engine = Headless.Start(_ => { });
        var s = engine.Scene;
        var parent = s.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = s.Create("C");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Quat.Euler(0, 45, 0);

        // To stay in place under a parent that is moved, turned and doubled in size, the child's
        // local position has to become (-1.5, 1, -4.5) and its local yaw 45 - 90 = -45 degrees.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0, 45, 0), child.Transform.Rotation) < 0.01f);

        // Without keeping the world pose the local values stay as they are, and with no parent
        // left they are the world pose too.
        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Contains(child, s.Roots);
        Near(child.Transform.LocalPosition, child.Transform.Position);
    }

    [Fact]
    public void ChildPose_FollowsItsParent()
    {
        using var engine = Headless.Start(_ => { });
        var parent = engine.Scene.Create("P");
        var child = engine.Scene.Create("C", new Vector3(0, 0, 1), parent.Transform);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        Near(new Vector3(1, 0, 0), child.Transform.Position); // forward turned to the right
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void Lookups_FindByTypeNameAndTag_ActiveOnlyOrIncludingInactive()
    {
        using var engine = Headless.Start(s =>
        {
            var a = s.Create("A");
            a.Tag = "Enemy";
            a.AddComponent<Recorder>().Label = "a";
            var hidden = s.Create("Hidden", a.Transform);
            hidden.Tag = "Enemy";
            hidden.AddComponent<Recorder>().Label = "hidden";
            hidden.SetActive(false);
            var b = s.Create("B", a.Transform);
            b.AddComponent<Recorder>().Label = "b";
        });
        var s = engine.Scene;
        // Results come in tree order, parents before children and siblings as created, so "hidden"
        // stands between "a" and "b" once inactive objects count.
        Assert.Equal(["a", "b"], s.FindObjectsOfType<Recorder>().Select(r => r.Label));
        Assert.Equal(["a", "hidden", "b"], s.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.Label));
        Assert.Null(s.Find("Hidden"));
        Assert.Equal("A", s.FindWithTag("Enemy")!.Name);
        Assert.Single(s.FindGameObjectsWithTag("Enemy"));
        var root = s.Find("A")!;
        // The search upwards starts at the object itself: B's own recorder is found before the one
        // on its parent A.
        Assert.Equal("b", root.Transform.Find("B")!.GameObject.GetComponentInParent<Recorder>()!.Label);
        // Index 0 is the root's own recorder, so the first child's is at 1.
        Assert.Equal("hidden", root.GetComponentsInChildren<Recorder>(true)[1].Label);
    }

    [Fact]
    public void Templates_CloneAtAPose_UnderAParent_AndWakeAfterTheWholeBuild()
    {
        using var engine = Headless.Start(_ => { });
        var seen = new List<string>();
        engine.Templates.Register("Thing", s =>
        {
            var root = s.Create("Thing");
            var r = root.AddComponent<Recorder>();
            r.Journal = seen;            // set after AddComponent: the build keeps Awake until now
            r.Label = "thing";
            s.Create("Part", new Vector3(0, 1, 0), root.Transform);
            return root;
        });
        var holder = engine.Scene.Create("Holder");
        holder.Transform.Position = new Vector3(0, 0, 100);
        var clone = engine.Scene.Instantiate("Thing", new Vector3(5, 0, 0), Quaternion.Identity, holder.Transform)!;
        Assert.Equal(["thing.Awake", "thing.OnEnable"], seen);
        Assert.Equal(holder.Transform, clone.Transform.Parent);
        // The pose passed to Instantiate is in world space: taken as local to the holder, it would
        // land at (5, 0, 100).
        Near(new Vector3(5, 0, 0), clone.Transform.Position);
        Near(new Vector3(5, 1, 0), clone.Transform.Find("Part")!.Position);

        // Log.Echo is static, so the finally must restore it even when the assertion fails, or
        // later tests would run with it off.
        Log.Echo = false;
        try { Assert.Null(engine.Scene.Instantiate("Missing", Vector3.Zero, Quaternion.Identity)); }
        finally { Log.Echo = true; }
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 5)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.ToEuler(q));
        // Compares the rotations and not the angles, because different angles can name one
        // rotation: a yaw of 200 is also a yaw of -160.
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotation_FacesTheTarget_AndSignedAngleTurnsRightPositive()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 1));
        // Forward is +Z, so the rotation has to carry UnitZ onto the normalised target direction.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(90f, Quat.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Quat.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }
}
