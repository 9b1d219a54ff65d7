using System.Collections.Concurrent;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Builds segmented walkers. The body (the root's first child) holds the <see cref="BodyComponent"/>, the
/// main rigid body with the torso's box and the animator that swings the limbs; under it a bobbing pelvis carries
/// the torso mesh, the head, two arms held out in front like a sleepwalker and two legs. Every part has its own
/// collider and rigid body, kinematic (and, once spawned, its collider switched off) until a kill lets it tumble.</summary>
public static class WalkerKit
{
    /// <summary>The parts' meshes, made once per look and shared by every walker of that kind (in every engine): the
    /// near ones and the plainer ones drawn from afar.</summary>
    internal sealed record Parts(Mesh Torso, Mesh Head, Mesh Eyes, Mesh Arm, Mesh Leg);

    internal sealed record LookMeshes(Parts Near, Parts Far);

    static readonly ConcurrentDictionary<string, LookMeshes> meshes = new();

    /// <summary>How far from the camera a walker of scale 1 draws its far parts. The chase camera stands about 36
    /// away from the car, so the crowd round it keeps its details; past this, a belt, a brow or a mouth is about a
    /// pixel high. Bigger kinds switch farther off, in proportion, so their details are as small when they go.</summary>
    public const float FarDistance = 40f;

    /// <summary>The meshes of <paramref name="look"/>'s parts, near and far, made on first use.</summary>
    internal static LookMeshes MeshesOf(WalkerLook look) => meshes.GetOrAdd(look.Name, _ =>
    {
        var near = MakeParts(look, far: false);
        var far = MakeParts(look, far: true);
        // The glowing eyes read from afar as they are; a part with no detail to leave out keeps its one mesh.
        return new LookMeshes(near, new Parts(Plainer(far.Torso, near.Torso), Plainer(far.Head, near.Head), near.Eyes,
            Plainer(far.Arm, near.Arm), Plainer(far.Leg, near.Leg)));
    });

    static Mesh Plainer(Mesh far, Mesh near) => far.VertexCount < near.VertexCount ? far : near;

    /// <summary>Draws <paramref name="near"/> on <paramref name="go"/>, and <paramref name="far"/> past the look's far
    /// distance when it is plainer.</summary>
    static MeshRenderer Attach(GameObject go, Mesh near, Mesh far, Material? material, WalkerLook look, bool castsShadow = false)
    {
        var r = MeshRenderer.Attach(go, near, material, castsShadow);
        if (!ReferenceEquals(near, far))
        {
            r.FarMesh = far;
            r.FarDistance = FarDistance * look.Scale;
        }
        return r;
    }

    /// <summary>Where the shoulders sit relative to the hip, with the hunch.</summary>
    static Vector3 Shoulder(WalkerLook l)
    {
        float h = l.Hunch * Quat.Deg2Rad;
        return new Vector3(0, l.TorsoHeight * MathF.Cos(h), l.TorsoHeight * MathF.Sin(h));
    }

    /// <summary>The walker's body under <paramref name="root"/>; returns its body component and animator.</summary>
    public static (BodyComponent Body, Animator Animator) Build(Scene scene, Transform root, WalkerLook look)
    {
        var lookMeshes = MeshesOf(look);
        var (parts, far) = (lookMeshes.Near, lookMeshes.Far);
        // Parts thinner than this fall through the ground's triangles when thrown at the game's 30 physics steps a
        // second; the boxes may be fatter than the limbs they stand for.
        float minThickness = MinPartThickness / look.Scale;
        float hip = look.LegLength;
        var shoulder = Shoulder(look);

        var bodyGo = scene.Create("Body", root);
        bodyGo.Transform.LocalScale = new Vector3(look.Scale);
        Enemy(bodyGo);
        var body = bodyGo.AddComponent<BodyComponent>();
        var torsoBox = bodyGo.AddComponent<BoxCollider>();
        torsoBox.Center = new Vector3(0, hip + look.TorsoHeight * 0.5f + 0.02f, shoulder.Z * 0.5f);
        torsoBox.Size = new Vector3(look.TorsoWidth * 0.95f, look.TorsoHeight * 0.9f, look.TorsoDepth * 0.95f);
        var main = Part(bodyGo, look.TorsoMass);
        body.rigid = main;

        var pelvis = scene.Create("Pelvis", new Vector3(0, hip, 0), bodyGo.Transform);
        Attach(pelvis, parts.Torso, far.Torso, Palette.VertexLit, look, castsShadow: true).ShadowSize = 1.1f * look.Scale;

        var head = scene.Create("Head", shoulder + new Vector3(0, 0.05f + look.HeadSize * 0.5f, 0.04f), pelvis.Transform);
        Enemy(head);
        Attach(head, parts.Head, far.Head, Palette.VertexLit, look);
        MeshRenderer.Attach(scene.Create("Eyes", head.Transform), parts.Eyes, Palette.Glow);
        head.AddComponent<SphereCollider>().Radius = MathF.Max(look.HeadSize * 0.5f, minThickness * 0.5f);
        var headRb = Part(head, look.TorsoMass * 0.8f);

        Transform[] arms = new Transform[2];
        Rigidbody[] armRbs = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var at = shoulder + new Vector3(side * (look.TorsoWidth * 0.5f + look.ArmThickness * 0.55f), -look.ArmThickness * 0.4f, 0);
            var arm = scene.Create(i == 0 ? "ArmL" : "ArmR", at, pelvis.Transform);
            // Held out in front, slightly splayed.
            arm.Transform.LocalRotation = Quat.Euler(-78f + look.Hunch * 0.5f, 0f, side * 6f);
            Enemy(arm);
            Attach(arm, parts.Arm, far.Arm, Palette.VertexLit, look);
            var box = arm.AddComponent<BoxCollider>();
            float thick = MathF.Max(look.ArmThickness * 1.2f, minThickness);
            box.Size = new Vector3(thick, look.ArmLength * 0.85f, thick);
            // Widened outward, clear of the torso's box.
            box.Center = new Vector3(side * (thick - look.ArmThickness) * 0.5f, -look.ArmLength * 0.52f, 0);
            arms[i] = arm.Transform;
            armRbs[i] = Part(arm, look.TorsoMass * 0.8f);
        }

        Transform[] legs = new Transform[2];
        Rigidbody[] legRbs = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var leg = scene.Create(i == 0 ? "LegL" : "LegR", new Vector3(side * look.TorsoWidth * 0.26f, 0, 0), pelvis.Transform);
            Enemy(leg);
            Attach(leg, parts.Leg, far.Leg, Palette.VertexLit, look);
            var box = leg.AddComponent<BoxCollider>();
            float thick = MathF.Max(look.LegThickness * 1.1f, minThickness);
            box.Size = new Vector3(thick, look.LegLength * 0.9f, thick);
            // Widened outward, so the two legs' boxes do not touch.
            float inner = look.TorsoWidth * 0.26f - thick * 0.5f;
            box.Center = new Vector3(inner < 0.01f ? side * (0.01f - inner) : 0f, -look.LegLength * 0.5f, 0);
            legs[i] = leg.Transform;
            legRbs[i] = Part(leg, look.TorsoMass * 0.9f);
        }

        // The torso is last: a bullet kill throws the last part in the list, so the body goes with the hit.
        body.rigids.AddRange([headRb, armRbs[0], armRbs[1], legRbs[0], legRbs[1], main]);

        var animator = bodyGo.AddComponent<Animator>();
        var swing = bodyGo.AddComponent<LimbSwingDriver>();
        swing.Frequency = look.Stride;
        swing.Amplitude = look.StrideAngle;
        swing.Body = pelvis.Transform;
        swing.BobHeight = 0.07f;
        swing.AddLimb(legs[0], 0f).AddLimb(legs[1], 0.5f);
        // Arms stay reaching forward and only sway a little, out of step with the legs.
        swing.AddLimb(arms[0], 0.5f, amplitudeScale: 0.3f).AddLimb(arms[1], 0f, amplitudeScale: 0.3f);
        // Carrying, the arms close in on the load and stop swaying.
        float holdPitch = -84f + look.Hunch * 0.5f;
        bodyGo.AddComponent<CarryPoseDriver>().Set(arms[0], arms[1], Quat.Euler(holdPitch, 0f, 12f), Quat.Euler(holdPitch, 0f, -12f));
        return (body, animator);
    }

    /// <summary>Thinnest collider of a thrown part, in world units.</summary>
    public const float MinPartThickness = 0.42f;

    static void Enemy(GameObject go) => go.Layer = ContentNames.EnemyLayer;

    /// <summary>A ragdoll part: kinematic until a kill, a little drag so the pieces settle.</summary>
    public static Rigidbody Part(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = mass;
        rb.Drag = 0.5f;
        rb.AngularDrag = 1.5f;
        return rb;
    }

    /// <summary>A thin plate on a part's front (a patch, a mouth, a knee pad), as only its face: its rims are a few
    /// hundredths thick, a pixel at most at the closest, yet a box's rims cost four times its face's vertices.</summary>
    static void Patch(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation) * (size.X * 0.5f);
        var y = Vector3.Transform(Vector3.UnitY, rotation) * (size.Y * 0.5f);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var c = centre + z * (size.Z * 0.5f);
        b.AddQuad(c - x - y, c + x - y, c + x + y, c - x + y, z);
    }

    /// <summary>The parts of look <paramref name="l"/>; <paramref name="far"/> leaves out the details that are a pixel
    /// or less from afar (belt, knee patch, mouth, brow, trims) and makes the forearm and hand one block, keeping every
    /// part's outline within its near mesh's box.</summary>
    static Parts MakeParts(WalkerLook l, bool far)
    {
        var b = new MeshBuilder();
        string suffix = far ? " far" : "";
        float hunch = l.Hunch;

        // Torso (pelvis space: origin at the hip), leaning forward.
        var lean = Quat.Euler(hunch, 0, 0);
        var up = Vector3.Transform(Vector3.UnitY, lean);
        float th = l.TorsoHeight, tw = l.TorsoWidth, td = l.TorsoDepth;
        b.Color = l.Shirt;
        b.AddBox(up * (th * 0.55f), new Vector3(tw, th * 0.9f, td), lean);
        b.Color = l.Pants;
        b.AddBox(up * 0.05f, new Vector3(tw * 0.95f, 0.16f, td * 0.95f), lean);
        if (!far)
        {
            b.Color = Palette.Shade(l.Pants, 0.7f);
            b.AddBox(up * 0.1f + new Vector3(0, 0, 0.005f), new Vector3(tw * 0.97f, 0.05f, td * 0.97f), lean);
        }
        // The torn patches stay from afar too: a few pixels across, they are what makes a crowd look ragged.
        if (l.Ragged)
        {
            b.Color = l.Skin;
            Patch(b, up * (th * 0.45f) + Vector3.Transform(new Vector3(tw * 0.18f, 0, td * 0.5f), lean), new Vector3(tw * 0.22f, th * 0.25f, 0.02f), lean);
            b.Color = Palette.Shade(l.Shirt, 0.75f);
            Patch(b, up * (th * 0.7f) + Vector3.Transform(new Vector3(-tw * 0.2f, 0, td * 0.5f), lean), new Vector3(tw * 0.25f, th * 0.18f, 0.02f), lean);
        }
        b.Color = l.Skin;
        b.AddBox(up * (th + 0.02f), new Vector3(tw * 0.3f, 0.1f, td * 0.5f), lean);
        if (l.Armour)
        {
            b.Color = l.ArmourColour;
            b.AddBox(up * (th * 0.6f) + Vector3.Transform(new Vector3(0, 0, td * 0.5f), lean), new Vector3(tw * 0.8f, th * 0.55f, 0.08f), lean);
            b.AddBox(up * (th * 0.6f) - Vector3.Transform(new Vector3(0, 0, td * 0.5f), lean), new Vector3(tw * 0.8f, th * 0.55f, 0.08f), lean);
            b.Color = l.Trim;
            if (!far) b.AddBox(up * (th * 0.6f) + Vector3.Transform(new Vector3(0, 0, td * 0.5f + 0.05f), lean), new Vector3(tw * 0.2f, th * 0.4f, 0.03f), lean);
            b.Color = l.ArmourColour;
            for (int side = -1; side <= 1; side += 2)
                b.AddBox(up * th + Vector3.Transform(new Vector3(side * tw * 0.5f, 0.02f, 0), lean), new Vector3(tw * 0.42f, 0.16f, td * 1.25f), lean * Quat.Euler(0, 0, -side * 18f));
        }
        var torso = b.ToSolidMesh(l.Name + " torso" + suffix);

        // Head (head space: origin at its centre), face toward +Z.
        b.Clear();
        float hs = l.HeadSize;
        b.Color = l.Skin;
        b.AddBox(Vector3.Zero, new Vector3(hs * 0.9f, hs, hs * 0.92f));
        b.Color = Palette.Shade(l.Skin, 0.72f);
        if (!far)
        {
            Patch(b, new Vector3(0, -hs * 0.36f, hs * 0.44f), new Vector3(hs * 0.5f, hs * 0.1f, 0.03f), Quaternion.Identity); // mouth
            Patch(b, new Vector3(0, hs * 0.22f, hs * 0.45f), new Vector3(hs * 0.7f, hs * 0.08f, 0.04f), Quaternion.Identity); // brow
        }
        if (l.Armour)
        {
            b.Color = l.ArmourColour;
            b.AddBox(new Vector3(0, hs * 0.38f, -0.02f), new Vector3(hs * 1.02f, hs * 0.34f, hs * 1.02f));
            b.Color = l.Trim;
            if (!far) b.AddBox(new Vector3(0, hs * 0.58f, 0), new Vector3(hs * 0.14f, hs * 0.14f, hs * 0.9f));
        }
        else
        {
            b.Color = Palette.Shade(l.Pants, 0.55f);
            b.AddBox(new Vector3(hs * 0.12f, hs * 0.52f, -hs * 0.05f), new Vector3(hs * 0.55f, hs * 0.1f, hs * 0.7f)); // hair
        }
        if (l.Horns)
        {
            b.Color = Palette.Bone;
            for (int side = -1; side <= 1; side += 2)
                b.AddCylinder(new Vector3(side * hs * 0.4f, hs * 0.35f, 0), new Vector3(side * hs * 0.75f, hs * 0.95f, hs * 0.1f), hs * 0.13f, 0f, 5);
            b.AddBox(new Vector3(0, -hs * 0.5f, hs * 0.05f), new Vector3(hs * 0.8f, hs * 0.22f, hs * 0.9f)); // jaw
        }
        var head = b.ToSolidMesh(l.Name + " head" + suffix);

        // The eyes are two glowing panes just proud of the face: their rims would be a pixel at most.
        b.Clear();
        b.Color = Palette.Eye;
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Vector3(side * hs * 0.2f, hs * 0.08f, hs * 0.47f + 0.015f);
            float x = hs * 0.08f, y = hs * 0.05f;
            b.AddQuad(c + new Vector3(-x, -y, 0), c + new Vector3(x, -y, 0), c + new Vector3(x, y, 0), c + new Vector3(-x, y, 0), Vector3.UnitZ);
        }
        var eyes = b.ToMesh(l.Name + " eyes" + suffix);

        // Arm (origin at the shoulder, hanging along -Y): sleeve, forearm, hand.
        b.Clear();
        float at = l.ArmThickness, al = l.ArmLength;
        b.Color = l.Shirt;
        b.AddBox(new Vector3(0, -al * 0.2f, 0), new Vector3(at * 1.1f, al * 0.42f, at * 1.1f));
        b.Color = l.Skin;
        float fist = l.Fists ? at * 1.6f : at * 1.15f;
        if (far && !l.Fists)
        {
            // Forearm and hand as one block from the sleeve to the knuckles, as wide as the two on average.
            float top = -al * 0.37f, bottom = -al + fist * 0.4f - fist * 0.45f;
            b.AddBox(new Vector3(0, (top + bottom) * 0.5f, 0), new Vector3(at, top - bottom, at));
        }
        else
        {
            b.AddBox(new Vector3(0, -al * 0.62f, 0), new Vector3(at * 0.9f, al * 0.5f, at * 0.9f));
            b.AddBox(new Vector3(0, -al + fist * 0.4f, 0), new Vector3(fist, fist * 0.9f, fist));
        }
        if (l.Armour)
        {
            b.Color = l.ArmourColour;
            b.AddBox(new Vector3(0, -al * 0.6f, 0), new Vector3(at * 1.25f, al * 0.3f, at * 1.25f));
        }
        var arm = b.ToSolidMesh(l.Name + " arm" + suffix);

        // Leg (origin at the hip joint, hanging along -Y): trouser leg, knee patch, shoe.
        b.Clear();
        float lt = l.LegThickness, ll = l.LegLength;
        b.Color = l.Pants;
        b.AddBox(new Vector3(0, -ll * 0.45f, 0), new Vector3(lt, ll * 0.9f, lt));
        // An armour plate covers the knee patch.
        b.Color = Palette.Shade(l.Pants, 0.8f);
        if (!l.Armour && !far) Patch(b, new Vector3(0, -ll * 0.5f, lt * 0.5f), new Vector3(lt * 0.8f, lt * 0.7f, 0.02f), Quaternion.Identity);
        b.Color = l.Shoe;
        b.AddBox(new Vector3(0, -ll + 0.06f, 0.05f), new Vector3(lt * 1.1f, 0.12f, lt * 1.5f));
        if (l.Armour)
        {
            b.Color = l.ArmourColour;
            b.AddBox(new Vector3(0, -ll * 0.55f, lt * 0.45f), new Vector3(lt * 1.05f, ll * 0.3f, 0.06f));
        }
        var leg = b.ToSolidMesh(l.Name + " leg" + suffix);

        // Shared by every walker of the look in every engine of the process: read-only.
        return new Parts(torso.MakeReadOnly(), head.MakeReadOnly(), eyes.MakeReadOnly(), arm.MakeReadOnly(), leg.MakeReadOnly());
    }
}
