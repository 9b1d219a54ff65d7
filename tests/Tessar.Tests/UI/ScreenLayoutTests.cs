using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.UI;

/// <summary>What shows where in the shipped game at portrait size: the drive's HUD clear of the aim, labels kept on
/// the screen and drawn under the panels, the first frame framed.</summary>
public class ScreenLayoutTests
{
    static Canvas CanvasOf(ShippedGame game) => game.Engine.Scene.FindObjectOfType<UIManager>()!.GetComponent<Canvas>()!;

    static RectTransform Named(ShippedGame game, string name) =>
        game.Engine.Scene.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no shown '{name}'");

    static ShippedGame OnTheRoad(int seed = 2)
    {
        var game = new ShippedGame(seed);
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game, 10));
        game.EndFirstRunLesson();
        game.Step(2);
        return game;
    }

    [Fact]
    public void TheCrosshairsRangeEndsBelowTheTopBand_AndTheLowHudStaysUnderItsLowestReach()
    {
        using var game = OnTheRoad();
        var targeting = game.System<TargetingSystem>();
        var canvas = CanvasOf(game);
        float aimTop = targeting.UICanvas!.CanvasRect.Max.Y;
        Assert.Equal(canvas.Size.Y - GameUi.TopBand, aimTop, 1);

        // Dragged far up, far right, then far down and left: the marker's centre stops at the range's edges.
        var pointer = new VirtualPointer();
        game.Engine.Input.Source = pointer;
        pointer.Press(new Vector2(270, 480));
        game.Step();
        var marker = targeting.TargetImage!;
        foreach (var (drag, corner) in new[] { (new Vector2(400, 900), new Vector2(1f, 1f)), (new Vector2(-900, -1800), Vector2.Zero) })
        {
            pointer.MoveTo(pointer.Position + drag);
            game.Step();
            var at = marker.CanvasPosition;
            Assert.Equal(corner.X > 0 ? canvas.Size.X : 0f, at.X, 1);
            Assert.Equal(corner.Y > 0 ? aimTop : targeting.minY, at.Y, 1);
        }
        pointer.Release();
        game.Step();

        // The top band's plates lie wholly above the aim's reach...
        foreach (var name in new[] { "Level Bar", "Money Plate", "Settings Button" })
            Assert.True(Named(game, name).CanvasRect.Min.Y >= aimTop - 0.5f, $"{name} reaches into the aiming area");
        // ...and the bars, the dial and the super weapon's badge below its lowest point.
        var low = new List<RectTransform> { Named(game, HealthBarBuilder.BarName), Named(game, "Speedometer") };
        var boss = game.Engine.Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true)!.GetComponent<RectTransform>()!;
        var badge = game.System<SuperWeaponHudSystem>().Badge;
        low.Add(boss);
        if (badge?.GetComponent<RectTransform>() is { } b) low.Add(b);
        foreach (var rect in low)
        {
            float top = rect.CanvasRect.Max.Y;
            Assert.True(top <= targeting.minY - 60f, $"{rect.Name} reaches {top}, the crosshair (120 across) comes down to {targeting.minY}");
        }
    }

    [Theory]
    [InlineData(500f, 400f, 500f, 400f)]     // inside: where it is
    [InlineData(-30f, 400f, 112f, 400f)]     // over the left edge: in by its half width and the margin
    [InlineData(1070f, 400f, 968f, 400f)]    // over the right edge
    [InlineData(500f, 1915f, 500f, 1868f)]   // over the top
    [InlineData(500f, 10f, 500f, 52f)]       // under the bottom
    public void AWorldLabelIsKeptInsideTheScreen(float x, float y, float keptX, float keptY)
    {
        var kept = WorldLabel.KeepInside(new Vector2(x, y), new Vector2(200f, 80f), new Vector2(0.5f, 0.5f), new Vector2(1080f, 1920f),
            WorldLabel.EdgeMargin);
        Assert.Equal(new Vector2(keptX, keptY), kept);
    }

    [Theory]
    [InlineData(-150f, 400f, false)]   // its point just off the edge: kept in, at the edge
    [InlineData(-250f, 400f, true)]    // farther off than its own width: its pad is out of view
    [InlineData(1300f, 400f, true)]
    [InlineData(500f, -100f, true)]
    [InlineData(500f, 1990f, false)]
    public void AWorldLabelHidesOnlyWhenItsPointIsWellOffTheScreen(float x, float y, bool hidden)
    {
        Assert.Equal(hidden, WorldLabel.FarOutside(new Vector2(x, y), new Vector2(200f, 80f), new Vector2(1080f, 1920f)));
    }

    [Fact]
    public void InTheGarageEveryShownPriceTagLiesWhollyOnTheScreen_AndDrawsUnderEveryPanel()
    {
        using var game = new ShippedGame(seed: 4, record: new PlayerData { FirstLaunched = true, Level = 3, Money = 50000f });
        Assert.True(game.StepUntil(() => game.State == GameStateID.Shop && game.Run.Base is not null, 20));
        var canvas = CanvasOf(game);
        var labels = game.Engine.Scene.FindObjectsOfType<WorldLabel>(includeInactive: true);
        Assert.NotEmpty(labels);
        int shownCount = 0;
        // At the start mark, and walked to the far corners of the garage.
        foreach (var at in new[] { new Vector3(3f, 0.05f, 8f), new Vector3(-8f, 0.05f, 4f), new Vector3(6f, 0.05f, 26f) })
        {
            game.Run.Player!.Char!.Teleport(at);
            game.Step(90);
            foreach (var label in labels)
            {
                if (!label.Shown) continue;
                shownCount++;
                var r = label.GetComponent<RectTransform>()!.CanvasRect;
                Assert.True(r.Min.X >= 0f && r.Min.Y >= 0f && r.Max.X <= canvas.Size.X && r.Max.Y <= canvas.Size.Y,
                    $"{label.Name} at {r.Min}..{r.Max} leaves the {canvas.Size} screen");
            }
        }
        Assert.True(shownCount > 0, "no price tag showed at all");

        // Draw order: every label's pictures before the statistics panel's and the settings overlay's.
        var nodes = new List<UiNode>();
        game.Engine.Ui.CollectNodes(nodes);
        int Index(Graphic g) => nodes.FindIndex(n => ReferenceEquals(n.Graphic, g));
        int lastLabel = -1;
        foreach (var label in labels)
            foreach (var g in label.GameObject.GetComponentsInChildren<Graphic>())
                lastLabel = Math.Max(lastLabel, Index(g));
        Assert.True(lastLabel >= 0, "no label is drawn");
        var overPanels = new List<Graphic>();
        overPanels.AddRange(game.Engine.Scene.FindObjectOfType<CarUpgradeScreen>(includeInactive: true)!.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true));
        overPanels.AddRange(game.Engine.Scene.Find(SettingsUiBuilder.ScreenName)!.GetComponentsInChildren<Graphic>(includeInactive: true));
        overPanels.AddRange(Named(game, "Money Plate").GameObject.GetComponentsInChildren<Graphic>());
        // The settings overlay is hidden until opened; open it so its dim layer takes part.
        game.Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!.Gear!.Click();
        game.Step();
        game.Engine.Ui.CollectNodes(nodes);
        foreach (var g in overPanels)
        {
            int i = Index(g);
            if (i >= 0) Assert.True(i > lastLabel, $"'{g.Name}' draws before a price tag");
        }
    }

    [Fact]
    public void TheFirstFrameOfAFirstLaunchIsAlreadyFramed_TheCarHoldsItsPlaceOnTheScreen()
    {
        using var game = new ShippedGame(seed: 3);
        var screen = new List<Vector2>();
        for (int frame = 1; frame <= 40; frame++)
        {
            game.Step();
            var car = game.Run.Car!;
            var p = game.Run.Cam!.WorldToScreenPoint(car.Transform.Position);
            screen.Add(new Vector2(p.X, p.Y));
        }
        // Low in the middle of the screen from the first frame on, and no jump after it.
        Assert.InRange(screen[0].X, 540f * 0.4f, 540f * 0.6f);
        Assert.InRange(screen[0].Y, 960f * 0.2f, 960f * 0.5f);
        for (int i = 1; i < screen.Count; i++)
            Assert.True(Vector2.Distance(screen[i], screen[i - 1]) < 12f, $"the car jumped from {screen[i - 1]} to {screen[i]} at frame {i + 1}");
    }

    [Fact]
    public void TheFirstFrameOfAFirstLaunchDrawsTheDrivesHud_AndNothingOfTheGarages()
    {
        using var game = new ShippedGame(seed: 3);
        game.Step();
        Assert.Equal(GameStateID.Game, game.State);
        var nodes = new List<UiNode>();
        game.Engine.Ui.CollectNodes(nodes);
        var garage = game.Engine.Scene.Find("Shop Screen")!.Transform;
        var drive = game.Engine.Scene.Find("Game Screen")!.Transform;
        static bool Under(Transform t, Transform root)
        {
            for (var at = t; at is not null; at = at.Parent)
                if (at == root) return true;
            return false;
        }
        Assert.DoesNotContain(nodes, n => Under(n.Graphic.Transform, garage));
        // The health bar, the level bar and the speed dial: the drive's own HUD is up from the first frame.
        Assert.True(nodes.Count(n => Under(n.Graphic.Transform, drive)) >= 3, "the drive's HUD is not drawn");
        Assert.Contains(nodes, n => Under(n.Graphic.Transform, game.Engine.Scene.FindObjectOfType<HealthBarScreen>()!.Transform));
    }

    [Fact]
    public void TheGaragesFirstFrameIsAlreadyOverTheWalker()
    {
        using var game = new ShippedGame(seed: 3, record: new PlayerData { FirstLaunched = true, Level = 1 });
        game.Step();
        var walker = game.Run.Player!;
        var first = game.Run.Cam!.WorldToScreenPoint(walker.Transform.Position);
        game.Step(60);
        var later = game.Run.Cam!.WorldToScreenPoint(walker.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(later.X, later.Y)) < 8f, $"the view moved from {first} to {later}");
        Assert.InRange(first.X, 0f, 540f);
        Assert.InRange(first.Y, 0f, 960f);
    }
}
