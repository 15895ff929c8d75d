using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Taxi;
using Quorvale.Game.Gameplay.Triggers;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>
/// A scripted driver for the city's levels on real physics, through the keyboard as a
/// player drives: W and S for speed, A and D toward the point it aims at. A time trial is
/// driven at its shown checkpoint, a parking level through its gates into the bay (stopped
/// by the bay's corner flags, then shifted to neutral), a parkour course along its guide
/// line, a taxi fare along its guide routes to the pickup bay, waiting while the passenger
/// boards, then to the destination bay. Each drive ends when the level is won or the
/// frames run out, and says where it got stuck.
/// </summary>
internal sealed class LevelDriver
{
    private readonly HeadlessHost _host;
    private readonly GameManager _manager;
    private int _frames;

    public LevelDriver(HeadlessHost host, GameManager manager)
    {
        _host = host;
        _manager = manager;
    }

    /// <summary>Why the drive failed, or null.</summary>
    public string? Failure { get; private set; }

    private Game.Platform.CarController.CarController Car => CarControllerManager.Find(_host)!.ActivePlayerVehicle!;

    private ScriptedInput Keys => _host.Script;

    private SceneObject Level => _manager.CurrentLevel!;

    private bool Won => _manager.isLevelComplete && _manager.Completing;

    public bool Drive(LevelKind kind, float seconds)
    {
        _frames = (int)(seconds * 60f);
        bool won = kind == LevelKind.TimeTrial ? TimeTrial()
            : kind == LevelKind.Parking ? Parking()
            : kind == LevelKind.Parkour ? Parkour()
            : Taxi();
        Keys.ReleaseAll();
        return won;
    }

    private bool TimeTrial()
    {
        while (Tick())
        {
            CheckPoint? cp = Level.GetComponentsInChildren<CheckPoint>().FirstOrDefault(c => c.Object.ActiveInHierarchy && !c.isChecked);
            if (cp == null)
            {
                _host.Step();
                continue;
            }
            Vector3 target = cp.Transform.Position;
            float wanted = 17f;
            if (cp.NextCheckPoint != null && Turn(target, cp.NextCheckPoint.Transform.Position) > 30f && Flat(target - Pos).Length() < 38f)
            {
                wanted = 7f;
            }
            Steer(target, wanted);
            _host.Step();
        }
        return Won;
    }

    private bool Parking()
    {
        ParkZone bay = Level.GetComponentsInChildren<ParkZone>(includeInactive: true).Single();
        while (Tick())
        {
            ParkingCheckPoint? gate = Level.GetComponentsInChildren<ParkingCheckPoint>().FirstOrDefault(g => g.Object.ActiveInHierarchy);
            if (gate != null)
            {
                Steer(gate.Transform.Position, 7f);
            }
            else if (!IntoBay(bay))
            {
                return false;
            }
            _host.Step();
        }
        return Won;
    }

    private bool Parkour()
    {
        IReadOnlyList<Vector3> line = Guide("line");
        int next = 0;
        while (Tick())
        {
            while (next < line.Count - 1 && Passed(line[next], line[next + 1]))
            {
                next++;
            }
            Steer(line[next], GuideSpeed("line"));
            _host.Step();
        }
        return Won;
    }

    private bool Taxi()
    {
        passengerMoveAndSite fare = Level.GetComponentsInChildren<passengerMoveAndSite>(includeInactive: true).Single();
        ParkZone pickup = fare.CurrentChectPoint!.GetComponent<ParkZone>()!;
        if (!Follow(Guide("to-pickup")) || !StopIn(pickup))
        {
            return false;
        }
        while (!fare.Seated)
        {
            if (!Tick())
            {
                Failure ??= $"the passenger never boarded (waypoint {fare.CurWaypoint} of {fare.WayPoints.Count})";
                return false;
            }
            Hold();
            _host.Step();
        }
        ParkZone drop = fare.NextChectPoint!.GetComponent<ParkZone>()!;
        if (!Follow(Guide("to-destination")) || !StopIn(drop))
        {
            return false;
        }
        while (Tick())
        {
            Hold();
            _host.Step();
        }
        return Won;
    }

    // Along a guide route, passing each point, ending short of the last.
    private bool Follow(IReadOnlyList<Vector3> route)
    {
        for (int i = 0; i < route.Count; i++)
        {
            bool last = i == route.Count - 1;
            while (Flat(route[i] - Pos).Length() > (last ? 12f : 7f))
            {
                if (!Tick())
                {
                    Failure ??= $"stuck short of guide point {i} at {route[i]}";
                    return false;
                }
                float wanted = last ? 7f : 15f;
                if (i + 1 < route.Count && Turn(route[i], route[i + 1]) > 30f && Flat(route[i] - Pos).Length() < 38f)
                {
                    wanted = 7f;
                }
                Steer(route[i], wanted);
                _host.Step();
            }
        }
        return true;
    }

    // Drives into a bay along its axis and stands in it with all four corners inside.
    private bool StopIn(ParkZone bay)
    {
        while (!bay.CheckParker() || MathF.Abs(Car.ForwardSpeed) > 0.2f)
        {
            if (!Tick() || !IntoBay(bay))
            {
                Failure ??= $"could not stand in the bay at {bay.Transform.Position} (car at {Pos})";
                return false;
            }
            _host.Step();
        }
        return true;
    }

    // One frame of the approach to a bay; false when the car went past it without parking.
    private bool IntoBay(ParkZone bay)
    {
        Vector3 local = bay.Transform.InverseTransformPoint(Pos);
        Vector3 centre = bay.Transform.Position;
        float ahead = Vector3.Dot(Flat(centre - Pos), Flat(Car.Transform.Forward));
        if (bay.CheckParker() && ahead < 0.6f)
        {
            Hold();
            if (MathF.Abs(Car.ForwardSpeed) < 0.2f && PrefManagerGear == 0 && !Car.NGear)
            {
                Keys.Tap(Key.N);
            }
            return true;
        }
        if (ahead < -2.5f && MathF.Abs(local.X) < 3f)
        {
            Failure = $"drove past the bay at {centre} without parking (car at {Pos}, corners {bay.FL} {bay.FR} {bay.BL} {bay.BR})";
            return false;
        }
        float wanted = Math.Clamp(ahead * 0.45f, 1.2f, 6f);
        Steer(centre, wanted);
        return true;
    }

    private static int PrefManagerGear => Quorvale.Game.Profile.PrefManager.SettingGear;

    private bool Tick()
    {
        if (Won)
        {
            return false;
        }
        if (_frames-- <= 0)
        {
            Failure ??= $"ran out of time at {Pos}";
            return false;
        }
        if (_manager.uiManager?.TimeOverPanel?.ActiveSelf == true)
        {
            Failure ??= $"the level's time ran out at {Pos}";
            return false;
        }
        return true;
    }

    private void Hold()
    {
        Keys.Release(Key.W);
        Keys.Release(Key.A);
        Keys.Release(Key.D);
        Set(Key.S, Car.ForwardSpeed > 0.3f);
    }

    /// <summary>Keyboard driving toward a point: W below the wanted speed, S above it, A or D toward the point.</summary>
    private void Steer(Vector3 aim, float wanted)
    {
        Vector3 p = Pos;
        Vector3 local = Car.Transform.InverseTransformPoint(new Vector3(aim.X, p.Y, aim.Z));
        // Steering follows the sideways miss at no more than 25 m ahead, so a far aim still holds the line.
        float side = Math.Clamp(local.X / Math.Clamp(local.Length(), 1e-3f, 25f), -1f, 1f);
        if (local.Z < 0f)
        {
            side = side >= 0f ? 1f : -1f;
        }
        if (MathF.Abs(side) > 0.3f)
        {
            wanted = MathF.Min(wanted, 6f);
        }
        float speed = Car.ForwardSpeed;
        Set(Key.W, speed < wanted - 0.4f);
        Set(Key.S, speed > wanted + 1.5f);
        Set(Key.D, side > 0.04f);
        Set(Key.A, side < -0.04f);
    }

    private void Set(Key key, bool down)
    {
        if (down)
        {
            Keys.Hold(key);
        }
        else
        {
            Keys.Release(key);
        }
    }

    private Vector3 Pos => Car.Transform.Position;

    private bool Passed(Vector3 point, Vector3 next)
    {
        Vector3 dir = Flat(next - point);
        return Flat(point - Pos).Length() < 4f || (dir.LengthSquared() > 0f && Vector3.Dot(Flat(Pos - point), Vector3.Normalize(dir)) > 0f);
    }

    private IReadOnlyList<Vector3> Guide(string id)
    {
        PlacedObject route = Level.GetComponentsInChildren<PlacedObject>(includeInactive: true).Single(p => p.Id == id);
        return route.GetReferences("waypoints").Select(o => o.Transform.Position).ToArray();
    }

    // A guide route's speed, from its first waypoint's height above nothing: routes carry it in their id's last number when given ("line" runs at 16 m/s).
    private static float GuideSpeed(string id) => id == "line" ? 16f : 12f;

    private float Turn(Vector3 at, Vector3 next)
    {
        Vector3 a = Flat(at - Pos);
        Vector3 b = Flat(next - at);
        if (a.LengthSquared() < 1e-3f || b.LengthSquared() < 1e-3f)
        {
            return 0f;
        }
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
