/*
 * Pins down when the engine calls a component's hooks: at build, on activation, in each frame, on
 * destruction, on scene reload, and on pause and quit. Most tests hand a list to a recording
 * component, step the engine, and compare the hook names in it, clearing the list first where
 * earlier hooks don't matter. Others count updates to show that one failing component doesn't stop
 * the rest, or measure allocated bytes to show that destroying and waking cost no garbage. The
 * order of steps within a test matters, because some effects come at once and others only when a
 * frame runs.
 */
using Tessar.Platform;

namespace Tessar.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrder_AwakeEnableAtBuildEnd_StartBeforeFirstUpdate()
    {
        var journal = new List<string>();
        using var engine = Headless.Start(s =>
        {
            var go = s.Create("A");
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;
            journal.Add("built");
        });
        Assert.Equal(["built", "r.Awake", "r.OnEnable"], journal);

        // With the fixed step as long as the frame, one frame holds exactly one FixedUpdate, as
        // the list below expects.
        engine.Time.FixedDeltaTime = 1f / 60f;
        engine.Step();
        Assert.Equal(["built", "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    [Fact]
    public void ComponentAddedAtRunTime_AwakesAtOnce_StartsNextFrame()
    {
        using var engine = Headless.Start(s => s.Create("A"));
        var go = engine.Scene.Find("A")!;
        var r = go.AddComponent<Recorder>();
        var journal = r.Journal;
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        // Awake and OnEnable have already been written under the label r, so an entry beginning
        // with x must come from the step that follows.
        r.Label = "x";
        engine.Step();
        Assert.Contains("x.Start", journal);
        Assert.True(journal.IndexOf("x.Start") < journal.IndexOf("x.Update"));
    }

    [Fact]
    public void InactiveObject_WakesOnlyWhenActivated_AndDeactivationDisables()
    {
        var journal = new List<string>();
        using var engine = Headless.Start(s =>
        {
            var parent = s.Create("P");
            var child = s.Create("C", parent.Transform);
            child.AddComponent<Recorder>().Journal = journal;
            // Switched off while the scene is still being built. Awake waits for the end of the
            // build, so the child has not woken yet, and its parent's state keeps it asleep.
            parent.SetActive(false);
        });
        engine.Step(3);
        Assert.Empty(journal);

        engine.Scene.Roots[0].SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        engine.Step();
        // Start and the updates of that frame are dropped, leaving only what switching off brings.
        journal.Clear();

        engine.Scene.Roots[0].SetActive(false);
        Assert.Equal(["r.OnDisable"], journal);
        engine.Step(2);
        Assert.Equal(["r.OnDisable"], journal);
    }

    [Fact]
    public void DisabledComponent_AwakesButNeitherStartsNorUpdates()
    {
        var journal = new List<string>();
        using var engine = Headless.Start(s =>
        {
            var r = s.Create("A").AddComponent<Recorder>();
            r.Journal = journal;
            // Unlike an inactive object, a disabled component on an active object still gets
            // Awake; OnEnable, Start and the updates are held back.
            r.Enabled = false;
        });
        engine.Step(2);
        Assert.Equal(["r.Awake"], journal);
    }

    [Fact]
    public void DeferredDestroy_KeepsObjectAliveUntilFrameEnd_AndIsIdempotent()
    {
        var journal = new List<string>();
        GameObject? doomed = null;
        using var engine = Headless.Start(s =>
        {
            doomed = s.Create("Doomed");
            doomed.AddComponent<Recorder>().Journal = journal;
        });
        engine.Step();
        engine.Scene.Destroy(doomed);
        // Asking twice in one frame must still give a single OnDestroy. Until the frame ends the
        // object exists and can be found by name.
        engine.Scene.Destroy(doomed);
        Assert.True(GameObject.Exists(doomed));
        Assert.NotNull(engine.Scene.Find("Doomed"));
        engine.Step();
        Assert.False(GameObject.Exists(doomed));
        Assert.Null(engine.Scene.Find("Doomed"));
        Assert.Single(journal, "r.OnDestroy");
        // OnDisable comes directly before OnDestroy, with no other hook between them.
        Assert.Equal("r.OnDisable", journal[journal.IndexOf("r.OnDestroy") - 1]);
    }

    sealed class Plain : Component { }

    [Fact]
    public void ComponentsDestroyedLaterGoAtTheEndOfTheFrame_InOrder_AndQueueingThemCostsNothing()
    {
        var journal = new List<string>();
        GameObject? holder = null;
        using var engine = Headless.Start(s => holder = s.Create("Holder"));
        engine.Step();
        var first = holder!.AddComponent<Recorder>();
        first.Journal = journal;
        first.Label = "first";
        var second = holder.AddComponent<Recorder>();
        second.Journal = journal;
        second.Label = "second";
        engine.Step();
        journal.Clear();
        // Queued against the order in which they were added, so the journal shows that destruction
        // follows the order of the requests. The repeated request for the first one adds nothing.
        engine.Scene.Destroy(second);
        engine.Scene.Destroy(first);
        engine.Scene.Destroy(first);
        Assert.False(first.IsDestroyed);
        engine.Step();
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal(["second.OnDisable", "second.OnDestroy", "first.OnDisable", "first.OnDestroy"],
            journal.Where(j => j.EndsWith("OnDisable") || j.EndsWith("OnDestroy")));

        // Every frame a few components go (a killed walker's animator does): queueing them makes no garbage.
        var batches = new Queue<Plain[]>();
        // The batches are made beforehand so that creating components stays out of the
        // measurement. Of the eight, one goes to the trial below and each measured run takes two,
        // so the seven left allow three runs; a fourth would make Dequeue throw. Add batches if
        // the measurement is to run more often.
        for (int b = 0; b < 8; b++)
        {
            var batch = new Plain[4];
            for (int i = 0; i < batch.Length; i++) batch[i] = holder.AddComponent<Plain>();
            batches.Enqueue(batch);
        }
        engine.Step();
        void DestroyBatch()
        {
            var batch = batches.Dequeue();
            for (int i = 0; i < batch.Length; i++) engine.Scene.Destroy(batch[i]);
        }
        // One destruction outside the measurement takes the costs of first use, such as compiling
        // the methods.
        DestroyBatch();
        engine.Step();
        long allocated = Allocations.Steady(() =>
        {
            DestroyBatch();
            DestroyBatch();
            engine.Step();
        });
        Assert.Equal(0, allocated);
        // What is left on the holder must match the batches still queued, which proves that the
        // measured runs really removed their components.
        Assert.Equal(batches.Count * 4, holder.GetComponents<Plain>().Count);
    }

    [Fact]
    public void DestroyImmediate_TakesTheWholeSubtreeAtOnce()
    {
        using var engine = Headless.Start(s =>
        {
            var p = s.Create("P");
            s.Create("C", p.Transform);
        });
        var p = engine.Scene.Find("P")!;
        var c = engine.Scene.Find("C")!;
        // No step follows: the child must be gone as soon as the call returns, without waiting for
        // the end of a frame.
        engine.Scene.DestroyImmediate(p);
        Assert.False(GameObject.Exists(c));
        Assert.Empty(engine.Scene.Roots);
    }

    [Fact]
    public void SceneReload_RunsEveryDestroyCallbackBeforeTheNewSceneIsBuilt_AndKeepsSurvivors()
    {
        var journal = new List<string>();
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            journal.Add("build");
            var a = s.Create("A"); var ra = a.AddComponent<Recorder>(); ra.Journal = journal; ra.Label = "a";
            var b = s.Create("B"); var rb = b.AddComponent<Recorder>(); rb.Journal = journal; rb.Label = "b";
        });
        engine.LoadSceneNow(0);
        // Made after the build and marked to be kept, this object is not built again by the
        // reload, so it can only exist afterwards by surviving.
        var keeper = engine.Scene.Create("Keeper");
        engine.Scene.KeepOnReload(keeper);
        engine.Step();
        journal.Clear();

        engine.LoadScene(0);
        engine.Step();
        // The journal was cleared, so this finds the second build. The old objects' OnDestroy
        // entries must stand before it.
        int build = journal.IndexOf("build");
        Assert.True(build > journal.IndexOf("a.OnDestroy"));
        Assert.True(build > journal.IndexOf("b.OnDestroy"));
        Assert.True(GameObject.Exists(keeper));
        // The first load and the reload make two. The three roots are the keeper and the newly
        // built A and B; an old A or B left behind would raise that count.
        Assert.Equal(2, engine.Scene.LoadCount);
        Assert.Equal(3, engine.Scene.Roots.Count);
    }

    [Fact]
    public void PauseResumeAndQuit_ReachEveryLiveComponent()
    {
        var journal = new List<string>();
        using var engine = Headless.Start(s => s.Create("A").AddComponent<Recorder>().Journal = journal);
        engine.Step();
        journal.Clear();
        engine.SetPaused(true);
        // Pausing while already paused sends no second hook, so the journal holds one Pause.
        engine.SetPaused(true);
        engine.SetPaused(false);
        // Quitting also tears down the scene, so OnDisable and OnDestroy follow the quit hook
        // before this call returns.
        engine.Quit();
        Assert.Equal(["r.Pause", "r.Resume", "r.Quit", "r.OnDisable", "r.OnDestroy"], journal);
    }

    [ExecutionOrder(-10)]
    sealed class Early : Component
    {
        /// <summary>
        /// Static, so the test can set it before the component exists. It hides the inherited name,
        /// so Log in Start means this list.
        /// </summary>
        public static new List<string>? Log;
        protected internal override void Start() => Log!.Add("early");
    }

    sealed class Late : Component
    {
        public static new List<string>? Log;
        protected internal override void Start() => Log!.Add("late");
    }

    [Fact]
    public void ExecutionOrder_StartsLowerOrderFirst()
    {
        var log = new List<string>();
        Early.Log = log; Late.Log = log;
        using var engine = Headless.Start(s =>
        {
            // Late is created first, so creation order alone would give the opposite result; the
            // order of -10 on Early has to win.
            s.Create("L").AddComponent<Late>();
            s.Create("E").AddComponent<Early>();
        });
        engine.Step();
        Assert.Equal(["early", "late"], log);
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void AFailingUpdate_IsLoggedAndTheFrameGoesOn()
    {
        // The errors are expected, so they are kept out of the output; the finally block turns the
        // echo on again for the tests that follow.
        Log.Echo = false;
        try
        {
            using var engine = Headless.Start(s =>
            {
                s.Create("T").AddComponent<Thrower>();
                s.Create("C").AddComponent<Counter>();
            });
            int before = engine.Log.ErrorCount;
            engine.Step(2);
            // The throwing object is created first, yet the counter is updated in both frames. Two
            // new errors show that the thrower is called again after its first failure.
            Assert.Equal(2, engine.Scene.FindObjectOfType<Counter>()!.Updates);
            Assert.Equal(before + 2, engine.Log.ErrorCount);
        }
        finally { Log.Echo = true; }
    }

    [Fact]
    public void OnlyClassesThatOverrideUpdate_AreListed()
    {
        using var engine = Headless.Start(s =>
        {
            // These cameras are live components without an Update of their own. The list must
            // leave them out, so just the one counter remains.
            for (int i = 0; i < 5; i++) s.Create("plain").AddComponent<Tessar.Platform.Rendering.Camera>();
            s.Create("c").AddComponent<Counter>();
        });
        engine.Step();
        Assert.Equal(1, engine.Lifecycle.UpdatingCount);
    }

    // A class no other test builds, so that nothing has read its hooks before this test.
    sealed class WokenOnlyHere : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void AComponentBuiltSwitchedOff_StartsAndJoinsTheUpdatesWithoutGarbage()
    {
        GameObject? go = null;
        using var engine = Headless.Start(s =>
        {
            go = s.Create("Waiting");
            go.SetActive(false);
            go.AddComponent<WokenOnlyHere>();
        });
        // Frames run before the measurement, so their own first-use costs are not counted. The
        // object stays switched off and its component does not update.
        engine.Step(3);

        // Its first wake, start and update, as a clone built while loading is taken in the middle of a fight.
        long before = GC.GetAllocatedBytesForCurrentThread();
        go!.SetActive(true);
        engine.Step();
        // Read before the assertions, which may allocate themselves. The counter covers this
        // thread only, the one on which the step is called.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, go.GetComponent<WokenOnlyHere>()!.Updates);
        Assert.Equal(0, bytes);
    }
}
