using System.Numerics;
using Tessar.Platform.Hosting;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>The game plays the same in a window of any shape: what the view shows is the same at every size.</summary>
public class WindowShapeTests
{
    /// <summary>How far ahead of the car the road shows at the top of the aiming area, and the HUD's canvas size.</summary>
    static (float Ahead, float Side, Vector2 Canvas) Framing(int windowWidth, int windowHeight)
    {
        var view = ScreenViewport.Fit(windowWidth, windowHeight);
        using var game = new ShippedGame(seed: 1, screen: (view.Width, view.Height));
        game.Step(2);
        game.EndFirstRunLesson();
        game.Step(240);
        var camera = game.Run.Cam!;
        var car = game.Run.Car!.Transform;
        var far = Ground(camera.ScreenPointToRay(new Vector2(view.Width * 0.5f, view.Height * 0.8f)));
        var edge = Ground(camera.ScreenPointToRay(new Vector2(view.Width, view.Height * 0.5f)));
        float ahead = Vector3.Dot(far - car.Position, car.Forward);
        float side = Vector3.Dot(edge - car.Position, car.Right);
        var canvas = game.Engine.Scene.FindObjectOfType<Canvas>()!.Size;
        return (ahead, side, canvas);
    }

    static Vector3 Ground(Tessar.Platform.Rendering.Ray ray) => ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    [InlineData(400, 960)]
    [InlineData(540, 1200)]
    public void TheRoadAheadAndTheHud_AreTheSameAsInThePortraitWindow(int w, int h)
    {
        var portrait = Framing(540, 960);
        var other = Framing(w, h);
        Assert.True(portrait.Ahead > 20f, $"only {portrait.Ahead} m of road ahead");
        Assert.Equal(portrait.Ahead, other.Ahead, portrait.Ahead * 0.01f);
        Assert.Equal(portrait.Side, other.Side, MathF.Abs(portrait.Side) * 0.01f);
        Assert.Equal(portrait.Canvas.X, other.Canvas.X, 2f);
        Assert.Equal(portrait.Canvas.Y, other.Canvas.Y, 2f);
    }
}
