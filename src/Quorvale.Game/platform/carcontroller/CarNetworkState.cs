using System.Numerics;

namespace Quorvale.Game.Platform.CarController;

/// <summary>One car's state as it travels between players: where it is, how it moves, what the driver asks of it.</summary>
public readonly record struct CarNetworkState(
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    CarControllerInputs Inputs,
    int Gear,
    IndicatorMode Indicators);
