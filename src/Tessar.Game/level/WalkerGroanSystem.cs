using System.Numerics;
using Tessar.Platform.Audio;

namespace Tessar;

/// <summary>The walkers are heard: every few seconds of game time the nearest live walker (a chasing one first, the
/// boss before all) groans, quieter the farther it is. The pauses and pitches follow a fixed pattern, so the game's
/// own random draws stay untouched.</summary>
public class WalkerGroanSystem : GameSystem
{
    /// <summary>Walkers farther than this from the car are not heard.</summary>
    public const float Hearing = 60f;
    static readonly float[] Pauses = [2.6f, 3.7f, 3.1f, 4.4f, 2.9f];
    static readonly float[] Pitches = [1f, 0.88f, 1.12f, 0.95f, 1.06f];

    float wait = 1.5f;
    int turn;

    public override void OnUpdate()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Pauses[turn % Pauses.Length];
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;
        var at = car.Transform.Position;

        EnemyComponent? voice = Live(game.boss) ? game.boss : null;
        float best = voice is null ? float.PositiveInfinity : Vector3.Distance(voice.Transform.Position, at);
        if (voice is null)
        {
            // A chasing walker counts as half as far: it is the one worth hearing.
            float bestScore = float.PositiveInfinity;
            var enemies = game.enemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!Live(e)) continue;
                float d = Vector3.Distance(e.Transform.Position, at);
                float score = e.angree ? d * 0.5f : d;
                if (score >= bestScore) continue;
                bestScore = score;
                best = d;
                voice = e;
            }
        }
        if (voice is null || best > Hearing) return;
        float near = 1f - best / Hearing;
        float pitch = Pitches[turn % Pitches.Length] * (voice == game.boss ? 0.7f : 1f);
        turn++;
        Engine.Audio.PlayOneShot(SoundBank.ZombieGroan, SoundMix.ZombieGroan * (0.25f + 0.75f * near * near), pitch);
    }

    static bool Live(EnemyComponent? e) =>
        e is not null && !e.IsDestroyed && !e.GameObject.IsDestroyPending && e.GameObject.ActiveInHierarchy
        && (e.health is null || (!e.health.IsDestroyed && e.health.health > 0f));
}
