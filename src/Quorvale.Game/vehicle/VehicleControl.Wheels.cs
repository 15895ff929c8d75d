using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

// Wheel records, friction presets, the visual wheels and the design-time collider builders.
public sealed partial class VehicleControl
{
    /// <summary>Below this speed (m/s) the wheels are solved in 12 sub-steps, above it in 15.</summary>
    private const float SubstepSpeedThreshold = 5f;

    /// <summary>How far an airborne visual wheel hangs below the suspension's full travel, in metres before root scale.</summary>
    private const float AirborneWheelDrop = 0.065f;

    /// <summary>
    /// Builds one record per wheel with the friction it was set up with, applies the
    /// handling preset, and sets the wheels' sub-stepping. A wheel missing its collider
    /// or its visual is reported and its record still built, so later wheels are set up.
    /// </summary>
    private void SetupWheels()
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            CarWheel w = wheels[i] ?? new CarWheel();
            var data = new WheelData { wheel = w };
            m_wheelDatas[i] = data;
            if (w.collider == null)
            {
                Log.Error(MissingColliderMessage + ElementName(i, w));
            }
            if (w.tireObj == null)
            {
                Log.Error(MissingWheelObjectMessage + ElementName(i, w));
            }
            if (w.collider != null)
            {
                data.defaultWheelFrictionF = w.collider.ForwardFriction;
                data.defaultWheelFrictionS = w.collider.SidewaysFriction;
            }
        }
        ChangeWheelPresets();
        if (EngineOptions.setupWheelParameters)
        {
            wheels[0]?.collider?.ConfigureVehicleSubsteps(SubstepSpeedThreshold, 12, 15);
        }
    }

    /// <summary>The wheel's own object name where it has one, else its place in the list.</summary>
    private static string ElementName(int index, CarWheel w) =>
        w.tireObj?.Object.Name ?? (w.collider != null ? w.collider.Object.Name : "Element " + index);

    /// <summary>
    /// Captures each wheel's current curves as its resting friction, then gives it the
    /// curves of <see cref="CarHandlingType"/>. Because the capture comes first, the
    /// resting friction is the friction as it stood before this call.
    /// </summary>
    public void ChangeWheelPresets()
    {
        for (int i = 0; i < m_wheelDatas.Count && i < wheels.Count; i++)
        {
            WheelData? data = m_wheelDatas[i];
            if (data == null)
            {
                continue;
            }
            if (data.wheel != null && wheels[i] != null)
            {
                data.wheel.collider = wheels[i].collider;
            }
            WheelCollider? wc = wheels[i]?.collider;
            if (wc == null)
            {
                continue;
            }
            data.forwardSlip = wc.ForwardFriction;
            data.sidewaySlip = wc.SidewaysFriction;
            (FrictionCurve forward, FrictionCurve sideways) = PresetCurves(CarHandlingType, data);
            wc.ForwardFriction = forward;
            wc.SidewaysFriction = sideways;
        }
    }

    /// <summary>The forward and sideways curves of a handling preset; Custom is the wheel's own set-up.</summary>
    internal static (FrictionCurve Forward, FrictionCurve Sideways) PresetCurves(Handling handling, WheelData data) => handling switch
    {
        Handling.Drift => (Curve(0.5f, 3f, 0.6f, 1f, 1f), Curve(0.5f, 2f, 0.7f, 0.7f, 1f)),
        Handling.Grip => (Curve(0.1f, 4f, 1f, 2f, 1f), Curve(0.1f, 4f, 1f, 3f, 1f)),
        // Custom, and any value outside the three: an unknown preset must not leave a car on zero grip.
        _ => (data.defaultWheelFrictionF, data.defaultWheelFrictionS),
    };

    private static FrictionCurve Curve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness) => new()
    {
        ExtremumSlip = extremumSlip,
        ExtremumValue = extremumValue,
        AsymptoteSlip = asymptoteSlip,
        AsymptoteValue = asymptoteValue,
        Stiffness = stiffness,
    };

    /// <summary>
    /// The one way the assists change friction: stiffness and extremum slip of both curves;
    /// the other three numbers of each curve stay as they are.
    /// </summary>
    public void SetWheelSlipProperties(float ForwardFriction, float SidewaysFriction, float extremeFrontSlip, float extremeSideSlip, WheelCollider? targetWheel)
    {
        if (targetWheel == null)
        {
            return;
        }
        FrictionCurve forward = targetWheel.ForwardFriction;
        forward.Stiffness = ForwardFriction;
        forward.ExtremumSlip = extremeFrontSlip;
        targetWheel.ForwardFriction = forward;

        FrictionCurve sideways = targetWheel.SidewaysFriction;
        sideways.Stiffness = SidewaysFriction;
        sideways.ExtremumSlip = extremeSideSlip;
        targetWheel.SidewaysFriction = sideways;
    }

    /// <summary>
    /// Puts each visual wheel where its collider's wheel is (hanging below the travel when
    /// airborne) and spins it. Driven and undriven wheels each share one spin angle that
    /// advances once per wheel of that kind, in list order.
    /// </summary>
    public void AllignWheels()
    {
        float frameTime = Time.DeltaTime;
        float rootScaleY = Transform.LocalScale.Y;
        foreach (CarWheel w in wheels)
        {
            WheelCollider? wc = w?.collider;
            Transform? tire = w?.tireObj;
            if (wc == null || tire == null)
            {
                continue;
            }
            Transform ct = wc.Transform;
            if (wc.IsGrounded)
            {
                wc.GetWorldPose(out Vector3 pos, out _);
                // A strut pushed past the end of its travel by a hard landing is drawn at the
                // end of it; the tyre is lifted onto the road rather than drawn sunk into it.
                if (wc.GetGroundHit(out WheelHit contact))
                {
                    float above = Vector3.Dot(pos - contact.Point, contact.Normal);
                    if (above < wc.Radius)
                    {
                        pos += contact.Normal * (wc.Radius - above);
                    }
                }
                tire.Position = pos;
            }
            else
            {
                // A wheel in the air hangs below its travel, but never into the ground under it:
                // just before a touchdown the physics has not caught up with the fall yet, and
                // a tyre drawn sunk in the road for that frame shows.
                Vector3 top = ct.TransformPoint(wc.Center);
                float hang = (wc.SuspensionDistance + AirborneWheelDrop) * rootScaleY;
                if (GroundBelow(top, -ct.Up, hang + wc.Radius, out float distance))
                {
                    hang = Math.Clamp(distance - wc.Radius, 0f, hang);
                }
                tire.Position = top - ct.Up * hang;
            }

            float spin;
            if (w!.motor)
            {
                newRotValueMotor += wc.Rpm * frameTime * 2f;
                spin = newRotValueMotor;
            }
            else
            {
                newRotValueIdle += wc.Rpm * frameTime * 2f;
                spin = newRotValueIdle;
            }
            Quaternion colliderRotation = ct.Rotation;
            // The collider's own roll (its rotation's z, read as degrees) is kept so a
            // cambered wheel stays cambered.
            Quaternion local = MathUtil.FromEuler(spin, wc.SteerAngle, colliderRotation.Z);
            tire.Rotation = Quaternion.Concatenate(local, colliderRotation);
        }
    }

    // ---- design-time builders: content code and tests call these, the running game never does ----

    /// <summary>
    /// Makes a "WheelColliders" child and one wheel collider per wheel under it, sized from
    /// the visual wheel's mesh. Stops at the first wheel without a visual or a mesh.
    /// </summary>
    public void MakeColliders()
    {
        SceneObject holder = Object.CreateChild("WheelColliders");
        float rootScaleY = Transform.LocalScale.Y;
        foreach (CarWheel w in wheels)
        {
            if (w?.tireObj == null)
            {
                Log.Error(EmptyTireSlotMessage);
                return;
            }
            MeshRenderer? renderer = w.tireObj.Object.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer == null)
            {
                Log.Error(NoTireRendererMessage);
                return;
            }
            SceneObject colliderObject = holder.CreateChild(w.tireObj.Object.Name);
            WheelCollider wc = colliderObject.AddComponent<WheelCollider>();
            w.collider = wc;
            wc.Radius = renderer.WorldBounds.Size.Y * 0.5f / (rootScaleY == 0f ? 1f : rootScaleY);
        }
    }

    /// <summary>Places every wheel collider over its visual wheel; stops at the first wheel without a collider or visual.</summary>
    public void AdjustWheelColliders()
    {
        foreach (CarWheel w in wheels)
        {
            if (w?.collider == null)
            {
                Log.Error(NoWheelCollidersMessage);
                return;
            }
            if (!AllignCollider(w.collider, w.tireObj))
            {
                return;
            }
        }
    }

    /// <summary>Puts a collider half its suspension travel above the visual wheel, turned as the visual.</summary>
    public void AllignColliders(WheelCollider wc, Transform? trans) => AllignCollider(wc, trans);

    private static bool AllignCollider(WheelCollider wc, Transform? trans)
    {
        if (trans == null)
        {
            Log.Error(NoWheelTransformMessage);
            return false;
        }
        wc.Transform.Position = trans.Position + trans.Up * (wc.SuspensionDistance * 0.5f);
        wc.Transform.Rotation = trans.Rotation;
        return true;
    }

    /// <summary>The nearest solid thing that is not this car along the ray, up to <paramref name="reach"/>.</summary>
    private bool GroundBelow(Vector3 from, Vector3 down, float reach, out float distance)
    {
        distance = 0f;
        float travelled = 0f;
        for (int i = 0; i < 4 && travelled < reach; i++)
        {
            if (!Physics.Raycast(from + down * travelled, down, out RaycastHit hit, reach - travelled))
            {
                return false;
            }
            if (hit.Collider.Object.Transform.IsChildOf(Transform) || hit.Collider is WheelCollider)
            {
                travelled += hit.Distance + 0.01f; // our own body: look on past it
                continue;
            }
            distance = travelled + hit.Distance;
            return true;
        }
        return false;
    }
}
