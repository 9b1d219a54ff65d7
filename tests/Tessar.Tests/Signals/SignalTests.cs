using Tessar.Platform.Signals;
using Hub = Tessar.Platform.Signals.Signals;

namespace Tessar.Tests.SignalHub;

public sealed class SignalPing : ASignal { }
public sealed class SignalNumber : ASignal<int> { }
public sealed class SignalPair : ASignal<string, int> { }
public sealed class SignalTriple : ASignal<int, float, string> { }

public sealed class SignalTests : IDisposable
{
    readonly List<string> calls = new();

    public SignalTests() => Hub.Clear();
    public void Dispose() => Hub.Clear();

    Action Named(string name) => () => calls.Add(name);

    [Fact]
    public void ListenersRunByAscendingPriority()
    {
        var s = Hub.Get<SignalPing>();
        s.AddListener(Named("five"), 5);
        s.AddListener(Named("minus one"), -1);
        s.AddListener(Named("zero"));
        s.AddListener(Named("hundred"), 100);
        s.Dispatch();
        Assert.Equal(["minus one", "zero", "five", "hundred"], calls);
    }

    [Fact]
    public void AmongEqualPrioritiesTheListenerAddedLastRunsFirst()
    {
        var s = Hub.Get<SignalPing>();
        s.AddListener(Named("first"), 1);
        s.AddListener(Named("second"), 1);
        s.AddListener(Named("low"), 0);
        s.AddListener(Named("third"), 1);
        s.Dispatch();
        Assert.Equal(["low", "third", "second", "first"], calls);
    }

    int hits;
    void OnPing() => hits++;

    [Fact]
    public void AddingTheSameListenerTwiceKeepsTheFirstRegistration()
    {
        var s = Hub.Get<SignalPing>();
        s.AddListener(OnPing, 3);
        s.AddListener(OnPing, -10); // a second delegate of the same method and target is the same listener
        s.AddListener(Named("zero"));
        Assert.Equal(2, s.ListenerCount);
        s.AddListener(() => calls.Add("after"), 5);
        s.Dispatch();
        Assert.Equal(1, hits);
        Assert.Equal(["zero", "after"], calls);
    }

    [Fact]
    public void RemovingAnUnknownListenerDoesNothing()
    {
        var s = Hub.Get<SignalPing>();
        s.AddListener(Named("kept"));
        s.RemoveListener(OnPing);
        s.RemoveListener(() => { });
        Assert.Equal(1, s.ListenerCount);
        s.Dispatch();
        Assert.Equal(["kept"], calls);
    }

    [Fact]
    public void ARemovedListenerHearsNothingMore()
    {
        var s = Hub.Get<SignalPing>();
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
        Assert.Same(Hub.Get<SignalNumber>(), Hub.Get<SignalNumber>());
        Assert.NotSame((object)Hub.Get<SignalNumber>(), Hub.Get<SignalPair>());
    }

    [Fact]
    public void ClearingTheHubForgetsInstancesAndSilencesOldOnes()
    {
        var old = Hub.Get<SignalPing>();
        old.AddListener(OnPing);
        Hub.Clear();
        var fresh = Hub.Get<SignalPing>();
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.ListenerCount);
        old.Dispatch(); // a sender that kept the old instance reaches nobody
        fresh.Dispatch();
        Assert.Equal(0, hits);
    }

    [Fact]
    public void AListenerAddedDuringADispatchFirstHearsTheNextOne()
    {
        var s = Hub.Get<SignalPing>();
        Action late = Named("late");
        s.AddListener(() => { calls.Add("adder"); s.AddListener(late, -5); });
        s.Dispatch();
        Assert.Equal(["adder"], calls);
        calls.Clear();
        s.Dispatch();
        Assert.Equal(["late", "adder"], calls);
    }

    [Fact]
    public void AListenerMayRemoveItselfDuringADispatchWithoutDisturbingTheOthers()
    {
        var s = Hub.Get<SignalPing>();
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
        var s = Hub.Get<SignalPing>();
        Action victim = Named("victim");
        s.AddListener(() => { calls.Add("remover"); s.RemoveListener(victim); }, 0);
        s.AddListener(victim, 1);
        s.Dispatch();
        s.Dispatch();
        Assert.Equal(["remover", "victim", "remover"], calls);
    }

    [Fact]
    public void ADispatchFromInsideAListenerRunsTheCurrentListeners()
    {
        var s = Hub.Get<SignalNumber>();
        var seen = new List<int>();
        s.AddListener(n => { seen.Add(n); if (n < 3) s.Dispatch(n + 1); });
        s.AddListener(n => seen.Add(-n), 1);
        s.Dispatch(1);
        Assert.Equal([1, 2, 3, -3, -2, -1], seen);
    }

    [Fact]
    public void PayloadsArriveInOrder()
    {
        var seen = new List<string>();
        Hub.Get<SignalNumber>().AddListener(n => seen.Add($"n{n}"));
        Hub.Get<SignalPair>().AddListener((a, b) => seen.Add($"{a}{b}"));
        Hub.Get<SignalTriple>().AddListener((a, b, c) => seen.Add($"{a}/{b}/{c}"));
        Hub.Get<SignalNumber>().Dispatch(7);
        Hub.Get<SignalPair>().Dispatch("x", 2);
        Hub.Get<SignalTriple>().Dispatch(1, 0.5f, "z");
        Assert.Equal(["n7", "x2", "1/0.5/z"], seen);
    }

    [Fact]
    public void DispatchingWithoutChangesAllocatesNothing()
    {
        var s = Hub.Get<SignalNumber>();
        int sum = 0;
        s.AddListener(n => sum += n);
        s.AddListener(n => sum -= 2 * n, 1);
        s.Dispatch(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) s.Dispatch(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
