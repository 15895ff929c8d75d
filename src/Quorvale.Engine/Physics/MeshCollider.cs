using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space, for roads, ramps and city ground. It is
/// meant for static geometry: on a moving (non-kinematic) body it has no volume and is
/// skipped with a warning. Front faces are those whose normal Cross(b − a, c − a) points
/// out, the same rule meshes use for lighting; rays hit front faces only, while bodies
/// collide with both sides. Degenerate triangles are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Replaces the mesh (copied); indices must come in threes and lie inside the vertex list.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {index} is outside the {vertices.Count} vertices.");
            }
        }
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        MarkShapeDirty();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_triangles.Length == 0)
        {
            return;
        }
        var local = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            local[i] = frame.ToLocal(Transform.TransformPoint(_vertices[i])).ToJ();
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(local, _triangles, ignoreDegenerated: true);
        }
        catch (ArgumentException)
        {
            return; // nothing but degenerate triangles
        }
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
