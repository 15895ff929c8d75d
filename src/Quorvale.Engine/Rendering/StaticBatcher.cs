using System.Numerics;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Merges static renderers into a few large meshes: one per material (and shadow flags)
/// per square cell of <see cref="Renderer.StaticCellSize"/> metres, each under the 16-bit
/// index limit. When a static renderer comes, goes, moves, changes its mesh or its
/// materials, only its cell (and the one it left) is merged again, so switching a level's
/// props on and off does not re-merge the whole city. Geometry that cannot be merged
/// (blended materials, meshes marked dynamic) is handed back to be drawn on its own.
/// </summary>
internal sealed class StaticBatcher
{
    private readonly Dictionary<MeshRenderer, Entry> _entries = new();
    private readonly Dictionary<(int X, int Z), Cell> _cells = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _leftovers = new();
    private bool _listsDirty;

    public int Count => _entries.Count;

    public IEnumerable<MeshRenderer> Renderers => _entries.Keys;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Static renderers drawn on their own (blended or dynamic geometry).</summary>
    public IReadOnlyList<MeshRenderer> Leftovers => _leftovers;

    /// <summary>Cells merged again by the last <see cref="Refresh"/>.</summary>
    public int CellsRebuilt { get; private set; }

    public bool Contains(MeshRenderer r) => _entries.ContainsKey(r);

    public void Add(MeshRenderer r)
    {
        if (_entries.ContainsKey(r))
        {
            return;
        }
        (int, int) cell = CellOf(r);
        _entries[r] = new Entry(r, cell);
        CellAt(cell).Add(r);
    }

    public bool Remove(MeshRenderer r)
    {
        if (!_entries.Remove(r, out Entry? entry))
        {
            return false;
        }
        CellAt(entry.Cell).Remove(r);
        return true;
    }

    /// <summary>Its materials or flags changed: merge its cell again.</summary>
    public void MarkChanged(MeshRenderer r)
    {
        if (_entries.TryGetValue(r, out Entry? entry))
        {
            CellAt(entry.Cell).Dirty = true;
        }
    }

    public void MarkAll()
    {
        foreach (Cell c in _cells.Values)
        {
            c.Dirty = true;
        }
    }

    /// <summary>Finds renderers that moved or changed their mesh, then merges every cell that needs it.</summary>
    public void Refresh(IRenderBackend backend)
    {
        List<MeshRenderer>? changed = null;
        foreach ((MeshRenderer r, Entry entry) in _entries)
        {
            if (!entry.Matches(r))
            {
                (changed ??= new List<MeshRenderer>()).Add(r);
            }
        }
        if (changed != null)
        {
            foreach (MeshRenderer r in changed)
            {
                Remove(r);
                Add(r);
                CellAt(_entries[r].Cell).Dirty = true;
            }
        }
        CellsRebuilt = 0;
        List<(int, int)>? empty = null;
        foreach (((int, int) key, Cell cell) in _cells)
        {
            if (!cell.Dirty)
            {
                continue;
            }
            cell.Rebuild(key, backend);
            CellsRebuilt++;
            _listsDirty = true;
            if (cell.Members.Count == 0)
            {
                (empty ??= new List<(int, int)>()).Add(key);
            }
        }
        if (empty != null)
        {
            foreach ((int, int) key in empty)
            {
                _cells.Remove(key);
            }
        }
        if (_listsDirty)
        {
            _batches.Clear();
            _leftovers.Clear();
            foreach (Cell cell in _cells.Values)
            {
                _batches.AddRange(cell.Batches);
                _leftovers.AddRange(cell.Leftovers);
            }
            _listsDirty = false;
        }
    }

    private Cell CellAt((int, int) key)
    {
        if (!_cells.TryGetValue(key, out Cell? cell))
        {
            cell = new Cell();
            _cells[key] = cell;
        }
        return cell;
    }

    private static (int, int) CellOf(MeshRenderer r)
    {
        Mesh? mesh = r.Mesh;
        Vector3 centre = mesh == null ? r.Transform.Position : mesh.Bounds.Transform(r.Transform.LocalToWorldMatrix).Center;
        return ((int)MathF.Floor(centre.X / Renderer.StaticCellSize), (int)MathF.Floor(centre.Z / Renderer.StaticCellSize));
    }

    private readonly record struct BatchKey(Material Material, bool CastShadows, bool ReceiveShadows);

    /// <summary>
    /// What a static renderer looked like when merged; a difference means its cell is stale.
    /// The versions up its parent chain are the cheap test; when they moved on, the world
    /// matrix decides, so a pose written again with the same value (a parked car's wheels,
    /// placed every frame) or a parent moved and put back does not merge the cell again.
    /// </summary>
    private sealed class Entry
    {
        private Mesh? _mesh;
        private int _meshVersion;
        private long _stamp;
        private Matrix4x4 _world;

        public Entry(MeshRenderer r, (int X, int Z) cell)
        {
            Cell = cell;
            _mesh = r.Mesh;
            _meshVersion = _mesh?.Version ?? 0;
            _stamp = r.Transform.ChainVersion;
            _world = r.Transform.LocalToWorldMatrix;
        }

        public (int X, int Z) Cell { get; }

        public bool Matches(MeshRenderer r)
        {
            Mesh? mesh = r.Mesh;
            if (mesh != _mesh || (mesh?.Version ?? 0) != _meshVersion)
            {
                return false;
            }
            long stamp = r.Transform.ChainVersion;
            if (stamp == _stamp)
            {
                return true;
            }
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            if (world != _world)
            {
                return false;
            }
            _stamp = stamp;
            return true;
        }
    }

    private sealed class Cell
    {
        public readonly HashSet<MeshRenderer> Members = new();
        public readonly List<StaticBatch> Batches = new();
        public readonly List<MeshRenderer> Leftovers = new();
        public bool Dirty;

        public void Add(MeshRenderer r)
        {
            Members.Add(r);
            Dirty = true;
        }

        public void Remove(MeshRenderer r)
        {
            Members.Remove(r);
            Dirty = true;
        }

        public void Rebuild((int X, int Z) key, IRenderBackend backend)
        {
            foreach (StaticBatch old in Batches)
            {
                backend.ReleaseMesh(old.Mesh);
            }
            Batches.Clear();
            Leftovers.Clear();
            Dirty = false;
            var groups = new Dictionary<BatchKey, (MeshBuilder Builder, List<MeshRenderer> Sources)>();
            foreach (MeshRenderer r in Members)
            {
                Mesh? mesh = r.Mesh;
                if (mesh == null || mesh.VertexCount == 0)
                {
                    continue;
                }
                if (!IsMergeable(r, mesh))
                {
                    Leftovers.Add(r);
                    continue;
                }
                Matrix4x4 world = r.Transform.LocalToWorldMatrix;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    Material? material = r.MaterialForSubMesh(s);
                    if (material == null || mesh.SubMeshSpan(s).IsEmpty)
                    {
                        continue;
                    }
                    var batchKey = new BatchKey(material, r.CastShadows, r.ReceiveShadows);
                    if (!groups.TryGetValue(batchKey, out var group))
                    {
                        group = (new MeshBuilder(), new List<MeshRenderer>());
                        groups[batchKey] = group;
                    }
                    int adding = MeshBuilder.CountVertices(mesh, s);
                    if (group.Builder.VertexCount > 0 && group.Builder.VertexCount + adding > Renderer.MaxBatchVertices)
                    {
                        Batches.Add(Flush(key, batchKey, group));
                        group = (new MeshBuilder(), new List<MeshRenderer>());
                        groups[batchKey] = group;
                    }
                    group.Builder.Append(mesh, s, world);
                    if (group.Sources.Count == 0 || group.Sources[^1] != r)
                    {
                        group.Sources.Add(r);
                    }
                }
            }
            foreach ((BatchKey batchKey, var group) in groups)
            {
                if (group.Builder.VertexCount > 0)
                {
                    Batches.Add(Flush(key, batchKey, group));
                }
            }
        }

        private static StaticBatch Flush((int X, int Z) cell, BatchKey key, (MeshBuilder Builder, List<MeshRenderer> Sources) group)
        {
            Mesh mesh = group.Builder.ToMesh($"Static batch {key.Material.Name} ({cell.X}, {cell.Z})");
            return new StaticBatch(mesh, key.Material, key.CastShadows, key.ReceiveShadows, group.Sources.ToArray());
        }

        /// <summary>Only opaque geometry that keeps its vertices is merged.</summary>
        private static bool IsMergeable(MeshRenderer r, Mesh mesh)
        {
            if (mesh.IsDynamic)
            {
                return false;
            }
            for (int i = 0; i < r.MaterialCount; i++)
            {
                Material? m = r.GetSharedMaterial(i);
                if (m != null && m.IsTransparent)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
