/*
 * Tests a single effect's emission, ageing, movement and activation. `Effect` builds an engine
 * holding one configured effect, and each test disposes that engine. Most tests then call `Emit`
 * or `Simulate` directly with their own seconds, while the last steps the engine so that its time
 * scale applies.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Settings go in through `setup`, while the scene is being built, because play-on-awake acts
    /// before this returns: a burst set here has already fired when the caller gets the effect.
    /// </summary>
    static (Engine, ParticleEffect) Effect(Action<ParticleEffect> setup)
    {
        ParticleEffect fx = null!;
        var engine = TestKit.Engine(s =>
        {
            fx = s.Create("Fx").AddComponent<ParticleEffect>();
            setup(fx);
        });
        return (engine, fx);
    }

    [Fact]
    public void EmitAddsParticlesUpToThePoolSizeAndNoMore()
    {
        var (engine, fx) = Effect(f => { f.PlayOnAwake = false; f.MaxParticles = 50; });
        using var owner = engine;
        fx.Emit(30);
        Assert.Equal(30, fx.ParticleCount);
        // Only 20 of these 100 fit in the pool of 50; the rest are dropped.
        fx.Emit(100);
        Assert.Equal(50, fx.ParticleCount);
        // `Emit` does not start playback, yet living particles alone keep the effect alive.
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(7.5f, 2f, 15)]
    public void APlayingEffectEmitsAtItsRate(float rate, float seconds, int expected)
    {
        // The long lifetime keeps every emitted particle, so the count equals the number emitted.
        var (engine, fx) = Effect(f => { f.EmissionRate = rate; f.StartLifetime = 100f; f.Looping = true; f.Duration = 100f; });
        using var owner = engine;
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) fx.Simulate(1f / 60f);
        // A rate of 7.5 over 120 steps adds 0.125 of a particle per step, 15 in total. Rounding
        // may hold back the last one, but an extra one is an error.
        Assert.InRange(fx.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var (engine, fx) = Effect(f => { f.PlayOnAwake = false; f.StartLifetime = 0.5f; });
        using var owner = engine;
        fx.Emit(20);
        fx.Simulate(0.4f);
        Assert.Equal(20, fx.ParticleCount);
        // The total age is now 0.6 seconds, past the 0.5 lifetime.
        fx.Simulate(0.2f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void AnEffectThatDoesNotLoopStopsEmittingAfterItsDuration()
    {
        var (engine, fx) = Effect(f => { f.Looping = false; f.Duration = 0.5f; f.EmissionRate = 20f; f.StartLifetime = 10f; });
        using var owner = engine;
        for (int i = 0; i < 120; i++) fx.Simulate(1f / 60f);
        Assert.False(fx.IsPlaying);
        // Two seconds are simulated, but only the first half second emits: 20 × 0.5 gives 10, or 9
        // if rounding delays the last.
        Assert.InRange(fx.ParticleCount, 9, 10);
    }

    [Fact]
    public void StopEndsEmissionAndStopWithClearRemovesTheParticles()
    {
        var (engine, fx) = Effect(f => { f.EmissionRate = 50f; f.StartLifetime = 10f; });
        using var owner = engine;
        for (int i = 0; i < 30; i++) fx.Simulate(1f / 60f);
        fx.Stop();
        // Read after `Stop`, which must leave the living particles in place; their 10-second
        // lifetime outlasts the next half second.
        int n = fx.ParticleCount;
        for (int i = 0; i < 30; i++) fx.Simulate(1f / 60f);
        Assert.Equal(n, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTheConeSendsThemAlongForward()
    {
        var (engine, fx) = Effect(f =>
        {
            f.PlayOnAwake = false;
            f.StartSpeed = 10f;
            f.ConeAngle = 10f;
            f.StartLifetime = 5f;
        });
        using var owner = engine;
        fx.Transform.Rotation = Quat.Euler(0, 90, 0); // forward is +X
        fx.Emit(20);
        fx.Simulate(0.5f);
        Span<Vector3> pos = stackalloc Vector3[20];
        fx.GetParticlePositions(pos);
        // Speed 10 for half a second covers 5 units. A 10-degree tilt still leaves about 4.9
        // forward and at most 0.9 sideways, within both bounds.
        foreach (var p in pos) Assert.True(p.X > 4.5f && MathF.Abs(p.Y) < 1.5f, $"moving forward: {p}");

        // Removes the particles that flew without gravity, so the next positions come only from
        // the new 20.
        fx.Clear();
        fx.GravityModifier = 1f;
        fx.Emit(20);
        fx.Simulate(1f);
        fx.GetParticlePositions(pos);
        // A particle tilted 10 degrees upward climbs about 1.7 in this second, so gravity must
        // pull it down by more than 4.7 to pass.
        foreach (var p in pos) Assert.True(p.Y < -3f, $"falling: {p}");
    }

    [Fact]
    public void LocalSpaceParticlesFollowTheirEmitter()
    {
        var (engine, fx) = Effect(f => { f.PlayOnAwake = false; f.WorldSpace = false; f.StartSpeed = 0f; f.StartLifetime = 5f; });
        using var owner = engine;
        fx.Emit(1);
        // With zero start speed and no simulation step, only the emitter's move can change the
        // reported world position.
        fx.Transform.Position = new Vector3(10, 0, 0);
        Span<Vector3> pos = stackalloc Vector3[1];
        fx.GetParticlePositions(pos);
        Assert.Equal(10f, pos[0].X, 1e-4f);
    }

    [Fact]
    public void APlayOnAwakeEffectPlaysWhenItsObjectIsActivatedAgain()
    {
        var (engine, fx) = Effect(f => f.BurstCount = 5);
        using var owner = engine;
        Assert.True(fx.IsPlaying);
        Assert.Equal(5, fx.ParticleCount);
        fx.GameObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        // Five rather than ten: deactivation removed the first burst and reactivation fired a new
        // one.
        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void TheEngineSimulatesParticlesInScaledTime()
    {
        var (engine, fx) = Effect(f => { f.EmissionRate = 60f; f.StartLifetime = 100f; });
        using var owner = engine;
        engine.Time.TimeScale = 0.5f;
        TestKit.Step(engine, 60);
        // Sixty steps make one second, halved by the time scale, so a rate of 60 yields about 30.
        Assert.InRange(fx.ParticleCount, 29, 31);
        engine.Time.TimeScale = 0f;
        TestKit.Step(engine, 60);
        // At time scale zero the count must not grow.
        Assert.InRange(fx.ParticleCount, 29, 31);
    }
}
