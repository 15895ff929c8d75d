using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Content.City;

/// <summary>
/// The open city the "GamePlay" scene drives in, made from three placement files: the
/// generated streets, blocks and harbour ("city") and traffic lanes ("city-traffic"), both
/// written by tools/Quorvale.CityGenerator, and the hand-placed spawn points, access
/// points, ramp park, posts and mystery boxes ("city-places"). All are built under one
/// root, "GameCity", which the gameplay controller switches on; it holds geometry, lanes
/// and trigger volumes only, no controller of its own but the traffic signals' clock.
/// </summary>
public static class CityTemplate
{
    public const string RootName = "GameCity";
    public const string GeneratedFile = "city";
    public const string TrafficFile = "city-traffic";
    public const string PlacesFile = "city-places";

    public static readonly IReadOnlyList<string> Files = new[] { GeneratedFile, TrafficFile, PlacesFile };

    /// <summary>
    /// The basic kinds and the city's own (traffic lanes), with posts that fall when the
    /// player hits them. The city is set in late-afternoon sun, so its street lamps show
    /// their glowing heads but cast no light unless <paramref name="lampLights"/> asks: the
    /// lit shader takes the eight nearest lights for every pixel, and the lamps' made the
    /// city's static frame about 1.35 times as slow (CityBench).
    /// </summary>
    public static PlacementRegistry CreateRegistry(bool lampLights = false)
    {
        PlacementRegistry registry = PlacementRegistry.CreateBasic();
        TrafficNetwork.Register(registry);
        PlacementKind post = registry[GeometryKinds.Post];
        registry.Replace(post.WithBuild(b =>
        {
            post.Build(b);
            b.Object.AddComponent<PosteTrigger>();
        }));
        if (!lampLights)
        {
            PlacementKind lamp = registry[GeometryKinds.Lamp];
            registry.Replace(lamp.WithBuild(b =>
            {
                lamp.Build(b);
                foreach (Light light in b.Object.GetComponentsInChildren<Light>(includeInactive: true))
                {
                    light.Enabled = false;
                }
            }));
        }
        return registry;
    }

    /// <summary>Reads and checks the files (the slow half of a load, before anything is built).</summary>
    public static IReadOnlyList<PlacementSet> Load(PlacementRegistry? registry = null)
    {
        registry ??= CreateRegistry();
        return Files.Select(f => PlacementLoader.LoadContent(f, registry)).ToArray();
    }

    /// <summary>Builds the city from loaded files under a new "GameCity" root of the scene.</summary>
    public static SceneObject Build(Scene scene, IReadOnlyList<PlacementSet> files)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(files);
        SceneObject root = scene.CreateObject(RootName);
        foreach (PlacementSet set in files)
        {
            scene.Host.Instantiate(set.Template, Vector3.Zero, Quaternion.Identity, root.Transform);
        }
        return root;
    }

    /// <summary>Loads both files and builds the city.</summary>
    public static SceneObject Build(Scene scene) => Build(scene, Load());

    /// <summary>Every placed object of a kind in a built city, the generated file's first.</summary>
    public static IReadOnlyList<PlacedObject> OfKind(SceneObject city, string kind) =>
        city.GetComponentsInChildren<PlacementRoot>(includeInactive: true).SelectMany(r => r.OfKind(kind)).ToArray();

    /// <summary>The city's spawn points, where the player's car is put.</summary>
    public static IReadOnlyList<Transform> SpawnPoints(SceneObject city) =>
        OfKind(city, MarkerKinds.Spawn).Select(p => p.Transform).ToArray();
}
