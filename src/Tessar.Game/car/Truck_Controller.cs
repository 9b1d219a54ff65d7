using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>One axle of a car.</summary>
public sealed class Truck
{
    public WheelCollider? Wheel_L;
    public GameObject? Wheel_L_Mesh;
    public WheelCollider? Wheel_R;
    public GameObject? Wheel_R_Mesh;
    /// <summary>This axle is driven.</summary>
    public bool Motor;
    /// <summary>Full steering lock of this axle in degrees.</summary>
    public float SteeringAngle;
}

/// <summary>Turns the steering, drive and brake commands into wheel torques and angles, every frame, and keeps the
/// wheel models on their wheels. Parked and showroom cars run it too: their brake holds them.</summary>
public class Truck_Controller : Component
{
    /// <summary>Drive command, 0 to 1.</summary>
    public float Moving;
    /// <summary>Steering command, -1 (full left) to 1 (full right).</summary>
    public float Steering;
    /// <summary>Brake command; above 0.001 means braking.</summary>
    public float Brake;
    /// <summary>Centre of mass of the car's body, applied when the component is created.</summary>
    public Vector3 CenterOfMass;
    /// <summary>Drive torque at full drive, and the brake torque.</summary>
    public float Torque = 500f;
    public List<Truck> Trucks = new();
    /// <summary>Scratch for the wheel pose.</summary>
    public Quaternion rot;
    public Vector3 pos;

    protected override void Awake()
    {
        var body = GetComponentInParent<Rigidbody>();
        if (body is not null) body.CenterOfMass = CenterOfMass;
        else Log.Error($"The wheel controller on '{Name}' finds no rigid body to set the centre of mass of.");
    }

    protected override void Update()
    {
        bool braking = Brake > 0.001f;
        for (int i = 0; i < Trucks.Count; i++)
        {
            var axle = Trucks[i];
            float angle = axle.SteeringAngle * Steering;
            Drive(axle.Wheel_L, axle.Motor, braking, angle);
            Drive(axle.Wheel_R, axle.Motor, braking, angle);
            Follow(axle.Wheel_L, axle.Wheel_L_Mesh);
            Follow(axle.Wheel_R, axle.Wheel_R_Mesh);
        }
    }

    void Drive(WheelCollider? wheel, bool motor, bool braking, float angle)
    {
        if (wheel is null) return;
        wheel.SteerAngle = angle;
        if (braking)
        {
            if (motor) wheel.MotorTorque = 0f;
            wheel.BrakeTorque = Torque;
        }
        else
        {
            if (motor) wheel.MotorTorque = Torque * Moving;
            wheel.BrakeTorque = 0f;
        }
    }

    void Follow(WheelCollider? wheel, GameObject? model)
    {
        if (wheel is null || model is null || model.IsDestroyed) return;
        wheel.GetWorldPose(out pos, out rot);
        model.Transform.SetPositionAndRotation(pos, rot);
    }
}
