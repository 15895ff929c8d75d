using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering.Geometry;

/// <summary>
/// Collects vertices and triangles and makes a <see cref="Rendering.Mesh"/> of them.
/// Triangles and quads are given clockwise as seen from their front, the engine's
/// winding; faces added with <see cref="AddQuad"/> or <see cref="AddTriangle(Vector3, Vector3, Vector3, Vector2, Vector2, Vector2)"/>
/// get their own flat normal, and shapes that want smooth shading add shared vertices
/// with their own normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Colour> _colours = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    public int VertexCount => _positions.Count;

    public Vector3 PositionOf(int vertex) => _positions[vertex];

    /// <summary>Colour given to vertices added from now on.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Sub-mesh that triangles added from now on go into (a renderer's material slot).</summary>
    public int SubMesh
    {
        get => field;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
            while (_subMeshes.Count <= value)
            {
                _subMeshes.Add(new List<int>());
            }
        }
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colours.Add(Colour);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Colour colour)
    {
        int i = AddVertex(position, normal, uv);
        _colours[i] = colour;
        return i;
    }

    /// <summary>A triangle of existing vertices, clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        List<int> list = _subMeshes[SubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A flat triangle with its own three vertices, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        Vector3 n = SafeNormal(Mesh.FaceNormal(a, b, c));
        int ia = AddVertex(a, n, uvA);
        int ib = AddVertex(b, n, uvB);
        int ic = AddVertex(c, n, uvC);
        AddTriangle(ia, ib, ic);
    }

    /// <summary>
    /// A flat quad with its own four vertices, corners clockwise seen from its front starting
    /// bottom-left (bottom-left, top-left, top-right, bottom-right); UVs run 0..1 across it
    /// unless given.
    /// </summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        Vector2 lo = uvMin ?? Vector2.Zero;
        Vector2 hi = uvMax ?? Vector2.One;
        Vector3 n = SafeNormal(Mesh.FaceNormal(bottomLeft, topLeft, topRight) + Mesh.FaceNormal(bottomLeft, topRight, bottomRight));
        int a = AddVertex(bottomLeft, n, lo);
        int b = AddVertex(topLeft, n, new Vector2(lo.X, hi.Y));
        int c = AddVertex(topRight, n, hi);
        int d = AddVertex(bottomRight, n, new Vector2(hi.X, lo.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends a mesh's sub-mesh transformed by a matrix (normals by its inverse transpose) into the current sub-mesh.</summary>
    public void Append(Mesh mesh, int sourceSubMesh, in Matrix4x4 transform)
    {
        ReadOnlySpan<int> tris = mesh.SubMeshSpan(sourceSubMesh);
        if (tris.IsEmpty)
        {
            return;
        }
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uvs = mesh.UvSpan;
        ReadOnlySpan<Colour> colours = mesh.ColourSpan;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : transform;
        // A mirroring transform turns clockwise faces anticlockwise; swap two corners to keep them facing out.
        bool mirrored = transform.GetDeterminant() < 0f;
        // Each source vertex is copied once, however many of the sub-mesh's triangles use it.
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        List<int> target = _subMeshes[SubMesh];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int source = tris[i + k];
                if (remap[source] < 0)
                {
                    Vector3 n = normals.IsEmpty ? Vector3.UnitY : SafeNormal(Vector3.TransformNormal(normals[source], normalMatrix));
                    remap[source] = AddVertex(
                        Vector3.Transform(positions[source], transform),
                        n,
                        uvs.IsEmpty ? Vector2.Zero : uvs[source],
                        colours.IsEmpty ? Colour.White : colours[source]);
                }
            }
            target.Add(remap[tris[i]]);
            target.Add(remap[tris[i + (mirrored ? 2 : 1)]]);
            target.Add(remap[tris[i + (mirrored ? 1 : 2)]]);
        }
    }

    /// <summary>Unique vertices a sub-mesh of a mesh would add (for splitting at index limits).</summary>
    public static int CountVertices(Mesh mesh, int subMesh)
    {
        var seen = new HashSet<int>();
        foreach (int i in mesh.SubMeshSpan(subMesh))
        {
            seen.Add(i);
        }
        return seen.Count;
    }

    /// <summary>The mesh of everything added, with tangents from the UVs.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uvs.ToArray(),
            Colours = _colours.ToArray(),
        };
        int used = _subMeshes.Count;
        while (used > 1 && _subMeshes[used - 1].Count == 0)
        {
            used--;
        }
        mesh.SubMeshCount = used;
        for (int s = 0; s < used; s++)
        {
            mesh.SetTriangles(_subMeshes[s].ToArray(), s);
        }
        mesh.RecalculateTangents();
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colours.Clear();
        _subMeshes.Clear();
        _subMeshes.Add(new List<int>());
        SubMesh = 0;
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }
}
