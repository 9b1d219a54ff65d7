using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

/// <summary>A run sends every mesh it can show to the GPU while it loads, and keeps it there: the fight sends none.</summary>
public class MeshPreloadTests
{
    [Fact]
    public void ALevel21Fight_DrawsNoMeshAfterLoadingThatWasNotSentAhead()
    {
        var recorder = new RecordingRenderBackend();
        using var game = new DenseFightGame(recorder);
        game.Play(1);
        Assert.True(game.System<MeshPreloadSystem>().Preloaded > 50, $"{game.System<MeshPreloadSystem>().Preloaded} meshes preloaded");
        Assert.True(game.StepUntil(() => recorder.PreloadsWaiting == 0, 30), $"{recorder.PreloadsWaiting} meshes still to be sent after 30 frames");
        recorder.ForgetUploads();

        // Half a minute of the fight: chunks placed, walkers of every kind, props, blasts, every super cannon in turn,
        // and long enough for a mesh first drawn late to have aged out of a backend that dropped it while idle.
        int chunksBefore = game.Run.chunkIndex;
        var loot = game.System<LootBoxSystem>();
        int weapons = game.Session.Config.superWeapons.Count;
        Assert.True(weapons > 0);
        for (int i = 0; i < 1800; i += 300)
        {
            game.Play(300);
            loot.CheatSuperWeapon(i / 300 % weapons);
        }
        game.Play(300);
        Assert.Equal(GameStateID.Game, game.State);
        Assert.True(game.Run.chunkIndex - chunksBefore >= 2, $"{game.Run.chunkIndex - chunksBefore} chunks placed in the fight");
        Assert.True(game.Run.zombiesKilled > 20, $"{game.Run.zombiesKilled} walkers killed");
        Assert.True(recorder.Uploaded.Count == 0,
            "sent mid-fight: " + string.Join(", ", recorder.Uploaded.Select(m => m.Name)));
    }

    [Fact]
    public void ALevel21Fight_DrawsItsLabelsOnlyAtSizesHandedOverWhileItLoaded()
    {
        // Floating numbers pop, the money and the health bar count, the level bar shows: whatever a label is drawn at
        // mid-fight must be a font size the run asked the window backend to make while it loaded.
        var recorder = new RecordingRenderBackend { RecordsTextSizes = true };
        using var game = new DenseFightGame(recorder);
        game.Play(1);
        var ready = new SortedSet<int>();
        foreach (var t in recorder.PreloadedText)
            for (int step = RaylibFonts.SizeStep((int)MathF.Round(t.Pixels)); ; step = RaylibFonts.SizeStep(step + 1))
            {
                ready.Add(step);
                if (step >= RaylibFonts.SizeStep((int)MathF.Ceiling(t.Pixels * t.GrowsTo)) || step >= RaylibFonts.MaxPixelSize) break;
            }
        game.Play(1200);
        Assert.Equal(GameStateID.Game, game.State);
        Assert.True(game.Run.zombiesKilled > 20, $"{game.Run.zombiesKilled} walkers killed");
        var drawn = recorder.TextPixelSizes.Select(RaylibFonts.SizeStep).Distinct().ToList();
        Assert.True(drawn.Count >= 3, $"labels drawn at {string.Join(", ", drawn)} px");
        var late = drawn.Where(px => !ready.Contains(px)).ToList();
        Assert.True(late.Count == 0, $"drawn at sizes not made ahead: {string.Join(", ", late)} px (ready: {string.Join(", ", ready)})");
    }

    /// <summary>A far mesh is drawn only once its renderer is far from the camera, a wide view that can come at any
    /// time: it is sent ahead with the near one, switched-off renderers' too.</summary>
    [Fact]
    public void AFarMeshIsCollectedBesideItsNearOne()
    {
        Mesh near = Box("Near"), far = Box("Far"), sleeping = Box("Sleeping far");
        using var engine = TestKit.Engine(s =>
        {
            MeshRenderer.Attach(s.Create("Shown"), near, null).FarMesh = far;
            var off = s.Create("Off");
            MeshRenderer.Attach(off, near, null).FarMesh = sleeping;
            off.SetActive(false);
        });
        var meshes = ScenePreload.Collect(engine.Scene);
        Assert.Contains(near, meshes);
        Assert.Contains(far, meshes);
        Assert.Contains(sleeping, meshes);
    }

    static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        b.AddBox(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        return b.ToMesh(name);
    }

    static (List<Mesh> Sent, List<Mesh> Dropped) Frame(MeshResidency<Mesh> r, params Mesh[] drawn)
    {
        var sent = new List<Mesh>();
        r.BeginFrame();
        while (r.NextAhead() is { } m)
        {
            r.Hold(m, m);
            sent.Add(m);
        }
        foreach (var m in drawn)
            if (r.Current(m) is null)
            {
                r.Hold(m, m);
                sent.Add(m);
            }
        var dropped = new List<Mesh>();
        r.DropIdle(dropped);
        return (sent, dropped);
    }

    [Fact]
    public void APinnedMesh_IsSentAheadOnce_AndKeptHoweverLongItGoesUndrawn_WhileAnotherIsDroppedWhenIdle()
    {
        var r = new MeshResidency<Mesh>();
        Mesh pinned = Box("pinned"), loose = Box("loose");
        r.Pin([pinned, pinned]);
        Assert.Equal([pinned, loose], Frame(r, loose).Sent);

        var dropped = new List<Mesh>();
        for (int f = 0; f < MeshResidency<Mesh>.IdleFramesBeforeDrop + 2 * MeshResidency<Mesh>.DropCheckFrames; f++)
            dropped.AddRange(Frame(r).Dropped);
        Assert.Equal([loose], dropped);
        // Drawn at last, long after it was sent: nothing to send; the dropped one goes again.
        Assert.Empty(Frame(r, pinned).Sent);
        Assert.Equal([loose], Frame(r, loose).Sent);
    }

    [Fact]
    public void ANewSet_ReleasesTheLastOnesMeshesToAge_AndSendsOnlyWhatItDoesNotHold()
    {
        var r = new MeshResidency<Mesh>();
        Mesh kept = Box("kept"), left = Box("left"), added = Box("added");
        r.Pin([kept, left]);
        Frame(r);
        r.Pin([kept, added]);
        Assert.Equal([added], Frame(r).Sent);

        var dropped = new List<Mesh>();
        for (int f = 0; f < MeshResidency<Mesh>.IdleFramesBeforeDrop + 2 * MeshResidency<Mesh>.DropCheckFrames; f++)
            dropped.AddRange(Frame(r).Dropped);
        Assert.Equal([left], dropped);
    }

    [Fact]
    public void APinnedMeshThatChanges_IsSentAgainAtItsNextDraw()
    {
        var r = new MeshResidency<Mesh>();
        var mesh = Box("changing");
        r.Pin([mesh]);
        Frame(r);
        mesh.Tint(new Color(1f, 0f, 0f));
        Assert.Equal([mesh], Frame(r, mesh).Sent);
        Assert.Empty(Frame(r, mesh).Sent);
    }

    [Fact]
    public void ALargeSet_GoesOutOverSeveralFrames_WithinTheFramesBudget_AndAMeshDrawnMeanwhileIsSentAtOnce()
    {
        var r = new MeshResidency<Mesh>();
        var set = Enumerable.Range(0, 2500).Select(i => Box("box " + i)).ToList();
        r.Pin(set);
        var last = set[^1];
        var first = Frame(r, last).Sent;
        Assert.Contains(last, first);
        int perFrame = MeshResidency<Mesh>.PreloadVerticesPerFrame / set[0].VertexCount;
        Assert.InRange(first.Count, perFrame, perFrame + 2);

        var all = new List<Mesh>(first);
        for (int f = 0; f < 50 && r.Waiting > 0; f++) all.AddRange(Frame(r).Sent);
        Assert.Equal(0, r.Waiting);
        // Each once, the one drawn early included.
        Assert.Equal(set.Count, all.Count);
        Assert.Equal(set.ToHashSet(), all.ToHashSet());
    }
}
