using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// Where a roster car keeps the parts its look is changed on: the body paint slots
/// (renderer and material slot), glass, rim and caliper materials, the two tyre-smoke
/// materials, the spoiler variants (exactly one shown), each wheel's rim, caliper and tyre
/// sizes, the tyre-smoke display and the passenger seat. The car's look controller reads
/// its references from here.
/// </summary>
public sealed class CustomizationParts : Component
{
    public List<(MeshRenderer Renderer, int MaterialIndex)> BodySlots { get; } = new();

    public Material? GlassMaterial { get; set; }

    public Material? RimMaterial { get; set; }

    public Material? CaliperMaterial { get; set; }

    /// <summary>The tyre-smoke display's material.</summary>
    public Material? SmokeMaterial { get; set; }

    /// <summary>The wheel-slip smoke's material, shared with the car controller's slip smoke.</summary>
    public Material? SlipSmokeMaterial { get; set; }

    public List<SceneObject> Spoilers { get; } = new();

    public List<TyreCustomization> Wheels { get; } = new();

    /// <summary>The tyre-smoke effect shown while its colour is edited.</summary>
    public SceneObject? WheelSmokes { get; set; }

    /// <summary>Where a taxi passenger sits.</summary>
    public Transform? PassengerSeat { get; set; }

    /// <summary>The wheel design the car comes with (an index into the changeable-wheels list).</summary>
    public int DefaultWheelIndex { get; set; }

    /// <summary>The car's id: its place in the roster and the number in its per-car keys.</summary>
    public int CarId { get; set; }

    /// <summary>The rim colour the car comes with.</summary>
    public Colour RimColour { get; set; } = Colour.White;

    /// <summary>The caliper colour the car comes with.</summary>
    public Colour CaliperColour { get; set; } = Colour.White;
}
