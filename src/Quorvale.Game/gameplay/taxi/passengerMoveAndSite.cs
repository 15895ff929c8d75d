using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Gameplay.Behaviours.FacePlayer;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Gameplay.Taxi;

#pragma warning disable CS8981, IDE1006 // The component and its fields keep the names the level content uses.
/// <summary>
/// A taxi fare waiting at its stand. The component sits on the stand, whose trigger volume
/// covers the pickup bay; its <see cref="Figure"/> is the person. While the player's car
/// stands parked in the pickup bay (all four corners in) and inside the volume, the person
/// walks the waypoints to the car, one physics step at a time, with the driving controls
/// hidden so the car waits; if the car leaves, the walk pauses where it is. At the end of
/// the path the person takes the seat of the player's car, the pickup marker goes and the
/// destination shows.
/// </summary>
public sealed class passengerMoveAndSite : Behaviour
{
    /// <summary>Metres from a waypoint at which the walk heads for the next one.</summary>
    public const float Reach = 0.1f;

    public ParkZone? parkZone;

    public List<Transform> WayPoints = new();

    public float Speed = 1.5f;

    /// <summary>The pickup marker, hidden once the passenger boards.</summary>
    public SceneObject? CurrentChectPoint;

    /// <summary>The destination, shown once the passenger boards.</summary>
    public SceneObject? NextChectPoint;

    public int CurWaypoint;

    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    public bool isActive = true;

    /// <summary>The person who walks and boards.</summary>
    public SceneObject? Figure;

    private bool _carInside;

    /// <summary>Seated in the player's car.</summary>
    public bool Seated { get; private set; }

    protected override void OnStart() => parkZone ??= CurrentChectPoint?.GetComponent<ParkZone>();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        _carInside = true;
        if (Figure?.GetComponent<lookAt>() is { } look)
        {
            look.Enabled = false;
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (PlayerCheck.IsPlayer(this, other))
        {
            _carInside = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_carInside || !isActive || parkZone == null || !parkZone.CheckParker() || Figure is not { IsDestroyed: false } figure)
        {
            return;
        }
        UIManager? ui = GameManager.Instance?.uiManager;
        if (ui?.DriveControlsCanvas != null)
        {
            ui.DriveControlsCanvas.Enabled = false;
        }
        figure.GetComponent<PassengerFigure>()?.SetBool(PassengerFigure.WalkState, true);
        if (CurWaypoint >= WayPoints.Count)
        {
            Speed = 0f;
            Velocity = Vector3.Zero;
            isActive = false;
            Sit();
            return;
        }
        Transform body = figure.Transform;
        Target = WayPoints[CurWaypoint].Position;
        MoveDirection = Flat(Target - body.Position);
        if (MoveDirection.Length() < Reach)
        {
            CurWaypoint++;
        }
        else
        {
            Velocity = Vector3.Normalize(MoveDirection) * Speed;
        }
        // The person is posed, not simulated: it moves by its walking speed, never further than the waypoint.
        float step = MathF.Min(Velocity.Length() * Time.FixedDeltaTime, MoveDirection.Length());
        if (step > 0f && Velocity != Vector3.Zero)
        {
            body.Position += Vector3.Normalize(Velocity) * step;
        }
        if (CurWaypoint != 2)
        {
            Face(body, Target);
        }
    }

    /// <summary>Seats the passenger in the player's car: on its seat, without a collider of its own, the fade played, controls back, the destination shown.</summary>
    public void Sit()
    {
        Velocity = Vector3.Zero;
        GameManager? manager = GameManager.Instance;
        if (Figure is { IsDestroyed: false } figure)
        {
            figure.GetComponent<PassengerFigure>()?.SetBool(PassengerFigure.SitState, true);
            figure.GetComponent<PassengerFigure>()?.SetBool(PassengerFigure.WalkState, false);
            // A collider left on the person would join the car's body once it is the car's child.
            foreach (Collider collider in figure.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                collider.Enabled = false;
                Destroy(collider);
            }
            if (figure.GetComponent<RigidBody>() is { } rigid)
            {
                Destroy(rigid);
            }
            Transform? seat = manager?.PassengerSeat;
            if (seat != null)
            {
                figure.Transform.SetParent(seat, worldPositionStays: false);
                float drop = figure.GetComponent<PassengerFigure>()?.SeatDrop ?? 0f;
                figure.Transform.LocalPosition = new Vector3(0f, -drop, 0f);
                figure.Transform.LocalRotation = Quaternion.Identity;
                Seated = true;
            }
        }
        UIManager? ui = manager?.uiManager;
        ui?.TaxiFadePanel?.SetActive(false);
        ui?.TaxiFadePanel?.SetActive(true);
        if (ui?.DriveControlsCanvas != null)
        {
            ui.DriveControlsCanvas.Enabled = true;
        }
        NextChectPoint?.SetActive(true);
        CurrentChectPoint?.SetActive(false);
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal static void Face(Transform body, Vector3 target)
    {
        Vector3 to = Flat(target - body.Position);
        if (to.LengthSquared() > 1e-6f)
        {
            body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        }
    }
}
#pragma warning restore CS8981, IDE1006
