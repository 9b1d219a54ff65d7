using System.Numerics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>A car that drops through the road can reach no point again: the run is lost at once, with one line,
/// instead of the car falling for ever with nothing left to end the run.</summary>
public class FellThroughTests
{
    [Theory]
    [InlineData(40f, false)]    // low, but not under the road: the drive goes on
    [InlineData(60f, true)]
    [InlineData(400_000f, true)] // how far a car had fallen when a long series stalled on it
    public void ACarFarBelowThePointItDrivesTo_LosesTheRun(float below, bool lost)
    {
        using var game = new ShippedGame(3);
        game.Step(5);
        game.EndFirstRunLesson();
        game.Step(30);
        Assert.Equal(GameStateID.Game, game.State);
        var car = game.Run.Car!;
        var point = car.CurPoint!.Transform.Position;
        int errors = game.Engine.Log.ErrorCount;
        // Held there, so that only the depth decides.
        car.Rigid!.IsKinematic = true;
        car.Rigid.Position = new Vector3(car.Transform.Position.X, point.Y - below, car.Transform.Position.Z);
        game.Step(3);

        Assert.Equal(lost ? GameStateID.Result : GameStateID.Game, game.State);
        Assert.False(game.Run.IsVictory);
        Assert.Equal(lost ? 1 : 0, game.Engine.Log.ErrorCount - errors);
        // Later frames ask nothing more of the result.
        game.Step(60);
        Assert.Equal(lost ? 1 : 0, game.Engine.Log.ErrorCount - errors);
    }
}
