using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Frontend;

/// <summary>A body paint slot: a renderer and the slot of its material list that takes the body colour.</summary>
public sealed class VehicleMaterial
{
    public int materialIndex;

    public MeshRenderer? renderer;
}
