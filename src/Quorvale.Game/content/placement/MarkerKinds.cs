namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Places with no body of their own: spawn points (where cars are put), waypoints (a
/// chain through <c>next</c>) and routes (an ordered list of waypoints, for traffic).
/// Their <see cref="PlacedObject"/> and transform are all there is to them.
/// </summary>
public static class MarkerKinds
{
    public const string Spawn = "spawn";
    public const string Waypoint = "waypoint";
    public const string Route = "route";

    public static void RegisterAll(PlacementRegistry registry)
    {
        registry.Register(new PlacementKind(Spawn, Array.Empty<PlacementField>(), NothingMore));
        registry.Register(new PlacementKind(Waypoint, new[] { PlacementField.Reference("next", false, Waypoint) }, NothingMore));
        registry.Register(new PlacementKind(Route, new[]
        {
            PlacementField.References("waypoints", true, Waypoint),
            PlacementField.Flag("loop"),
        }, NothingMore, needsPose: false));
    }

    private static void NothingMore(PlacementBuild build)
    {
    }
}
