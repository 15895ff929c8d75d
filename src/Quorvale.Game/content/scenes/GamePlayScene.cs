using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The open-city scene ("GamePlay", what FREE DRIVE then DRIVE loads): the city, the sun,
/// sky and haze, the player camera, the on-screen driving controls, and the gameplay
/// controller with its screens (<see cref="GamePlayScreens"/>), which puts the stored roster
/// car on a random spawn point when it starts. It is built in steps (read the files, build the
/// city, the rest), so the menu's loading screen keeps drawing. The city is the
/// <see cref="CityTemplate"/>'s business and the car's start <see cref="PlayerSpawn"/>'s.
/// The traffic (<see cref="TrafficManager"/>) and the designer's overlay (F4, F5:
/// <see cref="DesignerOverlay"/>) are objects of their own.
/// </summary>
public static class GamePlayScene
{
    public const string SceneName = MenuManager.GamePlayScene;

    /// <summary>Far clip when the stored setting is out of any sensible range.</summary>
    public const float DefaultFarClip = 300f;

    public static readonly Colour SkyColour = new(0.29f, 0.51f, 0.84f);
    public static readonly Colour HorizonColour = new(0.80f, 0.85f, 0.90f);

    public static IEnumerable<float> Build(Scene scene)
    {
        PlayerCars.Register(scene.Host);
        IReadOnlyList<PlacementSet> files = CityTemplate.Load();
        yield return 0.3f;

        SceneObject city = CityTemplate.Build(scene, files);
        yield return 0.8f;

        Sunlight(scene);
        Eye(scene);
        GamePlayScreens.Build(scene, city, DrivingControlsLayout.Create(scene));
        TrafficManager traffic = Traffic(scene, city);
        scene.CreateObject("Designer Overlay").AddComponent<DesignerOverlay>().Lanes = traffic.Network;
        yield return 1f;
    }

    /// <summary>The traffic, on the city's lanes and obeying its signals; it reads its settings itself.</summary>
    public static TrafficManager Traffic(Scene scene, SceneObject city)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(city);
        SceneObject holder = scene.CreateObject("Traffic");
        TrafficManager traffic = holder.AddComponent<TrafficManager>();
        traffic.Network = TrafficNetwork.From(city);
        traffic.Signals = city.GetComponentsInChildren<TrafficSignals>().FirstOrDefault();
        return traffic;
    }

    private static void Sunlight(Scene scene)
    {
        Renderer.For(scene.Host).Environment = new RenderEnvironment
        {
            AmbientSky = new Colour(0.43f, 0.49f, 0.58f),
            AmbientGround = new Colour(0.26f, 0.24f, 0.21f),
        };
        SceneObject sun = scene.CreateObject("Sun");
        // Late afternoon from the south-west: long shadows across the avenues, warm faces on the towers.
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Colour = new Colour(1f, 0.93f, 0.8f);
    }

    private static void Eye(Scene scene)
    {
        SceneObject eye = scene.CreateObject("PlayerCamera");
        eye.Tag = Camera.MainCameraTag;
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        float far = PrefManager.SettingCameraFar;
        camera.FarClip = float.IsFinite(far) && far is >= 100f and <= 2000f ? far : DefaultFarClip;
        camera.BackgroundColour = SkyColour;
        camera.HorizonColour = HorizonColour;
        camera.FogStart = 0.45f;
        eye.AddComponent<PlayerCamera>();
    }
}
