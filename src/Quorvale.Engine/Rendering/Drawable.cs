using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// A component the renderer draws (meshes, sprites, particles, text). It joins the
/// host's <see cref="Renderer"/> while it is enabled on a live object and leaves it when
/// disabled, deactivated or destroyed, so only what is active is ever drawn.
/// </summary>
public abstract class Drawable : Behaviour
{
    /// <summary>Drawn into the sun's shadow map.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Darkened where the sun's shadow falls.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when some camera drew it in the last rendered frame (it passed culling).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Position in the renderer's list, for removal without a search.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The box around what it draws, in world space, as of now.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnComponentActivated() => Renderer.For(Host).Register(this);

    protected internal override void OnComponentDeactivated()
    {
        Host.GetSystem<Renderer>()?.Unregister(this);
        IsVisible = false;
    }

    /// <summary>Adds what this draws to a view being built; the builder culls.</summary>
    internal abstract void Collect(ViewBuilder builder);
}
