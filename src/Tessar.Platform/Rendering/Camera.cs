using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>A perspective or orthographic camera on a scene object; it looks along its forward (+Z).
/// Screen points are in pixels, origin bottom-left, with the depth in world units as z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical view angle in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f);
    public bool ClearsBackground { get; set; } = true;

    int ScreenW => Math.Max(1, Engine.ScreenWidth);
    int ScreenH => Math.Max(1, Engine.ScreenHeight);
    public float Aspect => ScreenW / (float)ScreenH;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / ScreenW * 2f - 1f;
        float ny = screen.Y / ScreenH * 2f - 1f;
        var t = Transform;
        var right = t.Right; var up = t.Up; var fwd = t.Forward;
        if (Orthographic)
        {
            var origin = t.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize) + fwd * NearClip;
            return new Ray(origin, fwd);
        }
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Quat.Deg2Rad);
        var dir = fwd + right * (nx * tanHalf * Aspect) + up * (ny * tanHalf);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>World point to screen pixels (origin bottom-left); z is the depth along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rel = world - t.Position;
        float x = Vector3.Dot(rel, t.Right), y = Vector3.Dot(rel, t.Up), z = Vector3.Dot(rel, t.Forward);
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (OrthographicSize * Aspect);
            ny = y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * Quat.Deg2Rad);
            float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            nx = x / (depth * tanHalf * Aspect);
            ny = y / (depth * tanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f * ScreenW, (ny + 1f) * 0.5f * ScreenH, z);
    }
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
