using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay.Taxi;

#pragma warning disable CS8981, IDE1006 // The component and its fields keep the names the level content uses.
/// <summary>
/// Added to a passenger at the destination: the person walks from the car along the drop
/// waypoints, and at the end of the path the level is won and the person is gone. The win
/// happens once, however often the last step repeats.
/// </summary>
public sealed class passengerDrop : Behaviour
{
    public const float Reach = 0.05f;

    public float Speed = 1.5f;

    public List<Transform> WayPoints = new();

    public int CurWaypoint;

    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    public bool isActive = true;

    /// <summary>Puts the person on the first waypoint, out of the seat, walking.</summary>
    public void Enable()
    {
        if (WayPoints.Count > 0)
        {
            Transform.Position = WayPoints[0].Position;
        }
        PassengerFigure? figure = GetComponent<PassengerFigure>();
        figure?.SetBool(PassengerFigure.SitState, false);
        figure?.SetBool(PassengerFigure.WalkState, true);
    }

    protected override void OnFrame()
    {
        if (CurWaypoint >= WayPoints.Count)
        {
            Sit();
            return;
        }
        Target = WayPoints[CurWaypoint].Position;
        MoveDirection = passengerMoveAndSite.Flat(Target - Transform.Position);
        if (MoveDirection.Length() < Reach)
        {
            CurWaypoint++;
        }
        else
        {
            Velocity = Vector3.Normalize(MoveDirection) * Speed;
            float step = MathF.Min(Speed * Time.DeltaTime, MoveDirection.Length());
            Transform.Position += Vector3.Normalize(MoveDirection) * step;
        }
        if (CurWaypoint != 2)
        {
            passengerMoveAndSite.Face(Transform, Target);
        }
    }

    /// <summary>The end of the drop-off: the level is won (once) and the person is gone.</summary>
    public void Sit()
    {
        if (!isActive)
        {
            return;
        }
        isActive = false;
        GameManager? manager = GameManager.Instance;
        manager?.LevelComplete(manager.LevelCashOf(LevelKind.Taxi));
        Destroy(Object);
    }
}
#pragma warning restore CS8981, IDE1006
