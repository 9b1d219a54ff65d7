/*
 * Drives a car along a made-up road with a right and a left bend and reports how well it holds the
 * line. Bendy lays out the points and speed caps, Bend steps the car over them, and DistToPath
 * measures how far it strays each frame. The worst offset and the highest speed in the bends go to
 * the test output.
 */
using System.Numerics;
using Tessar.Platform;
using Xunit.Abstractions;

namespace Tessar.Tests.Car;

public class ScratchTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each point is added together with its cap, so both arrays share one index. Bends are nine
    /// steps of 10 degrees; straights have a point every 15 units.
    /// </summary>
    static (Vector3[] Points, float[] Caps) Bendy(float bendCap, float straightCap, float radius)
    {
        var pts = new List<Vector3>();
        var caps = new List<float>();
        for (int i = 0; i < 5; i++) { pts.Add(new Vector3(0, 0, i * 15)); caps.Add(straightCap); }
        var c = new Vector3(radius, 0, 60);
        // Starts at 1 because angle 0 would repeat the straight's last point, (0, 0, 60). With
        // radius 40 the bend ends at (40, 0, 100).
        for (int i = 1; i <= 9; i++)
        {
            float a = MathF.PI / 2 * i / 9f; // turning right: from heading +Z to +X
            pts.Add(c + new Vector3(-MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius)); caps.Add(bendCap);
        }
        var end = pts[^1];
        for (int i = 1; i <= 6; i++) { pts.Add(end + new Vector3(i * 15, 0, 0)); caps.Add(straightCap); }
        // then a left bend back to +Z
        var c2 = pts[^1] + new Vector3(0, 0, radius);
        for (int i = 1; i <= 9; i++)
        {
            float a = MathF.PI / 2 * i / 9f;
            pts.Add(c2 + new Vector3(MathF.Sin(a) * radius, 0, -MathF.Cos(a) * radius)); caps.Add(bendCap);
        }
        end = pts[^1];
        for (int i = 1; i <= 8; i++) { pts.Add(end + new Vector3(0, 0, i * 15)); caps.Add(straightCap); }
        return (pts.ToArray(), caps.ToArray());
    }

    /// <summary>
    /// Measured on the ground plane: the road points lie at Y 0, so the car's height is dropped
    /// from this local copy.
    /// </summary>
    static float DistToPath(Vector3 p, Vector3[] pts)
    {
        float best = float.MaxValue;
        p.Y = 0;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            // Clamping t keeps the nearest point on the segment. Two equal neighbouring points
            // would divide by zero, which Bendy avoids.
            var ab = b - a; float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(0, 0, 15f, 40f)]
    [InlineData(1, 0, 15f, 40f)]
    [InlineData(2, 0, 15f, 40f)]
    [InlineData(0, 5, 15f, 40f)]
    [InlineData(1, 5, 15f, 40f)]
    [InlineData(2, 5, 15f, 40f)]
    [InlineData(0, 5, 20f, 40f)]
    [InlineData(2, 5, 25f, 60f)]
    public void Bend(int carIndex, int wheels, float cap, float radius)
    {
        using var scene = new CarScene().WithUpgrades(car: carIndex, wheels: wheels);
        scene.Start();
        var (pts, caps) = Bendy(cap, 40f, radius);
        scene.AddChunk(pts, caps, nearStart: true, groundMargin: 80);
        var car = scene.Drive();
        float worst = 0; float maxSpeedInBend = 0; int frames = 0;
        // Stops near the road's end, or after 3600 frames if the car gets stuck.
        while (scene.Game.chunks[0].movePoints.Count > 2 && frames < 60 * 60)
        {
            scene.Step();
            frames++;
            float d = DistToPath(car.Transform.Position, pts);
            worst = MathF.Max(worst, d);
            // The straights' cap of 40 differs from every bend cap used, so this comparison picks
            // out the bend points.
            if (car.CurPoint!.maxSpeed == cap) maxSpeedInBend = MathF.Max(maxSpeedInBend, car.speed);
            if (frames % 60 == 0) output.WriteLine($"t={frames / 60} pos={car.Transform.Position} v={car.speed:F1} steer={car.truck!.Steering:F2} off={d:F2} up={car.Transform.Up.Y:F3}");
        }
        output.WriteLine($"car {carIndex} wheels {wheels}: worst off-path {worst:F2} m, bend speed max {maxSpeedInBend:F1}, frames {frames}");
    }
}
