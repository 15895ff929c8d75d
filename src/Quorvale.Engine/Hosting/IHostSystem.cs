using Quorvale.Engine.Core;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// An engine service driven by the frame loop (physics world, renderer, audio mixer,
/// network polling). Each hook has an empty default so a system implements only what it needs.
/// </summary>
public interface IHostSystem
{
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
