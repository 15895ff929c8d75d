namespace Quorvale.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="SharedMesh"/>
/// is the asset, possibly shared by many objects; <see cref="Mesh"/> gives this object its
/// own copy on first use, so bending one car's body never dents every car of that model.
/// </summary>
public sealed class MeshFilter : Core.Component
{
    private Mesh? _shared;
    private bool _ownsMesh;

    public Mesh? SharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: a copy of the shared one made on first read.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_shared != null && !_ownsMesh)
            {
                _shared = _shared.Clone(_shared.Name + " (Instance)");
                _ownsMesh = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _ownsMesh = value != null;
        }
    }
}
