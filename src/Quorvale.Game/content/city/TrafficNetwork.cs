using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Content.City;

/// <summary>
/// The city's lanes as traffic sees them, read from the "lane" objects of a built city
/// (see <see cref="Register"/> for the kind): where each runs and which lanes it leads
/// into. A lane whose onward list is empty is a dead end; a car reaching one is sent
/// elsewhere by the traffic's respawn.
/// </summary>
public sealed class TrafficNetwork
{
    public const string LaneKind = "lane";

    private TrafficNetwork(IReadOnlyList<TrafficLane> lanes) => Lanes = lanes;

    public IReadOnlyList<TrafficLane> Lanes { get; }

    /// <summary>A network with no lanes: traffic stays home.</summary>
    public static TrafficNetwork Empty { get; } = new(Array.Empty<TrafficLane>());

    /// <summary>Adds the "lane" kind: a straight lane from its pose along its heading, its onward lanes and its signal group.</summary>
    public static void Register(PlacementRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(new PlacementKind(LaneKind, new[]
        {
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.References("next", false, LaneKind),
            PlacementField.Integer("signal", -1),
        }, _ => { }));
    }

    /// <summary>The lanes placed in a built city, linked by their "next" lists.</summary>
    public static TrafficNetwork From(SceneObject city)
    {
        ArgumentNullException.ThrowIfNull(city);
        PlacedObject[] placed = city.GetComponentsInChildren<PlacementRoot>(includeInactive: true).SelectMany(r => r.OfKind(LaneKind)).ToArray();
        var lanes = new List<TrafficLane>(placed.Length);
        var index = new Dictionary<SceneObject, int>();
        foreach (PlacedObject p in placed)
        {
            index[p.Object] = lanes.Count;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, p.Transform.Rotation);
            forward.Y = 0f;
            lanes.Add(new TrafficLane(p.Id, p.Transform.Position, forward, p.GetNumber("length"), p.GetInteger("signal")));
        }
        for (int i = 0; i < placed.Length; i++)
        {
            TrafficLane lane = lanes[i];
            lane.Next = placed[i].GetReferences("next").Where(index.ContainsKey).Select(o => index[o]).ToArray();
            lane.Turns = new Vector3[lane.Next.Length][];
            lane.Joins = new float[lane.Next.Length];
            lane.TurnSpeeds = new float[lane.Next.Length];
            for (int k = 0; k < lane.Next.Length; k++)
            {
                (lane.Turns[k], lane.Joins[k], lane.TurnSpeeds[k]) = Turn(lane, lanes[lane.Next[k]]);
            }
        }
        return new TrafficNetwork(lanes);
    }

    /// <summary>Radius of a right turn, metres: as tight as a car turns, so it clears the kerb's corner.</summary>
    public const float RightTurnRadius = 7f;

    /// <summary>Radius of a left turn, metres: it has the whole crossing to swing through.</summary>
    public const float LeftTurnRadius = 9f;

    /// <summary>Sideways acceleration a car takes a turn with, m/s².</summary>
    public const float TurnGrip = 3.5f;

    /// <summary>
    /// The way from lane <paramref name="a"/>'s end into lane <paramref name="b"/>: straight
    /// across, or along a's line, round an arc tangent to both lanes' lines, and on along b's.
    /// </summary>
    public static (Vector3[] Points, float Join, float Speed) Turn(TrafficLane a, TrafficLane b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Vector3 da = a.Direction;
        Vector3 db = b.Direction;
        float cross = (da.X * db.Z) - (da.Z * db.X);
        if (MathF.Abs(cross) < 0.5f)
        {
            return (new[] { a.End, b.Start }, 0f, float.PositiveInfinity);
        }
        // Where the two lanes' lines meet.
        Vector3 gap = b.Start - a.End;
        float t = ((gap.X * db.Z) - (gap.Z * db.X)) / cross;
        Vector3 corner = a.End + (da * t);
        float radius = MathF.Max(1f, MathF.Min(cross > 0f ? LeftTurnRadius : RightTurnRadius, t));
        Vector3 from = corner - (da * radius);
        Vector3 centre = from + (db * radius);
        const int steps = 6;
        var points = new List<Vector3> { a.End };
        if (t - radius > 0.05f)
        {
            points.Add(from);
        }
        for (int i = 1; i <= steps; i++)
        {
            float angle = i * MathF.PI * 0.5f / steps;
            points.Add(centre - (db * (radius * MathF.Cos(angle))) + (da * (radius * MathF.Sin(angle))));
        }
        Vector3 to = corner + (db * radius);
        return (points.ToArray(), Vector3.Dot(to - b.Start, db), MathF.Sqrt(TurnGrip * radius));
    }
}
