using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Light that comes from everywhere: a hemisphere of ambient colour (sky above, ground
/// below) that fills the shadowed sides. Scenes set it on the renderer when they build.
/// </summary>
public sealed class RenderEnvironment
{
    public Colour AmbientSky { get; set; } = new(0.42f, 0.47f, 0.55f);

    public Colour AmbientGround { get; set; } = new(0.22f, 0.20f, 0.18f);
}
