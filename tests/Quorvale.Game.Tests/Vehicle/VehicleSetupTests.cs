/*
 * Checks what VehicleControl does before and around driving: start-up, the per-wheel records, the
 * friction presets and the two collider builders. Most tests take a car from VehicleRig.Create,
 * whose configure callback runs after the colliders are built but before the object is activated,
 * so faults and options set there are what start-up sees. One step or a zero-length frame then
 * triggers start-up, and the test reads the results. The builder failure tests call MakeColliders
 * and AdjustWheelColliders on an inactive car instead and compare the logged errors.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Start-up, wheel records, friction presets and the design-time builders of <see cref="VehicleControl"/>.</summary>
public class VehicleSetupTests
{
    [Fact]
    public void ACarWithNoWheelsSaysSoOnceAndNeverSimulatesOrSounds()
    {
        using LogCapture log = Log.Capture();
        // The log capture is already open here, so errors raised while the car is built or started
        // are collected too.
        VehicleRig rig = VehicleRig.Create(configure: car => car.wheels.Clear());
        using var host = rig.Host;
        rig.Driver.Accel = 1f;
        // TestDriver calls HandleMotor directly on each step, whether or not the vehicle is
        // enabled. Fifty throttle commands must therefore leave the speed at zero and must not
        // repeat the error.
        rig.Steps(50);

        Assert.Single(log.Messages(LogLevel.Error), VehicleControl.NoWheelsMessage);
        Assert.False(rig.Car.Enabled);
        Assert.False(rig.Car.IsSetUp);
        Assert.Empty(rig.Root.GetComponentsInChildren<AudioSource>());
        Assert.Equal(0f, rig.Car.m_currentSpeed);
    }

    [Fact]
    public void StartUpGivesTheBodyItsSettingsAndMakesTheSourcesInOrder()
    {
        VehicleRig rig = VehicleRig.Create(drive: Drive.All, configure: car =>
        {
            // Turbo and boost sources depend on their clips, which the rig leaves unset by
            // default; without these two lines the source list below would be shorter.
            car.EngineOptions.turboWhistle = Synth.Tone("turbo", 1200f, 0.5f);
            car.BoostControl.boostClip = Synth.Tone("boost", 80f, 0.5f);
            car.centerOfMass = new Vector3(0f, 0.3f, 0.2f);
        });
        using var host = rig.Host;
        rig.Steps(1);

        VehicleControl car = rig.Car;
        Assert.True(car.IsSetUp);
        Assert.Equal(0.1f, rig.Body.AngularDrag);
        Assert.Equal(new Vector3(0f, 0.3f, 0.2f), rig.Body.CenterOfMass);
        // The start-up value comes from the 0.02 drag the rig gave the body, and the four powered
        // wheels below from Drive.All.
        Assert.Equal(0.02f, car.initalDrag);
        Assert.Equal(0.8f, car.revRate, 5);
        Assert.Equal(100f, car.boostLeft);
        Assert.Equal(4, car.poweredWheels);
        Assert.Equal(4, car.m_wheelDatas.Count);

        // Takes the root's direct children in their sibling order and drops those without a
        // source, such as the hull and the wheel holders. The array comparison that follows
        // therefore checks creation order as well as names.
        string[] sources = rig.Root.Transform.Children
            .Where(t => t.Object.GetComponent<AudioSource>() != null)
            .Select(t => t.Object.Name).ToArray();
        Assert.Equal(new[] { "crashSound", "engineSound", "turboSource", "gearshiftSound", "BoostAudio" }, sources);

        // Columns of the sound table: min distance, loop, play on wake, doppler.
        AssertSource(car.crashSound!, 5f, loop: false, wake: false, doppler: 0.1f);
        AssertSource(car.engineSound!, 5f, loop: true, wake: true, doppler: 0.1f);
        AssertSource(car.turboSound!, 5f, loop: true, wake: true, doppler: 0.1f);
        AssertSource(car.gearSound!, 5f, loop: false, wake: false, doppler: 0.1f);
        AssertSource(car.boostSound!, 6f, loop: true, wake: false, doppler: 0f);
        Assert.True(car.engineSound!.IsPlaying);
        Assert.Equal(0.2f, car.gearSound!.Volume, 5);
        Assert.Same(car.EngineOptions.gearShiftClip, car.gearSound.Clip);
    }

    /// <summary>
    /// The parameters are the settings that differ between sources; the 25 m maximum distance and
    /// the full spatial blend are fixed here because all five sources share them.
    /// </summary>
    private static void AssertSource(AudioSource s, float minDistance, bool loop, bool wake, float doppler)
    {
        Assert.Equal(minDistance, s.MinDistance);
        Assert.Equal(25f, s.MaxDistance);
        Assert.Equal(loop, s.Loop);
        Assert.Equal(wake, s.PlayOnWake);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(doppler, s.DopplerLevel, 5);
    }

    [Fact]
    public void WithoutTurboOrBoostClipsThoseSourcesAreNeverMade()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        rig.Steps(1);
        Assert.Null(rig.Car.turboSound);
        Assert.Null(rig.Car.boostSound);
        Assert.Null(rig.Root.Transform.Find("turboSource"));
        Assert.Null(rig.Root.Transform.Find("BoostAudio"));
    }

    [Fact]
    public void AWheelMissingItsColliderOrVisualIsNamedAndTheOtherWheelsStillGetRecords()
    {
        using LogCapture log = Log.Capture();
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            // The colliders exist by the time this callback runs, so the gaps are not filled
            // again. Wheel 1 can still be named after its visual; wheel 2 has lost its visual, but
            // its collider object carries the same name, RL.
            car.wheels[1].collider = null;
            car.wheels[2].tireObj = null;
        });
        using var host = rig.Host;
        rig.Steps(5);

        string[] errors = log.Messages(LogLevel.Error).ToArray();
        Assert.Contains(VehicleControl.MissingColliderMessage + "FR", errors);
        Assert.Contains(VehicleControl.MissingWheelObjectMessage + "RL", errors);
        Assert.All(rig.Car.m_wheelDatas, Assert.NotNull);
        // Wheel 3 comes after both faulty wheels, so its captured friction shows that start-up
        // carried on past them.
        Assert.Equal(VehicleRig.RigForward, rig.Car.m_wheelDatas[3].defaultWheelFrictionF);
        Assert.True(rig.Car.IsSetUp);
    }

    [Fact]
    public void CustomKeepsTheSetUpFrictionAndRestsOnIt()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        rig.Steps(1);
        foreach (WheelData d in rig.Car.m_wheelDatas)
        {
            // The rig sets no handling type, so the curves it put on the colliders must survive
            // start-up and one step without input. The captured defaults and the resting slip must
            // match them as well.
            Assert.Equal(VehicleRig.RigForward, d.wheel!.collider!.ForwardFriction);
            Assert.Equal(VehicleRig.RigSideways, d.wheel.collider.SidewaysFriction);
            Assert.Equal(d.defaultWheelFrictionF, d.forwardSlip);
            Assert.Equal(d.defaultWheelFrictionS, d.sidewaySlip);
        }
    }

    [Fact]
    public void APresetCapturesTheFrictionAsItStoodBeforeTheCall()
    {
        VehicleRig rig = VehicleRig.Create(withDriver: false, configure: car => car.CarHandlingType = Handling.Drift);
        using var host = rig.Host;
        // A frame with no physics step: start-up only, before any assist touches the friction.
        host.RunFrame(0f);
        VehicleControl car = rig.Car;
        // This reference is kept for the whole test, so the later checks on it also require
        // ChangeWheelPresets to update the existing record rather than replace it.
        WheelData d = car.m_wheelDatas[0];

        // At start-up the resting friction is the set-up's, the wheels run on the Drift table.
        Assert.Equal(VehicleRig.RigForward, d.forwardSlip);
        Assert.Equal(VehicleRig.RigSideways, d.sidewaySlip);
        Assert.Equal(new FrictionCurve(0.5f, 3f, 0.6f, 1f, 1f), rig.Wheel(0).ForwardFriction);
        Assert.Equal(new FrictionCurve(0.5f, 2f, 0.7f, 0.7f, 1f), rig.Wheel(0).SidewaysFriction);

        // A second call captures the Drift curves as the assists have left them since.
        rig.Steps(1);
        // The step may have altered the curves, so stiffness and extremum slip are set to known
        // numbers before the capture. Forward goes from (0.5, 3, 0.6, 1, 1) to (0.55, 3, 0.6, 1,
        // 0.9): the first slot is the extremum slip, the last the stiffness.
        car.SetWheelSlipProperties(0.9f, 0.8f, 0.55f, 0.45f, rig.Wheel(0));
        car.ChangeWheelPresets();
        Assert.Equal(new FrictionCurve(0.55f, 3f, 0.6f, 1f, 0.9f), d.forwardSlip);
        Assert.Equal(new FrictionCurve(0.45f, 2f, 0.7f, 0.7f, 0.8f), d.sidewaySlip);

        // Switching the type alone changes nothing until the presets are applied again.
        car.CarHandlingType = Handling.Grip;
        // Wheel 1 is used from here on, since wheel 0 was altered by hand. The zero-length frame
        // gives the vehicle a chance to react to the new type without a physics step.
        FrictionCurve before = rig.Wheel(1).SidewaysFriction;
        host.RunFrame(0f);
        Assert.Equal(before, rig.Wheel(1).SidewaysFriction);
        car.ChangeWheelPresets();
        Assert.Equal(new FrictionCurve(0.1f, 4f, 1f, 2f, 1f), rig.Wheel(1).ForwardFriction);
        Assert.Equal(new FrictionCurve(0.1f, 4f, 1f, 3f, 1f), rig.Wheel(1).SidewaysFriction);
        // Going back to Custom must restore the curves captured at start-up, even though the wheel
        // has run on Drift and Grip in between.
        car.CarHandlingType = Handling.Custom;
        car.ChangeWheelPresets();
        Assert.Equal(VehicleRig.RigForward, rig.Wheel(1).ForwardFriction);
    }

    [Fact]
    public void SlipPropertiesChangeOnlyStiffnessAndExtremumSlip()
    {
        VehicleRig rig = VehicleRig.Create(withDriver: false);
        using var host = rig.Host;
        rig.Steps(1);
        // The arguments are forward stiffness, sideways stiffness, forward extremum slip and
        // sideways extremum slip. The forward curve (0.1, 4, 0.8, 3, 1) thus becomes (0.4, 4, 0.8,
        // 3, 0.7), with the middle three numbers untouched.
        rig.Car.SetWheelSlipProperties(0.7f, 0.45f, 0.4f, 1.5f, rig.Wheel(2));
        Assert.Equal(VehicleRig.RigForward with { Stiffness = 0.7f, ExtremumSlip = 0.4f }, rig.Wheel(2).ForwardFriction);
        Assert.Equal(VehicleRig.RigSideways with { Stiffness = 0.45f, ExtremumSlip = 1.5f }, rig.Wheel(2).SidewaysFriction);
    }

    [Fact]
    public void TheBuildersSizeCollidersFromTheWheelMeshAndHangThemHalfATravelAbove()
    {
        // The rig sets a suspension travel of 0.2 m before it calls AdjustWheelColliders, so half
        // a travel is the 0.1 m expected below. With no driver attached, no HandleMotor call comes
        // between the build and the measurement.
        VehicleRig rig = VehicleRig.Create(withDriver: false);
        using var host = rig.Host;
        Transform holder = rig.Root.Transform.Find("WheelColliders")!;
        Assert.Equal(4, holder.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            WheelCollider wc = rig.Wheel(i);
            Transform tire = rig.Car.wheels[i].tireObj!;
            Assert.Equal(tire.Object.Name, wc.Object.Name);
            Assert.Same(holder, wc.Transform.Parent);
            Assert.Equal(0.34f, wc.Radius, 2);
            Assert.True(Vector3.Distance(tire.Position + new Vector3(0f, 0.1f, 0f), wc.Transform.Position) < 1e-4f);
        }
    }

    // Columns: what is missing, the message, how many wheels were done before the builder stopped.
    [Theory]
    [InlineData("tire", VehicleControl.EmptyTireSlotMessage, 1)]
    [InlineData("renderer", VehicleControl.NoTireRendererMessage, 1)]
    public void MakeCollidersStopsAtTheFirstFaultyWheel(string missing, string message, int done)
    {
        using var host = VehicleWorld.NewHost();
        SceneObject root = host.CreateObject("Car");
        // The object stays inactive, so the builder is tested by itself and start-up does not add
        // errors of its own to the log.
        root.SetActive(false);
        VehicleControl car = root.AddComponent<VehicleControl>();
        SceneObject good = root.CreateChild("Good");
        good.AddComponent<Engine.Rendering.MeshFilter>().SharedMesh = Engine.Rendering.Geometry.GeometryKit.Wheel(0.3f, 0.2f);
        good.AddComponent<Engine.Rendering.MeshRenderer>();
        SceneObject bare = root.CreateChild("Bare");
        car.wheels.Add(new CarWheel { tireObj = good.Transform });
        car.wheels.Add(new CarWheel { tireObj = missing == "tire" ? null : bare.Transform });
        // A sound wheel follows the faulty one on purpose: skipping the fault would give two
        // colliders, while stopping at it gives one.
        car.wheels.Add(new CarWheel { tireObj = good.Transform });
        using LogCapture log = Log.Capture();
        car.MakeColliders();
        Assert.Equal(new[] { message }, log.Messages(LogLevel.Error));
        Assert.Equal(done, car.wheels.Count(w => w.collider != null));
        Assert.Equal(0.3f, car.wheels[0].collider!.Radius, 2);
    }

    [Fact]
    public void AdjustWheelCollidersStopsAtAWheelWithoutColliderOrTransform()
    {
        using var host = VehicleWorld.NewHost();
        SceneObject root = host.CreateObject("Car");
        root.SetActive(false);
        VehicleControl car = root.AddComponent<VehicleControl>();
        // This wheel lacks both collider and visual, yet the one expected error is about the
        // collider, so that is checked first. Once a collider is supplied, the missing transform
        // is reported. Separate captures keep the two messages apart.
        car.wheels.Add(new CarWheel());
        using (LogCapture log = Log.Capture())
        {
            car.AdjustWheelColliders();
            Assert.Equal(new[] { VehicleControl.NoWheelCollidersMessage }, log.Messages(LogLevel.Error));
        }
        car.wheels[0].collider = root.CreateChild("W").AddComponent<WheelCollider>();
        using (LogCapture log = Log.Capture())
        {
            car.AdjustWheelColliders();
            Assert.Equal(new[] { VehicleControl.NoWheelTransformMessage }, log.Messages(LogLevel.Error));
        }
    }
}
