using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The camera that follows the player's car, with four modes stepped through by the camera
/// button: chase, driver's seat, top and cinematic. It registers itself with the scene's
/// manager, which points it at whichever car becomes the player's.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    /// <summary>A child of the car marking the driver's eyes; without one the seat is guessed.</summary>
    public const string DriverViewName = "FPSCameraPoint";

    private static readonly Vector3 DefaultDriverEyes = new(-0.36f, 1.12f, -0.05f);

    private Vector3 _cinematicSpot;
    private bool _hasSpot;
    private bool _snap = true;

    public CameraMode Mode { get; private set; } = CameraMode.TPS;

    public CarController? Target { get; private set; }

    public Camera? Camera { get; private set; }

    public float TPSDistance { get; set; } = 6.5f;

    public float TPSHeight { get; set; } = 2.2f;

    /// <summary>How quickly the chase view swings round behind the car (per second).</summary>
    public float TPSRotationDamping { get; set; } = 4f;

    public float TopHeight { get; set; } = 24f;

    /// <summary>The cinematic view moves to a new spot once the car is this far from the old one.</summary>
    public float CinematicRange { get; set; } = 45f;

    /// <summary>Raised after the mode changes (the engine sound switches on it).</summary>
    public event Action<CameraMode>? ModeChanged;

    protected override void OnWake()
    {
        Camera = GetComponent<Camera>() ?? Object.AddComponent<Camera>();
        CarControllerManager.For(Host).RegisterPlayerCamera(this);
    }

    protected override void OnDestroyed() => CarControllerManager.Find(Host)?.Forget(this);

    public void SetTarget(CarController? car)
    {
        Target = car;
        _snap = true;
        _hasSpot = false;
    }

    /// <summary>The camera button: the next mode; selection haptic.</summary>
    public void ChangeCamera()
    {
        CarHaptics.Selection();
        ChangeCamera((CameraMode)(((int)Mode + 1) % 4));
    }

    public void ChangeCamera(CameraMode mode)
    {
        if (mode == Mode)
        {
            return;
        }
        Mode = mode;
        _snap = true;
        _hasSpot = false;
        ModeChanged?.Invoke(mode);
    }

    protected override void OnLateFrame()
    {
        CarController? car = Target is { IsDestroyed: false, IsPendingDestroy: false } t ? t : null;
        if (car == null)
        {
            return;
        }
        Transform target = car.Transform;
        float dt = Time.DeltaTime;
        switch (Mode)
        {
            case CameraMode.TPS:
                Chase(target, dt);
                break;
            case CameraMode.FPS:
                Transform? eyes = target.FindDeep(DriverViewName);
                Transform.SetPositionAndRotation(eyes?.Position ?? target.TransformPoint(DefaultDriverEyes), target.Rotation);
                break;
            case CameraMode.TOP:
                Vector3 heading = Flat(target.Forward);
                Transform.Position = target.Position + new Vector3(0f, TopHeight, 0f);
                Transform.LookAt(target.Position, heading);
                break;
            case CameraMode.CINEMATIC:
                Cinematic(car, target);
                break;
        }
        _snap = false;
    }

    private void Chase(Transform target, float dt)
    {
        Vector3 behind = -Flat(target.Forward);
        Vector3 wanted = target.Position + behind * TPSDistance + new Vector3(0f, TPSHeight, 0f);
        if (_snap)
        {
            Transform.Position = wanted;
        }
        else
        {
            // Swing round the car rather than cutting through it.
            Vector3 offset = Transform.Position - target.Position;
            Vector3 flatOffset = Flat(offset);
            float t = 1f - MathF.Exp(-TPSRotationDamping * dt);
            Vector3 direction = Vector3.Normalize(Vector3.Lerp(flatOffset, behind, t));
            Transform.Position = target.Position + direction * TPSDistance + new Vector3(0f, TPSHeight, 0f);
        }
        Transform.LookAt(target.Position + new Vector3(0f, 1f, 0f));
    }

    private void Cinematic(CarController car, Transform target)
    {
        if (!_hasSpot || Vector3.Distance(_cinematicSpot, target.Position) > CinematicRange)
        {
            Vector3 ahead = car.Body?.Velocity ?? Vector3.Zero;
            Vector3 heading = ahead.LengthSquared() > 1f ? Flat(ahead) : Flat(target.Forward);
            Vector3 side = Vector3.Cross(Vector3.UnitY, heading);
            _cinematicSpot = target.Position + heading * (CinematicRange * 0.5f) + side * 7f + new Vector3(0f, 1.6f, 0f);
            _hasSpot = true;
        }
        Transform.Position = _cinematicSpot;
        Transform.LookAt(target.Position + new Vector3(0f, 0.8f, 0f));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
