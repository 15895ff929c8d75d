using System.Numerics;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Platform.Networking;

/// <summary>
/// Turns a remote car's states, arriving about 20 times a second with jitter and losses,
/// into a smooth path: it plays them back <see cref="Delay"/> seconds late, interpolating
/// between the two states around that moment, and past the newest state extrapolates along
/// its velocity for at most <see cref="MaxExtrapolation"/> seconds before it stops guessing.
/// The sender's clock is mapped onto ours by the smallest gap seen (the fastest packet), let
/// drift up slowly so a change of route does not freeze the car, and mapped afresh when a
/// state arrives that is already too old to show (the sender's clock fell behind).
/// </summary>
public sealed class StateInterpolator
{
    public const double Delay = 0.1;
    public const double MaxExtrapolation = 0.25;
    public const int Capacity = 16;

    /// <summary>How fast (seconds per state) the clock mapping may grow, following a slower route.</summary>
    private const double OffsetDrift = 0.002;

    private readonly List<(double Time, uint Sequence, CarNetworkState State)> _states = new();
    private double? _offset;

    public int Count => _states.Count;

    public void Push(double senderTime, uint sequence, in CarNetworkState state, double localTime)
    {
        if (_states.Count > 0 && sequence <= _states[^1].Sequence)
        {
            return; // older or repeated: the transport's sequencing already keeps the newest
        }
        double offset = localTime - senderTime;
        if (_offset is { } known)
        {
            // A state older than anything we would still show means the sender's clock fell
            // behind (a long frame there): map the clocks afresh rather than drift for seconds.
            double playback = localTime - known - Delay;
            _offset = senderTime < playback - MaxExtrapolation ? offset : Math.Min(known + OffsetDrift, offset);
        }
        else
        {
            _offset = offset;
        }
        _states.Add((senderTime, sequence, state));
        if (_states.Count > Capacity)
        {
            _states.RemoveAt(0);
        }
    }

    /// <summary>The state to show at <paramref name="localTime"/>; false with no states or when the newest is too old to extrapolate.</summary>
    public bool TrySample(double localTime, out CarNetworkState state)
    {
        state = default;
        if (_states.Count == 0 || _offset is not { } offset)
        {
            return false;
        }
        double t = localTime - offset - Delay;
        if (t <= _states[0].Time)
        {
            state = _states[0].State;
            return true;
        }
        for (int i = 0; i + 1 < _states.Count; i++)
        {
            (double t0, _, CarNetworkState a) = _states[i];
            (double t1, _, CarNetworkState b) = _states[i + 1];
            if (t < t1)
            {
                float f = (float)((t - t0) / Math.Max(1e-6, t1 - t0));
                state = Blend(a, b, f);
                return true;
            }
        }
        (double last, _, CarNetworkState newest) = _states[^1];
        double ahead = t - last;
        if (ahead > MaxExtrapolation)
        {
            return false;
        }
        state = newest with { Position = newest.Position + (newest.Velocity * (float)ahead) };
        return true;
    }

    public void Clear()
    {
        _states.Clear();
        _offset = null;
    }

    private static CarNetworkState Blend(in CarNetworkState a, in CarNetworkState b, float f) => b with
    {
        Position = Vector3.Lerp(a.Position, b.Position, f),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f),
        Velocity = Vector3.Lerp(a.Velocity, b.Velocity, f),
        AngularVelocity = Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, f),
    };
}
