using Tessar.Platform;

namespace Snippets.Tutorial;

/// <summary>Runs tutorials: the steps of the first unfinished node, one after the other, each getting a call every
/// frame until it completes itself. A node is stored as finished when its last step completes; a node left half-way
/// starts again at its first step at the next scene load.</summary>
public sealed class TutorialSystem : Component
{
    /// <summary>All tutorials, in priority order.</summary>
    public TutorialNode[] nodes = [];
    /// <summary>The node being run.</summary>
    public TutorialNode? node;
    public int stepIndex;
    public TutorialNode? debugNode;
    public TutorialStep? debugStep;
    public TutorialDataController? dataController;
    /// <summary>A step is running and gets its per-frame call.</summary>
    public bool shouldUpdate;

    public event Action<TutorialStep>? OnStepBegin;
    public event Action<TutorialStep>? OnStepComplete;

    // Nodes that cannot run (no steps) are passed over for this session without being stored as finished.
    readonly HashSet<TutorialNode> unplayable = new();
    // The step the runtime is subscribed to, if any.
    TutorialStep? running;
    Action? completeStepAndContinue;

    /// <summary>Starts the runtime; the game calls it once per scene load.</summary>
    public void Begin()
    {
        if (running is not null)
        {
            Log.Error("The tutorial is already running; Begin is ignored.");
            return;
        }
        dataController = new TutorialDataController(Engine.Store);
        if (IsTutorialCompleted()) return;
        SelectNode();
        BeginStep();
    }

    public bool IsTutorialCompleted()
    {
        var data = dataController ??= new TutorialDataController(Engine.Store);
        int left = 0;
        for (int i = 0; i < nodes.Length; i++)
            if (Playable(nodes[i]) && !data.HasKey(nodes[i].Key)) left++;
        if (left > 0) return false;
        Log.Info("Tutorial passed");
        return true;
    }

    public void SelectNode()
    {
        var data = dataController ??= new TutorialDataController(Engine.Store);
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (!Playable(n) || data.HasKey(n.Key)) continue;
            node = n;
            stepIndex = 0;
            return;
        }
    }

    public void BeginStep()
    {
        if (IsTutorialCompleted()) return;
        var n = node;
        if (n is null || !Playable(n)) return;
        if ((uint)stepIndex >= (uint)n.Steps.Length)
        {
            Log.Error($"Tutorial node {n.Key} has no step {stepIndex}; it starts again at its first step.");
            stepIndex = 0;
        }
        var s = n.Steps[stepIndex];
        if (s is null)
        {
            // A hole in the authored list: pass over it as if it had completed at once.
            Log.Error($"Tutorial node {n.Key} has no step object at {stepIndex}; it is passed over.");
            Advance(n);
            BeginStep();
            return;
        }
        completeStepAndContinue ??= CompleteStepAndContinue;
        running = s;
        s.CompleteEvent += completeStepAndContinue;
        s.Begin(this);
        // The step may have completed inside its own begin; the runtime has moved on already.
        if (!ReferenceEquals(running, s)) return;
        shouldUpdate = true;
        OnStepBegin?.Invoke(s);
    }

    public void CompleteStepAndContinue()
    {
        CompleteStep();
        BeginStep();
    }

    public void CompleteStep()
    {
        var n = node;
        var s = running;
        ExitStep();
        if (n is null) return;
        if (s is not null) OnStepComplete?.Invoke(s);
        Advance(n);
    }

    public void ExitStep()
    {
        if (running is not null && completeStepAndContinue is not null) running.CompleteEvent -= completeStepAndContinue;
        running = null;
        shouldUpdate = false;
    }

    void Advance(TutorialNode n)
    {
        stepIndex++;
        if (stepIndex < n.Steps.Length) return;
        dataController?.CompleteNode(n.Key);
        stepIndex = 0;
        SelectNode();
    }

    bool Playable(TutorialNode? n)
    {
        if (n is null) return false;
        if (n.Steps is { Length: > 0 }) return true;
        if (unplayable.Add(n)) Log.Error($"Tutorial node {n.Key} has no steps; it is passed over.");
        return false;
    }

    protected override void Update()
    {
        if (!shouldUpdate || node is null || running is null) return;
        running.OnUpdate();
    }

    public void VerifyNodes() { }
    public void TestStep() { }

    public void TestStep(TutorialNode debugNode, TutorialStep debugStep)
    {
        this.debugNode = debugNode;
        this.debugStep = debugStep;
    }
}
