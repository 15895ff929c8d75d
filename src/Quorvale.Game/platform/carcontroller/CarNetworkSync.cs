using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The network synchronisation component every networked car carries. With no link (a
/// single-player scene) it does nothing. The local player's copy sets the network
/// nickname to the stored player name when it starts and sends its state every physics
/// step; a remote copy takes no local input, drives on the received commands and is
/// pulled toward the received position so it neither lags nor jumps.
/// </summary>
public sealed class CarNetworkSync : Behaviour
{
    /// <summary>Further than this (metres) from the received position, a remote car is put there outright.</summary>
    public const float SnapDistance = 6f;

    /// <summary>Share of the gap to the received position closed each physics step.</summary>
    public const float PullPerStep = 0.2f;

    public INetworkCarLink? Link { get; set; }

    protected override void OnStart()
    {
        if (Link == null)
        {
            return;
        }
        CarController? car = GetComponent<CarController>();
        if (Link.IsMine)
        {
            Link.SetLocalNickname(PrefManager.PlayerName);
        }
        else if (car != null)
        {
            car.ExternalInput = true;
            car.RegisterAsPlayerVehicle = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        CarController? car = GetComponent<CarController>();
        if (Link == null || car?.Body is not { } body)
        {
            return;
        }
        if (Link.IsMine)
        {
            Link.Send(new CarNetworkState(body.Position, body.Rotation, body.Velocity, body.AngularVelocity, car.Inputs, car.CurrentGear, car.IndicatorsOn));
            return;
        }
        if (!Link.TryReceive(out CarNetworkState state))
        {
            return;
        }
        car.Inputs = state.Inputs;
        if (car.IndicatorsOn != state.Indicators)
        {
            car.SetIndicators(state.Indicators);
        }
        if (Vector3.Distance(body.Position, state.Position) > SnapDistance)
        {
            body.Position = state.Position;
            body.Rotation = state.Rotation;
        }
        else
        {
            body.Position = Vector3.Lerp(body.Position, state.Position, PullPerStep);
            body.Rotation = Quaternion.Slerp(body.Rotation, state.Rotation, PullPerStep);
        }
        body.Velocity = state.Velocity;
        body.AngularVelocity = state.AngularVelocity;
    }
}
