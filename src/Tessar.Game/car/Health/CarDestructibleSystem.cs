using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Makes the car fall apart as it is hurt: the lower its health, the more of its breakable pieces come loose
/// and fly off, the pieces last in the car's hierarchy first. A piece that is off stays off.</summary>
public class CarDestructibleSystem : GameSystem
{
    /// <summary>Impulse that throws a piece off (away from the car's centre and forward).</summary>
    public const float BreakForce = 20f;
    /// <summary>Spin given to a piece as it comes off.</summary>
    public const float BreakTorque = 100f;

    /// <summary>Every piece of the car, breakable or not, in hierarchy order (depth first).</summary>
    public List<CarPartComponent> parts = new();
    /// <summary>How many pieces the car has.</summary>
    public float partsCount;

    /// <summary>Hits are handled after the health system has applied them (listeners run by ascending priority).</summary>
    public const int HitPriority = 1;

    readonly List<Collider> colliderScratch = new();
    Action<float>? hitListener;

    public override void OnInit()
    {
        parts.Clear();
        partsCount = 0f;
        var car = game.Car;
        if (car is null || car.IsDestroyed)
        {
            Log.Error("There is no car when the run starts; no pieces can break off it.");
            return;
        }
        car.GameObject.GetComponentsInChildren(parts);
        partsCount = parts.Count;
        // Also right after every hit: the lethal one ends the run, and the result may not run this system, yet
        // that is when the car should fall apart.
        hitListener ??= AfterHit;
        Signals.Get<SignalPlayerDamage>().AddListener(hitListener, HitPriority);
    }

    public override void OnUpdate() => BreakPass();

    void AfterHit(float damage) => BreakPass();

    /// <summary>Breaks off every breakable piece whose place in the list is above the car's health share.</summary>
    void BreakPass()
    {
        if (parts.Count == 0) return;
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;
        CarHealthRules.TryMaxHealth(player, out float maxHealth);
        float ratio = CarHealthRules.Ratio(game.Health, maxHealth);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.activated || part.IsDestroyed) continue;
            if (CarHealthRules.ShouldBreak(i, partsCount, ratio)) BreakOff(part, car.Transform);
        }
    }

    protected override void OnDestroy()
    {
        if (hitListener is not null) Signals.Get<SignalPlayerDamage>().RemoveListener(hitListener);
        base.OnDestroy();
    }

    /// <summary>Cuts the piece loose: off the car, under physics, colliding, and thrown away with a spin.</summary>
    void BreakOff(CarPartComponent part, Transform car)
    {
        part.activated = true;
        var rigid = part.rigid ??= part.GetComponent<Rigidbody>();
        if (rigid is null || rigid.IsDestroyed)
        {
            Log.Error($"Car piece '{part.Name}' has no rigid body; it stays on the car.");
            return;
        }
        var piece = part.Transform;
        // Off the car's hierarchy: a body under the moving car would be carried along with it instead of flying off.
        piece.SetParent(null, worldPositionStays: true);
        EnableColliders(piece);
        rigid.IsKinematic = false;
        rigid.AddForce(CarHealthRules.BreakDirection(piece.Position, car.Position, car.Forward) * BreakForce, ForceMode.Impulse);
        rigid.AddTorque(Engine.Random.RandomVector3() * BreakTorque, ForceMode.Impulse);
    }

    /// <summary>Switches on the colliders of the piece and of what hangs below it, short of other breakable pieces
    /// (those come off on their own).</summary>
    void EnableColliders(Transform t)
    {
        colliderScratch.Clear();
        t.GameObject.GetComponents(colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++) colliderScratch[i].Enabled = true;
        colliderScratch.Clear();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.GetComponent<CarPartComponent>() is not null) continue;
            EnableColliders(child);
        }
    }
}
