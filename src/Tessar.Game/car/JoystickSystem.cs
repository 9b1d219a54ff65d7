using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The floating touch joystick of the base: a press off the UI puts the pad under the finger; dragging
/// beyond the dead zone gives a unit direction on the ground plane, turned to the camera's yaw, in
/// <see cref="GameData.Joystick"/>. A release (or no press) gives zero.</summary>
public class JoystickSystem : GameSystem
{
    /// <summary>Ignore presses that start on the UI.</summary>
    public bool pointerOverUICheck = true;
    /// <summary>Screen up becomes world forward.</summary>
    public bool convertXYToXZ = true;
    /// <summary>Yaw of the view in degrees (set by the shop camera); the output is turned by it.</summary>
    public float cameraYAngle;
    /// <summary>Dead zone in screen pixels.</summary>
    public float minJoystickSens = 25f;
    public RectTransform? backGround;
    public RectTransform? handle;
    /// <summary>Distance of the handle from the pad's centre outside the dead zone, in canvas units.</summary>
    public float handleMaxOffset = 75f;
    public bool touched;
    /// <summary>Canvas units per screen pixel.</summary>
    public float screenScaler = 1f;
    /// <summary>Where the finger went down, in screen pixels.</summary>
    public Vector2 touchPos;
    public Vector3 output;

    public override void OnInit()
    {
        var scaler = Scene.FindObjectOfType<UIManager>(includeInactive: true)?.GetComponent<CanvasScaler>();
        if (scaler is not null && Engine.ScreenHeight > 0) screenScaler = scaler.ReferenceResolution.Y / Engine.ScreenHeight;
        else Log.Error("The joystick finds no UI canvas scaler on the UI manager; it places its pad in screen pixels.");

        if (backGround is null || handle is null) return;
        backGround.GameObject.SetActive(false);
        backGround.AnchorMin = backGround.AnchorMax = Vector2.Zero;
        handle.AnchorMin = handle.AnchorMax = new Vector2(0.5f, 0.5f);
        handle.Transform.SetParent(backGround.Transform, false);
        // The pad never hides what lies under it from the pointer.
        NoRaycast(backGround);
        NoRaycast(handle);
    }

    static void NoRaycast(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g) g.RaycastTarget = false;
    }

    public override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.PointerDown && !PointerOverUI())
        {
            touched = true;
            touchPos = input.PointerPosition;
            if (backGround is not null)
            {
                backGround.GameObject.SetActive(true);
                backGround.AnchoredPosition = touchPos * screenScaler;
            }
        }

        if (input.PointerUp)
        {
            touched = false;
            Idle();
        }
        else if (touched)
        {
            var d = input.PointerPosition - touchPos;
            var flat = d.Length() < minJoystickSens ? Vector2.Zero : Vector2.Normalize(d);
            if (handle is not null) handle.AnchoredPosition = flat * handleMaxOffset;
            output = convertXYToXZ ? new Vector3(flat.X, 0f, flat.Y) : new Vector3(flat.X, flat.Y, 0f);
            output = Vector3.Transform(output, Quat.Euler(0f, cameraYAngle, 0f));
            game.Joystick = output;
        }
        else
        {
            Idle();
        }
    }

    void Idle()
    {
        game.Joystick = Vector3.Zero;
        if (backGround is not null && backGround.GameObject.ActiveSelf) backGround.GameObject.SetActive(false);
    }

    /// <summary>The pointer is over a UI element that catches it (always false with the check off).</summary>
    public bool PointerOverUI() => pointerOverUICheck && Engine.Ui.IsPointerOverUI;
}
