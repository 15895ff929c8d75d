namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Physics layers of placed things. Level triggers (checkpoints, access points, bays, the
/// sea, mystery boxes, posts …) have a layer of their own so that a scene can keep whole
/// groups of bodies out of them, as the city's traffic is.
/// </summary>
public static class PlacementLayers
{
    public const int LevelTriggers = 8;
}
