using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Stunts;

namespace Quorvale.Game.Content.Showcase;

/// <summary>
/// The "PlayerCars" scene (run with --scene PlayerCars): every roster car parked in a row
/// with its hazards on, and the selected car ("PlayerSelectedCar") out in front as the
/// player's car, under the player camera, with the on-screen driving controls and the
/// stunt read-outs; a kicker ramp ahead for air time. Keyboard, gamepad and mouse all drive.
/// </summary>
public static class PlayerCarsScene
{
    public const string SceneName = "PlayerCars";

    private static readonly Colour ApronColour = new(0.32f, 0.33f, 0.35f);

    public static void Build(Scene scene)
    {
        PlayerCars.Register(scene.Host);

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Colour = new Colour(1f, 0.97f, 0.92f);

        Mesh apron = GeometryKit.PlaneGrid(800f, 800f, 80, 80, name: "Apron");
        SceneObject ground = scene.CreateObject("Apron");
        ground.AddComponent<MeshFilter>().SharedMesh = apron;
        MeshRenderer apronRenderer = ground.AddComponent<MeshRenderer>();
        apronRenderer.SharedMaterial = Material.CreateLit(ApronColour, 0.15f, name: "Asphalt");
        apronRenderer.IsStatic = true;
        ground.AddComponent<MeshCollider>().SetMesh(apron.Vertices, apron.Triangles);

        // Lane lines up the middle, and a kicker to jump.
        Material paint = Material.CreateLit(new Colour(0.92f, 0.9f, 0.85f), 0.2f, name: "Line");
        Mesh dash = GeometryKit.Box(new Vector3(0.18f, 0.02f, 3f), name: "Dash");
        for (int i = 0; i < 40; i++)
        {
            SceneObject mark = scene.CreateObject("Dash");
            mark.Transform.Position = new Vector3(0f, 0.01f, -10f + i * 8f);
            mark.AddComponent<MeshFilter>().SharedMesh = dash;
            MeshRenderer line = mark.AddComponent<MeshRenderer>();
            line.SharedMaterial = paint;
            line.IsStatic = true; // forty dashes, one draw
        }
        Mesh ramp = GeometryKit.Ramp(6f, 12f, 1.6f, "Kicker");
        SceneObject kicker = scene.CreateObject("Kicker");
        kicker.Transform.Position = new Vector3(8f, 0f, 90f);
        kicker.AddComponent<MeshFilter>().SharedMesh = ramp;
        MeshRenderer kickerRenderer = kicker.AddComponent<MeshRenderer>();
        kickerRenderer.SharedMaterial = Material.CreateLit(new Colour(0.85f, 0.5f, 0.15f), 0.3f, name: "Kicker");
        kickerRenderer.IsStatic = true;
        kicker.AddComponent<MeshCollider>().SetMesh(ramp.Vertices, ramp.Triangles);

        UIManager ui = StuntScreen(scene);

        // The roster parked in a row along the left of the road, facing it, hazards on.
        IReadOnlyList<Template> cars = PlayerCars.All;
        float z = 12f;
        foreach (Template t in cars)
        {
            SceneObject parked = scene.Host.Instantiate(t, new Vector3(-11f, 0.05f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), scene: scene);
            CarController controller = parked.GetComponent<CarController>()!;
            controller.RegisterAsPlayerVehicle = false;
            controller.SetIndicators(IndicatorMode.All);
            if (parked.GetComponent<StuntDetector>() is { } detector)
            {
                detector.Enabled = false; // the read-outs are the driven car's
            }
            z += 4.2f;
        }

        // The gameplay controller puts the selected car out in front.
        SceneObject start = scene.CreateObject("Start");
        start.Transform.Position = new Vector3(0f, 0.05f, 0f);
        ui.PlayerPosition.Add(start.Transform);

        SceneObject eye = scene.CreateObject("PlayerCamera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 3f, -7f);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 900f;
        eye.AddComponent<PlayerCamera>();

        DrivingControlsLayout.Create(scene);
    }

    /// <summary>A gameplay controller with the stunt read-outs, so the driven car's detector has somewhere to write; it spawns the selected car.</summary>
    private static UIManager StuntScreen(Scene scene)
    {
        Canvas canvas = UiFactory.Canvas(scene, "StuntCanvas", 5);
        SceneObject holder = canvas.Object;
        UIManager ui = holder.AddComponent<UIManager>();
        ui.DriftStats = UiFactory.Label(canvas, "DriftStats", "", 56f, TextAnchor.MiddleCenter, Colour.White, new Vector2(900f, 70f));
        ui.DriftStats.Bold = true;
        ui.DriftStats.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 70f));
        ui.DriftInMeter = UiFactory.Label(canvas, "DriftInMeter", "", 40f, TextAnchor.MiddleCenter, Colour.White, new Vector2(900f, 56f));
        ui.DriftInMeter.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(900f, 56f));
        Image bonus = UiFactory.Panel(canvas, "DriftBonus", new Colour(0.1f, 0.1f, 0.12f, 0.6f), new Vector2(260f, 70f), 20f);
        bonus.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(260f, 70f));
        ui.DriftReward = UiFactory.Label(bonus, "DriftReward", "", 40f, TextAnchor.MiddleCenter, new Colour(1f, 0.85f, 0.2f));
        ui.DriftReward.RectTransform.Stretch();
        ui.DriftBonus = bonus.Object;
        bonus.Object.SetActive(false);
        holder.AddComponent<GameManager>();
        return ui;
    }
}
