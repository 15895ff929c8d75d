/*
 * Opens the city scene in a hidden window, steps it at a fixed rate and checks the pictures it
 * draws by counting sampled pixels that match a colour rule. Settings and the random seed go in
 * before the scene loads, then the player and four traffic cars are set by hand on one street. The
 * views share one host and build on each other: the street frame is the baseline for the overlay
 * frame, and the views from the air need the chase camera switched off first. The last two views
 * are only saved, for a person to judge.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Game;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.City;

public class CityWindowTests
{
    // The city in the real window with traffic on. Screenshots: the main avenue from the
    // chase camera with traffic ahead, beside and coming the other way; the same with the
    // designer overlay (F4); the harbour and the grid from the air; the ramp park.
    [WindowFact]
    public void The_city_draws_its_streets_traffic_overlay_harbour_and_ramp_park()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Store.SetInt("Traffic", 1);
        host.Store.SetInt("TrafficDensity", 15);
        host.Overlay.Visible = false;
        host.Open();
        GameSetup.Configure(host);
        // Seeded before the load, so that the draws made while the scene fills with traffic start
        // from a known state.
        host.Random.Reseed(5);
        host.Scenes.LoadScene(GamePlayScene.SceneName);
        // The first cars come with the scene, the rest out of sight within the next second or two.
        Frames(host, 150);

        TrafficManager traffic = host.FindObjectOfType<TrafficManager>()!;
        Assert.Equal(15, traffic.Cars.Count);
        List<TrafficLane> lanes = traffic.Network.Lanes.ToList();
        // Turns a lane id into its index in the network's lane list, which is what PlaceOn takes.
        // An unknown id gives -1, and indexing the list with that throws.
        int Lane(string id) => lanes.FindIndex(l => l.Id == id);
        Game.Platform.CarController.CarController player = CarControllerManager.Find(host)!.ActivePlayerVehicle!;
        TrafficLane own = lanes[Lane("lane-c5-4-n1")];
        // The player goes to 20 along its lane and the first traffic car to 36 on the same lane,
        // so that car starts 16 ahead. Velocity is zeroed because the scene has already run 150
        // frames and any speed gained there would carry over.
        player.Body!.Position = own.At(20f) + new Vector3(0f, 0.4f, 0f);
        player.Body.Rotation = Quaternion.Identity;
        player.Body.Velocity = Vector3.Zero;
        traffic.Cars[0].PlaceOn(Lane("lane-c5-4-n1"), 36f, host.Random);
        traffic.Cars[1].PlaceOn(Lane("lane-c5-4-n0"), 46f, host.Random);
        traffic.Cars[2].PlaceOn(Lane("lane-c5-4-s0"), 28f, host.Random);
        traffic.Cars[3].PlaceOn(Lane("lane-c5-4-s1"), 42f, host.Random);
        Frames(host, 45);

        Camera camera = Renderer.For(host).MainCamera!;
        int inSight = traffic.Cars.Count(c => TrafficManager.InSight(camera, c.Transform.Position) && Vector3.Distance(c.Transform.Position, camera.Transform.Position) < 80f);
        Assert.True(inSight >= 3, $"{inSight} traffic cars in view");
        FrameCapture street = host.Window!.CaptureFrame();
        street.SavePng(Artifacts.ScreenshotPath("city-street-traffic.png"));
        // Only the top third of the frame is searched, so blue things lower down can't pass for
        // sky.
        Assert.True(Count(street, c => c.B > c.R + 30 && c.B > 150, bottom: street.Height / 3) > 300, "no sky above the street");

        input.Tap(Key.F4);
        Frames(host, 3);
        FrameCapture overlay = host.Window!.CaptureFrame();
        overlay.SavePng(Artifacts.ScreenshotPath("city-overlay.png"));
        Assert.True(host.FindObjectOfType<DesignerOverlay>()!.Showing);
        // Yellow already in the street view is subtracted, so what remains is what the overlay
        // added. This holds only while both frames show nearly the same view, hence just three
        // frames between them.
        int yellow = Count(overlay, c => c.R > 200 && c.G > 170 && c.B < 90) - Count(street, c => c.R > 200 && c.G > 170 && c.B < 90);
        Assert.True(yellow > 200, $"{yellow} more yellow pixels with the lanes drawn");
        input.Tap(Key.F4);
        Frames(host, 3);

        // From the air: the eye is the chase camera's, held still.
        host.Find("PlayerCamera")!.GetComponent<PlayerCamera>()!.Enabled = false;
        // The harbour eye is about 562 units from the point it looks at, so the far plane has to
        // lie well beyond that.
        camera.FarClip = 1600f;
        Look(camera, new Vector3(40f, 150f, -640f), new Vector3(0f, 0f, -100f));
        Frames(host, 3);
        FrameCapture aerial = host.Window!.CaptureFrame();
        aerial.SavePng(Artifacts.ScreenshotPath("city-harbour-aerial.png"));
        // Sea blue below the middle of the view.
        Assert.True(Count(aerial, c => c.B > c.R + 40 && c.B > c.G, top: aerial.Height / 2) > 500, "no sea in the harbour view");

        Look(camera, new Vector3(205f, 22f, 195f), new Vector3(250f, 0f, 250f));
        Frames(host, 3);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("city-ramp-park.png"));

        Look(camera, new Vector3(-268f, 28f, -68f), new Vector3(-300f, 0f, -100f));
        Frames(host, 3);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("city-crossing-above.png"));
    }

    private static void Look(Camera camera, Vector3 from, Vector3 at)
    {
        camera.Transform.Position = from;
        camera.Transform.LookAt(at, Vector3.UnitY);
    }

    /// <summary>
    /// Looks at every second pixel of every second row from top up to, but not including, bottom;
    /// null means the frame's full height. The result counts samples, not pixels: a 1280 by 720
    /// frame gives 640 x 360 = 230400 at most, and 300 hits stand for roughly 1200 pixels.
    /// </summary>
    private static int Count(FrameCapture frame, Func<Color, bool> match, int top = 0, int? bottom = null)
    {
        int n = 0;
        for (int y = top; y < (bottom ?? frame.Height); y += 2)
        {
            for (int x = 0; x < frame.Width; x += 2)
            {
                n += match(frame.GetPixel(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// The step is fixed, so 150 frames are 2.5 simulated seconds however long they take to draw.
    /// </summary>
    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
    }
}
