using System.Numerics;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with the
/// material in slot i (a mesh with more sub-meshes than slots draws the extra ones with
/// the last material; empty slots draw nothing).
///
/// <see cref="SharedMaterials"/> are the materials as assigned, possibly used by other
/// renderers too. <see cref="Materials"/> (and <see cref="Material"/>) first swap each slot
/// for this renderer's own copy, so changing it affects this renderer alone; the copy is
/// made once per slot and kept until the slot is assigned again.
///
/// A static renderer (<see cref="IsStatic"/>) is merged with other static geometry of the
/// same material into a few large meshes; it must not move while static.
/// </summary>
public sealed class MeshRenderer : Drawable
{
    private Material?[] _materials = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();
    private bool _isStatic;
    private MeshFilter? _filter;

    /// <summary>The materials by slot, as assigned (a copy of the list; the materials themselves are live).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            MaterialsChanged();
        }
    }

    /// <summary>Slot 0 as assigned.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copies of every slot's material, made on first read.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
            {
                MakeOwn(i);
            }
            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>This renderer's own copy of slot 0.</summary>
    public Material? Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    public int MaterialCount => _materials.Length;

    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    /// <summary>This renderer's own copy of a slot's material (null for an empty or missing slot).</summary>
    public Material? GetMaterial(int slot)
    {
        if ((uint)slot >= (uint)_materials.Length)
        {
            return null;
        }
        MakeOwn(slot);
        return _materials[slot];
    }

    /// <summary>Assigns one slot, growing the list when needed.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            Array.Resize(ref _owned, slot + 1);
        }
        _materials[slot] = material;
        _owned[slot] = false;
        MaterialsChanged();
    }

    /// <summary>True when the slot holds this renderer's own copy rather than an assigned material.</summary>
    public bool HasOwnMaterial(int slot) => (uint)slot < (uint)_owned.Length && _owned[slot];

    /// <summary>Merged into the static batches; set it on geometry that never moves (buildings, roads).</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic != value)
            {
                _isStatic = value;
                Host.GetSystem<Renderer>()?.RendererStaticChanged(this);
            }
        }
    }

    /// <summary>The mesh drawn: the shared mesh of the filter on this object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }
            return _filter?.SharedMesh;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = Mesh;
            return mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The material a sub-mesh is drawn with, or null to skip it.</summary>
    internal Material? MaterialForSubMesh(int subMesh)
    {
        if (_materials.Length == 0)
        {
            return null;
        }
        return _materials[Math.Min(subMesh, _materials.Length - 1)];
    }

    internal override void Collect(ViewBuilder builder)
    {
        Mesh? mesh = Mesh;
        if (mesh == null || mesh.VertexCount == 0 || _materials.Length == 0)
        {
            return;
        }
        Matrix4x4 world = builder.WorldMatrix(Transform);
        Bounds bounds = mesh.Bounds.Transform(world);
        builder.AddMesh(this, mesh, world, bounds);
    }

    private void MakeOwn(int slot)
    {
        Material? shared = _materials[slot];
        if (shared == null || _owned[slot])
        {
            return;
        }
        _materials[slot] = new Material(shared) { Name = shared.Name + " (Instance)" };
        _owned[slot] = true;
        MaterialsChanged();
    }

    private void MaterialsChanged()
    {
        if (_isStatic && !IsDestroyed)
        {
            Host.GetSystem<Renderer>()?.RendererStaticChanged(this);
        }
    }
}
