/*
 * Tests the vehicle spawner in a real headless physics scene with eleven cars, two drones, two
 * cameras and a panel of toggles. Each test builds its own Demo, whose constructor wires the
 * spawner and runs one frame, so a test begins with the spawner's start work already done. From
 * there a test either calls a spawner method, such as a spawn button or the level reset, or flips
 * a toggle on the shared options object. Toggle changes are checked only after a further host
 * step, because the spawner applies them per frame.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Stunts;
using Quorvale.Game.Tests.Vehicle;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Stunts;

public class VehicleSpawnerTests
{
    /// <summary>The spawner's scene: eleven test cars, two drones under a container, cameras, displays and the six toggles.</summary>
    private sealed class Demo : IDisposable
    {
        public Demo()
        {
            Host = VehicleWorld.NewHost();
            // The ground is laid once here, which is why every rig below is created with ground
            // off.
            VehicleWorld.Ground(Host);
            Overview = Host.CreateObject("Overview camera");
            Overview.AddComponent<Camera>();
            Chase = Host.CreateObject("Chase camera");
            Chase.AddComponent<Camera>();
            Mobile = Host.CreateObject("Mobile controls");
            Tacho = Host.CreateObject("Tachometer");
            StuntText = Host.CreateObject("Stunt text");
            Container = Host.CreateObject("Drones");
            for (int i = 0; i < 2; i++)
            {
                // The drones stand at x = -20 and -26 on z = 0, while the cars stand 6 m apart
                // from x = 0 to 60 on z = 20, so no two vehicles start inside each other.
                VehicleRig drone = VehicleRig.Create(withDriver: false, ground: false, host: Host, position: new Vector3(-20f - (i * 6f), 0.05f, 0f));
                // This is the component the spawner gathers into droneControls, so two drones give
                // the length of 2 checked at start.
                drone.Root.AddComponent<RacingAICar>();
                drone.Root.Transform.SetParent(Container.Transform);
            }
            for (int i = 0; i < 11; i++)
            {
                // List order matters: the slots assigned below and the tests refer to cars by
                // index, for example 5 for the pickup and 10 for the buggy.
                Cars.Add(VehicleRig.Create(withDriver: false, ground: false, host: Host, position: new Vector3(i * 6f, 0.05f, 20f)).Root);
            }
            Canvas canvas = UiFactory.Canvas(Host, "Panel");
            // The spawner receives this same object, so a test that flips a toggle here changes
            // what the spawner applies on its next frame.
            Options = new debug
            {
                TC = UiFactory.Toggle(canvas, "TC", "Traction control", false),
                droneCars = UiFactory.Toggle(canvas, "Drones", "Drones", false),
                angryDrones = UiFactory.Toggle(canvas, "Angry", "Angry drones", false),
                manual = UiFactory.Toggle(canvas, "Manual", "Manual", false),
                stuntMode = UiFactory.Toggle(canvas, "Stunt", "Stunt mode", false),
                driftAssist = UiFactory.Toggle(canvas, "Drift", "Drift assist", false),
            };
            Spawner = Host.CreateObject("Spawner").AddComponent<VehicleSpawner>();
            Spawner.levelViewCam = Overview;
            Spawner.playerCam = Chase;
            (Spawner.Compact, Spawner.Muscle, Spawner.Coupe, Spawner.Sport, Spawner.Super, Spawner.Pickup) = (Cars[0], Cars[1], Cars[2], Cars[3], Cars[4], Cars[5]);
            (Spawner.SuperDX, Spawner.Concept, Spawner.APC, Spawner.BigRig, Spawner.Buggy) = (Cars[6], Cars[7], Cars[8], Cars[9], Cars[10]);
            Spawner.mobileInputObj = Mobile;
            Spawner.Tachometer = Tacho;
            Spawner.DebugOptions = Options;
            Spawner.droneContainer = Container;
            Spawner.stuntTextSetup = StuntText;
            // Runs the first frame only after all the spawner's fields are set, since its start
            // work reads the cars, cameras and drone container from them.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public SceneObject Overview { get; }

        public SceneObject Chase { get; }

        public SceneObject Mobile { get; }

        public SceneObject Tacho { get; }

        public SceneObject StuntText { get; }

        public SceneObject Container { get; }

        public List<SceneObject> Cars { get; } = new();

        public debug Options { get; }

        public VehicleSpawner Spawner { get; }

        /// <summary>
        /// A lazy query in the order of Cars, run again on each enumeration; First() is the
        /// compact's control and Last() the buggy's.
        /// </summary>
        public IEnumerable<VehicleControl> Controls => Cars.Select(c => c.GetComponent<VehicleControl>()!);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AtStartEverythingWaitsUnderTheOverviewCamera()
    {
        using var demo = new Demo();
        Assert.All(demo.Cars, c => Assert.False(c.ActiveSelf));
        // DroneCars holds the container and everything beneath it, not just the two drones: if
        // each drone had n transforms, the length would be 1 + 2n.
        Assert.Equal(1 + demo.Container.Transform.Children.Sum(Count), demo.Spawner.DroneCars.Length);
        Assert.Contains(demo.Container.Transform, demo.Spawner.DroneCars);
        // Checks each object's own flag, so hiding only the container would not pass.
        Assert.All(demo.Spawner.DroneCars, t => Assert.False(t.Object.ActiveSelf));
        Assert.Equal(2, demo.Spawner.droneControls.Length);
        Assert.True(demo.Overview.ActiveSelf);
        Assert.False(demo.Chase.ActiveSelf);
        Assert.False(demo.StuntText.ActiveSelf);
    }

    /// <summary>
    /// Size of a subtree including its root: a leaf counts 1, and a node with two leaves counts 3.
    /// </summary>
    private static int Count(Transform t) => 1 + t.Children.Sum(Count);

    // Each button brings its own car into play; cars already in play stay.
    [Fact]
    public void SpawnButtonsBringTheirCarsIntoPlayAndEarlierCarsStay()
    {
        using var demo = new Demo();
        Action[] buttons =
        {
            demo.Spawner.SpawnCompact, demo.Spawner.SpawnMuscle, demo.Spawner.SpawnCoupe, demo.Spawner.SpawnSport,
            demo.Spawner.SpawnSuper, demo.Spawner.SpawnTruck, demo.Spawner.SpawnSuperDX, demo.Spawner.SpawnConcept,
            demo.Spawner.SpawnAPC, demo.Spawner.SpawnBigRig, demo.Spawner.SpawnBuggy,
        };
        // Maps a button's position to its car's index; the two orders match, so a button inserted
        // or moved above needs the same change here.
        int[] carOf = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i]();
            demo.Host.Step();
            Assert.True(demo.Cars[carOf[i]].ActiveSelf, $"button {i}");
            // The running total shows that earlier cars stay and no extra one appears: after the
            // third button (i = 2) exactly three are active.
            Assert.Equal(i + 1, demo.Cars.Count(c => c.ActiveSelf));
        }
        Assert.True(demo.Chase.ActiveSelf);
        Assert.False(demo.Overview.ActiveSelf);
        Assert.True(demo.StuntText.ActiveSelf);
        Assert.True(demo.Tacho.ActiveSelf);
        Assert.False(demo.Mobile.ActiveSelf);
        // The truck button is the pickup.
        Assert.Same(demo.Cars[5], demo.Spawner.Pickup);
    }

    [Fact]
    public void TheSceneChoosesOnScreenControlsOrTheTachometer()
    {
        using var demo = new Demo();
        demo.Spawner.isMobileInput = true;
        demo.Spawner.SpawnSport();
        // Checked without a step, so the spawn call itself must make the choice from the flag set
        // before it.
        Assert.True(demo.Mobile.ActiveSelf);
        Assert.False(demo.Tacho.ActiveSelf);
    }

    // The panel wins every frame over any other change of the fields it owns.
    [Fact]
    public void TheTogglesAreAppliedToEveryVehicleEveryFrame()
    {
        using var demo = new Demo();
        demo.Spawner.SpawnCompact();
        demo.Options.TC!.IsOn = true;
        demo.Options.manual!.IsOn = true;
        demo.Options.stuntMode!.IsOn = true;
        demo.Options.driftAssist!.IsOn = false;
        demo.Host.Step();
        // Only the compact was spawned, yet all eleven controls are checked: the toggles must
        // reach inactive cars too.
        Assert.All(demo.Controls, c =>
        {
            Assert.True(c.tractionControl);
            Assert.Equal(GearBox.Manual, c.Transmission);
            Assert.True(c.stuntAssist);
            Assert.False(c.DriftHelper);
        });

        VehicleControl first = demo.Controls.First();
        // Sets three fields against their toggles, so the next frame has to write them back even
        // though no toggle has changed.
        first.tractionControl = false;
        first.Transmission = GearBox.Automatic;
        first.DriftHelper = true;
        demo.Host.Step();
        Assert.True(first.tractionControl);
        Assert.Equal(GearBox.Manual, first.Transmission);
        Assert.False(first.DriftHelper);
    }

    [Fact]
    public void OnAMobilePlatformTheGearboxStaysAutomatic()
    {
        using var demo = new Demo();
        // Set after the first frame has run, so the spawner must consult it on later frames; it
        // then outranks the manual toggle.
        demo.Spawner.RunsOnMobilePlatform = true;
        demo.Options.manual!.IsOn = true;
        demo.Host.Step();
        Assert.All(demo.Controls, c => Assert.Equal(GearBox.Automatic, c.Transmission));
    }

    // The drones follow their toggle from the first frame, the container itself included,
    // and their temper follows the angry toggle.
    [Fact]
    public void TheDroneTogglesShowHideAndEnrageTheDrones()
    {
        using var demo = new Demo();
        demo.Options.droneCars!.IsOn = true;
        demo.Options.angryDrones!.IsOn = true;
        demo.Host.Step();
        Assert.All(demo.Spawner.DroneCars, t => Assert.True(t.Object.ActiveSelf));
        Assert.All(demo.Spawner.droneControls, r => Assert.True(r.agressiveAI));
        // True only if every ancestor is active as well, so the container has to be shown along
        // with the drones.
        Assert.All(demo.Spawner.droneControls, r => Assert.True(r.Object.ActiveInHierarchy));

        demo.Options.droneCars.IsOn = false;
        demo.Options.angryDrones.IsOn = false;
        demo.Host.Step();
        Assert.False(demo.Container.ActiveSelf);
        Assert.All(demo.Spawner.DroneCars, t => Assert.False(t.Object.ActiveSelf));
        Assert.All(demo.Spawner.droneControls, r => Assert.False(r.agressiveAI));
    }

    // Columns: index, handling type all cars end with, log line (empty for none).
    [Theory]
    [InlineData(0, Handling.Custom, VehicleSpawner.BestSetupMessage)]
    [InlineData(1, Handling.Drift, VehicleSpawner.DriftMessage)]
    [InlineData(2, Handling.Grip, VehicleSpawner.GripMessage)]
    [InlineData(5, Handling.Grip, "")]
    public void TheBehaviourChoiceSetsEveryHandlingAndReappliesThePresets(int index, Handling expected, string message)
    {
        // Cases 2 and 5 both end on Grip, the type the cars are given below, so only the log line
        // tells them apart; index 5 shows that presets are reapplied even when the type stays the
        // same.
        using var demo = new Demo();
        // Every car has been in play once (so its wheel records exist) and drives on Grip.
        foreach (VehicleControl c in demo.Controls)
        {
            c.Object.SetActive(true);
            c.CarHandlingType = Handling.Grip;
        }
        demo.Host.Step();
        foreach (VehicleControl c in demo.Controls)
        {
            c.ChangeWheelPresets();
        }
        // A change made since on one wheel is what the next preset application captures as resting friction.
        WheelCollider wheel = demo.Controls.Last().wheels[0].collider!;
        var marker = new FrictionCurve(0.3f, 2.5f, 0.9f, 1.5f, 0.75f);
        wheel.ForwardFriction = marker;

        using LogCapture log = Log.Capture();
        demo.Spawner.ChangeVehicleBehaviour(index);

        Assert.All(demo.Controls, c => Assert.Equal(expected, c.CarHandlingType));
        // The captured resting friction equals the marker only if presets were applied again after
        // it was set; the next check shows that the wheel's live curve was then replaced.
        Assert.Equal(marker, demo.Controls.Last().m_wheelDatas[0].forwardSlip);
        Assert.NotEqual(marker, wheel.ForwardFriction);
        // Compares the whole list, so a message must be logged exactly once and the empty case
        // must log nothing at Info level.
        Assert.Equal(message == "" ? Array.Empty<string>() : new[] { message }, log.Messages(LogLevel.Info).ToArray());
    }

    [Fact]
    public void ResetReturnsToTheOverview()
    {
        using var demo = new Demo();
        demo.Spawner.SpawnBuggy();
        demo.Spawner.SpawnAPC();
        // Switches off the camera component as well as its object, so the reset has to restore
        // both.
        demo.Overview.GetComponent<Camera>()!.Enabled = false;
        demo.Host.Step();
        demo.Spawner.ResetLevel();
        Assert.All(demo.Cars, c => Assert.False(c.ActiveSelf));
        Assert.False(demo.Chase.ActiveSelf);
        Assert.True(demo.Overview.ActiveSelf);
        Assert.True(demo.Overview.GetComponent<Camera>()!.Enabled);
        Assert.False(demo.StuntText.ActiveSelf);
    }
}
