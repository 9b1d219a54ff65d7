using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Slows time hard while a living enemy stands in a small sphere just ahead of the car, and keeps the physics
/// step in proportion to the time scale so physics always runs 30 steps per real second.</summary>
public class SlowMoAtCloseSystem : GameSystem
{
    /// <summary>Time scale while an enemy is close.</summary>
    public const float CloseScale = 0.3f;
    /// <summary>Physics steps per real second at any time scale.</summary>
    public const float StepsPerRealSecond = 30f;
    /// <summary>How fast this rule pulls the time scale (a share per second).</summary>
    public const float Rate = 5f;

    /// <summary>The sphere trigger ahead of the car, authored with the system.</summary>
    public TriggerListenerComponent? CloseTrigger;
    /// <summary>Enemies inside the sphere now.</summary>
    public List<EnemyComponent> enemies = new();

    SphereCollider? sphere;
    Action<Transform>? touched, untouched;

    public override void OnInit()
    {
        if (CloseTrigger is null || CloseTrigger.IsDestroyed)
        {
            Log.Error("The close-range slow motion has no trigger; a plain sphere is made for it.");
            CloseTrigger = CreateTrigger(Scene);
        }
        sphere = CloseTrigger.GetComponent<SphereCollider>();
        if (sphere is null)
        {
            Log.Error($"The close trigger '{CloseTrigger.Name}' has no sphere collider; one is added.");
            sphere = CloseTrigger.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
        }
        sphere.Radius = config.closeToucherRadius;
        CloseTrigger.TriggerEnterEvent += touched ??= Touched;
        CloseTrigger.TriggerExitEvent += untouched ??= Untouched;
    }

    /// <summary>A sphere trigger with its listener, on the sensing layer: it meets walkers only, and aiming passes
    /// through it.</summary>
    public static TriggerListenerComponent CreateTrigger(Scene scene)
    {
        var go = scene.Create("Close Trigger");
        go.Layer = ContentNames.SenseLayer;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        return go.AddComponent<TriggerListenerComponent>();
    }

    public void Touched(Transform target)
    {
        if (target is null || !game.dictTransformEnemy.TryGetValue(target, out var enemy)) return;
        if (!enemies.Contains(enemy)) enemies.Add(enemy);
    }

    public void Untouched(Transform target)
    {
        if (target is null || !game.dictTransformEnemy.TryGetValue(target, out var enemy)) return;
        enemies.Remove(enemy);
    }

    public override void OnUpdate()
    {
        var car = game.Car;
        var trigger = CloseTrigger;
        if (car is not null && !car.IsDestroyed && trigger is not null && !trigger.IsDestroyed)
        {
            // The sphere's back touches the car's centre.
            var t = car.Transform;
            trigger.Transform.Position = t.Position + t.Forward * config.closeToucherRadius;
        }

        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            // Gone is destroyed or back in its stock (switched off).
            if (e is null || e.IsDestroyed || !e.GameObject.ActiveInHierarchy || e.health is not { } hp || hp.IsDestroyed || !(hp.health > 0f))
                enemies.RemoveAt(i);
        }
        game.closeTouched = enemies.Count > 0;

        float target = game.closeTouched ? CloseScale : game.hordeTouched ? HordesSystem.SlowScale : 1f;
        TimeScaleRules.EaseTo(Time, target, Rate);
        Time.FixedDeltaTime = Time.TimeScale / StepsPerRealSecond;
    }
}
