using System.Numerics;

namespace Quorvale.Net;

/// <summary>
/// One car's state as it travels about 20 times a second, unreliable and sequenced: pose,
/// motion, the driver's inputs, gear and indicators, the sender's sequence number and its
/// clock (seconds) for the receiver's interpolation. A state that could not come from a car
/// (far out of the world, a rotation that is not one, inputs past full) does not read.
/// </summary>
public readonly record struct CarStateData(
    uint Sequence,
    float Time,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Velocity,
    Vector3 AngularVelocity,
    float Throttle,
    float Brake,
    float Steer,
    float Handbrake,
    bool Boost,
    bool BrakeForced,
    sbyte Gear,
    byte Indicators)
{
    /// <summary>The encoded size in bytes.</summary>
    public const int Size = 4 + 4 + 12 + 16 + 12 + 12 + 16 + 1 + 1 + 1;

    public const float MaxCoordinate = 100_000f;
    public const float MaxSpeed = 1_000f;

    public WireWriter Write(WireWriter writer) => writer
        .U32(Sequence).F32(Time).Vector(Position).Rotation(Rotation).Vector(Velocity).Vector(AngularVelocity)
        .F32(Throttle).F32(Brake).F32(Steer).F32(Handbrake)
        .U8((byte)((Boost ? 1 : 0) | (BrakeForced ? 2 : 0))).U8(unchecked((byte)Gear)).U8(Indicators);

    public static CarStateData Read(ref WireReader reader)
    {
        uint sequence = reader.U32();
        float time = reader.F32();
        Vector3 position = reader.Vector();
        Quaternion rotation = reader.Rotation();
        Vector3 velocity = reader.Vector();
        Vector3 angular = reader.Vector();
        float throttle = Input(reader.F32());
        float brake = Input(reader.F32());
        float steer = Input(reader.F32());
        float handbrake = Input(reader.F32());
        byte flags = reader.U8();
        sbyte gear = unchecked((sbyte)reader.U8());
        byte indicators = reader.U8();
        if (flags > 3 || indicators > 3)
        {
            throw new ProtocolException("unknown car flags");
        }
        if (MathF.Abs(position.X) > MaxCoordinate || MathF.Abs(position.Y) > MaxCoordinate || MathF.Abs(position.Z) > MaxCoordinate)
        {
            throw new ProtocolException("a car outside the world");
        }
        if (velocity.Length() > MaxSpeed || angular.Length() > MaxSpeed)
        {
            throw new ProtocolException("a car faster than any car");
        }
        float length = rotation.Length();
        if (length is < 0.9f or > 1.1f)
        {
            throw new ProtocolException("a rotation that is not a unit quaternion");
        }
        return new CarStateData(sequence, time, position, rotation, velocity, angular, throttle, brake, steer, handbrake,
            (flags & 1) != 0, (flags & 2) != 0, gear, indicators);
    }

    private static float Input(float value) => MathF.Abs(value) <= 1.001f ? value : throw new ProtocolException("a driver input past full");
}
