using Quorvale.Engine.Core;
using Quorvale.Game.Platform.Racing;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// One race track as the game ships it: the name shown (also its stored unlock key), its
/// scene, its placement file, its price and whether it is open from the start, the sky it
/// is raced under, and the opponents' cars.
/// </summary>
public sealed record RaceTrack(
    string Name,
    string SceneName,
    string PlacementFile,
    int Price,
    bool OpenFromStart,
    Colour Sky,
    IReadOnlyList<string> OpponentModels)
{
    /// <summary>The race the scene runs when no set-up is handed over.</summary>
    public RaceSettings Own { get; init; } = new();
}
