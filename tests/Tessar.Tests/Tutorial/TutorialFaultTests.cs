/*
 * Feeds the tutorial runtime broken input and checks how it carries on: bad stored JSON, a node
 * without steps, null entries in the node and step lists, steps that complete while beginning, and
 * a second Begin. The damage goes in before rig.Start(), into the store or through Tweak, because
 * Start builds the nodes and begins the runtime. The tests then complete steps by hand and compare
 * the recorded lines, the stored record and the captured errors.
 */
using Snippets.Tutorial;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Tutorial;

/// <summary>Damaged progress and authoring slips: the tutorial carries on soundly and says what went wrong.</summary>
public class TutorialFaultTests
{
    /// <summary>
    /// The rows split by outcome: text that is not JSON, a value of the wrong type or a bare null
    /// costs one error, while a missing list, a null list or a list holding null counts as no
    /// progress and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 1)]
    [InlineData("{\"CompletedNodes\":5}", 1)]
    [InlineData("[\"A\"]", 1)]
    [InlineData("null", 1)]
    [InlineData("{\"CompletedNodes\":null}", 0)]
    [InlineData("{\"CompletedNodes\":[null]}", 0)]
    [InlineData("{}", 0)]
    public void DamagedStoredProgress_IsReportedOnce_KeptAside_AndTheTutorialStartsFromTheBeginning(string stored, int errors)
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("A", 1), ("B", 1));
        rig.Engine.Store.SetString(TutorialDataController.saveKey, stored);
        var system = rig.Start();
        Assert.Equal(errors, log.Errors.Count());
        Assert.Equal("A", system.node!.Key);
        Assert.Equal(["A0 begin"], rig.Lines);
        // The raw text is copied to the second key just in the rows that log an error.
        Assert.Equal(errors == 1, rig.Engine.Store.HasKey(TutorialDataController.damagedKey));
        if (errors == 1) Assert.Equal(stored, rig.Engine.Store.GetString(TutorialDataController.damagedKey));

        // Finishing a node writes a sound record over it.
        rig.Step(0, 0).Complete();
        Assert.Equal("{\"CompletedNodes\":[\"A\"]}", rig.Stored);
    }

    [Fact]
    public void ANodeWithoutSteps_IsPassedOverWithOneError_AndIsNotStoredAsFinished()
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("Empty", 0), ("B", 1));
        var system = rig.Start();
        Assert.Equal("B", system.node!.Key);
        Assert.Equal(["B0 begin"], rig.Lines);
        // Node indexes still count the empty node, so B is at 1.
        rig.Step(1, 0).Complete();
        Assert.Equal("{\"CompletedNodes\":[\"B\"]}", rig.Stored);
        Assert.Single(log.Errors, e => e.Contains("Empty", StringComparison.Ordinal));
        // The tutorial counts as completed although the record lacks the key of the empty node.
        Assert.True(system.IsTutorialCompleted());
    }

    [Fact]
    public void AHoleInTheStepList_IsPassedOver_AndTheNodeStillFinishes()
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("A", 3));
        // The hole keeps its index, so the step after it is still reached as 2.
        rig.Tweak = nodes => nodes[0].steps[1] = null!;
        rig.Start();
        rig.Step(0, 0).Complete();
        Assert.Equal(["A0 begin", "A0 complete", "A2 begin"], rig.Lines);
        Assert.Single(log.Errors);
        rig.Step(0, 2).Complete();
        Assert.Equal("{\"CompletedNodes\":[\"A\"]}", rig.Stored);
    }

    [Fact]
    public void ANullNodeInTheList_IsSkipped()
    {
        using var rig = new TutorialRig(("A", 1), ("B", 1));
        rig.Tweak = nodes => nodes[0] = null!;
        var system = rig.Start();
        Assert.Equal("B", system.node!.Key);
    }

    [Fact]
    public void AStepThatCompletesWhileBeginning_HandsOverAtOnce_AndGetsNoFramesAfterwards()
    {
        using var rig = new TutorialRig(("A", 2));
        rig.Tweak = nodes => ((ProbeStep)nodes[0].Steps[0]).CompleteOnBegin = true;
        var system = rig.Start();
        Assert.Equal(["A0 begin", "A0 complete", "A1 begin"], rig.Lines);
        Assert.Equal(1, system.stepIndex);
        rig.Engine.Step(2);
        // Both frames go to A1, since A0 had already ended inside its own OnBegin.
        Assert.Equal(0, rig.Step(0, 0).Updates);
        Assert.Equal(2, rig.Step(0, 1).Updates);
    }

    [Fact]
    public void TheLastStepCompletingWhileBeginning_EndsTheTutorial_WithNoStrayFrames()
    {
        using var rig = new TutorialRig(("A", 1));
        rig.Tweak = nodes => ((ProbeStep)nodes[0].Steps[0]).CompleteOnBegin = true;
        var system = rig.Start();
        // Completion happens inside the begin call, so the flag must still be false once that call
        // has returned.
        Assert.False(system.shouldUpdate);
        rig.Engine.Step(2);
        Assert.Equal(0, rig.Step(0, 0).Updates);
        Assert.Equal("{\"CompletedNodes\":[\"A\"]}", rig.Stored);
    }

    [Fact]
    public void BeginningTwice_IsRefusedWithAnError_SoOneCompletionAdvancesOneStep()
    {
        using var log = new LogCapture();
        using var rig = new TutorialRig(("A", 3));
        var system = rig.Start();
        // Start has already begun the runtime. Had this call taken hold too, one completion could
        // have moved the index to 2, which a node of three steps leaves room to show.
        system.Begin();
        Assert.Single(log.Errors);
        rig.Step(0, 0).Complete();
        Assert.Equal(1, system.stepIndex);
        Assert.Equal(1, rig.Lines.Count(l => l == "A1 begin"));
    }
}
