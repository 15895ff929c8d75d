using Quorvale.Engine.Core;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Tracks;

/// <summary>The race tracks in the set-up screen's order, each its own scene built from its placement file.</summary>
public static class RaceTracks
{
    public static readonly IReadOnlyList<RaceTrack> All = new[]
    {
        new RaceTrack("City Circuit", "CityCircuit", "city-circuit", 0, true, new Colour(0.36f, 0.55f, 0.82f), new[] { "Coupe", "Sport", "Muscle", "Compact", "Coupe" }),
        new RaceTrack("Coast Road", "CoastRoad", "coast-road", 5000, false, new Colour(0.42f, 0.64f, 0.90f), new[] { "Sport", "Coupe", "Muscle", "Sport", "Compact" }),
        new RaceTrack("Rally Loop", "RallyLoop", "rally-loop", 12000, false, new Colour(0.55f, 0.62f, 0.72f), new[] { "Sport", "Coupe", "Muscle", "Compact", "Sport" }),
    };

    public static void RegisterScenes(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (RaceTrack track in All)
        {
            scenes.Register(track.SceneName, scene => TrackScene.Build(scene, track));
        }
    }

    /// <summary>The set-up screen's records: names, scenes, prices, and the picture and length drawn from each track's file.</summary>
    public static List<MenuTrack> MenuTracks() => All.Select(t =>
    {
        TrackOutline outline = TrackOutline.Read(t.PlacementFile);
        return new MenuTrack
        {
            name = t.Name,
            sceneName = t.SceneName,
            trackLength = outline.LengthText,
            image = outline.Line.Count > 0 ? TrackPreview.Paint(outline, t.Name + " preview").Sprite : null,
            price = t.Price,
            unlocked = t.OpenFromStart,
        };
    }).ToList();
}
