using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// A third-person chase camera on a camera object: it follows the car tagged "Player" from
/// behind at <see cref="distance"/>, lagging its heading and height, swings round while the
/// car backs up or while "v" (look left), "n" (look right) or "b" (look back) is held, widens
/// the view with speed and rolls a little with the car's sideways slide. It only reads the
/// car; it never moves it.
/// </summary>
public sealed class VehicleCameraControl : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Roll the camera may show, whatever the smoothed tilt.</summary>
    private const float MaxRoll = 10f;

    private const float MaxTilt = 35f;

    /// <summary>Backing up faster than this (forward speed × 3, m/s) swings the camera round.</summary>
    private const float LookBackSpeed = -5f;

    public Transform? playerCar;

    public RigidBody? playerRigid;

    public Camera? cam;

    /// <summary>Horizontal distance behind the car.</summary>
    public float distance = 10f;

    /// <summary>Height above the car the camera lags toward.</summary>
    public float height = 5f;

    /// <summary>Added to the camera height after every lag step.</summary>
    public float defaultHeight;

    public float heightDamping = 2f;

    public float rotationDamping = 3f;

    public bool useZoom = true;

    public float defaultFOV = 60f;

    /// <summary>Degrees of field of view per metre per second.</summary>
    public float zoomMultiplier = 0.3f;

    public bool lookBack = true;

    /// <summary>The smoothed roll value.</summary>
    public float tiltAngle;

    /// <summary>Look for the car tagged "Player" every frame.</summary>
    public bool AutoAssignPlayer = true;

    // The pose the last physics step gave the camera. Between steps the car is drawn
    // where it was between its last two step poses, so the drawn camera is moved by the
    // same amount and put back before the next step reads its own pose.
    private Vector3 _stepPosition;
    private bool _drawnShifted;
    private bool _hasStepPose;

    protected override void OnStart()
    {
        if (playerCar != null)
        {
            playerRigid = playerCar.Object.GetComponent<RigidBody>();
            cam = GetComponent<Camera>();
        }
    }

    protected override void OnFrame()
    {
        if (AutoAssignPlayer)
        {
            SceneObject? player = Host.FindWithTag(PlayerTag);
            RigidBody? rigid = player?.GetComponent<RigidBody>();
            if (rigid == null)
            {
                // No car to follow (or a "Player" object without a body): hold still.
                return;
            }
            playerCar = rigid.Transform;
        }
        if (playerCar == null)
        {
            return;
        }
        if (playerRigid == null || playerRigid.Object != playerCar.Object)
        {
            playerRigid = playerCar.Object.GetComponent<RigidBody>();
        }
        if (playerRigid == null)
        {
            return;
        }

        float sideways = playerCar.InverseTransformDirection(playerRigid.Velocity).X;
        tiltAngle = MathUtil.Lerp(tiltAngle, Math.Clamp(sideways * 2f, -MaxTilt, MaxTilt), 2f * Time.DeltaTime);

        cam ??= GetComponent<Camera>();
        if (useZoom && cam != null)
        {
            cam.FieldOfView = defaultFOV + (playerRigid.Velocity.Length() * zoomMultiplier);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_drawnShifted)
        {
            Transform.Position = _stepPosition;
            _drawnShifted = false;
        }
        if (playerCar == null || playerRigid == null || playerCar.Object.IsDestroyed)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float forward = playerCar.InverseTransformDirection(playerRigid.Velocity).Z;

        float carYaw = playerCar.EulerAngles.Y;
        float targetHeading = carYaw;
        float targetHeight = playerCar.Position.Y + height;
        float currentHeading = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        if (Input.GetKey("v"))
        {
            targetHeading = carYaw - 90f;
        }
        if (Input.GetKey("n"))
        {
            targetHeading = carYaw + 90f;
        }
        if (Input.GetKey("b"))
        {
            targetHeading = carYaw + 180f;
        }
        if (forward * 3f < LookBackSpeed && lookBack)
        {
            targetHeading = carYaw + 180f;
        }

        float heading = LerpAngle(currentHeading, targetHeading, rotationDamping * dt);
        float newHeight = MathUtil.Lerp(currentHeight, targetHeight, heightDamping * dt);

        Vector3 behind = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f));
        Vector3 position = playerCar.Position - (behind * distance);
        position.Y = newHeight + defaultHeight;
        Transform.Position = position;
        Transform.LookAt(playerCar.Position);

        Vector3 euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, Math.Clamp(tiltAngle, -MaxRoll, MaxRoll));
        _stepPosition = Transform.Position;
        _hasStepPose = true;
    }

    protected override void OnLateFrame()
    {
        if (!_hasStepPose || playerRigid == null || playerCar == null || playerCar.Object.IsDestroyed)
        {
            return;
        }
        Transform.Position = _stepPosition + (playerRigid.InterpolatedPosition - playerCar.Position);
        _drawnShifted = true;
    }

    /// <summary>Lerp between two headings the short way round.</summary>
    internal static float LerpAngle(float from, float to, float t) =>
        from + (MathUtil.Wrap180(to - from) * Math.Clamp(t, 0f, 1f));
}
