using System.Numerics;

namespace Quorvale.Engine.Physics;

/// <summary>
/// The frame a physics body's shapes live in: the body object's world pose, shifted so
/// the centre of mass sits at the origin (the physics engine turns bodies about their origin).
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Quaternion _inverseRotation;

    public ShapeFrame(Vector3 origin, Quaternion rotation, Vector3 centreOfMass)
    {
        Origin = origin;
        Rotation = rotation;
        CentreOfMass = centreOfMass;
        _inverseRotation = Quaternion.Inverse(rotation);
    }

    /// <summary>World position of the body object's pivot.</summary>
    public Vector3 Origin { get; }

    public Quaternion Rotation { get; }

    /// <summary>Centre of mass in the body object's local axes, relative to its pivot.</summary>
    public Vector3 CentreOfMass { get; }

    public Vector3 ToLocal(Vector3 worldPoint) => Vector3.Transform(worldPoint - Origin, _inverseRotation) - CentreOfMass;

    public Quaternion ToLocal(Quaternion worldRotation) => Quaternion.Normalize(Quaternion.Concatenate(worldRotation, _inverseRotation));
}
