/*
 * Drives the shipped game from the shop onto the road and checks the visible answer to a kill and
 * to damage on the car. `OnTheRoad` brings the game to a state with enemies about, and `Walker`
 * picks one to kill. The tests then dispatch the kill or damage signal directly, read the
 * immediate effect, and step on to see it fade.
 */
using System.Numerics;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Combat;

/// <summary>The shipped game on the road: what a kill and a hit on the car look like.</summary>
public class KillFeelTests
{
    /// <summary>
    /// The fixed seed keeps the road repeatable. The exit signal is sent only once the shop is open
    /// and its base exists, and the second wait ends when enemies have been placed. The caller owns
    /// the returned game and must dispose it.
    /// </summary>
    static ShippedGame OnTheRoad()
    {
        var game = new ShippedGame(seed: 2, record: new PlayerData { FirstLaunched = true, Level = 4 });
        var exit = game.StepUntil(() => game.State == GameStateID.Shop && game.Run.Base is not null, 20);
        Assert.True(exit);
        game.Engine.Signals.Get<SignalExitBase>().Dispatch();
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game && game.Run.enemies.Count > 0, 600));
        game.Step(2);
        return game;
    }

    /// <summary>
    /// A walker must still have health and its body beneath it, since a kill takes the body away.
    /// If there is none, it throws with the type's name, which tells more than a null later on.
    /// </summary>
    static EnemyComponent Walker(ShippedGame game, enemyType type) =>
        game.Run.enemies.FirstOrDefault(e => e.type == type && e.health is { health: > 0f } && e.GetComponentInChildren<BodyComponent>() is not null)
        ?? throw new InvalidOperationException($"no live {type} walker on the road");

    [Theory]
    [InlineData(enemyType.light)]
    [InlineData(enemyType.medium)]
    public void AKilledWalkerTakesItsDeadSkinOnEveryPart(enemyType type)
    {
        using var game = OnTheRoad();
        var kills = game.System<TargetDestroyerSystem>();
        // The scene sets all three dead skins, each its own.
        Assert.NotNull(kills.lightMat);
        // Were two skins the same material, the check below could pass with the wrong type's skin.
        Assert.NotNull(kills.mediumMat);
        Assert.NotNull(kills.hardMat);
        Assert.Equal(3, new HashSet<Material> { kills.lightMat!, kills.mediumMat!, kills.hardMat! }.Count);

        var walker = Walker(game, type);
        // Looked up before the kill, while the body still hangs under the walker. No frame is
        // stepped afterwards, so the skin has to change within the dispatch, on inactive parts
        // too.
        var body = walker.GetComponentInChildren<BodyComponent>()!;
        game.Engine.Signals.Get<SignalKillEnemy>().Dispatch(walker.health!, game.Run.Car!.Transform, 50f);
        var dead = kills.dictEnemyTypeMaterial[type];
        var parts = body.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.Same(dead, r.SharedMaterial));
    }

    [Fact]
    public void AKillFlashesTheCrosshairWhite_ThenItFadesBackToItsColour()
    {
        using var game = OnTheRoad();
        var ring = game.System<TargetingSystem>().TargetImage!.GetComponent<Image>()!;
        // The crosshair's own colour is read before the kill, as the flash overwrites it at once.
        var own = ring.Color;
        var walker = Walker(game, enemyType.light);
        game.Engine.Signals.Get<SignalKillEnemy>().Dispatch(walker.health!, game.Run.Car!.Transform, 50f);
        Assert.Equal(TargetDestroyerSystem.KillFlashColor, ring.Color);
        // The flash time in frames at 60 a second, plus 10 to spare. The fade may end a little
        // off, so the four channel differences together may come to almost 0.01.
        game.Step((int)(TargetDestroyerSystem.KillFlashTime * 60f) + 10);
        var back = ring.Color;
        Assert.True(MathF.Abs(back.R - own.R) + MathF.Abs(back.G - own.G) + MathF.Abs(back.B - own.B) + MathF.Abs(back.A - own.A) < 0.01f,
            $"the crosshair is {back}, not its own {own}");
    }

    [Fact]
    public void AHitOnTheCarLightsTheScreensEdgesAndJoltsTheView_ThenBothSettle()
    {
        using var game = OnTheRoad();
        var health = game.System<PlayerHealthSystem>();
        var flash = health.hitFlash!;
        // The jolt is applied to the camera's parent, so the camera's own local position would
        // show nothing.
        var shake = game.Run.Cam!.Transform.Parent!;
        Assert.Equal(0f, flash.Level);

        game.Engine.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        // The flash is at full strength as soon as the signal returns, whereas the jolt needs
        // frames to show.
        Assert.Equal(1f, flash.Level);
        game.Step(2);
        Assert.True(shake.LocalPosition.Length() > 0.01f, "the view did not jolt");
        // The edges, not the middle: the strips stay within the screen's border.
        foreach (var edge in flash.Edges)
        {
            // A strip may be long in one direction, so it is enough that either its width or its
            // height is at most 80.
            var r = edge.RectTransform.CanvasRect;
            Assert.True(r.Width <= 80f || r.Height <= 80f, $"{edge.Name} covers {r.Width}x{r.Height}");
        }

        game.Step(60);
        Assert.Equal(0f, flash.Level);
        Assert.Equal(Vector3.Zero, shake.LocalPosition);
    }
}
