/*
 * Exercises the static signal hub directly: the order listeners run in, duplicate registrations,
 * clearing, and payload delivery. Each test fetches a signal by type, adds listeners, dispatches,
 * then checks what they recorded. The hub is shared by the whole process, so the constructor
 * empties it first; xUnit builds a new instance for each test.
 */
using Tessar.Platform.Signals;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Data;

public class SignalTests
{
    public SignalTests() => Signals.Clear();

    sealed class Listener(List<string> log, string name)
    {
        public void OnChunk(ChunkComponent c) => log.Add(name);
        public void OnExit() => log.Add(name);
    }

    [Fact]
    public void AmongEqualPriorities_TheListenerAddedLastRunsFirst()
    {
        var log = new List<string>();
        var destructibles = new Listener(log, "destructible spawner");
        var enemies = new Listener(log, "enemy spawner");
        var signal = Signals.Get<SignalChunkSpawned>();
        signal.AddListener(destructibles.OnChunk, 0);
        signal.AddListener(enemies.OnChunk, 0);

        // A null chunk is enough here, because OnChunk ignores its argument and only logs the
        // listener's name.
        signal.Dispatch(null!);
        Assert.Equal(["enemy spawner", "destructible spawner"], log);
    }

    [Fact]
    public void TheSameReceiverAndOperation_IsOneListener()
    {
        var log = new List<string>();
        var step = new Listener(log, "step");
        var signal = Signals.Get<SignalExitBase>();
        signal.AddListener(step.OnExit, 0);
        // This second method group makes a new delegate object, so the signal has to match by
        // receiver and method, not by reference.
        signal.AddListener(step.OnExit, 0);
        signal.Dispatch();
        Assert.Equal(["step"], log);

        signal.RemoveListener(step.OnExit);
        // Nothing is left to remove by now, and a repeated removal must pass quietly.
        signal.RemoveListener(step.OnExit);
        signal.Dispatch();
        Assert.Single(log);
    }

    [Fact]
    public void AfterARestartThatClearsTheHub_OnlyNewListenersHearTheSignal()
    {
        var log = new List<string>();
        var kept = Signals.Get<SignalExitBase>();
        kept.AddListener(new Listener(log, "old scene").OnExit, 0);

        Signals.Clear();
        var fresh = Signals.Get<SignalExitBase>();
        fresh.AddListener(new Listener(log, "new scene").OnExit, 0);

        fresh.Dispatch();
        // The old signal object is still held here. Its silence shows that clearing also drops the
        // listeners of signals already handed out.
        kept.Dispatch();
        Assert.NotSame(kept, fresh);
        Assert.Equal(["new scene"], log);
    }

    [Fact]
    public void SignalsCarryTheirPayloadInOrder()
    {
        float? got = null;
        HealthComponent? victim = null;
        float force = 0;
        Signals.Get<SignalPlayerDamage>().AddListener(d => got = d, 0);
        Signals.Get<SignalKillEnemy>().AddListener((h, killer, f) => { victim = h; force = f; }, 0);

        using var engine = Load(s => s.Create("E").AddComponent<HealthComponent>());
        var health = engine.Scene.FindObjectOfType<HealthComponent>()!;
        Signals.Get<SignalPlayerDamage>().Dispatch(12.5f);
        Signals.Get<SignalKillEnemy>().Dispatch(health, health.Transform, 75f);
        Assert.Equal(12.5f, got);
        Assert.Same(health, victim);
        Assert.Equal(75f, force);
    }
}
