/*
 * Pins down how signals behave: the order of listeners, adding and removing them, changes made
 * while a dispatch is running, and payloads. Tests get a signal from the hub by its type, add
 * listeners that write to calls or raise hits, dispatch, and compare what was recorded. xUnit
 * creates a new instance of the class for each test, so hub, calls and hits start fresh every
 * time. Two tests use whole engines instead of the bare hub, to check that engines are separate
 * and that the game's own signals carry their values.
 */
using Tessar.Platform;
using Tessar.Platform.Signals;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Hub;

/// <summary>
/// These four signals cover zero to three payload values without depending on the game's own types.
/// </summary>
public sealed class SignalPing : ASignal { }
public sealed class SignalNumber : ASignal<int> { }
public sealed class SignalPair : ASignal<string, int> { }
public sealed class SignalTriple : ASignal<int, float, string> { }

public sealed class SignalTests
{
    readonly SignalHub hub = new();
    readonly List<string> calls = new();

    /// <summary>
    /// Each call returns a new delegate with its own captured name, so two results are different
    /// listeners. A test that wants to remove one must keep the delegate.
    /// </summary>
    Action Named(string name) => () => calls.Add(name);

    // Each row adds listeners as "name@priority" in that order, then dispatches once.
    public static TheoryData<string[], string[]> OrderCases => new()
    {
        { ["five@5", "minus one@-1", "zero@0", "hundred@100"], ["minus one", "zero", "five", "hundred"] },
        { ["first@1", "second@1", "low@0", "third@1"], ["low", "third", "second", "first"] },
        // The game's two chunk listeners at the same priority: the one added last runs first.
        { ["destructible spawner@0", "enemy spawner@0"], ["enemy spawner", "destructible spawner"] },
        { ["a@-3", "b@-3", "c@-4"], ["c", "b", "a"] },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void ListenersRunByAscendingPriority_AndAmongEqualsTheOneAddedLastRunsFirst(string[] added, string[] expected)
    {
        // Runs each row on a test signal and on one of the game's, both taking listeners without
        // arguments.
        foreach (var signal in new Func<Signal<Action>>[] { hub.Get<SignalPing>, hub.Get<SignalExitBase> })
        {
            calls.Clear();
            var s = signal();
            foreach (var entry in added)
            {
                // For example, "minus one@-1" becomes the name "minus one" and the priority -1.
                var parts = entry.Split('@');
                s.AddListener(Named(parts[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Signal<Action> is the type the loop works with, and Dispatch is reached through
            // ASignal. A signal of another kind would leave calls empty and fail the next
            // assertion.
            if (s is ASignal ping) ping.Dispatch();
            Assert.Equal(expected, calls);
        }
    }

    /// <summary>
    /// OnPing is a named method because each use of its name gives an equal delegate, whereas every
    /// lambda written out is a listener of its own.
    /// </summary>
    int hits;
    void OnPing() => hits++;

    [Fact]
    public void AddingTheSameListenerTwiceKeepsTheFirstRegistration()
    {
        var s = hub.Get<SignalPing>();
        s.AddListener(OnPing, 3);
        s.AddListener(OnPing, -10); // a second delegate of the same method and target is the same listener
        s.AddListener(Named("zero"));
        // OnPing counts once, and "zero" is the second listener.
        Assert.Equal(2, s.ListenerCount);
        s.AddListener(() => calls.Add("after"), 5);
        s.Dispatch();
        Assert.Equal(1, hits);
        Assert.Equal(["zero", "after"], calls);
    }

    [Fact]
    public void RemovingAnUnknownListenerDoesNothing_AndRemovingTwiceRemovesOnce()
    {
        var s = hub.Get<SignalPing>();
        s.AddListener(Named("kept"));
        // Neither OnPing nor the new lambda below was ever added, so both removals must leave
        // "kept" in place.
        s.RemoveListener(OnPing);
        s.RemoveListener(() => { });
        Assert.Equal(1, s.ListenerCount);
        s.Dispatch();
        Assert.Equal(["kept"], calls);

        s.AddListener(OnPing);
        s.RemoveListener(OnPing);
        s.RemoveListener(OnPing);
        Assert.Equal(1, s.ListenerCount);
    }

    [Fact]
    public void ARemovedListenerHearsNothingMore()
    {
        var s = hub.Get<SignalPing>();
        s.AddListener(OnPing);
        s.Dispatch();
        s.RemoveListener(OnPing);
        s.Dispatch();
        Assert.Equal(1, hits);
        Assert.Equal(0, s.ListenerCount);
    }

    [Fact]
    public void TheHubHandsOutOneInstancePerSignalType()
    {
        Assert.Same(hub.Get<SignalNumber>(), hub.Get<SignalNumber>());
        Assert.NotSame((object)hub.Get<SignalNumber>(), hub.Get<SignalPair>());
    }

    [Fact]
    public void ClearingTheHubForgetsInstancesAndSilencesOldOnes()
    {
        var old = hub.Get<SignalPing>();
        old.AddListener(OnPing);
        // Clear has to do two things: drop the instance, so that the next Get creates another, and
        // empty the old one for senders that still hold it.
        hub.Clear();
        var fresh = hub.Get<SignalPing>();
        fresh.AddListener(Named("new scene"));
        Assert.NotSame(old, fresh);
        Assert.Equal(1, fresh.ListenerCount);
        old.Dispatch(); // a sender that kept the old instance reaches nobody
        fresh.Dispatch();
        Assert.Equal(0, hits);
        Assert.Equal(["new scene"], calls);
    }

    [Fact]
    public void TwoEngines_NeverHearEachOthersSignals()
    {
        using var a = new Engine();
        using var b = new Engine();
        int heardByB = 0;
        b.Signals.Get<SignalPlayerDamage>().AddListener(_ => heardByB++);
        a.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        // Clearing one engine's hub must not touch the other's listeners, which the last dispatch
        // proves by raising heardByB to 1.
        a.Signals.Clear();
        Assert.Equal(0, heardByB);
        Assert.NotSame(a.Signals.Get<SignalPlayerDamage>(), b.Signals.Get<SignalPlayerDamage>());
        b.Signals.Get<SignalPlayerDamage>().Dispatch(1f);
        Assert.Equal(1, heardByB);
    }

    [Fact]
    public void AListenerAddedDuringADispatchFirstHearsTheNextOne()
    {
        var s = hub.Get<SignalPing>();
        // Kept in a variable so that the second dispatch, which runs the adder again, adds an
        // equal delegate that is ignored and not a second listener.
        Action late = Named("late");
        s.AddListener(() => { calls.Add("adder"); s.AddListener(late, -5); });
        s.Dispatch();
        Assert.Equal(["adder"], calls);
        calls.Clear();
        s.Dispatch();
        // Priority -5 puts "late" ahead of the adder, which has the default 0.
        Assert.Equal(["late", "adder"], calls);
    }

    [Fact]
    public void AListenerMayRemoveItselfDuringADispatchWithoutDisturbingTheOthers()
    {
        var s = hub.Get<SignalPing>();
        // Declared before the lambda because the lambda refers to the variable. It is read only
        // when the listener runs, and by then it is assigned.
        Action? once = null;
        once = () => { calls.Add("once"); s.RemoveListener(once!); };
        s.AddListener(Named("before"), -1);
        s.AddListener(once);
        s.AddListener(Named("after"), 1);
        s.Dispatch();
        s.Dispatch();
        Assert.Equal(["before", "once", "after", "before", "after"], calls);
    }

    [Fact]
    public void AListenerRemovedByAnotherDuringADispatchStillHearsThatDispatch()
    {
        var s = hub.Get<SignalPing>();
        Action victim = Named("victim");
        // The remover has the lower priority and so runs while the victim is still waiting its
        // turn. The dispatch in progress goes on with the listeners it began with, and only the
        // next one leaves the victim out.
        s.AddListener(() => { calls.Add("remover"); s.RemoveListener(victim); }, 0);
        s.AddListener(victim, 1);
        s.Dispatch();
        s.Dispatch();
        Assert.Equal(["remover", "victim", "remover"], calls);
    }

    [Fact]
    public void ADispatchFromInsideAListenerRunsTheCurrentListeners()
    {
        var s = hub.Get<SignalNumber>();
        var seen = new List<int>();
        // Dispatch(1) records 1 and starts Dispatch(2) before its second listener has run, and
        // that one starts Dispatch(3). The innermost finishes first with -3, then the outer ones
        // add -2 and -1.
        s.AddListener(n => { seen.Add(n); if (n < 3) s.Dispatch(n + 1); });
        s.AddListener(n => seen.Add(-n), 1);
        s.Dispatch(1);
        Assert.Equal([1, 2, 3, -3, -2, -1], seen);
    }

    [Fact]
    public void PayloadsArriveInOrder_OnTestSignalsAndOnTheGamesOwn()
    {
        var seen = new List<string>();
        hub.Get<SignalNumber>().AddListener(n => seen.Add($"n{n}"));
        hub.Get<SignalPair>().AddListener((a, b) => seen.Add($"{a}{b}"));
        hub.Get<SignalTriple>().AddListener((a, b, c) => seen.Add($"{a}/{b}/{c}"));
        hub.Get<SignalNumber>().Dispatch(7);
        hub.Get<SignalPair>().Dispatch("x", 2);
        hub.Get<SignalTriple>().Dispatch(1, 0.5f, "z");
        Assert.Equal(["n7", "x2", "1/0.5/z"], seen);

        // The kill signal carries a HealthComponent and a Transform, so a scene with one real
        // object supplies both.
        using var engine = Load(s => s.Create("E").AddComponent<HealthComponent>());
        var health = engine.Scene.FindObjectOfType<HealthComponent>()!;
        float? got = null;
        HealthComponent? victim = null;
        Transform? killer = null;
        float force = 0;
        engine.Signals.Get<SignalPlayerDamage>().AddListener(d => got = d, 0);
        engine.Signals.Get<SignalKillEnemy>().AddListener((h, k, f) => { victim = h; killer = k; force = f; }, 0);
        engine.Signals.Get<SignalPlayerDamage>().Dispatch(12.5f);
        engine.Signals.Get<SignalKillEnemy>().Dispatch(health, health.Transform, 75f);
        Assert.Equal(12.5f, got);
        Assert.Same(health, victim);
        Assert.Same(health.Transform, killer);
        Assert.Equal(75f, force);
    }

    [Fact]
    public void DispatchingWithoutChangesAllocatesNothing()
    {
        var s = hub.Get<SignalNumber>();
        int sum = 0;
        s.AddListener(n => sum += n);
        s.AddListener(n => sum -= 2 * n, 1);
        // One dispatch goes ahead of the measurement, so that anything built only once after
        // adding listeners is not counted.
        s.Dispatch(1);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 1000; i++) s.Dispatch(i);
        }));
    }
}
