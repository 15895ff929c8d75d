using System.Numerics;
using static Quorvale.CityGenerator.CityLayout;

namespace Quorvale.CityGenerator;

internal static partial class CityGenerator
{
    public const string TrafficName = "CityTraffic";

    /// <summary>Lane centres from the road's middle: the inner lane next to the double yellow, the outer by the kerb.</summary>
    internal static readonly float[] LaneOffsets = { 1.75f, 5.25f };

    /// <summary>A lane starts this far past the crossing it leaves.</summary>
    private const float LaneStartPastCrossing = 1f;

    /// <summary>A lane ends at its stop line, this far before the crossing it comes to (the markings' stop line).</summary>
    private const float StopLineBeforeCrossing = 5f;

    /// <summary>The four ways a lane can run, clockwise from north: +Z, +X, −Z, −X.</summary>
    internal enum Heading
    {
        North,
        East,
        South,
        West,
    }

    /// <summary>
    /// The traffic lanes: one straight piece per lane of every road between two crossings,
    /// from just past the crossing it leaves to the stop line of the one it comes to, each
    /// listing the lanes it may carry on into through that crossing (see <see cref="Onward"/>). A lane ending at a signalled crossing names the signal group
    /// it obeys (0 for traffic along Z, 1 along X), as the traffic lights do.
    /// </summary>
    public static string GenerateTraffic()
    {
        var w = new PlacementWriter();
        w.Section("Traffic lanes: two each way on every road piece, driven on the right");
        for (int i = 0; i <= Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                Lanes(w, i, j, Heading.North);
                Lanes(w, i, j, Heading.South);
            }
        }
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                Lanes(w, i, j, Heading.East);
                Lanes(w, i, j, Heading.West);
            }
        }
        return w.ToJson(TrafficName, new[]
        {
            "The city's traffic lanes, written by tools/Quorvale.CityGenerator: do not edit by hand;",
            "change the generator and run it again. Each lane runs from its pose along its heading for",
            "its length and lists the lanes it may continue into.",
        });
    }

    /// <summary>Id of a lane: the road piece (column road i piece j, or row road j piece i), its heading and lane number.</summary>
    internal static string LaneId(int road, int piece, Heading heading, int lane)
    {
        string axis = heading is Heading.North or Heading.South ? "c" : "r";
        return $"lane-{axis}{road}-{piece}-{"nesw"[(int)heading]}{lane}";
    }

    private static void Lanes(PlacementWriter w, int i, int j, Heading heading)
    {
        // (i, j) is the piece's lower crossing: column road i between rows j and j+1, or row road j between columns i and i+1.
        bool alongZ = heading is Heading.North or Heading.South;
        (int road, int piece) = alongZ ? (i, j) : (j, i);
        (int ci, int cj) = heading switch
        {
            Heading.North => (i, j + 1),
            Heading.East => (i + 1, j),
            _ => (i, j),
        };
        Vector3 forward = Direction(heading);
        Vector3 right = Direction((Heading)(((int)heading + 1) % 4));
        Vector3 from = alongZ ? new Vector3(RoadX(i), 0f, RoadZ(heading == Heading.North ? j : j + 1)) : new Vector3(RoadX(heading == Heading.East ? i : i + 1), 0f, RoadZ(j));
        float length = Pitch - RoadWidth - LaneStartPastCrossing - StopLineBeforeCrossing;
        bool signalled = ci > 0 && ci < Columns && cj > 0 && cj < Rows;
        for (int lane = 0; lane < LaneOffsets.Length; lane++)
        {
            Vector3 start = from + (forward * (HalfRoad + LaneStartPastCrossing)) + (right * LaneOffsets[lane]);
            var fields = new List<(string, object)> { ("length", length) };
            List<string> next = Onward(ci, cj, heading, lane);
            if (next.Count > 0)
            {
                fields.Add(("next", next));
            }
            if (signalled)
            {
                fields.Add(("signal", alongZ ? 0 : 1));
            }
            w.Add(LaneId(road, piece, heading, lane), "lane", start, 90f * (int)heading, fields.ToArray());
        }
    }

    /// <summary>
    /// The lanes a lane arriving at crossing (ci, cj) heading <paramref name="heading"/> may
    /// go on into: straight on in the same lane; right from the kerb lane, into the inner
    /// lane (a car's turning circle cannot hug the kerb round a square corner); left from the
    /// inner lane, into the kerb lane. At a corner of the grid, the one way on from either lane.
    /// </summary>
    private static List<string> Onward(int ci, int cj, Heading heading, int lane)
    {
        var rightTurn = (Heading)(((int)heading + 1) % 4);
        var leftTurn = (Heading)(((int)heading + 3) % 4);
        const int inner = 0;
        int kerb = LaneOffsets.Length - 1;
        var next = new List<string>();
        AddLeaving(next, ci, cj, heading, lane);
        if (lane == kerb)
        {
            AddLeaving(next, ci, cj, rightTurn, inner);
        }
        if (lane == inner)
        {
            AddLeaving(next, ci, cj, leftTurn, kerb);
        }
        if (next.Count == 0)
        {
            AddLeaving(next, ci, cj, rightTurn, inner);
            AddLeaving(next, ci, cj, leftTurn, kerb);
        }
        return next;
    }

    /// <summary>Adds the lane leaving crossing (ci, cj) toward <paramref name="heading"/>, when that road exists.</summary>
    private static void AddLeaving(List<string> into, int ci, int cj, Heading heading, int lane)
    {
        switch (heading)
        {
            case Heading.North when cj < Rows:
                into.Add(LaneId(ci, cj, heading, lane));
                break;
            case Heading.South when cj > 0:
                into.Add(LaneId(ci, cj - 1, heading, lane));
                break;
            case Heading.East when ci < Columns:
                into.Add(LaneId(cj, ci, heading, lane));
                break;
            case Heading.West when ci > 0:
                into.Add(LaneId(cj, ci - 1, heading, lane));
                break;
        }
    }

    private static Vector3 Direction(Heading heading) => heading switch
    {
        Heading.North => Vector3.UnitZ,
        Heading.East => Vector3.UnitX,
        Heading.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };
}
