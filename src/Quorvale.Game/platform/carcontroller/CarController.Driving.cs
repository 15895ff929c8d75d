using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

// What makes the player's car drive like a car rather than like a demo car: the model's
// drift assist and spin-out stay off unless the player asks for them, the automatic box
// picks gears by speed and pedal with some patience, the steering asks no more of the
// front tyres than they can give at speed, and the foot brake is shared between the axles
// as the tyres can take it.
public sealed partial class CarController
{
    /// <summary>Seconds after a change before the automatic box changes up again.</summary>
    public const float UpShiftPause = 0.8f;

    /// <summary>Seconds after a change before it changes down again.</summary>
    public const float DownShiftPause = 0.3f;

    /// <summary>
    /// Share of a gear's full-throttle change-up speed at which a light foot changes up: the
    /// box changes at this share with the pedal off, at the full speed with it floored.
    /// </summary>
    public const float LightFootShiftShare = 0.55f;

    /// <summary>Below this share of the speed it changed up at, the box changes back down.</summary>
    public const float DownShiftShare = 0.75f;

    /// <summary>Share of the front tyres' peak slip angle the steering may add on top of the turn the grip allows.</summary>
    public const float SteerSlipShare = 0.5f;

    /// <summary>Share of what a tyre can hold that its foot brake may ask for.</summary>
    public const float BrakeGripShare = 0.95f;

    private readonly Dictionary<WheelCollider, float> _brakeLimit = new();
    private float _shiftPedal;
    private float _sinceShift = 10f;
    private (float Mass, Vector3 CentreOfMass, float Grip) _brakesSizedFor = (float.NaN, default, float.NaN);

    /// <summary>The demo model's drift assist (loose friction while sliding); off unless the player's handling asks for it.</summary>
    public bool DriftAssist { get; set; }

    /// <summary>The demo model's spin-out (hard steering with full throttle at low speed loosens the driven wheels); off unless asked for.</summary>
    public bool SpinOutAssist { get; set; }

    /// <summary>Steering shrinks with speed so full lock asks for no more than the car's grip.</summary>
    public bool SpeedSensitiveSteering { get; set; } = true;

    /// <summary>The foot brake of each wheel is held to what its tyre can take (front and rear shared by the load on them).</summary>
    public bool BrakeBalance { get; set; } = true;

    /// <summary>The most of the steering the driver may use at this speed (1 at walking pace).</summary>
    public float SteerLimit { get; private set; } = 1f;

    /// <summary>The assists of the demo model follow the player's choice, and a choice switched off leaves no stale state.</summary>
    private void ApplyModelAssists(VehicleControl car)
    {
        car.DriftHelper = DriftAssist;
        if (!DriftAssist && car.inDrift)
        {
            car.inDrift = false;
        }
        car.SpinOuts = SpinOutAssist;
        if (!SpinOutAssist && car.inSpinout)
        {
            car.inSpinout = false;
            car.timer = 0f;
        }
    }

    /// <summary>
    /// Full lock at speed: the turn the front tyres' peak grip can hold (wheelbase over the
    /// radius at that grip) plus part of their peak slip angle, never more than the model's lock.
    /// </summary>
    private float LimitSteering(float steer)
    {
        SteerLimit = 1f;
        VehicleControl car = Vehicle!;
        if (!SpeedSensitiveSteering || FrontSideCurve() is not { } curve)
        {
            return steer;
        }
        float v = MathF.Abs(ForwardSpeed);
        float lockDegrees = VehicleFormulas.SteerAngle(car.maxSteer, car.lowestSteer, Body?.Velocity.Length() ?? 0f, car.speedSteerRate, 1f);
        if (v < 1f || lockDegrees <= 0f)
        {
            return steer;
        }
        float grip = MathF.Max(curve.ExtremumValue, curve.AsymptoteValue) * curve.Stiffness * TyreGrip * 9.81f;
        float turn = MathF.Atan(grip * _wheelbase / (v * v)) * MathUtil.Rad2Deg;
        float slip = MathF.Atan(curve.ExtremumSlip) * MathUtil.Rad2Deg * SteerSlipShare;
        SteerLimit = Math.Clamp((turn + slip) / lockDegrees, 0f, 1f);
        return steer * SteerLimit;
    }

    private FrictionCurve? FrontSideCurve()
    {
        VehicleControl car = Vehicle!;
        for (int i = 0; i < car.wheels.Count && i < car.m_wheelDatas.Count; i++)
        {
            if (car.wheels[i] is { steerable: true } w && w.collider != null)
            {
                return car.m_wheelDatas[i].sidewaySlip;
            }
        }
        return null;
    }

    private float TyreGrip => PhysicsWorld.For(Host).TyreGrip;

    /// <summary>
    /// The automatic box of the player's car. It changes up at the gear's speed from the car's
    /// set-up with the pedal floored and earlier with a light foot (the pedal it goes by
    /// follows a rising pedal quickly and a lifted one slowly), changes down a good way below
    /// that, and waits a moment after each change, so a steady cruise holds its gear.
    /// </summary>
    private void AutomaticGears(float gas)
    {
        VehicleControl car = Vehicle!;
        float dt = Time.DeltaTime;
        _sinceShift += dt;
        _shiftPedal = MathUtil.Lerp(_shiftPedal, gas, dt * (gas > _shiftPedal ? 4f : 1f));
        if (!Settings.UseAutomaticGear || NGear || ChangingGear || CurrentGear < 0)
        {
            return;
        }
        List<float> ratios = car.privateGearRatio;
        int top = Math.Min(car.Gears, ratios.Count) - 1;
        int g = Math.Min(CurrentGear, top);
        float mph = Math.Max(0f, ForwardSpeed) * VehicleFormulas.MphPerMetrePerSecond;
        float share = MathUtil.Lerp(LightFootShiftShare, 1f, _shiftPedal);
        if (g < top && _sinceShift >= UpShiftPause && mph >= ratios[g + 1] * share)
        {
            _sinceShift = 0f;
            ChangeGear(g + 1);
        }
        else if (g >= 1 && _sinceShift >= DownShiftPause && mph < ratios[g] * share * DownShiftShare)
        {
            _sinceShift = 0f;
            ChangeGear(g - 1);
        }
    }

    /// <summary>
    /// Holds each foot-braked wheel to what its tyre can take at the car's own braking limit:
    /// the load on each axle follows from the centre of mass, its height and the wheelbase.
    /// Without it a brake strong enough for the front locks the rear under the load transfer.
    /// </summary>
    private void BalanceBrakes(float brake, bool handbrake)
    {
        VehicleControl car = Vehicle!;
        if (!BrakeBalance || brake <= 0f)
        {
            return;
        }
        // Sized again whenever what they depend on changes (an upgrade, a tyre change).
        var sizedFor = (Body?.Mass ?? 0f, car.centerOfMass, TyreSignature(car));
        if (sizedFor != _brakesSizedFor)
        {
            _brakesSizedFor = sizedFor;
            SizeBrakes(car);
        }
        foreach (CarWheel w in car.wheels)
        {
            if (w?.collider is not { } wc || !w.brake || (handbrake && w.Ebrake) || !_brakeLimit.TryGetValue(wc, out float limit))
            {
                continue;
            }
            wc.BrakeTorque = MathF.Min(wc.BrakeTorque, Math.Max(limit * brake, car.maxBrakeTorque * 0.05f));
        }
    }

    private float TyreSignature(VehicleControl car)
    {
        float sum = TyreGrip;
        foreach (CarWheel w in car.wheels)
        {
            if (w?.collider is { } wc)
            {
                FrictionCurve f = wc.ForwardFriction;
                sum += (f.ExtremumValue + f.AsymptoteValue * 0.5f) * f.Stiffness + wc.Radius;
            }
        }
        return sum;
    }

    private void SizeBrakes(VehicleControl car)
    {
        _brakeLimit.Clear();
        RigidBody? body = Body;
        if (body == null)
        {
            return;
        }
        var front = new List<(WheelCollider Wheel, float Grip)>();
        var rear = new List<(WheelCollider Wheel, float Grip)>();
        float frontZ = 0f, rearZ = 0f, ground = 0f;
        foreach (CarWheel w in car.wheels)
        {
            if (w?.collider is not { } wc)
            {
                continue;
            }
            FrictionCurve f = wc.ForwardFriction;
            float grip = MathF.Max(f.ExtremumValue, f.AsymptoteValue) * f.Stiffness * TyreGrip;
            float z = Transform.InverseTransformPoint(wc.Transform.Position).Z;
            ground += (w.tireObj != null ? Transform.InverseTransformPoint(w.tireObj.Position).Y : 0f) - wc.Radius;
            if (IsFront(wc))
            {
                front.Add((wc, grip));
                frontZ += z;
            }
            else
            {
                rear.Add((wc, grip));
                rearZ += z;
            }
        }
        if (front.Count == 0 || rear.Count == 0)
        {
            return;
        }
        frontZ /= front.Count;
        rearZ /= rear.Count;
        ground /= front.Count + rear.Count;
        float mu = front.Concat(rear).Min(p => p.Grip);
        float toFront = Math.Max(0.1f, frontZ - car.centerOfMass.Z);
        float toRear = Math.Max(0.1f, car.centerOfMass.Z - rearZ);
        float height = Math.Max(0f, car.centerOfMass.Y - ground);
        float wheelbase = toFront + toRear;
        float weight = body.Mass * 9.81f;
        // The load on each axle while braking at the tyres' limit (mu g).
        float frontLoad = weight * (toRear + height * mu) / wheelbase;
        float rearLoad = Math.Max(0.05f * weight, weight * (toFront - height * mu) / wheelbase);
        foreach ((WheelCollider wc, float grip) in front)
        {
            _brakeLimit[wc] = grip * frontLoad / front.Count * wc.Radius * BrakeGripShare;
        }
        foreach ((WheelCollider wc, float grip) in rear)
        {
            _brakeLimit[wc] = grip * rearLoad / rear.Count * wc.Radius * BrakeGripShare;
        }
    }
}
