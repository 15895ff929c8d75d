namespace Quorvale.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the object's +Z, everywhere.</summary>
    Directional = 0,

    /// <summary>A bulb: light in every direction out to its range.</summary>
    Point = 1,

    /// <summary>A lamp: a cone along the object's +Z out to its range (headlights, brake lamps).</summary>
    Spot = 2,
}
