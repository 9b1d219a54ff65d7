using System.Numerics;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>The car pieces' far meshes: the garage's high camera draws its cars with them, the chase camera draws the
/// player's car in full.</summary>
public class CarFarLookTests
{
    /// <summary>The meshes the queue draws from the game's camera this frame.</summary>
    static HashSet<Mesh> Drawn(ShippedGame game)
    {
        var q = new RenderQueue();
        q.Build(game.Engine, game.Run.Cam!);
        return q.Batches.Where(b => b.Count > 0).Select(b => b.Mesh).ToHashSet();
    }

    [Fact]
    public void TheGarageDrawsEveryCarPieceFar_TheRoadDrawsThePlayersCarInFull()
    {
        using var game = new ShippedGame(seed: 2, record: new PlayerData { FirstLaunched = true, Level = 4 });
        Assert.True(game.StepUntil(() => game.State == GameStateID.Shop && game.Run.Base is not null, 20));
        game.Step(60);

        var renderers = game.Engine.Scene.FindObjectsOfType<MeshRenderer>();
        var pieces = renderers.Where(r => r.FarMesh is not null && r.FarDistance == ModelKit.FarDistance).ToList();
        // The showroom's cars and the player's, each with its wheels, bumper and guns.
        Assert.True(pieces.Count >= 5 * 6, $"only {pieces.Count} car pieces with a far mesh");
        foreach (var r in pieces)
        {
            var near = r.Mesh!;
            var far = r.FarMesh!;
            Assert.True(far.TriangleCount <= near.TriangleCount, $"{far.Name}: {far.TriangleCount} triangles, near {near.TriangleCount}");
            // The same outline, so nothing jumps when the camera swings in or out past the far distance.
            var d = Vector3.Max(Vector3.Abs(far.Bounds.Min - near.Bounds.Min), Vector3.Abs(far.Bounds.Max - near.Bounds.Max));
            Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= ModelKit.FarMinSolidSize, $"{far.Name}: bounds {far.Bounds.Min}..{far.Bounds.Max}, near {near.Bounds.Min}..{near.Bounds.Max}");
        }
        // A mesh that something else (a wheel for sale, say) draws in full is no sign of a car piece drawn near.
        var nearElsewhere = renderers.Where(r => r.FarMesh is null).Select(r => r.Mesh).ToHashSet();
        var garage = Drawn(game);
        Assert.Contains(garage, m => pieces.Any(r => r.FarMesh == m));
        var nearInGarage = pieces.Select(r => r.Mesh!).Where(m => garage.Contains(m) && !nearElsewhere.Contains(m)).Select(m => m.Name).Distinct().ToList();
        Assert.True(nearInGarage.Count == 0, "drawn near in the garage: " + string.Join(", ", nearInGarage));
        var savedTriangles = pieces.Where(r => garage.Contains(r.FarMesh!)).Sum(r => r.Mesh!.TriangleCount - r.FarMesh!.TriangleCount);
        Assert.True(savedTriangles >= 1000, $"the far meshes save only {savedTriangles} triangles a garage frame");

        game.Engine.Signals.Get<SignalExitBase>().Dispatch();
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game && game.Run.enemies.Count > 0, 600));
        game.Step(120);
        var car = game.Run.Car!;
        var carPieces = car.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.FarMesh is not null).ToList();
        Assert.NotEmpty(carPieces);
        var road = Drawn(game);
        var farOnRoad = carPieces.Where(r => road.Contains(r.FarMesh!)).Select(r => r.FarMesh!.Name).Distinct().ToList();
        Assert.True(farOnRoad.Count == 0, "the player's car drawn far on the road: " + string.Join(", ", farOnRoad));
        var body = carPieces.Single(r => r.GameObject.Name == "Body");
        Assert.Contains(body.Mesh!, road);
    }
}
