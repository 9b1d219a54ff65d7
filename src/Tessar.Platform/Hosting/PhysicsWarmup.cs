using System.Diagnostics;
using System.Numerics;
using Tessar.Platform.Physics;

// The host measures real time: how long its warm-up took.
#pragma warning disable RS0030

namespace Tessar.Platform.Hosting;

/// <summary>Plays a second of a small throwaway physics scene before the game starts: bodies of every shape falling
/// on mesh ground and on each other, a kinematic body let loose, a walker, one standing in a wall, a trigger and
/// queries. The physics library compiles its collision routines per pair of shape kinds on first use; without this
/// the first ragdoll of a session stalls its frame, and the first walker pressed against the car stalls its frame
/// 7-10 ms compiling the penetration search.</summary>
public static class PhysicsWarmup
{
    /// <summary>The physics library's own code, for compiling ahead with the game's.</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(Jitter2.World).Assembly;

    public static double Run()
    {
        var watch = Stopwatch.StartNew();
        bool echo = Log.Echo;
        Log.Echo = false;
        try
        {
            using var engine = new Engine();
            engine.AddScene(Build);
            engine.LoadSceneNow(0);
            for (int i = 0; i < 60; i++)
            {
                engine.Frame(1f / 60f);
                if (i == 20) Loosen(engine.Scene);
                var walker = engine.Scene.Find("Walker")?.GetComponent<CharacterController>();
                walker?.Move(new Vector3(0.05f, -0.1f, 0.08f));
                // Pushed out of the wall it stands in: the penetration search a walker pressed against the car needs.
                var stuck = engine.Scene.Find("Stuck walker")?.GetComponent<CharacterController>();
                stuck?.Move(new Vector3(0.02f, -0.05f, 0f));
                engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f, Layers.AllLayers);
            }
        }
        catch (Exception e)
        {
            // Only a warm-up: the game runs the same either way.
            Log.Echo = echo;
            Log.Info($"The physics warm-up stopped early: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Log.Echo = echo;
        }
        return watch.Elapsed.TotalMilliseconds;
    }

    static void Build(Scene s)
    {
        var ground = s.Create("Ground");
        ground.AddComponent<MeshCollider>().SetTriangles(
            [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)],
            [0, 2, 1, 0, 3, 2]);
        var wall = s.Create("Wall", new Vector3(4, 1, 0));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 8);

        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i - 2, 1 + i * 0.6f, 0);
            Body(s, "Box", at).AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.5f);
            Body(s, "Sphere", at + new Vector3(0, 0, 1.2f)).AddComponent<SphereCollider>().Radius = 0.3f;
            var capsule = Body(s, "Capsule", at + new Vector3(0, 0, -1.2f)).AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            capsule.Height = 0.9f;
            // A part whose collider sits off its body's middle.
            var offset = Body(s, "Offset", at + new Vector3(0, 0.5f, 2.4f)).AddComponent<BoxCollider>();
            offset.Center = new Vector3(0.2f, 0.1f, 0f);
            var held = Body(s, "Held", at + new Vector3(0, 0.3f, -2.4f));
            held.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.6f, 0.3f);
            held.GetComponent<Rigidbody>()!.IsKinematic = true;
        }

        var walker = s.Create("Walker", new Vector3(-3, 0.1f, -3));
        var cc = walker.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        var stuck = s.Create("Stuck walker", new Vector3(3.7f, 0.1f, 0));
        var inWall = stuck.AddComponent<CharacterController>();
        inWall.Center = new Vector3(0, 1, 0);
        var trigger = s.Create("Trigger", new Vector3(0, 1, 0));
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.Radius = 6f;
        sphere.IsTrigger = true;
    }

    static GameObject Body(Scene s, string name, Vector3 at)
    {
        var go = s.Create(name, at);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(at.X, 0.3f, at.Y);
        go.AddComponent<Rigidbody>().Mass = 1f;
        return go;
    }

    static void Loosen(Scene scene)
    {
        foreach (var rb in scene.FindObjectsOfType<Rigidbody>())
        {
            rb.IsKinematic = false;
            rb.AddForce(new Vector3(0, 2, 3), ForceMode.Impulse);
        }
    }
}
