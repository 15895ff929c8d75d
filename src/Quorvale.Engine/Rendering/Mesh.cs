using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Triangle geometry in its own space: positions, normals, tangents, colours and texture
/// coordinates per vertex, and one triangle list per sub-mesh (a renderer gives each
/// sub-mesh the material in the same slot). Front faces wind clockwise seen from the
/// front, the usual order for a left-handed world like ours.
///
/// Reading an array property gives a copy and writing one copies it in, so code that
/// edits vertices (dents, skid marks) works on its own array and then writes it back;
/// every write bumps <see cref="Version"/>, which is how the renderer knows to upload
/// again. Bounds follow the vertices by themselves.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Colour[]? _colours;
    private Vector2[]? _uv;
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;
    private bool _boundsDirty;

    // Vertices written in place since the version the GPU copy last took (see WriteVertices):
    // while nothing else changed, only that range needs uploading.
    private int _rangeBaseVersion = -1;
    private int _rangeStart;
    private int _rangeEnd;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change; the GPU copy is refreshed when it differs from the one uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex count or any triangle list changes (an upload in place is no longer enough).</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Marked for frequent rewrites: the GPU copy is kept in buffers that are cheap to update in place.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(Array.Empty<int>());
            }
            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            Touch(topology: true);
        }
    }

    /// <summary>Positions. Writing a different count drops the per-vertex arrays that no longer match.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>Normals, or an empty array when the mesh has none.</summary>
    public Vector3[] Normals
    {
        get => _normals == null ? Array.Empty<Vector3>() : (Vector3[])_normals.Clone();
        set => _normals = CheckAttribute(value, nameof(Normals));
    }

    /// <summary>Tangents: side direction in x, y, z and the bitangent's sign in w.</summary>
    public Vector4[] Tangents
    {
        get => _tangents == null ? Array.Empty<Vector4>() : (Vector4[])_tangents.Clone();
        set => _tangents = CheckAttribute(value, nameof(Tangents));
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; white when absent.</summary>
    public Colour[] Colours
    {
        get => _colours == null ? Array.Empty<Colour>() : (Colour[])_colours.Clone();
        set => _colours = CheckAttribute(value, nameof(Colours));
    }

    /// <summary>Texture coordinates.</summary>
    public Vector2[] Uv
    {
        get => _uv == null ? Array.Empty<Vector2>() : (Vector2[])_uv.Clone();
        set => _uv = CheckAttribute(value, nameof(Uv));
    }

    /// <summary>All triangles of every sub-mesh in order; writing makes the mesh one sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Count == 1 ? (int[])_subMeshes[0].Clone() : _subMeshes.SelectMany(t => t).ToArray();
        set
        {
            int[] checkedCopy = CheckTriangles(value);
            _subMeshes.Clear();
            _subMeshes.Add(checkedCopy);
            Touch(topology: true);
        }
    }

    public int TriangleIndexCount => _subMeshes.Sum(t => t.Length);

    public int[] GetTriangles(int subMesh) => (int[])SubMeshSpan(subMesh).ToArray();

    /// <summary>Sets one sub-mesh's triangles, adding sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        int[] checkedCopy = CheckTriangles(triangles);
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add(Array.Empty<int>());
        }
        _subMeshes[subMesh] = checkedCopy;
        Touch(topology: true);
    }

    /// <summary>The box around the vertices, kept up to date with them.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty)
            {
                RecalculateBounds();
            }
            return _bounds;
        }
    }

    public void RecalculateBounds()
    {
        _bounds = Bounds.FromPoints(_vertices);
        _boundsDirty = false;
    }

    /// <summary>Removes every vertex and triangle (the sub-mesh count drops to one).</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _tangents = null;
        _colours = null;
        _uv = null;
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _boundsDirty = true;
        Touch(topology: true);
    }

    /// <summary>
    /// Smooth normals from the triangles: each triangle adds its area-weighted face normal to
    /// its three vertices, so vertices shared by faces are smoothed and split vertices stay flat.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (int[] tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                Vector3 face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            // A vertex on no triangle (or only degenerate ones) still needs a usable normal.
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        _normals = normals;
        Touch(topology: false);
    }

    /// <summary>Tangents from the texture coordinates (needs normals and UVs; without UVs the tangents follow +X).</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        if (_normals == null)
        {
            RecalculateNormals();
        }
        Vector3[] normals = _normals!;
        var tan = new Vector3[n];
        var bitan = new Vector3[n];
        if (_uv != null)
        {
            foreach (int[] tris in _subMeshes)
            {
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                    Vector3 e1 = _vertices[b] - _vertices[a];
                    Vector3 e2 = _vertices[c] - _vertices[a];
                    Vector2 d1 = _uv[b] - _uv[a];
                    Vector2 d2 = _uv[c] - _uv[a];
                    float det = (d1.X * d2.Y) - (d2.X * d1.Y);
                    if (MathF.Abs(det) < 1e-12f)
                    {
                        continue;
                    }
                    float r = 1f / det;
                    Vector3 t = ((e1 * d2.Y) - (e2 * d1.Y)) * r;
                    Vector3 bt = ((e2 * d1.X) - (e1 * d2.X)) * r;
                    tan[a] += t; tan[b] += t; tan[c] += t;
                    bitan[a] += bt; bitan[b] += bt; bitan[c] += bt;
                }
            }
        }
        var tangents = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 nrm = normals[i];
            Vector3 t = tan[i] - (nrm * Vector3.Dot(nrm, tan[i]));
            if (t.LengthSquared() < 1e-12f)
            {
                t = Vector3.Cross(nrm, MathF.Abs(nrm.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ);
                t = Vector3.Cross(t, nrm);
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
        _tangents = tangents;
        Touch(topology: false);
    }

    /// <summary>
    /// Overwrites positions, normals and tangents of the vertices from <paramref name="start"/>
    /// on with the given spans (all of one length), in the mesh's own arrays: no allocation,
    /// and the GPU copy of a dynamic mesh refreshes just the range written. The vertex count,
    /// triangles, colours and texture coordinates stay as they are. The mesh must already
    /// have normals and tangents for every vertex.
    /// </summary>
    public void WriteVertices(int start, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> tangents)
    {
        int count = positions.Length;
        if (normals.Length != count || tangents.Length != count)
        {
            throw new ArgumentException($"mesh '{Name}': {count} positions, {normals.Length} normals and {tangents.Length} tangents given; they must match");
        }
        if (start < 0 || start + count > _vertices.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"mesh '{Name}': vertices {start}..{start + count} are outside its {_vertices.Length}");
        }
        if (_normals == null || _tangents == null)
        {
            throw new InvalidOperationException($"mesh '{Name}' needs normals and tangents before they can be written in place");
        }
        if (count == 0)
        {
            return;
        }
        positions.CopyTo(_vertices.AsSpan(start));
        normals.CopyTo(_normals.AsSpan(start));
        tangents.CopyTo(_tangents.AsSpan(start));
        _boundsDirty = true;
        bool extending = _rangeBaseVersion != -1 && _rangeEnd > _rangeStart;
        int rangeStart = extending ? Math.Min(_rangeStart, start) : start;
        int rangeEnd = extending ? Math.Max(_rangeEnd, start + count) : start + count;
        int baseVersion = _rangeBaseVersion;
        Touch(topology: false);
        // Touch forgets the range (every other change needs a full upload); this one keeps it.
        _rangeBaseVersion = baseVersion;
        _rangeStart = rangeStart;
        _rangeEnd = rangeEnd;
    }

    /// <summary>
    /// The vertex range written in place since <paramref name="uploadedVersion"/>, when that
    /// is the version last marked with <see cref="MarkUploaded"/> and nothing but in-place
    /// writes happened since; otherwise every vertex.
    /// </summary>
    internal (int Start, int End) ChangedSince(int uploadedVersion) =>
        uploadedVersion == _rangeBaseVersion && uploadedVersion != -1 ? (_rangeStart, _rangeEnd) : (0, _vertices.Length);

    /// <summary>The GPU copy now matches this version; later in-place writes collect a new range.</summary>
    internal void MarkUploaded()
    {
        _rangeBaseVersion = Version;
        _rangeStart = 0;
        _rangeEnd = 0;
    }

    /// <summary>A full copy (the GPU copy is not shared: the new mesh uploads on its own).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[]?)_normals?.Clone(),
            _tangents = (Vector4[]?)_tangents?.Clone(),
            _colours = (Colour[]?)_colours?.Clone(),
            _uv = (Vector2[]?)_uv?.Clone(),
            IsDynamic = IsDynamic,
            _boundsDirty = true,
        };
        copy._subMeshes.Clear();
        copy._subMeshes.AddRange(_subMeshes.Select(t => (int[])t.Clone()));
        return copy;
    }

    /// <summary>The outward normal of a clockwise-front triangle (zero length for a degenerate one, area-weighted otherwise).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    // ---- read-only views for the engine (no copies) ----

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector3> NormalSpan => _normals;

    internal ReadOnlySpan<Vector4> TangentSpan => _tangents;

    internal ReadOnlySpan<Colour> ColourSpan => _colours;

    internal ReadOnlySpan<Vector2> UvSpan => _uv;

    internal ReadOnlySpan<int> SubMeshSpan(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {_subMeshes.Count} sub-meshes");
        }
        return _subMeshes[subMesh];
    }

    private void SetVertices(Vector3[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool countChanged = value.Length != _vertices.Length;
        if (countChanged)
        {
            foreach (int[] tris in _subMeshes)
            {
                foreach (int index in tris)
                {
                    if (index >= value.Length)
                    {
                        throw new ArgumentException(
                            $"mesh '{Name}': its triangles use vertex {index} but only {value.Length} vertices were given; clear the mesh before giving fewer vertices",
                            nameof(value));
                    }
                }
            }
            if (_normals?.Length != value.Length)
            {
                _normals = null;
            }
            if (_tangents?.Length != value.Length)
            {
                _tangents = null;
            }
            if (_colours?.Length != value.Length)
            {
                _colours = null;
            }
            if (_uv?.Length != value.Length)
            {
                _uv = null;
            }
        }
        _vertices = (Vector3[])value.Clone();
        _boundsDirty = true;
        Touch(topology: countChanged);
    }

    private T[]? CheckAttribute<T>(T[]? value, string what)
    {
        if (value == null || value.Length == 0)
        {
            Touch(topology: false);
            return null;
        }
        if (value.Length != _vertices.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {value.Length} {what} given for {_vertices.Length} vertices", what);
        }
        Touch(topology: false);
        return (T[])value.Clone();
    }

    private int[] CheckTriangles(int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} triangle indices is not a multiple of 3", nameof(triangles));
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"mesh '{Name}': triangle index {index} is outside its {_vertices.Length} vertices", nameof(triangles));
            }
        }
        return (int[])triangles.Clone();
    }

    private void Touch(bool topology)
    {
        _rangeBaseVersion = -1;
        Version++;
        if (topology)
        {
            TopologyVersion++;
        }
    }
}
