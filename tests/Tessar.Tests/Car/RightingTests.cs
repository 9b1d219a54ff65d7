using System.Numerics;
using Tessar.App;
using Tessar.Platform.Physics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>The car drives itself and cannot right itself: one left on its side or roof, or held up with no wheel on
/// the ground, is set back on its wheels on the road after a few seconds and the run goes on; a short tilt is left to
/// the car's own suspension, and a car under the road still loses the run.</summary>
public class RightingTests
{
    const int Seed = 3;
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / ShippedGame.Dt);

    /// <summary>The bot plays the first run until the car has been driving for a few seconds.</summary>
    static (ShippedGame Game, AutoplayBot Bot) Driving()
    {
        var game = new ShippedGame(Seed, autoplay: true);
        var bot = new AutoplayBot(game.Engine);
        bot.Tick();
        game.Step(5);
        game.EndFirstRunLesson();
        for (int i = 0; i < Frames(4f); i++) Play(game, bot);
        Assert.Equal(GameStateID.Game, game.State);
        Assert.True(game.Run.Car!.speed > 3f, $"the car is not driving ({game.Run.Car.speed} m/s)");
        return (game, bot);
    }

    static void Play(ShippedGame game, AutoplayBot bot)
    {
        game.Step();
        bot.Tick();
    }

    static float Tilt(CarComponent car)
    {
        var up = Vector3.Transform(Vector3.UnitY, car.Rigid!.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    static int WheelsDown(CarComponent car)
    {
        int down = 0;
        foreach (var axle in car.truck!.Trucks)
        {
            if (axle.Wheel_L!.IsGrounded) down++;
            if (axle.Wheel_R!.IsGrounded) down++;
        }
        return down;
    }

    /// <summary>The car's pose turned about its own forward (roll) and side (pitch) axes and lifted.</summary>
    static (Vector3 Position, Quaternion Rotation) Tipped(CarComponent car, float roll, float pitch, float lift)
    {
        var body = car.Rigid!;
        var turned = body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
        return (body.Position + Vector3.UnitY * lift, turned);
    }

    /// <summary>Puts the car there at rest, as if propped up by something under it.</summary>
    static void Hold(CarComponent car, (Vector3 Position, Quaternion Rotation) pose)
    {
        var body = car.Rigid!;
        body.Rotation = pose.Rotation;
        body.Position = pose.Position;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The road is under the car: straight down from its middle the first thing hit is ground, close by.</summary>
    static void AssertOnTheRoad(ShippedGame game, CarComponent car)
    {
        var middle = car.Rigid!.WorldCenterOfMass;
        Assert.True(game.Engine.Physics.Raycast(middle, -Vector3.UnitY, 4f, Layers.MaskOf(ContentNames.GroundLayer), out var hit),
            $"no road under the car at {middle}");
        Assert.True(hit.Distance < 2.5f, $"the car's middle is {hit.Distance} m above the ground");
    }

    /// <summary>The car is tipped by hand mid-run and held so (propped up, its wheels off the ground) for a while, then
    /// let go. Held long enough, it is set back on its wheels on the road shortly after the delay; let go sooner, it
    /// falls back onto its wheels by itself and is left alone. Either way it drives on, upright, and the bot wins the
    /// run with nothing set back but that once.</summary>
    [Theory]
    [InlineData(60f, 0f, 0.8f, 60f, true)]   // on two wheels, propped: held until set back
    [InlineData(90f, 0f, 1f, 60f, true)]     // on its side
    [InlineData(0f, 60f, 1.5f, 60f, true)]   // nose up
    [InlineData(180f, 0f, 1.5f, 0f, true)]   // dropped on its roof and left there: it stays
    [InlineData(60f, 0f, 0.8f, 1.5f, false)] // a bump: back on its wheels by itself
    [InlineData(90f, 0f, 1f, 1.2f, false)]
    public void ACarLeftTipped_IsSetBackOnItsWheelsOnTheRoad_AndTheRunGoesOnToItsEnd(float roll, float pitch, float lift,
        float heldSeconds, bool setBack)
    {
        var (game, bot) = Driving();
        using var _ = game;
        var car = game.Run.Car!;
        var righting = game.System<CarRightingSystem>();
        int errors = game.Engine.Log.ErrorCount;
        float money = game.Player.Money;
        var pose = Tipped(car, roll, pitch, lift);
        float start = game.Engine.Time.TimeSinceStart;
        float Since() => game.Engine.Time.TimeSinceStart - start;
        Hold(car, pose);

        // Tipped it stays where it is: the road is not counted as driven under it, and it is not set back early.
        var target = car.CurPoint;
        while (Since() < CarRightingSystem.RightingDelay - 0.1f)
        {
            if (Since() < heldSeconds) Hold(car, pose);
            Play(game, bot);
        }
        Assert.Equal(0, righting.rightings);
        Assert.Equal(GameStateID.Game, game.State);
        if (setBack)
        {
            Assert.Same(target, car.CurPoint);
            Assert.True(car.TippedOver() || WheelsDown(car) == 0, "the car is on its wheels before it is set back");
        }
        while (Since() < CarRightingSystem.RightingDelay + 1f && righting.rightings == 0)
        {
            if (Since() < heldSeconds) Hold(car, pose);
            Play(game, bot);
        }
        Assert.Equal(setBack ? 1 : 0, righting.rightings);

        // On its wheels, upright, on the road, facing the point it drives to, and driving on.
        while (Since() < CarRightingSystem.RightingDelay + 2.5f) Play(game, bot);
        Assert.True(Tilt(car) < 10f, $"tilted {Tilt(car)} degrees");
        Assert.Equal(4, WheelsDown(car));
        AssertOnTheRoad(game, car);
        var ahead = car.CurPoint!.Transform.Position - car.Transform.Position;
        var forward = car.Transform.Forward;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(ahead.X, ahead.Z)), Vector2.Normalize(new Vector2(forward.X, forward.Z))) > 0.8f,
            "the car does not face along the road");
        while (Since() < CarRightingSystem.RightingDelay + 4.5f) Play(game, bot);
        Assert.True(car.speed > 3f, $"the car does not drive on ({car.speed} m/s)");
        Assert.True(game.Player.Money >= money, "money was taken");

        Assert.True(game.StepUntil(() => { bot.Tick(); return game.State == GameStateID.Result; }, Frames(240f)), "the run did not end");
        Assert.True(game.Run.IsVictory, "the run was lost");
        Assert.Equal(setBack ? 1 : 0, righting.rightings);
        Assert.Equal(0, game.Engine.Log.ErrorCount - errors);
    }

    /// <summary>A car under the road is falling through it, not lying on it: it is not set back onto the road, and the
    /// run is lost with the one line that says where.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void ACarFallingUnderTheRoad_IsNotSetBack_AndLosesTheRunWithOneLine(float roll)
    {
        var (game, bot) = Driving();
        using var _ = game;
        var car = game.Run.Car!;
        var righting = game.System<CarRightingSystem>();
        int errors = game.Engine.Log.ErrorCount;
        Hold(car, Tipped(car, roll, 0f, -3.5f));

        Assert.True(game.StepUntil(() => { bot.Tick(); return game.State == GameStateID.Result; }, Frames(10f)), "the run did not end");
        Assert.False(game.Run.IsVictory);
        Assert.Equal(0, righting.rightings);
        Assert.Equal(1, game.Engine.Log.ErrorCount - errors);
        Assert.True(car.Rigid!.Position.Y < car.CurPoint!.Transform.Position.Y - CarMoveSystem.FellThroughDepth);
    }

    /// <summary>A car thrown round on the road (a walker pile, a blast) faces away from every point ahead: it passes
    /// one of them, then steers back to the next instead of passing point after point (which ran the whole road down
    /// in a few frames, "won" the level or left the car over chunks cleared away under it); facing the wrong way too
    /// long, it is set back along the road. Either way it drives on and the bot wins the run.</summary>
    [Theory]
    [InlineData(80f, false, false)]   // thrown sideways at speed: it steers back by itself
    [InlineData(-100f, false, false)]
    [InlineData(180f, false, false)]
    [InlineData(170f, true, true)]    // turned round at a standstill: at full lock it has no drive to turn with
    [InlineData(-120f, true, true)]
    public void ACarTurnedRoundOnTheRoad_PassesNoMoreThanOnePoint_AndDrivesOnToTheEnd(float yaw, bool stopped, bool setBack)
    {
        var (game, bot) = Driving();
        using var _ = game;
        var car = game.Run.Car!;
        var righting = game.System<CarRightingSystem>();
        int errors = game.Engine.Log.ErrorCount;
        var body = car.Rigid!;
        int chunk = game.Run.chunks[0].index;
        float distance = game.Run.distance;
        var target = car.CurPoint;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * body.Rotation;
        body.Rotation = turned;
        body.Velocity = stopped ? Vector3.Zero : Vector3.Transform(body.Velocity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        body.AngularVelocity = Vector3.Zero;
        // Already at full lock toward the road, as a car turned round would be by now.
        if (stopped) car.truck!.Steering = -MathF.Sign(yaw);

        int changes = 0;
        for (int i = 0; i < Frames(1f); i++)
        {
            Play(game, bot);
            if (car.CurPoint != target) changes++;
            target = car.CurPoint;
        }
        Assert.True(changes <= 1, $"{changes} points passed in a second");
        Assert.True(game.Run.chunks[0].index <= chunk + 1, $"the road ran down from chunk {chunk} to {game.Run.chunks[0].index}");
        Assert.True(game.Run.distance - distance < 60f, $"{game.Run.distance - distance} m counted in a second");
        Assert.Equal(GameStateID.Game, game.State);

        for (int i = 0; i < Frames(CarRightingSystem.RightingDelay + 3f); i++) Play(game, bot);
        Assert.Equal(setBack ? 1 : 0, righting.rightings);
        Assert.True(Tilt(car) < 10f, $"tilted {Tilt(car)} degrees");
        AssertOnTheRoad(game, car);
        Assert.False(car.turnedAway);
        Assert.True(car.speed > 3f, $"the car does not drive on ({car.speed} m/s)");

        Assert.True(game.StepUntil(() => { bot.Tick(); return game.State == GameStateID.Result; }, Frames(240f)), "the run did not end");
        Assert.True(game.Run.IsVictory, "the run was lost");
        Assert.Equal(setBack ? 1 : 0, righting.rightings);
        Assert.Equal(0, game.Engine.Log.ErrorCount - errors);
    }
}
