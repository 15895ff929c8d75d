using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay.Taxi;

/// <summary>
/// A taxi passenger's body: a simple articulated person (hips, torso, head, arms and legs
/// hinged at shoulders, hips and knees) posed by code. Two states, as an animator's bools:
/// "walk" swings the legs and arms in step, "sit" folds the legs forward at the hips and
/// bends the knees; neither is standing still. It only poses its joints, never moves itself.
/// </summary>
public sealed class PassengerFigure : Behaviour
{
    public const string WalkState = "walk";
    public const string SitState = "sit";

    /// <summary>Strides a second at walking pace.</summary>
    public const float StepRate = 1.8f;

    /// <summary>Largest leg swing either way, in degrees.</summary>
    public const float Swing = 28f;

    /// <summary>Where the figure's origin (its feet) goes below a seat's point, so its hips rest on the seat.</summary>
    public float SeatDrop = 0.9f;

    public Transform? LeftLeg;
    public Transform? RightLeg;
    public Transform? LeftKnee;
    public Transform? RightKnee;
    public Transform? LeftArm;
    public Transform? RightArm;

    private float _phase;

    public bool Walking { get; private set; }

    public bool Sitting { get; private set; }

    /// <summary>Sets one of the two state bools ("walk", "sit"); other names are ignored.</summary>
    public void SetBool(string state, bool value)
    {
        if (state == WalkState)
        {
            Walking = value;
        }
        else if (state == SitState)
        {
            Sitting = value;
        }
    }

    /// <summary>The left leg's swing at the hip, in degrees (positive forward).</summary>
    public float LeftLegAngle { get; private set; }

    protected override void OnFrame()
    {
        float hip;
        float knee;
        float arm;
        if (Sitting)
        {
            hip = 85f;
            knee = -85f;
            arm = 20f;
            SetPose(hip, hip, knee, knee, arm, arm);
            return;
        }
        if (Walking)
        {
            _phase += Time.DeltaTime * StepRate * MathF.Tau;
            float s = MathF.Sin(_phase);
            hip = s * Swing;
            knee = -MathF.Max(0f, -MathF.Cos(_phase)) * 35f;
            float otherKnee = -MathF.Max(0f, MathF.Cos(_phase)) * 35f;
            SetPose(hip, -hip, knee, otherKnee, -hip * 0.8f, hip * 0.8f);
            return;
        }
        SetPose(0f, 0f, 0f, 0f, 0f, 0f);
    }

    private void SetPose(float leftHip, float rightHip, float leftKnee, float rightKnee, float leftArm, float rightArm)
    {
        LeftLegAngle = leftHip;
        // A positive pitch turns +Z down toward −Y, so a leg hanging along −Y swings forward with a negative one.
        Turn(LeftLeg, -leftHip);
        Turn(RightLeg, -rightHip);
        Turn(LeftKnee, -leftKnee);
        Turn(RightKnee, -rightKnee);
        Turn(LeftArm, -leftArm);
        Turn(RightArm, -rightArm);
    }

    private static void Turn(Transform? joint, float pitch)
    {
        if (joint != null)
        {
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
        }
    }
}
