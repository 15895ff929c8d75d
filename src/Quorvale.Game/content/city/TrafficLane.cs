using System.Numerics;

namespace Quorvale.Game.Content.City;

/// <summary>
/// One straight lane of a road piece as traffic drives it: from <see cref="Start"/> along
/// <see cref="Direction"/> to <see cref="End"/>, its stop line, then through the crossing
/// into one of <see cref="Next"/>. <see cref="Signal"/> is the signal group that must show
/// green to pass the stop line, or -1 where the crossing has no lights.
/// </summary>
public sealed class TrafficLane
{
    public TrafficLane(string id, Vector3 start, Vector3 direction, float length, int signal)
    {
        Id = id;
        Start = start;
        Direction = Vector3.Normalize(direction);
        Length = length;
        End = start + (Direction * length);
        Signal = signal;
    }

    public string Id { get; }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    public Vector3 Direction { get; }

    public float Length { get; }

    public int Signal { get; }

    /// <summary>Indices of the lanes this one may carry on into, in the network's list.</summary>
    public int[] Next { get; internal set; } = Array.Empty<int>();

    /// <summary>
    /// For each of <see cref="Next"/>, the way through the crossing: from this lane's end
    /// (first point) to where the car is back on the next lane (last point), round an arc
    /// where it turns.
    /// </summary>
    public Vector3[][] Turns { get; internal set; } = Array.Empty<Vector3[]>();

    /// <summary>For each of <see cref="Next"/>, metres along the next lane where its turn's last point lies.</summary>
    public float[] Joins { get; internal set; } = Array.Empty<float>();

    /// <summary>For each of <see cref="Next"/>, the speed to take its turn at, m/s (the cruising speed or more when straight on).</summary>
    public float[] TurnSpeeds { get; internal set; } = Array.Empty<float>();

    /// <summary>A point <paramref name="along"/> metres from the start.</summary>
    public Vector3 At(float along) => Start + (Direction * along);
}
