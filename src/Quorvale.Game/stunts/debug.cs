using Quorvale.Engine.UI;

namespace Quorvale.Game.Stunts;

#pragma warning disable CS8981 // The record and its fields keep the names the demo scene's panel is wired to.
/// <summary>The demo scene's tuning panel: six toggles the spawner reads every frame.</summary>
public sealed class debug
{
    /// <summary>Traction control on every demo vehicle.</summary>
    public Toggle? TC;

    /// <summary>Drone cars shown.</summary>
    public Toggle? droneCars;

    /// <summary>Drones get angry when rammed.</summary>
    public Toggle? angryDrones;

    /// <summary>Manual gearbox (never on a mobile platform).</summary>
    public Toggle? manual;

    /// <summary>Air-control torques.</summary>
    public Toggle? stuntMode;

    public Toggle? driftAssist;
}
#pragma warning restore CS8981
