/*
 * Checks that a camera's view-projection matrix, its WorldToScreenPoint and its ScreenPointToRay
 * agree with one another, and which camera the render settings pick as the main one. Each test
 * builds an engine through TestKit and catches the camera inside the scene callback, so the
 * variable is usable only after that call returns. The matrix test and the ray test share the
 * poses in Cases.
 */
using System.Numerics;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class CameraMatrixTests
{
    // Camera pose, whether orthographic, and a world point in view.
    public static TheoryData<Vector3, Vector3, bool, Vector3> Cases => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, false, new Vector3(2, 1, 0) },
        { new Vector3(0, 8, -12), new Vector3(0, 0, 6), false, new Vector3(-3, 0.5f, 4) },
        { new Vector3(5, 3, 5), new Vector3(0, 0, 20), false, new Vector3(1, 2, 14) },
        { new Vector3(0, 20, 0), new Vector3(0, 0, 0.01f), false, new Vector3(2, 0, 3) },
        { new Vector3(0, 0, -10), Vector3.Zero, true, new Vector3(2, -1, 3) },
        { new Vector3(-4, 6, -4), new Vector3(2, 0, 2), true, new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDrawingMatricesPutAWorldPointWhereWorldToScreenPointSays(Vector3 position, Vector3 lookAt, bool ortho, Vector3 world)
    {
        Camera cam = null!;
        using var engine = TestKit.Engine(s => cam = TestKit.AddCamera(s, position, lookAt, ortho), 540, 960);
        var expected = cam.WorldToScreenPoint(world);

        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Maps -1..1 onto the 540 by 960 view the engine was given, so an ndc.X of 0 lands on
        // pixel 270. Y is not flipped: screen points count upward from the bottom.
        var pixel = new Vector2((ndc.X + 1f) * 0.5f * 540, (ndc.Y + 1f) * 0.5f * 960);

        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.Equal(expected.X, pixel.X, 0.05f);
        Assert.Equal(expected.Y, pixel.Y, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARayThroughAPointsScreenPositionPassesThroughThePoint(Vector3 position, Vector3 lookAt, bool ortho, Vector3 world)
    {
        Camera cam = null!;
        using var engine = TestKit.Engine(s => cam = TestKit.AddCamera(s, position, lookAt, ortho));
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // Projects the point onto the ray. This is a distance along it only while Direction has
        // unit length; with any other length GetPoint would miss.
        float along = Vector3.Dot(toPoint, ray.Direction);
        var closest = ray.GetPoint(along);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
    }

    [Fact]
    public void WhatIsAuthoredOnTheCamerasRightAppearsOnTheRightOfTheScreen()
    {
        Camera cam = null!;
        using var engine = TestKit.Engine(s => cam = TestKit.AddCamera(s, new Vector3(0, 2, -10), new Vector3(0, 0, 0)));
        // The camera looks along +Z with +X on its right, a left-handed view. A right-handed one
        // would mirror the picture and swap both signs.
        var right = Vector4.Transform(new Vector4(3, 0, 0, 1), cam.ViewProjectionMatrix);
        var left = Vector4.Transform(new Vector4(-3, 0, 0, 1), cam.ViewProjectionMatrix);
        Assert.True(right.X / right.W > 0.2f);
        Assert.True(left.X / left.W < -0.2f);
    }

    [Fact]
    public void PointsBehindTheCameraAreOutsideTheClipVolume()
    {
        Camera cam = null!;
        using var engine = TestKit.Engine(s => cam = TestKit.AddCamera(s, Vector3.Zero, new Vector3(0, 0, 10)));
        // In a perspective view W follows the distance ahead of the camera, so a point 5 behind it
        // gets a negative W.
        var behind = Vector4.Transform(new Vector4(0, 0, -5, 1), cam.ViewProjectionMatrix);
        Assert.True(behind.W < 0);
    }

    [Fact]
    public void TheMainCameraIsTheOneTaggedMainCameraElseTheLowestDepth()
    {
        Camera a = null!, b = null!, c = null!;
        using var engine = TestKit.Engine(s =>
        {
            a = TestKit.AddCamera(s, Vector3.Zero, Vector3.UnitZ); a.Depth = 2;
            b = TestKit.AddCamera(s, Vector3.Zero, Vector3.UnitZ); b.Depth = 1;
            c = TestKit.AddCamera(s, Vector3.Zero, Vector3.UnitZ); c.Depth = 5;
        });
        Assert.Same(b, engine.RenderSettings.MainCamera);
        c.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(c, engine.RenderSettings.MainCamera);
        // A disabled camera drops out even when tagged, so the lowest depth decides again: b with
        // 1 against a with 2.
        c.Enabled = false;
        Assert.Same(b, engine.RenderSettings.MainCamera);
    }
}
