using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The very first run's lesson: time all but stops in front of the first enemy and a hint shows, until that
/// enemy is dead; then time eases back to normal over a second. From the second run on it does nothing.</summary>
public class TapToStartSystem : GameSystem
{
    public const float FreezeScale = 0.1f;
    public const float FreezeStep = 0.002f;
    /// <summary>Physics step once time runs normally again.</summary>
    public const float NormalStep = 0.02f;
    public const float ReleaseTime = 1f;

    static readonly Func<object, float> GetScale = static o => ((Clock)o).TimeScale;
    static readonly Action<object, float> SetScale = static (o, v) => ((Clock)o).TimeScale = v;
    static readonly Func<object, float> GetStep = static o => ((Clock)o).FixedDeltaTime;
    static readonly Action<object, float> SetStep = static (o, v) => ((Clock)o).FixedDeltaTime = v;

    /// <summary>Distance to the first enemy at which time freezes.</summary>
    public float Dist = 50f;
    /// <summary>The hint picture.</summary>
    public GameObject? Pic;
    /// <summary>Health of the first enemy.</summary>
    public HealthComponent? HP;
    /// <summary>The first enemy is dead and time has been given back.</summary>
    public bool killed;
    /// <summary>The first enemy has been chosen.</summary>
    public bool HPSet;

    public override void OnInit()
    {
        if (player.FirstLaunched) return;
        if (Pic is null) Log.Error("The first run has no hint picture to show.");
        ShowPic(false);
    }

    public override void OnUpdate()
    {
        if (player.FirstLaunched || killed) return;
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;

        if (!HPSet && game.enemies.Count > 0)
        {
            HP = Closest(car.Transform, game.enemies);
            HPSet = true;
            return;
        }

        // Gone is destroyed or back in its stock (switched off).
        bool alive = HP is not null && !HP.IsDestroyed && HP.GameObject.ActiveInHierarchy && HP.health > 0f;
        // Only a living enemy holds time: one that died but whose object lingers must not freeze the run for good.
        if (alive && Vector3.Distance(HP!.Transform.Position, car.Transform.Position) < Dist)
        {
            Time.TimeScale = FreezeScale;
            Time.FixedDeltaTime = FreezeStep;
            ShowPic(true);
            return;
        }

        if (HPSet && !alive)
        {
            killed = true;
            ShowPic(false);
            var tweens = Engine.Tweens;
            tweens.To(Time, GetScale, SetScale, 1f, ReleaseTime);
            tweens.To(Time, GetStep, SetStep, NormalStep, ReleaseTime);
        }
    }

    /// <summary>The health of the enemy in <paramref name="List"/> nearest to <paramref name="Target"/>; of two at the
    /// same distance the earlier one. Enemies already gone are passed over.</summary>
    public HealthComponent? Closest(Transform Target, List<EnemyComponent> List)
    {
        var at = Target.Position;
        EnemyComponent? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < List.Count; i++)
        {
            var e = List[i];
            if (e is null || e.IsDestroyed || !e.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(e.Transform.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best?.health;
    }

    void ShowPic(bool shown)
    {
        if (Pic is not null && !Pic.IsDestroyed) Pic.SetActive(shown);
    }
}
