using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The crosshair and the aim. The marker moves like a touchpad cursor, by the finger's movement rather
/// than to the finger, and never enters the lower third of the screen; a ray from the game camera through it finds
/// the aim point, and the car's cannons turn toward that point.</summary>
public class TargetingSystem : GameSystem
{
    /// <summary>How far the aiming ray reaches.</summary>
    public const float RayLength = 1000f;

    /// <summary>The canvas whose size bounds the marker.</summary>
    public RectTransform? UICanvas;
    /// <summary>The crosshair marker, anchored at the canvas's bottom-left corner.</summary>
    public RectTransform? TargetImage;
    public float maxX;
    public float minY;
    public float maxY;
    /// <summary>Marker units per screen pixel of finger movement.</summary>
    public float Sens = 4f;
    /// <summary>Layers the aiming ray can hit.</summary>
    public int layerMask = Layers.DefaultRaycastLayers;
    /// <summary>The pointer position at the previous sample, in screen pixels.</summary>
    public Vector2 touchedPos;

    public override void OnInit()
    {
        var size = CanvasSize();
        maxX = size.X;
        minY = size.Y / 3f;
        maxY = size.Y;
        if (TargetImage is null)
        {
            Log.Error($"{nameof(TargetingSystem)} has no crosshair marker; aiming follows nothing.");
            return;
        }
        TargetImage.AnchoredPosition = new Vector2(size.X * 0.5f, size.Y * 0.5f);
    }

    public override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.PointerDown)
        {
            game.fingerTouched = true;
            touchedPos = input.PointerPosition;
        }
        else if (input.PointerUp)
        {
            game.fingerTouched = false;
        }

        var marker = TargetImage;
        if (marker is null || marker.IsDestroyed) return;
        if (game.fingerTouched)
        {
            var pointer = input.PointerPosition;
            // In slow motion the same stroke moves the marker less, so aiming stays as calm as time is.
            var p = marker.AnchoredPosition + (pointer - touchedPos) * (Sens * Time.TimeScale);
            p.X = Math.Clamp(p.X, 0f, MathF.Max(0f, maxX));
            p.Y = Math.Clamp(p.Y, MathF.Min(minY, maxY), maxY);
            marker.AnchoredPosition = p;
            touchedPos = pointer;
        }

        Aim(marker);

        var cannons = game.cannons;
        for (int i = 0; i < cannons.Count; i++)
        {
            var c = cannons[i];
            if (c is not null && !c.IsDestroyed) c.Upd();
        }
    }

    /// <summary>The world point under the marker; where the ray meets nothing (the sky) the last aim stays.</summary>
    void Aim(RectTransform marker)
    {
        var cam = game.Cam;
        if (cam is null || cam.IsDestroyed) return;
        var canvas = marker.RootCanvas;
        var canvasPoint = marker.CanvasPosition;
        var screen = canvas is null ? canvasPoint : canvas.CanvasToScreen(canvasPoint);
        var ray = cam.ScreenPointToRay(screen);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, RayLength, layerMask, out var hit)) return;
        game.TargetingDistance = hit.Distance;
        game.targeted = hit.Collider;
        game.TargetingPoint = hit.Point;
        game.TargetingHealth = hit.Collider.GetComponent<HealthComponent>();
    }

    Vector2 CanvasSize()
    {
        if (UICanvas is not null && !UICanvas.IsDestroyed) return UICanvas.Size;
        var canvas = TargetImage?.RootCanvas;
        if (canvas is not null) return canvas.Size;
        return new Vector2(Engine.ScreenWidth, Engine.ScreenHeight);
    }
}
