/*
 * Captures a view's settings and lists in the constructor, when NullRenderBackend.DrawView
 * receives it; EndFrame then publishes the frame's records as LastFrame.
 */
namespace Quorvale.Engine.Rendering;

/// <summary>A copy of one view as the null backend received it.</summary>
public sealed class RecordedView
{
    internal RecordedView(RenderView view)
    {
        Camera = view.Camera;
        Viewport = view.Viewport;
        DrawDistance = view.DrawDistance;
        FogEnd = view.FogEnd;
        HasSun = view.HasSun;
        ShadowsEnabled = view.ShadowsEnabled;
        // Copied because RenderView.Clear empties the same list objects these properties expose;
        // holding them would let a recorded frame change later.
        Opaque = view.Opaque.ToArray();
        Transparent = view.Transparent.ToArray();
        ShadowCasters = view.ShadowCasters.ToArray();
        Particles = view.Particles.ToArray();
        Labels = view.Labels.ToArray();
        Lights = view.Lights.ToArray();
    }

    public Camera Camera { get; }

    public PixelRect Viewport { get; }

    public float DrawDistance { get; }

    public float FogEnd { get; }

    public bool HasSun { get; }

    public bool ShadowsEnabled { get; }

    public IReadOnlyList<DrawItem> Opaque { get; }

    public IReadOnlyList<DrawItem> Transparent { get; }

    public IReadOnlyList<DrawItem> ShadowCasters { get; }

    /// <summary>
    /// Only the list is a snapshot: the systems are live references, so a ParticleCount read later
    /// gives the count at that time.
    /// </summary>
    public IReadOnlyList<ParticleSystem> Particles { get; }

    public IReadOnlyList<TextLabel> Labels { get; }

    public IReadOnlyList<LocalLight> Lights { get; }
}
