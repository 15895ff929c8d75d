using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The garage's ambient light, set while the stage is up and given back when it goes, so
/// the next scene starts with the light it had before (the renderer's ambient is the
/// host's, not the scene's).
/// </summary>
public sealed class GarageAmbience : Behaviour
{
    private RenderEnvironment? _before;

    public Colour AmbientSky { get; set; } = new(0.3f, 0.32f, 0.38f);

    public Colour AmbientGround { get; set; } = new(0.12f, 0.12f, 0.14f);

    protected override void OnEnabled()
    {
        Renderer renderer = Renderer.For(Host);
        _before ??= renderer.Environment;
        renderer.Environment = new RenderEnvironment { AmbientSky = AmbientSky, AmbientGround = AmbientGround };
    }

    protected override void OnDisabled()
    {
        if (_before != null && Host.GetSystem<Renderer>() is { } renderer)
        {
            renderer.Environment = _before;
            _before = null;
        }
    }
}
