using Quorvale.Engine.Core;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// An engine service driven by the frame loop (physics world, renderer, audio mixer,
/// network polling). Each hook has an empty default so a system implements only what it needs.
/// </summary>
public interface IHostSystem
{
    /// <summary>
    /// Systems run their hooks in ascending order, ties in the order they were added.
    /// It matters for drawing: the 3D renderer (0) draws before the UI (<see cref="UiOrder"/>),
    /// whichever of the two a scene happened to create first.
    /// </summary>
    int Order => 0;

    /// <summary>The order of the UI system: drawn over everything else.</summary>
    public const int UiOrder = 1000;

    /// <summary>At the top of the frame, after input, before starts (network events arrive here).</summary>
    void BeginFrame(Host host)
    {
    }

    /// <summary>After the behaviours' physics-step hooks of one step: advance the simulation, deliver contacts.</summary>
    void PhysicsStep(Host host, float fixedDeltaTime)
    {
    }

    /// <summary>After late frame hooks: the frame's state is final (cameras placed, transforms interpolated).</summary>
    void LateFrame(Host host)
    {
    }

    /// <summary>Draw the frame (renderer, then UI on top).</summary>
    void Render(Host host)
    {
    }

    /// <summary>After destroys and scene loads (audio mixing, sending network state).</summary>
    void EndFrame(Host host)
    {
    }

    /// <summary>A scene was unloaded; its objects are gone.</summary>
    void SceneUnloaded(Host host, Scene scene)
    {
    }
}
