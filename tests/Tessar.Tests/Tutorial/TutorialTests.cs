/*
 * Checks the normal course of the tutorial runtime and supplies the probe and rig that drive it.
 * TutorialRig registers a scene whose builder turns a recipe into nodes of ProbeStep objects;
 * Start loads that scene and calls Begin. A test then moves on by calling Complete on a probe or
 * by stepping engine frames, and reads back two logs: Lines, written by the probes, and Events,
 * written from the runtime's step events. Progress lives in the engine's store, so it outlasts a
 * second Start, whereas nodes, probes and runtime are built anew.
 */
using Snippets.Tutorial;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Tutorial;

/// <summary>A step that writes what happens to it into a shared list and completes when told, or on its own after
/// a number of frames, or at once when it begins.</summary>
public class ProbeStep : TutorialStep
{
    public readonly string Name;
    /// <summary>
    /// The rig passes one list to the probes it builds, so the order of entries shows how the steps
    /// follow each other.
    /// </summary>
    public readonly List<string> Lines;
    /// <summary>
    /// Updates is at least 1 when compared with this, so -1 means that frames alone do not complete
    /// the step.
    /// </summary>
    public int CompleteAfterUpdates = -1;
    public bool CompleteOnBegin;
    public int Updates;
    public TutorialSystem? System => system;

    public ProbeStep(string name, List<string> lines)
    {
        Name = name;
        Lines = lines;
    }

    public override void OnBegin()
    {
        Lines.Add(Name + " begin");
        // The begin line is written first, so completing here gives begin, complete, then the
        // begin of the next step.
        if (CompleteOnBegin) Complete();
    }

    public override void OnUpdate()
    {
        // Counted before the comparison: with a limit of 3, the third frame completes the step.
        // Testing for equality keeps later frames from completing it again.
        Updates++;
        Lines.Add(Name + " update");
        if (Updates == CompleteAfterUpdates) Complete();
    }

    public override void OnComplete() => Lines.Add(Name + " complete");
}


/// <summary>A scene holding the tutorial runtime with nodes made afresh at every load from a recipe of keys and step
/// counts; the store survives reloads. The runtime is begun on the first frame, as loading does.</summary>
public sealed class TutorialRig : IDisposable
{
    public readonly Engine Engine = new();
    public readonly List<string> Lines = new();
    public readonly List<string> Events = new();
    readonly (string Key, int Steps)[] recipe;
    /// <summary>
    /// Runs on each load once the nodes are built and before the runtime gets them, so a test has
    /// to set it before Start.
    /// </summary>
    public Action<TutorialNode[]>? Tweak;

    public TutorialRig(params (string Key, int Steps)[] recipe)
    {
        this.recipe = recipe;
        Engine.AddScene(Build);
    }

    void Build(Scene s)
    {
        var nodes = new TutorialNode[recipe.Length];
        for (int i = 0; i < recipe.Length; i++)
        {
            var steps = new TutorialStep[recipe[i].Steps];
            // A name joins key and step index: the second step of A is A1.
            for (int j = 0; j < steps.Length; j++) steps[j] = new ProbeStep(recipe[i].Key + j, Lines);
            nodes[i] = new TutorialNode(recipe[i].Key, steps);
        }
        Tweak?.Invoke(nodes);
        var system = s.Create("Tutorial").AddComponent<TutorialSystem>();
        // Nodes and handlers are in place before Start calls Begin; otherwise the first step's
        // begin event would be missed.
        system.nodes = nodes;
        system.OnStepBegin += step => Events.Add("began " + ((ProbeStep)step).Name);
        system.OnStepComplete += step => Events.Add("completed " + ((ProbeStep)step).Name);
    }

    /// <summary>Loads (or reloads) the scene and begins the runtime.</summary>
    public TutorialSystem Start()
    {
        // Cleared rather than replaced, because the builder and the event handlers write to these
        // same lists. Afterwards both logs cover the latest run alone.
        Lines.Clear();
        Events.Clear();
        Engine.LoadSceneNow(0);
        var system = System;
        system.Begin();
        return system;
    }

    /// <summary>
    /// Looked up in the current scene on each read, so after a reload it gives the new runtime.
    /// Step goes through it and returns the new probes as well.
    /// </summary>
    public TutorialSystem System => Engine.Scene.FindObjectOfType<TutorialSystem>()!;
    public ProbeStep Step(int node, int step) => (ProbeStep)System.nodes[node].Steps[step];
    /// <summary>
    /// Null stands for no record at all, which keeps that case apart from a record with empty text.
    /// </summary>
    public string? Stored => Engine.Store.HasKey(TutorialDataController.saveKey) ? Engine.Store.GetString(TutorialDataController.saveKey) : null;

    public void Dispose() => Engine.Dispose();
}

public class TutorialTests
{
    [Fact]
    public void StepsRunInOrder_EachGetsItsFrames_AndTheNextBeginsInsideTheCompletingCall()
    {
        using var rig = new TutorialRig(("A", 2));
        var system = rig.Start();
        Assert.Equal(["A0 begin"], rig.Lines);
        Assert.Equal(["began A0"], rig.Events);
        Assert.True(system.shouldUpdate);

        rig.Engine.Step(2);
        Assert.Equal(2, rig.Step(0, 0).Updates);
        Assert.Same(system, rig.Step(0, 0).System);

        rig.Step(0, 0).Complete();
        Assert.Equal(["A0 begin", "A0 update", "A0 update", "A0 complete", "A1 begin"], rig.Lines);
        Assert.Equal(["began A0", "completed A0", "began A1"], rig.Events);
        Assert.Equal(1, system.stepIndex);
        // A1 began inside the Complete call but has had no frame yet; the next engine step gives
        // it its first and leaves A0 at 2.
        Assert.Equal(0, rig.Step(0, 1).Updates);

        rig.Engine.Step();
        Assert.Equal(2, rig.Step(0, 0).Updates);
        Assert.Equal(1, rig.Step(0, 1).Updates);
    }

    [Fact]
    public void FinishingANode_StoresJustItsKeyAsJson_AndLogsTheStepsAndTheNode()
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("Intro", 2), ("Later", 1));
        rig.Start();
        Assert.Null(rig.Stored);
        rig.Step(0, 0).Complete();
        // One of two steps is done, and progress is stored by node, so there is still no record.
        Assert.Null(rig.Stored);
        rig.Step(0, 1).Complete();
        Assert.Equal("{\"CompletedNodes\":[\"Intro\"]}", rig.Stored);
        // The log names the step's type, whereas the events below carry the probe's own name.
        Assert.Contains("Tutorial step ProbeStep begins", log.Infos);
        Assert.Contains("Tutorial step ProbeStep completed", log.Infos);
        Assert.Contains("Node with key: Intro completed", log.Infos);
        Assert.Equal("began Later0", rig.Events[^1]);
    }

    [Fact]
    public void WithTheFirstNodeFinished_BeginRunsTheSecondNodesFirstStep()
    {
        using var rig = new TutorialRig(("A", 1), ("B", 2));
        // Seeded before Start, because Begin picks the first unfinished node from what is stored.
        rig.Engine.Store.SetString(TutorialDataController.saveKey, "{\"CompletedNodes\":[\"A\"]}");
        var system = rig.Start();
        Assert.Equal(["B0 begin"], rig.Lines);
        Assert.Equal("B", system.node!.Key);
        Assert.Equal(0, system.stepIndex);
    }

    [Fact]
    public void FinishingTheLastStepOfTheLastNode_EndsTheTutorial_AndAfterAReloadNothingStarts()
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("A", 1), ("B", 1));
        var system = rig.Start();
        rig.Step(0, 0).Complete();
        rig.Step(1, 0).Complete();
        Assert.Equal("{\"CompletedNodes\":[\"A\",\"B\"]}", rig.Stored);
        Assert.Single(log.Infos, l => l == "Tutorial passed");
        Assert.False(system.shouldUpdate);
        // The count is taken after the end, so a frame reaching any probe would add an update line
        // and show up.
        int lines = rig.Lines.Count;
        rig.Engine.Step(3);
        Assert.Equal(lines, rig.Lines.Count);
        Assert.True(system.IsTutorialCompleted());

        rig.Start();
        Assert.Empty(rig.Lines);
        Assert.Empty(rig.Events);
        // The total includes the line already checked above; the calls made since then add two
        // more.
        Assert.Equal(3, log.Infos.Count(l => l == "Tutorial passed"));
    }

    [Fact]
    public void AReloadHalfWayThroughANode_StartsItAgainAtItsFirstStep()
    {
        using var rig = new TutorialRig(("A", 3));
        rig.Start();
        rig.Step(0, 0).Complete();
        rig.Step(0, 1).Complete();
        // Two of three steps are done, but the step index is not stored, so the reload loses it
        // and the node starts over.
        Assert.Equal(2, rig.System.stepIndex);
        Assert.Null(rig.Stored);

        var system = rig.Start();
        Assert.Equal(0, system.stepIndex);
        Assert.Equal(["A0 begin"], rig.Lines);
    }

    [Fact]
    public void AStepThatCompletesAgainAfterItEnded_RunsItsOwnCompletion_ButTheRuntimeDoesNotMoveOn()
    {
        using var rig = new TutorialRig(("A", 3));
        var system = rig.Start();
        var first = rig.Step(0, 0);
        first.Complete();
        // A0 is no longer the current step here. Its own OnComplete still runs, giving the second
        // line, but the index stays at 1 and no further event is raised.
        first.Complete();
        Assert.Equal(2, rig.Lines.Count(l => l == "A0 complete"));
        Assert.Equal(1, system.stepIndex);
        Assert.Equal(["began A0", "completed A0", "began A1"], rig.Events);
    }

    [Fact]
    public void AStepCanCompleteItselfFromItsFrames()
    {
        using var rig = new TutorialRig(("A", 2));
        rig.Tweak = nodes => ((ProbeStep)nodes[0].Steps[0]).CompleteAfterUpdates = 3;
        var system = rig.Start();
        rig.Engine.Step(3);
        Assert.Equal(1, system.stepIndex);
        rig.Engine.Step(2);
        // Five frames in total: three for A0, the third of which completes it, and two for A1. The
        // completing frame is therefore not handed on to A1 as well.
        Assert.Equal(3, rig.Step(0, 0).Updates);
        Assert.Equal(2, rig.Step(0, 1).Updates);
    }

    [Fact]
    public void NoNodesAtAll_CountsAsPassed_AndBeginStartsNothing()
    {
        using var log = new LogCapture();
        // An empty recipe gives an array of length zero, not a null one.
        using var rig = new TutorialRig();
        var system = rig.Start();
        Assert.Null(system.node);
        Assert.False(system.shouldUpdate);
        Assert.Contains("Tutorial passed", log.Infos);
        rig.Engine.Step(2);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ResetForgetsTheFinishedNodesInMemory_ButLeavesTheStoredRecord()
    {
        using var rig = new TutorialRig(("A", 1));
        var system = rig.Start();
        rig.Step(0, 0).Complete();
        var data = system.dataController!;
        Assert.True(data.HasKey("A"));
        Assert.Equal(["A"], data.CompletedNodes);
        // Clears the controller's list alone; the store keeps its text, so a later load would
        // still find A finished.
        data.Reset();
        Assert.False(data.HasKey("A"));
        Assert.Empty(data.CompletedNodes);
        Assert.Equal("{\"CompletedNodes\":[\"A\"]}", rig.Stored);
    }

    [Fact]
    public void TheAuthoringAidsStoreTheirArgumentsAndDoNothingElse()
    {
        using var rig = new TutorialRig(("A", 1));
        var system = rig.Start();
        var node = system.nodes[0];
        system.TestStep(node, node.Steps[0]);
        system.VerifyNodes();
        // Called without arguments after the pair was set, so the checks below also show that this
        // overload leaves the stored node and step in place.
        system.TestStep();
        Assert.Same(node, system.debugNode);
        Assert.Same(node.Steps[0], system.debugStep);
        Assert.Equal(["A0 begin"], rig.Lines);
    }
}
