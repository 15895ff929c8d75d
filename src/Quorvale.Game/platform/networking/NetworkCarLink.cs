/*
 * Carries car state between a car's synchronisation component and the room. Going out, Send limits
 * the rate, numbers and clamps the state, then hands it to NetworkService. Coming in,
 * NetworkService calls Push for each arriving state, and TryReceive samples the shared
 * interpolator at the current host time.
 */
using Quorvale.Game.Platform.CarController;
using Quorvale.Net;

namespace Quorvale.Game.Platform.Networking;

/// <summary>
/// Joins a networked car's synchronisation component to the room: the local player's car
/// sends its state <see cref="SendRate"/> times a second (the component offers one every
/// physics step); another player's car takes the interpolated state of what arrived.
/// </summary>
public sealed class NetworkCarLink : INetworkCarLink
{
    public const float SendRate = 20f;

    private readonly NetworkService _service;
    private readonly NetworkView _view;
    private readonly StateInterpolator _received = new();
    private double _nextSend;
    private uint _sequence;

    public NetworkCarLink(NetworkService service, NetworkView view)
    {
        _service = service;
        _view = view;
    }

    public bool IsMine => _view.IsMine;

    public int StatesSent => (int)_sequence;

    public StateInterpolator Received => _received;

    public void SetLocalNickname(string nickname) => _service.NickName = nickname;

    public void Send(in CarNetworkState state)
    {
        double now = _service.Now;
        if (now < _nextSend)
        {
            return;
        }
        // Steps from the last due time rather than from now, so lateness does not add up; a send
        // due and made at 10.000 sets 10.049, the spare millisecond letting a slightly early step
        // through. After a long gap Math.Max lifts it to now, so missed sends are not made up in a
        // burst.
        _nextSend = Math.Max(now, _nextSend + (1.0 / SendRate) - 0.001);
        _sequence++;
        CarControllerInputs i = state.Inputs;
        var data = new CarStateData(_sequence, (float)now, state.Position, state.Rotation, state.Velocity, state.AngularVelocity,
            Math.Clamp(i.Throttle, -1f, 1f), Math.Clamp(i.Brake, -1f, 1f), Math.Clamp(i.Steer, -1f, 1f), Math.Clamp(i.Handbrake, -1f, 1f),
            i.Boost, i.BrakeForced, (sbyte)Math.Clamp(state.Gear, sbyte.MinValue, sbyte.MaxValue), (byte)state.Indicators);
        _service.SendCarState(_view.ViewId, data);
    }

    public bool TryReceive(out CarNetworkState state) => _received.TrySample(_service.Now, out state);

    internal void Push(in CarStateData data)
    {
        var inputs = new CarControllerInputs
        {
            Throttle = data.Throttle,
            Brake = data.Brake,
            Steer = data.Steer,
            Handbrake = data.Handbrake,
            Boost = data.Boost,
            BrakeForced = data.BrakeForced,
        };
        // An indicator byte that names no IndicatorMode becomes Off.
        var state = new CarNetworkState(data.Position, data.Rotation, data.Velocity, data.AngularVelocity, inputs, data.Gear,
            Enum.IsDefined((IndicatorMode)data.Indicators) ? (IndicatorMode)data.Indicators : IndicatorMode.Off);
        // Passes both the sender's timestamp and the local arrival time, since the two come from
        // different machines' clocks.
        _received.Push(data.Time, data.Sequence, state, _service.Now);
    }
}
