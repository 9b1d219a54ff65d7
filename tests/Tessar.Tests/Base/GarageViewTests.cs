using System.Numerics;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Base;

/// <summary>The shipped garage headless: what of it the portrait view shows while the character walks about.</summary>
public class GarageViewTests
{
    /// <summary>Canvas units kept clear at the screen's sides and bottom; the top band holds the money and the gear.</summary>
    const float Margin = 12f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(304, 540)]     // the portrait view in the middle of a 960x540 window
    public void WhereverTheCharacterWalks_EveryPadAndItsPriceTagAreWhollyInView_AndEachTagStandsAtItsPad(int width, int height)
    {
        using var game = new ShippedGame(seed: 4, record: new PlayerData { FirstLaunched = true, Level = 3, Money = 500f },
            screen: (width, height));
        Assert.True(game.StepUntil(() => game.State == GameStateID.Shop && game.Run.Base is not null, 20));
        var canvas = game.Engine.Scene.FindObjectOfType<UIManager>()!.GetComponent<Canvas>()!;
        var camera = game.Run.Cam!;
        var zones = game.Engine.Scene.FindObjectsOfType<FillZoneComponent>();
        var labels = game.Engine.Scene.FindObjectsOfType<WorldLabel>(includeInactive: true);
        // The four upgrades, the boarding zone and a zone per car in the showroom.
        Assert.True(zones.Count >= 6, $"only {zones.Count} zones");
        float top = canvas.Size.Y - GameUi.TopBand;
        Vector2 OnCanvas(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            Assert.True(s.Z > 0f, $"{world} is behind the camera");
            return canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
        }
        void Inside(string what, Vector2 min, Vector2 max)
        {
            Assert.True(min.X >= Margin && min.Y >= Margin && max.X <= canvas.Size.X - Margin && max.Y <= top,
                $"{what} spans {min}..{max}, not inside {Margin}..{canvas.Size.X - Margin} x {Margin}..{top}");
        }

        // The start mark, the corners by the gates, the ends of both rows, and right against the side walls.
        foreach (var at in new[]
        {
            new Vector3(3f, 0.05f, 8f), new Vector3(-8f, 0.05f, 3f), new Vector3(8f, 0.05f, 36f),
            new Vector3(-13.5f, 0.05f, 20f), new Vector3(13.5f, 0.05f, 30f), new Vector3(0f, 0.05f, 38f),
        })
        {
            game.Run.Player!.Char!.Teleport(at);
            game.Step(120);
            string where = $"with the character at {at}";
            foreach (var zone in zones)
            {
                var c = zone.Transform.Position;
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                for (int i = 0; i < 24; i++)
                {
                    float a = i * MathF.Tau / 24f;
                    var p = OnCanvas(c + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * BaseTemplate.ZoneRadius);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                Inside($"{zone.Name}'s pad {where}", min, max);

                var label = labels.FirstOrDefault(l => l.Anchor?.Parent == zone.Transform);
                // The boarding zone carries no price.
                if (label is null) continue;
                Assert.True(label.Shown, $"{zone.Name}'s tag is hidden {where}");
                var r = label.GetComponent<RectTransform>()!.CanvasRect;
                Inside($"{zone.Name}'s tag {where}", r.Min, r.Max);
                // Not pushed off its pad by the screen's edge: the tag still stands over its point.
                var point = OnCanvas(label.Anchor!.Position);
                Assert.True(point.X > r.Min.X && point.X < r.Max.X && point.Y > r.Min.Y && point.Y < r.Max.Y,
                    $"{zone.Name}'s tag at {r.Min}..{r.Max} was moved off its point {point} {where}");
            }
        }
    }
}
