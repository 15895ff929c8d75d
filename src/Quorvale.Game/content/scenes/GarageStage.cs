using Quorvale.Engine.Core;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The 3D garage behind the menu, built from the placement file "garage"
/// (content/data/placement/garage.json): studio, turntable, lamps and the orbit camera.
/// What the menu needs from it is found here by id: the turntable's spawn point and the
/// camera rig.
/// </summary>
public sealed class GarageStage
{
    public const string FileName = "garage";
    public const string TurntableId = "turntable";
    public const string CameraId = "camera";

    private GarageStage(PlacementRoot root, Transform? spawnPoint, DragMouseOrbit? orbit)
    {
        Root = root;
        SpawnPoint = spawnPoint;
        Orbit = orbit;
    }

    public PlacementRoot Root { get; }

    /// <summary>Where the shown car stands: on the turntable.</summary>
    public Transform? SpawnPoint { get; }

    public DragMouseOrbit? Orbit { get; }

    /// <summary>The registry the stage file is read with: the basic kinds and the garage's own.</summary>
    public static PlacementRegistry Registry()
    {
        PlacementRegistry registry = PlacementRegistry.CreateBasic();
        GarageStageKinds.RegisterAll(registry);
        return registry;
    }

    /// <summary>Builds the stage under <paramref name="parent"/> from the stage file.</summary>
    public static GarageStage Build(SceneObject parent) => Build(parent, PlacementLoader.LoadContent(FileName, Registry()));

    public static GarageStage Build(SceneObject parent, PlacementSet set)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(set);
        SceneObject stage = parent.Host.Instantiate(set.Template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent.Transform);
        // The garage is lit by its lamps; the hemisphere only keeps the shadows from going black.
        stage.AddComponent<GarageAmbience>();
        PlacementRoot root = stage.GetComponent<PlacementRoot>()!;
        Transform? spawn = root.Find(TurntableId)?.Transform.Find(GarageStageKinds.SpawnPointName);
        DragMouseOrbit? orbit = root.Find(CameraId)?.Object.GetComponent<DragMouseOrbit>();
        if (spawn == null || orbit == null)
        {
            Log.Warning($"The garage stage '{set.File}' has no '{TurntableId}' turntable or '{CameraId}' orbit camera; the garage shows no car or no view.");
        }
        return new GarageStage(root, spawn, orbit);
    }
}
