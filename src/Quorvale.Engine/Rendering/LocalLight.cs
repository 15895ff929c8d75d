using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>A point or spot light as a view uses it: colour already times intensity, cone as cosines of the half-angles.</summary>
public readonly record struct LocalLight(
    LightType Type,
    Vector3 Position,
    Vector3 Direction,
    Colour Colour,
    float Range,
    float CosOuter,
    float CosInner);
