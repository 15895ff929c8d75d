namespace Quorvale.Engine.Rendering;

/// <summary>Static geometry of one material in one area of the map, merged in world space into one mesh.</summary>
internal sealed class StaticBatch
{
    public StaticBatch(Mesh mesh, Material material, bool castShadows, bool receiveShadows, MeshRenderer[] sources)
    {
        Mesh = mesh;
        Material = material;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
        Sources = sources;
        Bounds = mesh.Bounds;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public bool CastShadows { get; }

    public bool ReceiveShadows { get; }

    public MeshRenderer[] Sources { get; }

    public Bounds Bounds { get; }
}
