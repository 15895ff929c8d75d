using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Content.Multiplayer;

/// <summary>
/// "GamePlay Multiplayer", the scene a room plays in: the open city (the one free driving
/// uses) with a spawn point per player slot in a queue on the avenue, the sun and the player camera, the on-screen driving controls, the
/// spawner (which puts the local car in as it wakes) and the manager with the pause,
/// settings and loading panels, and the room chat. Other players' cars arrive through the
/// networking service with their nicknames above them.
/// </summary>
public static class MultiplayerScene
{
    public const string SceneName = RoomPanelLayout.GameplaySceneName;

    /// <summary>The placement file of the room's spawn points, one per player slot, in the city.</summary>
    public const string SpawnsFile = "multiplayer-spawns";

    public static IEnumerable<float> Build(Scene scene)
    {
        PlayerCars.Register(scene.Host);
        PlacementRegistry registry = CityTemplate.CreateRegistry();
        IReadOnlyList<PlacementSet> files = CityTemplate.Load(registry);
        PlacementSet slots = PlacementLoader.LoadContent(SpawnsFile, registry);
        yield return 0.3f;

        SceneObject city = CityTemplate.Build(scene, files);
        IReadOnlyList<Transform> spawns = SpawnPoints(scene, city, slots);
        yield return 0.8f;

        Renderer.For(scene.Host).Environment = new RenderEnvironment
        {
            AmbientSky = new Colour(0.43f, 0.49f, 0.58f),
            AmbientGround = new Colour(0.26f, 0.24f, 0.21f),
        };
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Colour = new Colour(1f, 0.93f, 0.8f);

        SceneObject eye = scene.CreateObject("PlayerCamera");
        eye.Tag = Camera.MainCameraTag;
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        float far = PrefManager.SettingCameraFar;
        camera.FarClip = float.IsFinite(far) && far is >= 100f and <= 2000f ? far : GamePlayScene.DefaultFarClip;
        camera.BackgroundColour = GamePlayScene.SkyColour;
        camera.HorizonColour = GamePlayScene.HorizonColour;
        camera.FogStart = 0.45f;
        eye.AddComponent<PlayerCamera>();

        DrivingControls controls = DrivingControlsLayout.Create(scene);
        SceneObject managerHolder = scene.CreateObject("MultiplayerGameManager");
        MultiplayerGameManager manager = managerHolder.AddComponent<MultiplayerGameManager>();
        manager.GameCity = city;
        manager.drivingControlsCanvas = controls.Canvas;
        manager.breakBtn = controls.BrakeButton;

        SceneObject spawnerHolder = scene.CreateObject("MultiplayerSpawner");
        MultiplayerSpawner spawner = spawnerHolder.AddComponent<MultiplayerSpawner>();
        spawner.spawnPoints = spawns.ToArray();

        Hud(scene, manager, spawner);
        yield return 1f;
    }

    /// <summary>
    /// The room's spawn points, built under the city from their file; should that file give
    /// none, the city's own spawn points serve (scattered, but on the road).
    /// </summary>
    private static IReadOnlyList<Transform> SpawnPoints(Scene scene, SceneObject city, PlacementSet slots)
    {
        SceneObject root = scene.Host.Instantiate(slots.Template, Vector3.Zero, Quaternion.Identity, city.Transform);
        root.Name = "Room Spawns";
        IReadOnlyList<Transform> points = CityTemplate.OfKind(root, MarkerKinds.Spawn).Select(p => p.Transform).ToArray();
        return points.Count > 0 ? points : CityTemplate.SpawnPoints(city);
    }

    private static void Hud(Scene scene, MultiplayerGameManager manager, MultiplayerSpawner spawner)
    {
        Canvas canvas = UiFactory.Canvas(scene, "Multiplayer Canvas", 20);
        RectTransform hud = UiFactory.Element(canvas, "Hud");
        hud.Stretch();
        MenuUi.Button(hud, "Pause", "PAUSE", MenuUi.TopLeft, new Vector2(30f, 30f), new Vector2(200f, 80f), () => manager.GamePaused(true), MenuUi.CardColour);
        // The driving controls own the right-hand column; the room's own buttons line up with PAUSE.
        MenuUi.Button(hud, "Respawn", "RESPAWN", MenuUi.TopLeft, new Vector2(250f, 30f), new Vector2(220f, 80f), spawner.Spawn, MenuUi.Primary);
        MenuUi.Button(hud, "Reset", "TO SPAWN", MenuUi.TopLeft, new Vector2(490f, 30f), new Vector2(220f, 80f), spawner.ResetVehicle, MenuUi.CardColour);

        Image chatCard = MenuUi.Card(hud, "Chat", MenuUi.TopLeft, new Vector2(30f, 130f), new Vector2(620f, 360f), new Colour(0.05f, 0.06f, 0.09f, 0.6f));
        NetworkView view = chatCard.Object.AddComponent<NetworkView>();
        view.ViewId = LobbyManager.ChatViewId;
        MultiplayerChat chat = chatCard.Object.AddComponent<MultiplayerChat>();
        (SceneObject content, InputField field) = RoomPanelLayout.ChatBox(chatCard, new Vector2(580f, 250f), new Vector2(430f, 64f));
        chat.chatLinesContent = content;
        chat.chatLineTemplate = RoomPanelLayout.ChatLineTemplate(28f, 560f);
        field.OnSubmit.Add(_ => chat.Chat(field));
        MenuUi.Button(chatCard, "Send", "SEND", MenuUi.TopLeft, new Vector2(460f, 280f), new Vector2(140f, 64f), () => chat.Chat(field), MenuUi.Primary);

        Image pause = MenuUi.Screen(canvas, "Pause Panel", MenuUi.Dim);
        Image card = MenuUi.Card(pause, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(700f, 560f), MenuUi.Page);
        MenuUi.Title(card, "PAUSED", 40f, 64f);
        MenuUi.Button(card, "Resume", "RESUME", MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(460f, 100f), () => manager.GamePaused(false), MenuUi.Good);
        MenuUi.Button(card, "Settings", "SETTINGS", MenuUi.TopCentre, new Vector2(0f, 280f), new Vector2(460f, 100f), () => manager.GameSettings(true), MenuUi.CardColour);
        MenuUi.Button(card, "Home", "LEAVE ROOM", MenuUi.TopCentre, new Vector2(0f, 400f), new Vector2(460f, 100f), manager.GameHome, MenuUi.Danger);
        pause.Object.SetActive(false);
        manager.GamePausePanel = pause.Object;

        SceneObject settingsHolder = scene.CreateObject("Settings");
        SettingManager settings = settingsHolder.AddComponent<SettingManager>();
        settings.isGamePlay = true;
        Image settingsPage = SettingsPanelLayout.Build(canvas, settings, new UiPadding(0f, 120f, 0f, 0f));
        MenuUi.Button(settingsPage, "Close", "CLOSE", MenuUi.TopRight, new Vector2(-40f, -100f), new Vector2(200f, 80f), () => manager.GameSettings(false), MenuUi.CardColour);
        settingsPage.Object.SetActive(false);
        manager.GameSettingPanel = settingsPage.Object;

        Image loading = MenuUi.Screen(canvas, "Loading Panel", MenuUi.Backdrop);
        MenuUi.Title(loading, "LOADING...", 480f, 80f);
        loading.Object.SetActive(false);
        manager.LoadingPanel = loading.Object;
    }
}
