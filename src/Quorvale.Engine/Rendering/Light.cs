using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// A light shining along its object's +Z. The brightest enabled directional light is the
/// sun (and casts the shadows); point and spot lights nearest the camera light the
/// surfaces around them, up to <see cref="Renderer.MaxLocalLights"/> at a time.
/// </summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 30f;

    public LightType Type { get; set; } = LightType.Directional;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Brightness multiplier (never negative); brake lamps fade it between 0 and 8.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Reach of a point or spot light in metres.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.01f, value) : 10f;
    }

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 30f;
    }

    /// <summary>Whether a sun casts shadows (when the quality settings have shadows on).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnComponentActivated() => Renderer.For(Host).Register(this);

    protected internal override void OnComponentDeactivated() => Host.GetSystem<Renderer>()?.Unregister(this);
}
