using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Stunts;

/// <summary>
/// A scene-wide layer of tyre marks for one ground kind. Wheels add sections with
/// <see cref="AddSkidMark"/>; the layer keeps the last <see cref="maxMarks"/> of them in a
/// ring buffer and, in the first frame after a change, rebuilds one world-space mesh with a
/// quad between each section and the previous one of its strip. Sections are world
/// positions, so the layer sits at the origin. Adding a section never allocates.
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

    /// <summary>Writes the live quads into the mesh (the frame update does this after a change).</summary>
    public void Rebuild()
    {
        if (_mesh == null)
        {
            return;
        }
        _mesh.Clear();
        int slots = Math.Min(numMarks, maxMarks);
        int oldestLive = numMarks - maxMarks;
        int quads = 0;
        for (int i = 0; i < slots; i++)
        {
            int last = skidmarks[i].lastIndex;
            if (last != -1 && last > oldestLive)
            {
                quads++;
            }
        }

        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var tangents = new Vector4[quads * 4];
        var colours = new Colour[quads * 4];
        var uvs = new Vector2[quads * 4];
        var triangles = new int[quads * 6];
        var black = new Colour(0f, 0f, 0f, 1f);
        int k = 0;
        for (int i = 0; i < slots; i++)
        {
            MarkSection c = skidmarks[i];
            if (c.lastIndex == -1 || c.lastIndex <= oldestLive)
            {
                continue;
            }
            MarkSection p = skidmarks[c.lastIndex % maxMarks];
            int b = k * 4;
            vertices[b] = p.posl;
            vertices[b + 1] = p.posr;
            vertices[b + 2] = c.posl;
            vertices[b + 3] = c.posr;
            normals[b] = p.normal;
            normals[b + 1] = p.normal;
            normals[b + 2] = c.normal;
            normals[b + 3] = c.normal;
            tangents[b] = p.tangent;
            tangents[b + 1] = p.tangent;
            tangents[b + 2] = c.tangent;
            tangents[b + 3] = c.tangent;
            colours[b] = black;
            colours[b + 1] = black;
            colours[b + 2] = black;
            colours[b + 3] = black;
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
            k++;
        }
        _mesh.Vertices = vertices;
        _mesh.Normals = normals;
        _mesh.Tangents = tangents;
        _mesh.Triangles = triangles;
        _mesh.Colours = colours;
        _mesh.Uv = uvs;
    }
}
