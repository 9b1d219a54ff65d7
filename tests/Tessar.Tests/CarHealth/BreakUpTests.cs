/*
 * Checks how a car loses its pieces as health drops: which come off, in what order, and how they
 * move afterwards. Each test builds a HealthRig, enters the run with Begin, lowers health by Hit
 * or by writing the run record, and then inspects the pieces. Piece i of n comes off once health /
 * maximum falls below i / n, so the index in the hierarchy decides the order. IsOn and IsOff
 * describe the two permitted states, and Off turns them into a list of indices to compare.
 */
using System.Numerics;
using Tessar.Platform.Physics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.CarHealth;

public class BreakUpTests
{
    /// <summary>
    /// A loose piece must have left the car's hierarchy and be simulated by physics; the flag alone
    /// would not prove that it can fly away.
    /// </summary>
    static bool IsOff(CarPartComponent piece) =>
        piece.activated && piece.Transform.Parent is null && !piece.rigid!.IsKinematic;

    /// <summary>
    /// The collider has to be off while the piece rides on the car, and the body kinematic, so that
    /// physics does not move it.
    /// </summary>
    static bool IsOn(HealthRig rig, CarPartComponent piece) =>
        !piece.activated && piece.Transform.Parent == rig.Car.Transform && piece.rigid!.IsKinematic
        && !piece.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// Lists the loose pieces by index and fails on a half-detached one, such as a piece that is
    /// flagged but still parented to the car.
    /// </summary>
    static string Off(HealthRig rig)
    {
        var off = new List<string>();
        for (int i = 0; i < rig.Pieces.Count; i++)
        {
            if (IsOff(rig.Pieces[i])) off.Add(i.ToString());
            else Assert.True(IsOn(rig, rig.Pieces[i]), $"piece {i} is neither on the car nor cleanly off it");
        }
        return string.Join(' ', off);
    }

    [Fact]
    public void AsHealthFalls_TheLastPiecesComeOffFirst_AndStayOffWhenHealed()
    {
        using var rig = new HealthRig().Begin(100f);
        Assert.Equal("", Off(rig));

        // 75 of 100 is left, a ratio of 0.75: pieces 8 (0.8) and 9 (0.9) lie above it, while piece
        // 7 (0.7) holds.
        rig.Hit(25f);
        rig.Engine.Step();
        Assert.Equal("8 9", Off(rig));

        rig.Game.Health = 100f;
        rig.Engine.Step();
        Assert.Equal("8 9", Off(rig));

        // Health taken down without a hit (no defeat): the frame's pass catches up.
        rig.Game.Health = 0f;
        rig.Engine.Step();
        Assert.Equal("1 2 3 4 5 6 7 8 9", Off(rig));

        // The lethal hit ends the run and the car comes apart with it.
        rig.Hit(1f);
        // Read without a step in between: the hit itself must break piece 0, whose threshold of 0
        // is passed only now that health is -1.
        Assert.Equal("0 1 2 3 4 5 6 7 8 9", Off(rig));
        Assert.Equal(GameStateID.Result, rig.State);
    }

    [Fact]
    public void APieceThatComesOff_CollidesAndFliesAwayFromTheCar()
    {
        using var rig = new HealthRig().Begin(100f);
        var piece = rig.Pieces[9];
        var start = piece.Transform.Position;
        // Leaves a ratio of 0.8, which is below piece 9's 0.9 but not below piece 8's 0.8, so
        // piece 9 alone is thrown.
        rig.Hit(20f);
        rig.Engine.Step();

        Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);

        rig.Wait(0.25f);
        var travelled = piece.Transform.Position - start;
        var expected = CarHealthRules.BreakDirection(start, HealthRig.CarPosition, rig.Car.Transform.Forward);
        Assert.True(travelled.Length() > 1f, $"the piece moved only {travelled.Length()}");
        // Gravity pulls it down meanwhile; across the ground it goes the way it was thrown.
        var flat = Vector2.Normalize(new Vector2(travelled.X, travelled.Z));
        var thrown = Vector2.Normalize(new Vector2(expected.X, expected.Z));
        Assert.True(Vector2.Dot(flat, thrown) > 0.99f, $"thrown toward {thrown}, went toward {flat}");
    }

    [Fact]
    public void APieceAtTheCarsCentre_FliesAlongTheCarsForward()
    {
        // With both pieces on the centre there is no outward direction, and normalizing that zero
        // offset would give NaN; the car's forward must be used instead.
        using var rig = new HealthRig(pieces: [Vector3.Zero, Vector3.Zero]);
        rig.Pieces[1].rigid!.UseGravity = false;
        rig.Begin(100f);
        // The ratio becomes 0.4, below piece 1's threshold of 1 / 2, while piece 0 stays on.
        rig.Hit(60f);
        rig.Wait(0.25f);

        var piece = rig.Pieces[1];
        Assert.True(IsOff(piece));
        var p = piece.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"piece at {p}");
        var moved = p - HealthRig.CarPosition;
        var forward = rig.Car.Transform.Forward;
        Assert.True(moved.Length() > 1f, $"the piece moved only {moved.Length()}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.99f, $"went toward {Vector3.Normalize(moved)}, forward is {forward}");
    }

    [Fact]
    public void APieceThatCameOff_IsNotCarriedAlongByTheCar()
    {
        using var rig = new HealthRig();
        // Without gravity the loose piece moves only by its throw, which keeps its travel in a
        // single frame well under the limit of 2.
        rig.Pieces[9].rigid!.UseGravity = false;
        rig.Begin(100f);
        rig.Hit(20f);
        rig.Wait(0.2f);
        var before = rig.Pieces[9].Transform.Position;
        var attachedBefore = rig.Pieces[0].Transform.Position;

        // The car jumps far ahead; a loose piece does not jump with it.
        rig.Car.Transform.Position += new Vector3(0f, 0f, 200f);
        rig.Engine.Step();
        var after = rig.Pieces[9].Transform.Position;
        Assert.True(Vector3.Distance(before, after) < 2f, $"the piece went from {before} to {after}");
        Assert.Equal(200f, Vector3.Distance(attachedBefore, rig.Pieces[0].Transform.Position), 2);
    }

    [Fact]
    public void APieceAuthoredAsFixed_NeverComesOff()
    {
        // The rig marks an unbreakable piece as activated from the start, so IsOn and IsOff do not
        // fit it and its parent and body are checked directly.
        var breakable = new[] { true, true, true, true, false };
        using var rig = new HealthRig(pieces: HealthRig.Ring(5), breakable: breakable).Begin(100f);
        // Health drops to -400, below every threshold including piece 0's, so only the fixed mark
        // can keep piece 4 on.
        rig.Hit(500f);
        rig.Wait(0.2f);

        var fixedPiece = rig.Pieces[4];
        Assert.Same(rig.Car.Transform, fixedPiece.Transform.Parent);
        Assert.True(fixedPiece.rigid!.IsKinematic);
        for (int i = 0; i < 4; i++) Assert.True(IsOff(rig.Pieces[i]), $"piece {i}");
    }

    [Fact]
    public void ACarWithoutPieces_LosesTheRunWithoutAnError()
    {
        using var log = new LogCapture();
        // A piece count of zero must not upset the break-up pass; the second hit takes health from
        // 40 to -20 and ends the run.
        using var rig = new HealthRig(pieces: []).Begin(100f);
        rig.Hit(60f);
        rig.Engine.Step();
        rig.Hit(60f);
        rig.Wait(0.5f);

        Assert.Empty(log.Errors);
        Assert.Equal(GameStateID.Result, rig.State);
    }

    /// <summary>
    /// The order matters because a piece's place in this list sets its threshold, and so when it
    /// breaks off.
    /// </summary>
    [Fact]
    public void ThePiecesAreListedInHierarchyOrder()
    {
        using var rig = new HealthRig(pieces: HealthRig.Ring(3));
        // A piece nested under another comes right after its parent, before the parent's next sibling.
        var nested = rig.Engine.Scene.Create("Nested", rig.Pieces[0].Transform);
        nested.AddComponent<CarPartComponent>();
        rig.Begin(100f);

        var parts = rig.Root.GetSystem<CarDestructibleSystem>()!.parts;
        Assert.Equal(["Piece 0", "Nested", "Piece 1", "Piece 2"], parts.Select(p => p.Name));
        Assert.Equal(4f, rig.Root.GetSystem<CarDestructibleSystem>()!.partsCount);
    }
}
