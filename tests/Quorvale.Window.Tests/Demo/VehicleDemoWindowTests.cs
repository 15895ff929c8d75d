using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Stunts;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Demo;

public class VehicleDemoWindowTests
{
    private const float Frame = 1f / 60f;

    // The demo opens on the overview of the track; a click on "Sport" spawns it under the
    // chase camera; driven up the skid pad and thrown sideways with the handbrake it
    // slides, and the frame shows the black marks behind it and the tyre smoke at its wheels.
    [WindowFact]
    public void A_spawned_car_drifting_on_the_skid_pad_shows_skid_marks_and_smoke()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleDemo.SceneName);
        Run(host, 40);
        FrameCapture overview = host.Window!.CaptureFrame();
        overview.SavePng(Artifacts.ScreenshotPath("vehicle-demo-overview.png"));
        Color sky = overview.GetPixel(overview.Width / 2, 20);
        Assert.True(sky.B > sky.R + 30, $"sky {sky.R},{sky.G},{sky.B}");

        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        Selectable spawn = host.Scenes.ActiveScene.Find(o => o.Name == "Spawn Sport")!.GetComponent<Selectable>()!;
        input.MoveMouse(spawn.RectTransform.ScreenRect.Center);
        Run(host, 2);
        input.HoldMouse(MouseButton.Left);
        Run(host, 2);
        input.ReleaseMouse(MouseButton.Left);
        Run(host, 2);
        // Park the pointer over the track, away from the buttons.
        input.MoveMouse(new Vector2(640f, 360f));
        Run(host, 30);
        Assert.True(spawner.Sport!.ActiveSelf);

        input.Hold(Key.Up);
        Run(host, 120);
        input.Hold(Key.Right);
        input.Hold(Key.Space);
        Run(host, 36);
        input.Release(Key.Space);
        Run(host, 30);
        FrameCapture drift = host.Window!.CaptureFrame();
        drift.SavePng(Artifacts.ScreenshotPath("vehicle-demo-drift.png"));

        Camera camera = Camera.GetMain(host)!;
        Assert.Same(spawner.playerCam!.GetComponent<Camera>(), camera);
        SkidMarkMeshGenerator asphalt = host.FindObjectsOfType<SkidMarkMeshGenerator>().Single(l => l.markType == MarkType.Asphalt);
        Assert.True(asphalt.numMarks > 40, $"{asphalt.numMarks} mark sections");
        // The ring mesh keeps its shape, so the GPU copy takes only what each frame added.
        var backend = (Quorvale.Engine.Rendering.Backend.RaylibRenderBackend)host.GetSystem<Renderer>()!.Backend;
        Assert.True(backend.MeshRangeUpdates > 10, $"{backend.MeshRangeUpdates} partial mesh updates");

        // The same frame again with time held and the mark layer hidden: where this car's
        // marks project on screen, the marked frame is darker (rubber over the asphalt).
        host.Time.TimeScale = 0f;
        Run(host, 1);
        drift = host.Window!.CaptureFrame();
        MeshRenderer marks = asphalt.GetComponent<MeshRenderer>()!;
        marks.Enabled = false;
        Run(host, 1);
        FrameCapture unmarked = host.Window!.CaptureFrame();
        marks.Enabled = true;
        VehicleSkidMarks[] wheels = spawner.Sport.GetComponentsInChildren<VehicleSkidMarks>();
        int darker = 0, seen = 0;
        foreach (Vector3 p in NewestMarks(asphalt, wheels, 80))
        {
            Vector3 s = camera.WorldToScreenPoint(p);
            if (!InFront(camera, p) || s.X < 300 || s.X > 1000 || s.Y < 0 || s.Y > 610)
            {
                continue;
            }
            seen++;
            if (Brightness(drift.GetPixel((int)s.X, (int)s.Y)) < Brightness(unmarked.GetPixel((int)s.X, (int)s.Y)) - 20)
            {
                darker++;
            }
        }
        Assert.True(seen > 40, $"only {seen} mark points on screen");
        Assert.True(darker > seen / 3, $"the marks darken {darker} of {seen} points");

        // Smoke: pale grey puffs around the wheels that are smoking.
        int puffs = 0;
        foreach (VehicleSkidMarks w in wheels)
        {
            if (w.SmokeParticles is not ParticleSystem smoke)
            {
                continue;
            }
            foreach (Particle particle in smoke.Particles)
            {
                Vector3 at = smoke.WorldPositionOf(particle);
                Vector3 s = camera.WorldToScreenPoint(at);
                if (InFront(camera, at) && s.X >= 0 && s.X < drift.Width && s.Y >= 0 && s.Y < drift.Height)
                {
                    Color c = drift.GetPixel((int)s.X, (int)s.Y);
                    if (c.R > 130 && Math.Abs(c.R - c.B) < 30 && Math.Abs(c.R - c.G) < 30)
                    {
                        puffs++;
                    }
                }
            }
        }
        Assert.True(puffs > 10, $"{puffs} smoke particles show pale on screen");
    }

    /// <summary>The centre points of each wheel's current strip, newest first, walking back along the strip.</summary>
    private static IEnumerable<Vector3> NewestMarks(SkidMarkMeshGenerator layer, IEnumerable<VehicleSkidMarks> wheels, int perWheel)
    {
        foreach (VehicleSkidMarks w in wheels)
        {
            int n = w.skidding;
            for (int k = 0; k < perWheel && n >= 0 && n > layer.numMarks - layer.maxMarks; k++)
            {
                MarkSection section = layer.skidmarks[n % layer.maxMarks];
                yield return section.pos;
                n = section.lastIndex;
            }
        }
    }

    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static bool InFront(Camera camera, Vector3 p) => Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward) > 0.5f;

    private static void Run(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(Frame);
        }
    }
}
