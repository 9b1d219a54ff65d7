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
    /// <summary>Layers this camera draws (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public const string MainCameraTag = "MainCamera";

    internal bool CompareTagMain() => GameObject.Tag == MainCameraTag;

    protected internal override void OnEnable() => Engine.RenderSettings.Registry.Add(this);
    protected internal override void OnDisable() => Engine.RenderSettings.Registry.Remove(this);

    /// <summary>World to GL eye space (row vectors, as System.Numerics). Our world is left-handed and GL's eye space
    /// right-handed, so the view mirrors the forward axis: what is authored on the camera's right stays on the right
    /// of the screen, and triangle winding flips (the backend culls the other face to match).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            var r = t.Right; var u = t.Up; var f = t.Forward;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>GL eye space to clip space (row vectors), depth -1 at the near clip and 1 at the far clip.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClip), far = MathF.Max(n + 1e-3f, FarClip);
            if (Orthographic)
            {
                float hs = MathF.Max(1e-6f, OrthographicSize);
                return new Matrix4x4(
                    1f / (hs * Aspect), 0, 0, 0,
                    0, 1f / hs, 0, 0,
                    0, 0, -2f / (far - n), 0,
                    0, 0, -(far + n) / (far - n), 1);
            }
            float f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Quat.Deg2Rad);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (n - far), -1,
                0, 0, 2f * far * n / (n - far), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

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
