using Quorvale.Engine.Core;

namespace Quorvale.Game.Platform.CarController;

/// <summary>One wheel design the player can fit: its rim model and how large it runs against the car's own wheel.</summary>
public sealed class ChangableWheel
{
    public ChangableWheel(string name, Template model, float radiusScale = 1f)
    {
        Name = name;
        Model = model;
        RadiusScale = radiusScale;
    }

    public string Name { get; }

    /// <summary>The rim, built in the same space as the rim it replaces.</summary>
    public Template Model { get; }

    /// <summary>Wheel radius against the car's own, applied when a change asks for it.</summary>
    public float RadiusScale { get; }
}
