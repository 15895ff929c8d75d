using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Stunts;

/// <summary>
/// A scene-wide layer of tyre marks for one ground kind. Wheels add sections with
/// <see cref="AddSkidMark"/>; the layer keeps the last <see cref="maxMarks"/> of them in a
/// ring buffer and, in the first frame after a change, rewrites one world-space mesh with a
/// quad between each section and the previous one of its strip. Sections are world
/// positions, so the layer sits at the origin. Neither adding a section nor rewriting the
/// mesh allocates.
/// </summary>
public sealed class SkidMarkMeshGenerator : Behaviour
{
    public MarkType markType;

    /// <summary>Ring-buffer size: how many sections are kept.</summary>
    public int maxMarks = 1024;

    /// <summary>Width of a strip in world units.</summary>
    public float markWidth = 0.275f;

    /// <summary>Lift of each section along the ground normal, so marks do not fight with the road.</summary>
    public float groundOffset = 0.02f;

    /// <summary>Kept for the scene content; the layer lays a section wherever it is asked to.</summary>
    public float minDistance = 0.1f;

    /// <summary>Sections ever added; the section numbered n lives in slot n mod <see cref="maxMarks"/>.</summary>
    public int numMarks;

    public MarkSection[] skidmarks = Array.Empty<MarkSection>();

    /// <summary>A section was added since the last rebuild.</summary>
    public bool updated;

    private Mesh? _mesh;
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();

    /// <summary>The mesh the layer rebuilds (the mesh filter's).</summary>
    public Mesh? MarkMesh => _mesh;

    protected override void OnWake()
    {
        if (Transform.Position != Vector3.Zero)
        {
            Transform.Position = Vector3.Zero;
        }
        // A ring of no slots cannot hold a section; one is the least that works.
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++)
        {
            skidmarks[i] = new MarkSection();
        }
        MeshFilter filter = GetComponent<MeshFilter>() ?? Object.AddComponent<MeshFilter>();
        if (filter.SharedMesh == null)
        {
            filter.Mesh = new Mesh("Skid marks");
        }
        _mesh = filter.SharedMesh;
        _mesh!.MarkDynamic();
    }

    /// <summary>
    /// Appends a section at <paramref name="pos"/> on ground with <paramref name="normal"/>
    /// and returns its number; pass that number as <paramref name="lastIndex"/> of the next
    /// call to continue the strip, or -1 to start a new one.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, int lastIndex)
    {
        MarkSection current = skidmarks[numMarks % maxMarks];
        current.normal = normal;
        current.lastIndex = lastIndex;
        current.pos = pos + (normal * groundOffset);
        if (lastIndex != -1)
        {
            MarkSection previous = skidmarks[lastIndex % maxMarks];
            Vector3 side = Vector3.Cross(current.pos - previous.pos, normal);
            float length = side.Length();
            // A section on top of the previous one has no direction of its own: keep the
            // strip's last side direction rather than fill the mesh with NaNs.
            Vector3 dir = length > 1e-6f ? side / length : new Vector3(previous.tangent.X, previous.tangent.Y, previous.tangent.Z);
            Vector3 half = dir * (markWidth * 0.5f);
            current.posl = current.pos + half;
            current.posr = current.pos - half;
            current.tangent = new Vector4(dir, 1f);
            if (previous.lastIndex == -1)
            {
                // The strip's first quad has zero length: its start takes this section's edges.
                previous.tangent = current.tangent;
                previous.posl = current.posl;
                previous.posr = current.posr;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void OnFrame()
    {
        if (updated)
        {
            updated = false;
            Rebuild();
        }
    }

    /// <summary>
    /// Writes the live quads into the mesh (the frame update does this after a change). The
    /// mesh is a fixed ring with one quad's place per slot, vertices 4i..4i+3 for slot i,
    /// in slot order; a slot without a live quad has its four vertices folded onto one
    /// point, so it draws nothing. Only the slots whose quad changed are written, into the
    /// layer's own arrays and the mesh's, so a rebuild allocates nothing and the GPU takes
    /// just the changed range.
    /// </summary>
    public void Rebuild()
    {
        if (_mesh == null)
        {
            return;
        }
        EnsureRing(_mesh);
        int slots = Math.Min(numMarks, maxMarks);
        int oldestLive = numMarks - maxMarks;
        int firstChanged = int.MaxValue;
        int lastChanged = -1;
        for (int i = 0; i < maxMarks; i++)
        {
            MarkSection c = skidmarks[i];
            bool live = i < slots && c.lastIndex != -1 && c.lastIndex > oldestLive;
            if (live ? WriteQuad(i, skidmarks[c.lastIndex % maxMarks], c) : FoldQuad(i))
            {
                firstChanged = Math.Min(firstChanged, i);
                lastChanged = i;
            }
        }
        if (lastChanged >= firstChanged)
        {
            int start = firstChanged * 4;
            int count = ((lastChanged - firstChanged) + 1) * 4;
            _mesh.WriteVertices(start, _positions.AsSpan(start, count), _normals.AsSpan(start, count), _tangents.AsSpan(start, count));
        }
    }

    /// <summary>Gives the mesh its fixed shape once: every slot folded, the quads' triangles, colours and texture coordinates.</summary>
    private void EnsureRing(Mesh mesh)
    {
        int vertices = maxMarks * 4;
        if (_positions.Length == vertices && mesh.VertexCount == vertices)
        {
            return;
        }
        _positions = new Vector3[vertices];
        _normals = new Vector3[vertices];
        _tangents = new Vector4[vertices];
        var colours = new Colour[vertices];
        var uvs = new Vector2[vertices];
        var triangles = new int[maxMarks * 6];
        var black = new Colour(0f, 0f, 0f, 1f);
        for (int k = 0; k < maxMarks; k++)
        {
            int b = k * 4;
            colours[b] = colours[b + 1] = colours[b + 2] = colours[b + 3] = black;
            uvs[b] = new Vector2(0f, 0f);
            uvs[b + 1] = new Vector2(1f, 0f);
            uvs[b + 2] = new Vector2(0f, 1f);
            uvs[b + 3] = new Vector2(1f, 1f);
            int t = k * 6;
            triangles[t] = b;
            triangles[t + 1] = b + 2;
            triangles[t + 2] = b + 1;
            triangles[t + 3] = b + 2;
            triangles[t + 4] = b + 3;
            triangles[t + 5] = b + 1;
        }
        mesh.Clear();
        mesh.Vertices = _positions;
        mesh.Normals = _normals;
        mesh.Tangents = _tangents;
        mesh.Triangles = triangles;
        mesh.Colours = colours;
        mesh.Uv = uvs;
    }

    /// <summary>Puts the quad from <paramref name="p"/> to <paramref name="c"/> in slot <paramref name="slot"/>; true if anything changed.</summary>
    private bool WriteQuad(int slot, MarkSection p, MarkSection c)
    {
        int b = slot * 4;
        if (_positions[b] == p.posl && _positions[b + 1] == p.posr && _positions[b + 2] == c.posl && _positions[b + 3] == c.posr
            && _normals[b] == p.normal && _normals[b + 2] == c.normal && _tangents[b] == p.tangent && _tangents[b + 2] == c.tangent)
        {
            return false;
        }
        _positions[b] = p.posl;
        _positions[b + 1] = p.posr;
        _positions[b + 2] = c.posl;
        _positions[b + 3] = c.posr;
        _normals[b] = _normals[b + 1] = p.normal;
        _normals[b + 2] = _normals[b + 3] = c.normal;
        _tangents[b] = _tangents[b + 1] = p.tangent;
        _tangents[b + 2] = _tangents[b + 3] = c.tangent;
        return true;
    }

    /// <summary>Folds slot <paramref name="slot"/>'s quad onto the origin; true if it was not folded already.</summary>
    private bool FoldQuad(int slot)
    {
        int b = slot * 4;
        if (_positions[b] == Vector3.Zero && _positions[b + 1] == Vector3.Zero && _positions[b + 2] == Vector3.Zero && _positions[b + 3] == Vector3.Zero)
        {
            return false;
        }
        for (int v = b; v < b + 4; v++)
        {
            _positions[v] = Vector3.Zero;
            _normals[v] = Vector3.Zero;
            _tangents[v] = Vector4.Zero;
        }
        return true;
    }
}
