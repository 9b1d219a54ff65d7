
namespace Tessar;

/// <summary>Slows time to half while the car drives up to a horde that still has someone standing, so the player can
/// aim. It also eases time back to normal once neither a horde nor an enemy right ahead holds it.</summary>
public class HordesSystem : GameSystem
{
    /// <summary>Time scale near a horde or a close enemy.</summary>
    public const float SlowScale = 0.5f;

    /// <summary>Every horde of the run, in the order the spawner announced them.</summary>
    public List<Horde> hordes = new();

    Action<float, List<HealthComponent>>? hordeListener;

    public override void OnInit() => Signals.Get<SignalHorde>().AddListener(hordeListener ??= NewHorde);

    /// <summary>Listener of <see cref="SignalHorde"/>: a horde stands at <paramref name="Z"/>.</summary>
    public void NewHorde(float Z, List<HealthComponent> HPs)
    {
        if (HPs is null)
        {
            Log.Error($"A horde at z {Z} came without its enemy list; it cannot slow time.");
            return;
        }
        hordes.Add(new Horde(Z - config.HordeSlowMoDistance, Z, HPs));
    }

    public override void OnUpdate()
    {
        game.hordeTouched = false;
        var car = game.Car;
        bool carHere = car is not null && !car.IsDestroyed;
        float carZ = carHere ? car!.Transform.Position.Z : 0f;
        for (int h = 0; h < hordes.Count; h++)
        {
            var horde = hordes[h];
            Prune(horde.HPs);
            if (carHere && horde.HPs.Count > 0 && horde.startZ < carZ && carZ < horde.finishZ) game.hordeTouched = true;
        }

        float target = game.hordeTouched || game.closeTouched ? SlowScale : 1f;
        TimeScaleRules.EaseTo(Time, target, 1f);
    }

    // The dead and the gone no longer count as a horde.
    static void Prune(List<HealthComponent> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hp = list[i];
            if (hp is null || hp.IsDestroyed || !hp.GameObject.ActiveInHierarchy || !(hp.health > 0f)) list.RemoveAt(i);
        }
    }
}
