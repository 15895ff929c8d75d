using System.Numerics;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// One sub-mesh to draw with one material at one world matrix (row-vector convention).
/// <paramref name="Distance"/> is from the camera to the bounds, for sorting;
/// <paramref name="Source"/> is the component it came from (null for a static batch).
/// </summary>
public readonly record struct DrawItem(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    Matrix4x4 World,
    Bounds WorldBounds,
    float Distance,
    bool ReceiveShadows,
    Drawable? Source);
