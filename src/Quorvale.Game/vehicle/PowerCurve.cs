using System.Numerics;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// A gear's torque curve: speed in mph (x) to a torque factor (y), through points that
/// are joined by straight lines and held flat beyond the first and last. Designers tune
/// these in the car set-up files; a curve with no points gives 0, so a missing curve
/// never drives a car.
/// </summary>
public sealed class PowerCurve
{
    private readonly Vector2[] _points;

    public PowerCurve(IEnumerable<Vector2> points)
    {
        _points = points.OrderBy(p => p.X).ToArray();
        foreach (Vector2 p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentException("Curve points must be finite numbers.", nameof(points));
            }
        }
    }

    public PowerCurve(params (float Speed, float Factor)[] points)
        : this(points.Select(p => new Vector2(p.Speed, p.Factor)))
    {
    }

    public IReadOnlyList<Vector2> Points => _points;

    public float Evaluate(float x)
    {
        if (_points.Length == 0 || float.IsNaN(x))
        {
            return 0f;
        }
        if (x <= _points[0].X)
        {
            return _points[0].Y;
        }
        for (int i = 1; i < _points.Length; i++)
        {
            Vector2 b = _points[i];
            if (x <= b.X)
            {
                Vector2 a = _points[i - 1];
                float span = b.X - a.X;
                return span <= 0f ? b.Y : a.Y + (b.Y - a.Y) * ((x - a.X) / span);
            }
        }
        return _points[^1].Y;
    }
}
