using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Walks the character around the base with the joystick: it runs while a finger is down and the stick is
/// pushed, faces where it goes, and falls at walking speed when off the ground. Installing a device holds it still.</summary>
public class PlayerControl : GameSystem
{
    public const string RunParameter = "Run";

    public override void OnUpdate()
    {
        var character = game.Player;
        game.TutorialArrow?.Upd();
        if (character is null || character.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var controller = character.Char;

        if (controller is not null && !controller.IsGrounded)
            controller.Move(new Vector3(0f, -character.speed * dt, 0f));

        var input = Engine.Input;
        if (input.PointerDown) game.fingerTouched = true;
        if (input.PointerUp) game.fingerTouched = false;

        var stick = game.Joystick;
        bool pushed = stick.LengthSquared() > 0f;
        character.Anim?.SetBool(RunParameter, game.fingerTouched && pushed);

        if (!game.fingerTouched || game.DeviceSetup) return;
        controller?.Move(stick * (character.speed * dt));
        if (!pushed) return;
        character.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(stick));
        // The model's own animation must not carry it away from the controller.
        if (character.Anim is { } anim && anim.GameObject != character.GameObject)
            anim.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Stops walking at once (for UI events).</summary>
    public void ControlOff()
    {
        game.fingerTouched = false;
        game.Player?.Anim?.SetBool(RunParameter, false);
    }
}
