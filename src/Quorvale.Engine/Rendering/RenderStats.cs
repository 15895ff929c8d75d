namespace Quorvale.Engine.Rendering;

/// <summary>Counts from the last rendered frame, summed over its cameras.</summary>
public sealed class RenderStats
{
    public int Views { get; internal set; }

    /// <summary>Sub-meshes drawn (each static batch counts once).</summary>
    public int DrawItems { get; internal set; }

    public int StaticBatchesDrawn { get; internal set; }

    public int CulledByFrustum { get; internal set; }

    public int CulledByDistance { get; internal set; }

    public int ShadowCasters { get; internal set; }

    public int Particles { get; internal set; }

    public int Labels { get; internal set; }

    internal void Reset()
    {
        Views = 0;
        DrawItems = 0;
        StaticBatchesDrawn = 0;
        CulledByFrustum = 0;
        CulledByDistance = 0;
        ShadowCasters = 0;
        Particles = 0;
        Labels = 0;
    }
}
