using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.City;

/// <summary>
/// One car of the city's traffic: a demo-model car driven by its <see cref="ReachDestinationAI"/>,
/// whose target this behaviour keeps a few metres ahead along the lanes (so the flat-out
/// destination driver follows the road and turns at crossings), and whose top speed it sets
/// to a city speed. Where the car must slow or stop (a turn ahead, a red light, a car in
/// front) the destination driver is switched off for the step and this behaviour brakes or
/// holds the car itself, so a queue never sets off the driver's backing-up. It counts how
/// long the car has been stuck or waiting; the <see cref="TrafficManager"/> moves stuck cars
/// elsewhere, out of the player's sight.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    /// <summary>Braking a car plans for, m/s².</summary>
    public const float PlannedDeceleration = 3f;

    /// <summary>Centre-to-centre distance kept to the car in front when stopped, metres.</summary>
    public const float StoppedGap = 7.5f;

    /// <summary>How far ahead a car looks for another in its lane, metres.</summary>
    public const float LookAhead = 35f;

    /// <summary>Half the width of the corridor a car watches ahead of it, metres.</summary>
    public const float CorridorHalfWidth = 1.9f;

    /// <summary>Where the car's centre stops before its stop line, metres (about half a car).</summary>
    public const float StopShort = 3f;

    private const float MphPerMetrePerSecond = 2.2369363f;

    private TrafficManager? _manager;
    private TrafficNetwork _network = TrafficNetwork.Empty;
    // The slot of the chosen way on in the lane's Next list, or -1 at a dead end.
    private int _slot = -1;

    /// <summary>What the car is doing this step.</summary>
    public enum Mode
    {
        Driving,
        Coasting,
        Braking,
        Holding,
        Creeping,
    }

    public ReachDestinationAI? Driver { get; private set; }

    public VehicleControl? Vehicle { get; private set; }

    public RigidBody? Body { get; private set; }

    /// <summary>The object the destination driver steers for.</summary>
    public Transform? Target { get; private set; }

    /// <summary>The lane the car is on (or leaving, inside a crossing).</summary>
    public int Lane { get; private set; } = -1;

    /// <summary>Inside the crossing between <see cref="Lane"/> and the next lane.</summary>
    public bool InCrossing { get; private set; }

    /// <summary>Metres along <see cref="Lane"/>.</summary>
    public float Along { get; private set; }

    /// <summary>The speed the car cruises at on an open road, m/s.</summary>
    public float CruiseSpeed { get; set; } = 12.5f;

    /// <summary>The speed aimed at this step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    public Mode Doing { get; private set; }

    /// <summary>The traffic car this one slowed for this step, if any.</summary>
    public TrafficCar? BlockedBy { get; private set; }

    /// <summary>Seconds the car has wanted to move and not moved.</summary>
    public float StuckSeconds { get; private set; }

    /// <summary>Seconds the car has waited for another car without a light to wait for.</summary>
    public float WaitingSeconds { get; private set; }

    /// <summary>Seconds it has lain on its side or roof.</summary>
    public float OverturnedSeconds { get; private set; }

    /// <summary>Metres driven since it was last placed, for tests and the overlay.</summary>
    public float Distance { get; private set; }

    internal void Attach(TrafficManager manager, TrafficNetwork network, ReachDestinationAI driver, Transform target)
    {
        _manager = manager;
        _network = network;
        Driver = driver;
        Target = target;
        Vehicle = GetComponent<VehicleControl>();
        Body = GetComponent<RigidBody>();
    }

    /// <summary>Puts the car at rest on a lane, <paramref name="along"/> metres in, and picks its way on.</summary>
    public void PlaceOn(int lane, float along, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        TrafficLane l = _network.Lanes[lane];
        Lane = lane;
        Along = along;
        InCrossing = false;
        _slot = Pick(l, random);
        Quaternion rotation = MathUtil.FromEuler(0f, MathF.Atan2(l.Direction.X, l.Direction.Z) * 180f / MathF.PI, 0f);
        Vector3 at = l.At(along) + new Vector3(0f, 0.4f, 0f);
        if (Body != null)
        {
            Body.Position = at;
            Body.Rotation = rotation;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = at;
            Transform.Rotation = rotation;
        }
        StuckSeconds = 0f;
        WaitingSeconds = 0f;
        OverturnedSeconds = 0f;
        Distance = 0f;
        if (Driver != null)
        {
            Driver.timer = 0f;
            Driver.reverTimer = 0f;
            Driver.reversing = false;
            Driver.flipNow = false;
        }
        if (Target != null)
        {
            Target.Position = l.At(MathF.Min(along + 10f, l.Length));
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_manager == null || Vehicle == null || Body == null || Driver == null || Target == null || Lane < 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;
        float speed = Vector3.Dot(Body.Velocity, forward);
        Distance += MathF.Abs(speed) * dt;
        Follow(position);

        float lookahead = Math.Clamp(4f + (MathF.Max(speed, 0f) * 0.7f), 6f, 13f);
        Vector3 aim = PointAhead(position, lookahead);
        Target.Position = aim;

        bool signalWait;
        bool carWait;
        TargetSpeed = PlanSpeed(position, forward, speed, aim, out signalWait, out carWait);
        Command(speed, aim);

        Count(dt, speed, signalWait, carWait);
    }

    /// <summary>The lane the car goes on into after this one's crossing, or -1 at a dead end.</summary>
    public int NextLane => _slot >= 0 ? _network.Lanes[Lane].Next[_slot] : -1;

    /// <summary>Moves on to the next lane once the car is past its turn's end.</summary>
    private void Follow(Vector3 position)
    {
        TrafficLane lane = _network.Lanes[Lane];
        Along = Vector3.Dot(position - lane.Start, lane.Direction);
        if (_slot < 0)
        {
            return;
        }
        if (!InCrossing && Along >= lane.Length)
        {
            InCrossing = true;
        }
        if (InCrossing)
        {
            TrafficLane next = _network.Lanes[lane.Next[_slot]];
            float join = lane.Joins[_slot];
            float onNext = Vector3.Dot(position - next.Start, next.Direction);
            if (onNext >= join)
            {
                Lane = lane.Next[_slot];
                _slot = Pick(next, _manager!.Random);
                InCrossing = false;
                Along = onNext;
            }
        }
    }

    /// <summary>The point <paramref name="distance"/> metres on along the path from where the car is.</summary>
    private Vector3 PointAhead(Vector3 position, float distance)
    {
        TrafficLane lane = _network.Lanes[Lane];
        Span<Vector3> path = stackalloc Vector3[16];
        int n = 0;
        if (!InCrossing)
        {
            path[n++] = lane.At(Math.Clamp(Along, 0f, lane.Length));
        }
        if (_slot >= 0)
        {
            Vector3[] turn = lane.Turns[_slot];
            int first = 0;
            if (InCrossing)
            {
                // From the point of the turn nearest the car.
                first = NearestLeg(turn, position, out Vector3 onTurn);
                path[n++] = onTurn;
                first++;
            }
            for (int i = first; i < turn.Length && n < path.Length - 1; i++)
            {
                path[n++] = turn[i];
            }
            path[n++] = _network.Lanes[lane.Next[_slot]].End;
        }
        else
        {
            path[n++] = lane.End;
        }
        Vector3 at = path[0];
        for (int i = 1; i < n; i++)
        {
            float leg = Vector3.Distance(path[i - 1], path[i]);
            if (leg >= distance)
            {
                return path[i - 1] + ((path[i] - path[i - 1]) * (distance / MathF.Max(leg, 1e-4f)));
            }
            distance -= leg;
            at = path[i];
        }
        // Past the end of what is known (a dead end): aim on along the last heading.
        Vector3 heading = _slot >= 0 ? _network.Lanes[lane.Next[_slot]].Direction : lane.Direction;
        return at + (heading * distance);
    }

    /// <summary>The leg of a polyline nearest a point (its index) and the point's projection on it.</summary>
    private static int NearestLeg(Vector3[] points, Vector3 p, out Vector3 projection)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        projection = points[0];
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i];
            Vector3 ab = points[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            Vector3 q = a + (ab * t);
            float d = Vector3.DistanceSquared(new Vector3(p.X, q.Y, p.Z), q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
                projection = q;
            }
        }
        return best;
    }

    private float PlanSpeed(Vector3 position, Vector3 forward, float speed, Vector3 aim, out bool signalWait, out bool carWait)
    {
        signalWait = false;
        carWait = false;
        TrafficLane lane = _network.Lanes[Lane];
        float v = CruiseSpeed;
        float toEnd = lane.Length - Along;
        if (_slot >= 0 && lane.TurnSpeeds[_slot] < v)
        {
            float turn = lane.TurnSpeeds[_slot];
            v = MathF.Min(v, InCrossing ? turn : Approach(turn, toEnd));
        }
        if (_slot < 0)
        {
            v = MathF.Min(v, Approach(0f, toEnd - StopShort));
        }
        if (!InCrossing && lane.Signal >= 0 && _manager!.Signals is TrafficSignals signals)
        {
            SignalColour colour = signals.SignalFor(lane.Signal);
            float room = toEnd - StopShort;
            // On amber a car too close to stop comfortably carries on; on red every car not yet over the line stops.
            bool canStop = room > 0f && speed * speed <= 2f * PlannedDeceleration * 1.6f * room;
            if (colour == SignalColour.Red && toEnd > 0f || colour == SignalColour.Amber && canStop)
            {
                float limit = Approach(0f, room - 0.3f);
                if (limit < v)
                {
                    v = limit;
                    signalWait = true;
                }
            }
        }
        float gap = _manager!.GapAhead(this, position, forward, aim, out TrafficCar? blocker);
        BlockedBy = null;
        if (gap < float.PositiveInfinity)
        {
            float limit = Approach(0f, gap - StoppedGap);
            if (limit < v)
            {
                v = limit;
                carWait = !signalWait;
                BlockedBy = blocker;
            }
        }
        return v;
    }

    /// <summary>The highest speed from which the car still gets down to <paramref name="end"/> within <paramref name="distance"/> metres.</summary>
    private static float Approach(float end, float distance) =>
        MathF.Sqrt((end * end) + (2f * PlannedDeceleration * MathF.Max(distance, 0f)));

    /// <summary>Hands the step to the destination driver, or brakes or holds the car itself.</summary>
    private void Command(float speed, Vector3 aim)
    {
        VehicleControl vehicle = Vehicle!;
        float v = TargetSpeed;
        if (v < 0.5f && speed < 1.5f)
        {
            Doing = Mode.Holding;
        }
        else if (speed > v + 1.5f)
        {
            Doing = Mode.Braking;
        }
        else if (speed > v + 0.3f)
        {
            Doing = Mode.Coasting;
        }
        else
        {
            Doing = v >= 3f ? Mode.Driving : Mode.Creeping;
        }

        bool driverDrives = Doing == Mode.Driving;
        if (Driver!.Enabled != driverDrives)
        {
            Driver.Enabled = driverDrives;
        }
        if (driverDrives)
        {
            vehicle.topSpeed = v * MphPerMetrePerSecond;
            return;
        }
        // The driver's stuck clock only counts while it drives.
        Driver.timer = 0f;
        Driver.reversing = false;
        Driver.reverTimer = 0f;
        Vector3 p = Transform.InverseTransformPoint(new Vector3(aim.X, Transform.Position.Y, aim.Z));
        float d = p.Length();
        float steer = d > 1e-5f ? Math.Clamp(p.X / d, -1f, 1f) : 0f;
        vehicle.Transmission = GearBox.Automatic;
        switch (Doing)
        {
            case Mode.Holding:
                vehicle.HandleMotor(0f, steer, true, true, true, false);
                break;
            case Mode.Braking:
                vehicle.HandleMotor(-1f, steer, false, true, true, false);
                break;
            case Mode.Coasting:
                vehicle.HandleMotor(0f, steer, false, true, true, false);
                break;
            default:
                vehicle.topSpeed = MathF.Max(v, 1f) * MphPerMetrePerSecond;
                vehicle.HandleMotor(0.5f, steer, false, true, true, false);
                break;
        }
    }

    private void Count(float dt, float speed, bool signalWait, bool carWait)
    {
        StuckSeconds = TargetSpeed > 2f && speed < 0.7f ? StuckSeconds + dt : 0f;
        WaitingSeconds = carWait && speed < 0.7f ? WaitingSeconds + dt : signalWait ? WaitingSeconds : 0f;
        OverturnedSeconds = Transform.Up.Y < 0.5f ? OverturnedSeconds + dt : 0f;
    }

    private static int Pick(TrafficLane lane, RandomSource random) =>
        lane.Next.Length == 0 ? -1 : random.Range(0, lane.Next.Length);
}
