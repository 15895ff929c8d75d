/*
 * Checks that a car's purchase, paint, rims and spoiler survive a restart, using two game sessions
 * that run one after the other on a single SQLite file. The nested session class owns a hidden
 * window and a scripted pointer, finds interface elements by slash-separated path, and moves game
 * time on only when its helpers run frames. The first session makes the changes through clicks,
 * and the second reads them back from the car the garage loads. Captured frames also serve as
 * data: the red pixels counted before painting are the baseline for both later colour checks.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.ColorPicker;
using Quorvale.Game.Profile;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Window.Tests.Menu;

// The garage in the real window with a real profile file: a car bought, painted, given
// other rims and a spoiler through the pointer, then the game started again on the same
// file. Each step is photographed to artifacts/screenshots/garage-*.png.
public sealed class GarageWindowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Canvas = "Menu Canvas";
    private const string Back = Canvas + "/Top Bar/Setting Back Button";
    private const string Picker = Canvas + "/Color Canvas/Color Picker";
    /// <summary>
    /// Zero-based garage index of the third car, which is why the test presses Next twice from the
    /// first one.
    /// </summary>
    private const int Roadster = 2;

    /// <summary>
    /// The GUID gives each test instance its own folder, so a run never starts from a profile that
    /// another run left behind.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvale-garage-" + Guid.NewGuid().ToString("N"));

    public GarageWindowTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test's using blocks have closed their sessions; on Windows a database file
    /// still held open would make this delete throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string ProfilePath => Path.Combine(_folder, "profile.db");

    private sealed class Session : IDisposable
    {
        /// <summary>
        /// Brings the game up to a usable menu: the host is configured before it opens, the menu
        /// scene is loaded directly, and six frames let it start. Script can be handed to the host
        /// here because property initialisers run before the constructor body.
        /// </summary>
        public Session(string profile, int width, int height)
        {
            Host = new DesktopHost(
                new HostOptions { RethrowHookExceptions = true, Input = Script, Store = SqliteProfileStore.Open(profile, () => DateTime.UtcNow) },
                new WindowSettings { Title = "Garage window test", Width = width, Height = height, Hidden = true, VSync = false });
            Host.Overlay.Visible = false;
            Host.App.Version = "0.1.0";
            GameSetup.Configure(Host);
            Host.Open();
            Host.Scenes.LoadScene(MenuScene.Name);
            Run(6);
        }

        public ScriptedInput Script { get; } = new();

        public DesktopHost Host { get; }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.RunOneFrame(Frame);
            }
        }

        /// <summary>
        /// Walks the path one name at a time and takes the first match at each level. Roots come
        /// from the active scene and then from the objects that survive scene loads; a root already
        /// marked for destruction is passed over, so a closing screen is not picked in place of its
        /// successor. A missing part turns the rest of the walk into null, and the throw then
        /// reports the whole path. Inactive objects are found too, so callers check visibility
        /// themselves.
        /// </summary>
        public SceneObject Get(string path)
        {
            string[] parts = path.Split('/');
            SceneObject? current = Host.Scenes.ActiveScene.Roots.Concat(Host.Scenes.Survivors.Roots).FirstOrDefault(r => r.Name == parts[0] && !r.IsPendingDestroy);
            foreach (string part in parts.Skip(1))
            {
                current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
            }
            return current ?? throw new InvalidOperationException($"no object at '{path}'");
        }

        /// <summary>Clicks an element's middle through the window's pointer; an ad that opens over it is closed with its own button.</summary>
        public void Click(string path, int settleFrames = 4)
        {
            // Layout is brought up to date first, because the click point is read from ScreenRect
            // and a panel that has just opened or moved could still have an old one.
            UiSystem.For(Host).Layout();
            RectTransform rect = Get(path).GetComponent<RectTransform>()!;
            Assert.True(rect.Object.ActiveInHierarchy, $"'{path}' is not on screen");
            // The click is scheduled for the coming frame, so it does nothing until Run advances
            // the host. With the default settle count that is 2 + 4 = 6 frames.
            Script.Click(rect.ScreenRect.Center, Host.FrameCount + 1);
            Run(2 + settleFrames);
            if (Host.GetSystem<DesktopAdsService>()?.Current != null)
            {
                UiSystem.For(Host).Layout();
                Script.Click(Get(AdPlaceholderView.ObjectName + "/Backdrop/Close").GetComponent<RectTransform>()!.ScreenRect.Center, Host.FrameCount + 1);
                Run(4);
            }
        }

        /// <summary>Drags a slider's handle to a share of its track, as a player would.</summary>
        public void SlideTo(string path, float share)
        {
            UiSystem.For(Host).Layout();
            UiRect track = Get(path + "/Handle Area").GetComponent<RectTransform>()!.ScreenRect;
            // One click on the track sets the value, with no drag motion. For a track at X 100
            // that is 200 wide, a share of 0.8 clicks at X 260; 0 and 1 land on its two ends.
            var at = new Vector2(track.X + (track.Width * share), track.Center.Y);
            Script.Click(at, Host.FrameCount + 1);
            Run(4);
        }

        public FrameCapture Shot(string name)
        {
            Run(20); // let the camera's swing and the stage's move settle
            FrameCapture frame = Host.Window!.CaptureFrame();
            frame.SavePng(Artifacts.ScreenshotPath(name));
            return frame;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Pixels in the middle third of the frame (where the turntable car stands) that read as strongly red.</summary>
    private static int RedPixels(FrameCapture frame)
    {
        // Scans half the width and a third of the height, so the count grows with the window: 640
        // x 240 = 153,600 pixels at 1280x720 and 960 x 360 = 345,600 at 1920x1080, a factor of
        // 2.25. Counts from different sizes therefore can't be compared directly.
        int count = 0;
        for (int y = frame.Height / 3; y < frame.Height * 2 / 3; y++)
        {
            for (int x = frame.Width / 4; x < frame.Width * 3 / 4; x++)
            {
                Pixel p = frame.GetPixel(x, y);
                // Red must exceed 2.5 times each other channel, which rules out greys and whites,
                // and the floor of 60 rules out near-black pixels whose ratios mean little. The
                // paint DB141A is (219, 20, 26), and 219 beats 60, 50 and 65, so it counts.
                count += p.R > 60 && p.R > p.G * 2.5f && p.R > p.B * 2.5f ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary>
    /// Reads the material from the renderer slot that the first vehicleMaterials entry names, so
    /// the checks see what the car is drawn with and not the stored profile value.
    /// </summary>
    private static Material Body(VehicleCustomizationController looks) =>
        looks.vehicleMaterials[0].renderer!.GetMaterial(looks.vehicleMaterials[0].materialIndex)!;

    [WindowFact]
    public void A_car_bought_painted_and_fitted_in_the_garage_looks_the_same_after_a_restart()
    {
        // An earlier run left consent given and cash enough for the third car.
        using (SqliteProfileStore earlier = SqliteProfileStore.Open(ProfilePath, () => DateTime.UtcNow))
        {
            // These values are written and the store is closed before the first session opens the
            // same file. The purchase must leave 500, so the car's price here is 12,000.
            earlier.SetInt(PrefKeys.IsPolicyAccept, 1);
            earlier.SetInt(PrefKeys.PlayerLocalMoney, 12_500);
        }

        // Declared outside both sessions because the second one needs the baseline too.
        int redBefore;
        using (var s = new Session(ProfilePath, 1280, 720))
        {
            s.Click(Canvas + "/Menu Panel/GARAGE");
            s.Shot("garage-1-first-car.png");
            s.Click(Canvas + "/Garage Panel/Next");
            s.Click(Canvas + "/Garage Panel/Next");
            VehicleGarage garage = MenuManager.Instance!.GetComponent<VehicleGarage>()!;
            Assert.Equal(Roadster, garage.index);
            FrameCapture locked = s.Shot("garage-2-locked-car.png");
            // The baseline is the same car in the same window size, still unpainted, so red
            // already in the scene is accounted for before the paint check.
            redBefore = RedPixels(locked);
            Assert.True(garage.lockObj!.ActiveSelf);

            s.Click(Canvas + "/Garage Panel/Buy Select");
            s.Shot("garage-3-buy-question.png");
            s.Click(Canvas + "/Car Purchase Panel/Card/Yes");
            Assert.Equal(500, PrefManager.PlayerLocalMoney);
            Assert.True(PrefManager.GetCarLockStatus(Roadster));
            Assert.Equal(Roadster, PrefManager.PlayerSelectedCar);
            s.Shot("garage-4-bought.png");

            s.Click(Canvas + "/Garage Panel/Customize");
            s.Shot("garage-5-customize.png");
            s.Click(Canvas + "/Customize Panel/PAINT");
            s.Click(Canvas + "/Change Paint Panel/BODY");
            s.Click(Picker + "/Swatch 3");
            s.SlideTo(Canvas + "/Body Paint Panel/Finish/Metallic Slider", 1f);
            FrameCapture painted = s.Shot("garage-6-painted-red-metallic.png");
            Assert.Equal("% 100", MenuManager.Instance!._matlicPercentage!.Value);
            // With a baseline of 300, this needs more than 2,300 red pixels, and the check after
            // the restart needs more than 4,600.
            Assert.True(RedPixels(painted) > redBefore + 2000, $"red pixels {RedPixels(painted)} against {redBefore} before painting");
            // Back climbs one panel per click: from body paint to the paint choices, then to the
            // customize panel that holds RIMS.
            s.Click(Back);
            s.Click(Back);

            s.Click(Canvas + "/Customize Panel/RIMS");
            s.SlideTo(Canvas + "/Change Rim Panel/Wheels/Design Slider", 0.8f);
            s.Shot("garage-7-rims.png");
            s.Click(Back);
            s.Click(Canvas + "/Customize Panel/SPOILER");
            s.Click(Canvas + "/Spoiler Panel/TALL WING");
            s.Shot("garage-8-spoiler.png");
            s.Click(Back);
            s.Click(Back);
            Assert.True(s.Get(Canvas + "/Garage Panel").ActiveSelf);
        }

        // The game starts again on the same file, this time in a 1920x1080 window.
        using (var s = new Session(ProfilePath, 1920, 1080))
        {
            s.Click(Canvas + "/Menu Panel/GARAGE");
            FrameCapture again = s.Shot("garage-9-after-restart.png");
            VehicleGarage garage = MenuManager.Instance!.GetComponent<VehicleGarage>()!;
            Assert.Equal(Roadster, garage.index);
            VehicleCustomizationController looks = VehicleCustomizationController.Instance!;
            // Ties the customization instance to the car on show, so the colour, metallic and
            // spoiler checks below can't pass by reading another car.
            Assert.Same(garage.carObj, looks.Object);
            Assert.Equal(ColorPicker.DefaultSwatches[3].ToHex(), Body(looks).Colour.ToHex());
            Assert.Equal(1f, Body(looks).GetFloat(Material.MetallicProperty));
            // The first session clicked the rim slider at 0.8 of its track, and that position has
            // to come back as wheel model 4.
            Assert.Equal(4, garage.carObj!.GetComponent<PlayerCar>()!.WheelModelIndex);
            Assert.True(looks.Spoiler[3].ActiveSelf);
            // Together with the line above, this proves that the chosen spoiler is the only one
            // switched on.
            Assert.Single(looks.Spoiler, sp => sp.ActiveSelf);
            // Scaled to the larger frame, the car shows as much red as it did when painted.
            Assert.True(RedPixels(again) > (redBefore + 2000) * 2, $"red pixels after the restart: {RedPixels(again)}");

            // The paint screen at this size too, for a person to read.
            s.Click(Canvas + "/Garage Panel/Customize");
            s.Click(Canvas + "/Customize Panel/PAINT");
            s.Click(Canvas + "/Change Paint Panel/BODY");
            s.Shot("garage-10-paint-1920x1080.png");
            // No swatch is clicked in this session, so the hex text has to come from state the
            // game already holds.
            Assert.Equal("DB141A", s.Get(Picker + "/Hex").GetComponent<InputField>()!.Text);
        }
    }
}
