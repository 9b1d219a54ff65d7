using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Turns a display stand's mount slowly about the vertical.</summary>
public sealed class StandSpinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 40f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime * Quat.Deg2Rad) * Transform.LocalRotation;
}
