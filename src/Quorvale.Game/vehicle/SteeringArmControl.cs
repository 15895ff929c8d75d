using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>Turns a car's visual steering arms and steering wheel with the keyboard driver's steering axis.</summary>
public sealed class SteeringArmControl : Behaviour
{
    /// <summary>Degrees of turn per unit of steering axis.</summary>
    private const float DegreesPerUnit = 50f;

    private const float ArmLimit = 30f;

    private const float WheelLimit = 50f;

    public SceneObject? steerArms;

    public SceneObject? steeringWheel;

    /// <summary>The keyboard driver on the same object.</summary>
    public VehicleControlInput? vehicle;

    protected override void OnStart()
    {
        vehicle = GetComponent<VehicleControlInput>();
    }

    protected override void OnFrame()
    {
        if (vehicle == null || steerArms == null)
        {
            return;
        }
        float h = vehicle.steeringAngle;
        Transform arms = steerArms.Transform;
        Vector3 armsEuler = arms.LocalEulerAngles;
        if (steeringWheel != null)
        {
            steeringWheel.Transform.LocalEulerAngles = new Vector3(armsEuler.X, armsEuler.Y, -Math.Clamp(h * DegreesPerUnit, -WheelLimit, WheelLimit));
        }
        arms.LocalEulerAngles = new Vector3(armsEuler.X, 0f, -Math.Clamp(h * DegreesPerUnit, -ArmLimit, ArmLimit));
    }
}
