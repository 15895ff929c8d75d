using System.Numerics;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>A mesh as plain arrays (positions, normals, triangle indices), before it becomes a renderer's mesh.</summary>
public sealed class MeshArrays
{
    public MeshArrays(Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        Positions = positions;
        Normals = normals;
        Triangles = triangles;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int[] Triangles { get; }

    public int VertexCount => Positions.Length;
}
