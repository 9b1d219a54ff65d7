using Tessar.Platform;
using Tessar.Platform.Audio;

namespace Tessar;

/// <summary>The car's engine during a run: a looping hum on the car whose pitch rises with its speed. It stops when
/// the run ends; it pauses with the game.</summary>
public class EngineHumSystem : GameSystem
{
    /// <summary>Pitch standing still, and the extra pitch at top speed.</summary>
    public const float IdlePitch = 0.8f;
    public const float PitchAtTopSpeed = 0.55f;

    AudioSource? source;

    public AudioSource? Source => source;

    public override void OnStateEnter()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;
        source = car.GetComponent<AudioSource>() ?? car.GameObject.AddComponent<AudioSource>();
        source.Clip = Engine.Audio.Bank.Get(SoundBank.EngineHum);
        source.Loop = true;
        source.Volume = SoundMix.EngineHum;
        source.Pitch = IdlePitch;
        source.Play();
    }

    public override void OnUpdate()
    {
        var car = game.Car;
        if (source is null || source.IsDestroyed || car is null || car.IsDestroyed) return;
        float top = car.maxSpeed > 0f ? car.maxSpeed : 1f;
        float share = Math.Clamp(car.speed / top, 0f, 1.2f);
        source.Pitch = IdlePitch + PitchAtTopSpeed * share;
    }

    public override void OnStateExit()
    {
        if (source is not null && !source.IsDestroyed) source.Stop();
        source = null;
    }
}
