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

/// <summary>Turns the steering, drive and brake commands into wheel torques and angles.</summary>
public class Truck_Controller : Component
{
    /// <summary>Drive command, 0 to 1.</summary>
    public float Moving;
    /// <summary>Steering command, -1 (full left) to 1 (full right).</summary>
    public float Steering;
    /// <summary>Brake command; above 0.001 means braking.</summary>
    public float Brake;
    public Vector3 CenterOfMass;
    /// <summary>Drive torque at full drive, and the brake torque.</summary>
    public float Torque = 500f;
    public List<Truck> Trucks = new();
}
