/*
 * Assembles a race scene in three steps, each ending in a yielded progress value: load the
 * placement file, instantiate it under the track root, then add light, camera, controls, manager
 * and screens. The order matters because Manager finds the road, grid, gates and camera points by
 * searching the instantiated root, and it takes the camera that Eye made. RaceScreens.Build comes
 * last, when the manager has been filled in.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Gameplay.Behaviours;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// A race track's scene: the track from its placement file, sun and sky, the player's
/// chase camera and the countdown's cameras, the on-screen driving controls, the race music,
/// and the racing kit (<see cref="RaceManager"/>) set up from the track's placed circuit,
/// grid, gates and timings, with its screens (<see cref="RaceScreens"/>). Built in steps so
/// a loading screen keeps drawing.
/// </summary>
public static class TrackScene
{
    public const string TrackRootName = "Track";
    public const string ManagerName = "RaceManager";

    /// <summary>
    /// An iterator, so nothing runs until the caller enumerates it, not even the null checks. The
    /// caller must enumerate to the end to get a complete scene.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, RaceTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        PlayerCars.Register(scene.Host);
        DemoVehicles.Register();
        PlacementSet file = PlacementLoader.LoadContent(track.PlacementFile, TrackKinds.CreateRegistry());
        yield return 0.3f;

        SceneObject root = scene.CreateObject(TrackRootName);
        // Parenting the placed objects to this root is what lets Manager reach them through its
        // child searches.
        scene.Host.Instantiate(file.Template, Vector3.Zero, Quaternion.Identity, root.Transform);
        yield return 0.7f;

        Sunlight(scene);
        Camera eye = Eye(scene, track);
        DrivingControls controls = DrivingControlsLayout.Create(scene);
        RaceManager manager = Manager(scene, track, root, eye);
        manager.driveControlsCanvas = controls.Canvas;
        RaceScreens.Build(scene, manager, root);
        yield return 1f;
    }

    /// <summary>
    /// Fills the manager in two parts: what depends only on the track's settings, then what is
    /// measured against the road. Without a road only the first part is done.
    /// </summary>
    private static RaceManager Manager(Scene scene, RaceTrack track, SceneObject root, Camera eye)
    {
        SceneObject holder = scene.CreateObject(ManagerName);
        holder.AddComponent<HapticFeedback>();
        holder.AddComponent<HapticsHub>();
        RaceManager manager = holder.AddComponent<RaceManager>();
        manager.sceneName = track.SceneName;
        manager.sceneSettings = track.Own;
        manager.playerCamera = eye;
        manager.audioSource = holder.AddComponent<AudioSource>();
        // OfType drops null results, so a model that gives no template is left out and the
        // opponent list may be shorter than the track's.
        manager.opponentCars = track.OpponentModels.Select(DemoVehicles.Load).OfType<Template>().ToList();

        SceneObject musicHolder = scene.CreateObject("Race Sound Manager");
        RaceSoundManager sound = musicHolder.AddComponent<RaceSoundManager>();
        sound.music = musicHolder.AddComponent<AudioSource>();
        sound.music.Clip = GameClips.Get(GameClips.GamePlayMusic);

        // Searches the whole tree at each call, inactive objects included, and returns an empty
        // list when the kind is not placed.
        IReadOnlyList<PlacedObject> Of(string kind) =>
            root.GetComponentsInChildren<PlacementRoot>(includeInactive: true).SelectMany(r => r.OfKind(kind)).ToArray();

        TrackLine? line = root.GetComponentsInChildren<TrackLine>(includeInactive: true).FirstOrDefault();
        IReadOnlyList<PlacedObject> starts = Of(TrackKinds.StartLine);
        PlacedObject? start = starts.Count > 0 ? starts[0] : null;
        if (line == null || line.Points.Count < 3)
        {
            // The manager is returned without circuit, grid, gates or countdown cameras, and Build
            // still goes on to make the screens for it.
            Log.Warning($"Track '{track.SceneName}' has no road; there is nothing to race on.");
            return manager;
        }
        // With no start line placed, the lap starts at the road's first point, taken in world
        // space like the circuit's other points.
        Vector3 startAt = start?.Transform.Position ?? line.WorldPoints()[0];
        var circuit = new RaceCircuit(line.WorldPoints(), line.Width, startAt);
        manager.circuit = circuit;
        // Without a start line both times keep the manager's own defaults.
        if (start != null)
        {
            manager.checkpointTime = start.GetNumber("checkpointTime");
            manager.eliminationTime = start.GetNumber("eliminationTime");
        }
        manager.gridSlots = Of(TrackKinds.GridSlot).Select(g => (g.Transform.Position, g.Transform.Rotation)).ToList();
        foreach (PlacedObject cp in Of(TrackKinds.Checkpoint))
        {
            // Along is the gate's position projected onto the circuit, so the circuit has to exist
            // before this loop.
            manager.checkpoints.Add((circuit.Project(cp.Transform.Position).Along, cp.GetNumber("bonus")));
            manager.typeObjects.Add((RaceType.Checkpoints, cp.Object));
        }
        // Gates may be placed in any order, so they are sorted by distance: 900, 300, 600 becomes
        // 300, 600, 900. Each bonus moves with its gate because they share a tuple.
        manager.checkpoints.Sort((a, b) => a.Along.CompareTo(b.Along));
        foreach (PlacedObject trap in Of(TrackKinds.SpeedTrap))
        {
            manager.speedTraps.Add(circuit.Project(trap.Transform.Position).Along);
            manager.typeObjects.Add((RaceType.SpeedTrap, trap.Object));
        }

        // The countdown's cameras, one per count, drawn over the chase camera while they show.
        CameraAnimation cameras = holder.AddComponent<CameraAnimation>();
        foreach (PlacedObject point in Of(TrackKinds.CameraPoint))
        {
            // As a child of the placed point, the camera takes its position and direction from it.
            SceneObject cam = point.Object.CreateChild("Countdown Camera");
            Camera c = cam.AddComponent<Camera>();
            c.FieldOfView = 55f;
            c.FarClip = 1200f;
            c.Depth = 1f;
            c.BackgroundColour = track.Sky;
            c.HorizonColour = GamePlaySceneColours.Horizon;
            // Starts hidden, so the chase camera's view is not covered until one of these is
            // switched on.
            cam.SetActive(false);
            cameras.cameras.Add(cam);
        }
        manager.countdownCameras = cameras;
        return manager;
    }

    private static void Sunlight(Scene scene)
    {
        // The ambient light belongs to the host's renderer rather than to an object in this scene,
        // so this replaces whatever environment was set there before.
        Renderer.For(scene.Host).Environment = new RenderEnvironment
        {
            AmbientSky = new Colour(0.45f, 0.50f, 0.58f),
            AmbientGround = new Colour(0.28f, 0.26f, 0.22f),
        };
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(42f, 25f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Colour = new Colour(1f, 0.95f, 0.85f);
    }

    private static Camera Eye(Scene scene, RaceTrack track)
    {
        SceneObject eye = scene.CreateObject("PlayerCamera");
        eye.Tag = Camera.MainCameraTag;
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        float far = PrefManager.SettingCameraFar;
        // A saved distance is used only from 100 to 2000: 800 is kept, while 0, 5000 or NaN
        // becomes 600.
        camera.FarClip = float.IsFinite(far) && far is >= 100f and <= 2000f ? far : 600f;
        camera.BackgroundColour = track.Sky;
        camera.HorizonColour = GamePlaySceneColours.Horizon;
        camera.FogStart = 0.5f;
        eye.AddComponent<PlayerCamera>();
        eye.AddComponent<AudioListener>();
        return camera;
    }
}
