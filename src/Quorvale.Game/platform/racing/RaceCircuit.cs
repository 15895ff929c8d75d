using System.Numerics;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// A race track's centre line as one closed loop of points, with the distance along it
/// measured from the start line. It answers where a car is along the lap
/// (<see cref="Project"/>), searching near where the car was last, so a loop that passes
/// over or beside itself never makes a car jump a lap.
/// </summary>
public sealed class RaceCircuit
{
    private readonly Vector3[] _points;
    private readonly float[] _along;

    /// <param name="points">The loop in driving order (the last joins the first).</param>
    /// <param name="width">The road's width.</param>
    /// <param name="startLine">A point near the start line; distances count from its projection.</param>
    public RaceCircuit(IReadOnlyList<Vector3> points, float width, Vector3 startLine)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3)
        {
            throw new ArgumentException("a circuit needs at least three points", nameof(points));
        }
        _points = points.ToArray();
        _along = new float[_points.Length + 1];
        for (int i = 0; i < _points.Length; i++)
        {
            _along[i + 1] = _along[i] + Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
        Length = _along[^1];
        Width = width;
        StartOffset = 0f;
        StartOffset = RawProject(startLine, -1).Along;
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of one lap, metres.</summary>
    public float Length { get; }

    public float Width { get; }

    /// <summary>Where the start line lies along the loop's own first point.</summary>
    public float StartOffset { get; private set; }

    /// <summary>
    /// Distance along the lap from the start line (0..Length) of the nearest point of the
    /// centre line, its segment (the next search's hint) and the horizontal distance to it.
    /// A hint of -1 searches the whole loop.
    /// </summary>
    public (float Along, int Segment, float Off) Project(Vector3 position, int hint = -1)
    {
        (float raw, int segment, float off) = RawProject(position, hint);
        float along = raw - StartOffset;
        if (along < 0f)
        {
            along += Length;
        }
        return (along, segment, off);
    }

    /// <summary>The point of the centre line at a distance from the start line.</summary>
    public Vector3 PointAt(float along)
    {
        float raw = (((along + StartOffset) % Length) + Length) % Length;
        int i = Array.BinarySearch(_along, raw);
        if (i < 0)
        {
            i = ~i - 1;
        }
        i = Math.Clamp(i, 0, _points.Length - 1);
        float seg = _along[i + 1] - _along[i];
        float t = seg > 1e-6f ? (raw - _along[i]) / seg : 0f;
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>Horizontal distance from a point to the nearest part of the centre line.</summary>
    public float DistanceFromCentre(Vector3 position) => RawProject(position, -1).Off;

    private (float Along, int Segment, float Off) RawProject(Vector3 position, int hint)
    {
        int n = _points.Length;
        int from = 0;
        int count = n;
        if (hint >= 0)
        {
            // A car moves a few metres a step: the segments around the last one are enough.
            from = hint - 12;
            count = 40;
        }
        float best = float.MaxValue;
        float bestAlong = 0f;
        int bestSegment = 0;
        float bestOff = 0f;
        var p = new Vector2(position.X, position.Z);
        for (int k = 0; k < count; k++)
        {
            int i = (((from + k) % n) + n) % n;
            Vector3 a3 = _points[i];
            Vector3 b3 = _points[(i + 1) % n];
            var a = new Vector2(a3.X, a3.Z);
            var ab = new Vector2(b3.X, b3.Z) - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            float off = Vector2.Distance(p, a + (ab * t));
            // Height counts too, so a road passing over another is told apart.
            float dy = position.Y - (a3.Y + ((b3.Y - a3.Y) * t));
            float score = off + (MathF.Abs(dy) * 2f);
            if (score < best)
            {
                best = score;
                bestSegment = i;
                bestOff = off;
                bestAlong = _along[i] + (t * (_along[i + 1] - _along[i]));
            }
        }
        return (bestAlong, bestSegment, bestOff);
    }
}
