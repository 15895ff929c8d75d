using Quorvale.Engine.Core;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The wheel designs every car can be fitted with, in the order the wheel screen's slider
/// counts them. Loaded from the resources at <see cref="ResourcePath"/>.
/// </summary>
public sealed class ChangableWheels
{
    public const string ResourcePath = "CarController/ChangableWheels";

    public ChangableWheels(IEnumerable<ChangableWheel> wheels)
    {
        Wheels = wheels.ToArray();
    }

    public IReadOnlyList<ChangableWheel> Wheels { get; }

    /// <summary>The registered list, or null when none is registered.</summary>
    public static ChangableWheels? Instance => Resources.Load<ChangableWheels>(ResourcePath);

    /// <summary>The design at <paramref name="index"/>, or null outside the list.</summary>
    public ChangableWheel? At(int index) => index >= 0 && index < Wheels.Count ? Wheels[index] : null;
}
