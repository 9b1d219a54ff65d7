using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>Throws a killed enemy's body away from what hit it. On the early levels the body falls apart: every part
/// turns into a loose physics body, the part nearest the hit is flung, and a car flings every part; from level 6 on
/// only the main body is thrown and the parts ride along with it.</summary>
public class EnemyRigidPusherSystem : GameSystem
{
    /// <summary>The last level on which bodies fall apart.</summary>
    public const int RagdollLastLevel = 5;
    /// <summary>Parts closer than this to the hitter can take the hit.</summary>
    public const float HitReach = 100f;
    /// <summary>The shrink of a body that is being taken away (a carried barricade), matched by its loose parts.</summary>
    public const float ShrinkTime = 0.5f;

    readonly List<Collider> colliders = new();

    // Parts taken off their body lie about as long as a thrown body does, then go.
    readonly Queue<(GameObject Part, float Until)> looseParts = new();
    Action<Transform, float, BodyComponent>? pushListener;

    public override void OnInit() => Signals.Get<SignalPushEnemy>().AddListener(pushListener ??= PushEnemy);

    /// <summary>Listener of <see cref="SignalPushEnemy"/>: loosens the body and pushes it away from
    /// <paramref name="hitter"/> with an impulse of <paramref name="force"/>.</summary>
    public void PushEnemy(Transform hitter, float force, BodyComponent body)
    {
        if (body is null || body.IsDestroyed || body.GameObject.IsDestroyed) return;
        // Without a hitter there is nowhere to push from: the body only falls.
        bool hasHitter = hitter is not null && !hitter.GameObject.IsDestroyed;
        var from = hasHitter ? hitter!.Position : Vector3.Zero;
        bool byCar = hasHitter && game.Car is { } car && ReferenceEquals(hitter, car.Transform);
        bool shrinking = Engine.Tweens.IsTweening(body.Transform);

        Rigidbody? chosen = null;
        var main = body.rigid;
        if (player.Level > RagdollLastLevel && main is not null && !main.IsDestroyed)
        {
            Loosen(main, body, shrinking);
            chosen = main;
        }
        else
        {
            var parts = body.rigids;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if (part is null || part.IsDestroyed) continue;
                Loosen(part, body, shrinking);
                if (!hasHitter) continue;
                if (Vector3.Distance(part.Transform.Position, from) < HitReach) chosen = part;
                if (byCar) Push(part, from, force);
            }
        }
        if (hasHitter && chosen is not null) Push(chosen, from, force);
    }

    // A part becomes a free body with its collider on. A part below the body leaves it first: a loose body inside
    // another loose body's hierarchy would be dragged along by it and fight the simulation.
    void Loosen(Rigidbody part, BodyComponent body, bool shrinking)
    {
        var pt = part.Transform;
        if (pt != body.Transform && pt.IsChildOf(body.Transform))
        {
            pt.SetParent(body.Transform.Parent, true);
            looseParts.Enqueue((part.GameObject, Time.TimeSinceStart + BodyComponent.Lifetime));
            if (shrinking) pt.TweenScale(Vector3.Zero, ShrinkTime);
        }
        // A living walker's parts wait switched off (see the spawner).
        part.Enabled = true;
        part.IsKinematic = false;
        colliders.Clear();
        part.GameObject.GetComponents(colliders);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = true;
        colliders.Clear();
    }

    static void Push(Rigidbody rb, Vector3 from, float force)
    {
        var dir = MathExtentions.SafeNormalize(rb.Transform.Position - from);
        rb.AddForce(dir * force, ForceMode.Impulse);
    }

    /// <summary>Clears away the loose parts whose time is up.</summary>
    public override void OnUpdate()
    {
        float now = Time.TimeSinceStart;
        while (looseParts.Count > 0 && looseParts.Peek().Until <= now)
        {
            var part = looseParts.Dequeue().Part;
            if (GameObject.Exists(part)) Scene.Destroy(part);
        }
    }

    /// <summary>Loose parts still waiting to be cleared away.</summary>
    public int LoosePartCount => looseParts.Count;
}
