using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvale.Engine.Core;
using RlMesh = Raylib_cs.Mesh;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>
/// GPU copies of meshes. Each sub-mesh becomes one or more native meshes (16-bit indices
/// hold at most 65,535 vertices, so big ones are split); a mesh with one small sub-mesh
/// is uploaded as it is, so a dynamic one can be refreshed in place when only its vertex
/// values changed. Copies follow their mesh's life: when a mesh is collected its GPU
/// buffers are queued and freed on the render thread at the next frame.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int IndexLimit = 65535;

    // Buffers of collected meshes, with the cache (graphics context) that made them: a
    // later window has a context of its own and must never free ids that died with an earlier one.
    private static readonly ConcurrentQueue<(int Context, RlMesh Mesh)> Orphans = new();
    private static int _contexts;

    private readonly int _context = Interlocked.Increment(ref _contexts);

    private readonly ConditionalWeakTable<Mesh, GpuMesh> _table = new();
    private readonly List<WeakReference<GpuMesh>> _live = new();

    public int Uploads { get; private set; }

    public int InPlaceUpdates { get; private set; }

    /// <summary>In-place updates that sent only the range of vertices written since the last one.</summary>
    public int RangeUpdates { get; private set; }

    /// <summary>The native parts of one sub-mesh, uploaded or refreshed first when the mesh changed.</summary>
    public RlMesh[] Parts(Mesh mesh, int subMesh)
    {
        if (!_table.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh(_context);
            _table.Add(mesh, gpu);
            _live.Add(new WeakReference<GpuMesh>(gpu));
        }
        if (gpu.Version != mesh.Version || gpu.SubMeshes.Length != mesh.SubMeshCount)
        {
            Refresh(mesh, gpu);
        }
        return subMesh < gpu.SubMeshes.Length ? gpu.SubMeshes[subMesh] : Array.Empty<RlMesh>();
    }

    public void Release(Mesh mesh)
    {
        if (_table.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu.Unload();
            _table.Remove(mesh);
        }
    }

    /// <summary>Frees the buffers of meshes that were collected since the last call (render thread only).</summary>
    public void FreeOrphans()
    {
        int pending = Orphans.Count;
        for (int i = 0; i < pending && Orphans.TryDequeue(out (int Context, RlMesh Mesh) orphan); i++)
        {
            if (orphan.Context == _context)
            {
                Raylib_cs.Raylib.UnloadMesh(orphan.Mesh);
            }
            else if (orphan.Context > _context)
            {
                // A newer cache's: leave it for that one.
                Orphans.Enqueue(orphan);
            }
        }
        if (_live.Count > 256)
        {
            _live.RemoveAll(w => !w.TryGetTarget(out _));
        }
    }

    public void Dispose()
    {
        foreach (WeakReference<GpuMesh> weak in _live)
        {
            if (weak.TryGetTarget(out GpuMesh? gpu))
            {
                gpu.Unload();
            }
        }
        _live.Clear();
        _table.Clear();
        FreeOrphans();
    }

    private void Refresh(Mesh mesh, GpuMesh gpu)
    {
        bool direct = mesh.SubMeshCount == 1 && mesh.VertexCount <= IndexLimit;
        if (direct && gpu.Direct && gpu.Dynamic && gpu.TopologyVersion == mesh.TopologyVersion && gpu.SubMeshes.Length == 1 && gpu.SubMeshes[0].Length == 1)
        {
            (int start, int end) = mesh.ChangedSince(gpu.Version);
            if (start == 0 && end == mesh.VertexCount)
            {
                UpdateInPlace(mesh, gpu.SubMeshes[0][0]);
            }
            else
            {
                UpdateRange(mesh, gpu.SubMeshes[0][0], start, end);
            }
            gpu.Version = mesh.Version;
            mesh.MarkUploaded();
            InPlaceUpdates++;
            return;
        }
        gpu.Unload();
        VertexData data = VertexData.Of(mesh);
        var subMeshes = new RlMesh[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> tris = mesh.SubMeshSpan(s);
            subMeshes[s] = direct ? new[] { Upload(data, tris, null, mesh.IsDynamic) } : Split(data, tris, mesh.IsDynamic);
        }
        gpu.SubMeshes = subMeshes;
        gpu.Direct = direct;
        gpu.Dynamic = mesh.IsDynamic;
        gpu.Version = mesh.Version;
        gpu.TopologyVersion = mesh.TopologyVersion;
        mesh.MarkUploaded();
        Uploads++;
    }

    private static RlMesh[] Split(VertexData data, ReadOnlySpan<int> tris, bool dynamic)
    {
        var parts = new List<RlMesh>();
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (order.Count + 3 > IndexLimit)
            {
                parts.Add(Upload(data, local.ToArray(), order, dynamic));
                map.Clear();
                order.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = tris[i + k];
                if (!map.TryGetValue(source, out int index))
                {
                    index = order.Count;
                    map[source] = index;
                    order.Add(source);
                }
                local.Add(index);
            }
        }
        if (local.Count > 0)
        {
            parts.Add(Upload(data, local.ToArray(), order, dynamic));
        }
        return parts.ToArray();
    }

    /// <summary>One native mesh; <paramref name="order"/> lists the source vertices it holds (null: all of them).</summary>
    private static RlMesh Upload(VertexData data, ReadOnlySpan<int> indices, List<int>? order, bool dynamic)
    {
        int count = order?.Count ?? data.Positions.Length;
        var m = new RlMesh(count, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocTangents();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nrm = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> col = m.ColorsAs<Raylib_cs.Color>();
        Span<Vector4> tan = m.TangentsAs<Vector4>();
        for (int i = 0; i < count; i++)
        {
            int s = order == null ? i : order[i];
            pos[i] = data.Positions[s];
            nrm[i] = data.Normals[s];
            uv[i] = data.Uv[s];
            col[i] = data.Colours[s];
            tan[i] = data.Tangents[s];
        }
        Span<ushort> idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    private static void UpdateInPlace(Mesh mesh, RlMesh target)
    {
        VertexData data = VertexData.Of(mesh);
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 0, (ReadOnlySpan<Vector3>)data.Positions, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 1, (ReadOnlySpan<Vector2>)data.Uv, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 2, (ReadOnlySpan<Vector3>)data.Normals, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 3, (ReadOnlySpan<Raylib_cs.Color>)data.Colours, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 4, (ReadOnlySpan<Vector4>)data.Tangents, 0);
    }

    /// <summary>Positions, normals and tangents of vertices start..end (what <see cref="Mesh.WriteVertices"/> changes), straight from the mesh's arrays.</summary>
    private void UpdateRange(Mesh mesh, RlMesh target, int start, int end)
    {
        if (end <= start)
        {
            return;
        }
        int count = end - start;
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 0, mesh.VertexSpan.Slice(start, count), start * Unsafe.SizeOf<Vector3>());
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 2, mesh.NormalSpan.Slice(start, count), start * Unsafe.SizeOf<Vector3>());
        Raylib_cs.Raylib.UpdateMeshBuffer(target, 4, mesh.TangentSpan.Slice(start, count), start * Unsafe.SizeOf<Vector4>());
        RangeUpdates++;
    }

    /// <summary>A mesh's vertex arrays with every attribute present (missing ones filled with neutral values).</summary>
    private readonly record struct VertexData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, Raylib_cs.Color[] Colours, Vector4[] Tangents)
    {
        public static VertexData Of(Mesh mesh)
        {
            int n = mesh.VertexCount;
            Vector3[] normals = mesh.NormalSpan.Length == n ? mesh.NormalSpan.ToArray() : NormalsFor(mesh);
            Vector2[] uv = mesh.UvSpan.Length == n ? mesh.UvSpan.ToArray() : new Vector2[n];
            var colours = new Raylib_cs.Color[n];
            ReadOnlySpan<Colour> source = mesh.ColourSpan;
            for (int i = 0; i < n; i++)
            {
                Colour c = source.Length == n ? source[i] : Colour.White;
                colours[i] = new Raylib_cs.Color(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
            }
            Vector4[] tangents = mesh.TangentSpan.Length == n ? mesh.TangentSpan.ToArray() : Enumerable.Repeat(new Vector4(1, 0, 0, 1), n).ToArray();
            return new VertexData(mesh.VertexSpan.ToArray(), normals, uv, colours, tangents);
        }

        private static Vector3[] NormalsFor(Mesh mesh)
        {
            Mesh copy = mesh.Clone();
            copy.RecalculateNormals();
            return copy.NormalSpan.ToArray();
        }
    }

    private sealed class GpuMesh(int context)
    {
        public RlMesh[][] SubMeshes = Array.Empty<RlMesh[]>();
        public int Version = -1;
        public int TopologyVersion = -1;
        public bool Direct;
        public bool Dynamic;

        ~GpuMesh()
        {
            foreach (RlMesh[] parts in SubMeshes)
            {
                foreach (RlMesh m in parts)
                {
                    Orphans.Enqueue((context, m));
                }
            }
        }

        public void Unload()
        {
            foreach (RlMesh[] parts in SubMeshes)
            {
                foreach (RlMesh m in parts)
                {
                    Raylib_cs.Raylib.UnloadMesh(m);
                }
            }
            SubMeshes = Array.Empty<RlMesh[]>();
            Version = -1;
        }
    }
}
