using Quorvale.Game.Content.Vehicles;

namespace Quorvale.Game.Content.Roster;

/// <summary>One roster car's set-up: the vehicle model's part and the roster's own.</summary>
public sealed record RosterCarSetup(VehicleSetup Setup, RosterExtras Extras)
{
    public string Name => Setup.Name;
}
