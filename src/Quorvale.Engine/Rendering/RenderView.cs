using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Everything a backend needs to draw one camera's view, already culled and sorted:
/// matrices, clear, fog, lights, shadow set-up and the lists to draw in order. The
/// renderer builds it without any graphics library, so headless tests can read it.
/// Matrices use the System.Numerics row-vector convention; backends transpose them.
/// </summary>
public sealed class RenderView
{
    internal readonly List<DrawItem> OpaqueList = new();
    internal readonly List<DrawItem> TransparentList = new();
    internal readonly List<DrawItem> ShadowCasterList = new();
    internal readonly List<ParticleSystem> ParticleList = new();
    internal readonly List<TextLabel> LabelList = new();
    internal readonly List<LocalLight> LightList = new();

    internal RenderView(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; internal set; }

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Matrix4x4 ViewProjection { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    /// <summary>Camera right and up in world space, for billboards.</summary>
    public Vector3 CameraRight { get; internal set; }

    public Vector3 CameraUp { get; internal set; }

    public Vector3 CameraForward { get; internal set; }

    public PixelRect Viewport { get; internal set; }

    public CameraClearMode ClearMode { get; internal set; }

    public Colour SkyColour { get; internal set; }

    public Colour HorizonColour { get; internal set; }

    public Colour BackgroundColour { get; internal set; }

    /// <summary>Objects beyond this are not drawn: the far clip times the quality level's draw distance.</summary>
    public float DrawDistance { get; internal set; }

    public bool FogEnabled { get; internal set; }

    public float FogStart { get; internal set; }

    public float FogEnd { get; internal set; }

    public Colour FogColour { get; internal set; }

    public bool HasSun { get; internal set; }

    /// <summary>The direction sunlight travels (unit).</summary>
    public Vector3 SunDirection { get; internal set; }

    /// <summary>Sun colour times intensity.</summary>
    public Colour SunColour { get; internal set; }

    public Colour AmbientSky { get; internal set; }

    public Colour AmbientGround { get; internal set; }

    public bool ShadowsEnabled { get; internal set; }

    public int ShadowMapSize { get; internal set; }

    public float ShadowDistance { get; internal set; }

    /// <summary>World to the shadow map's clip space.</summary>
    public Matrix4x4 ShadowViewProjection { get; internal set; }

    public Matrix4x4 ShadowView { get; internal set; }

    public Matrix4x4 ShadowProjection { get; internal set; }

    /// <summary>Opaque sub-meshes, nearest first.</summary>
    public IReadOnlyList<DrawItem> Opaque => OpaqueList;

    /// <summary>Transparent and additive sub-meshes, farthest first.</summary>
    public IReadOnlyList<DrawItem> Transparent => TransparentList;

    /// <summary>Opaque sub-meshes inside the sun's shadow volume, whether or not the camera sees them.</summary>
    public IReadOnlyList<DrawItem> ShadowCasters => ShadowCasterList;

    /// <summary>Particle systems with live particles, farthest first.</summary>
    public IReadOnlyList<ParticleSystem> Particles => ParticleList;

    public IReadOnlyList<TextLabel> Labels => LabelList;

    /// <summary>Point and spot lights lighting this view, nearest first, at most <see cref="Renderer.MaxLocalLights"/>.</summary>
    public IReadOnlyList<LocalLight> Lights => LightList;

    internal void Clear()
    {
        OpaqueList.Clear();
        TransparentList.Clear();
        ShadowCasterList.Clear();
        ParticleList.Clear();
        LabelList.Clear();
        LightList.Clear();
    }
}
