/*
 * Checks that MobileControls turns on-screen input into commands for the car of the scene's
 * keyboard driver. Tests call the panel's methods as its buttons would, then run the host so the
 * panel can ramp its values and pass them on. The panel and the car keep separate state, so tests
 * compare both: the panel may hold full throttle while the car receives none. Steps last 0.02 s,
 * which the expected ramps and drains rely on.
 */
using System.Numerics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class MobileControlsTests
{
    /// <summary>The test car with a keyboard driver switched to the on-screen controls, and the panel.</summary>
    private static (VehicleRig Rig, MobileControls Panel) Rig(HeadlessHost? host = null, bool withDriver = true)
    {
        // The rig's own driver is left out in both cases, so with withDriver false nothing but the
        // panel could move the car.
        VehicleRig rig = VehicleRig.Create(withDriver: false, host: host, configure: car => car.BoostControl.boostClip = Engine.Audio.Synth.Tone("boost", 80f, 0.5f));
        if (withDriver)
        {
            rig.Root.AddComponent<VehicleControlInput>().ControlType = Controls.Mobile;
        }
        MobileControls panel = rig.Host.CreateObject("Mobile controls").AddComponent<MobileControls>();
        return (rig, panel);
    }

    // Holding right for 0.2 s of steps gives 0.6 (3 a second, no snap); released, it glides
    // back at Lerp factor 10 × step time instead of snapping to 0.
    [Fact]
    public void TouchSteeringRampsAtThreeASecondAndGlidesBackWhenReleased()
    {
        (VehicleRig rig, MobileControls panel) = Rig();
        using HeadlessHost host = rig.Host;
        host.Step();
        panel.setSteer(1f);
        host.RunFrames(10);
        Assert.Equal(0.6f, panel.steering, 4);
        Assert.Equal(0.6f, rig.Car.steerInput, 4);
        panel.setSteer(0f);
        host.Step();
        // The factor is 10 × 0.02 = 0.2, so each step keeps 0.8 of the steering: 0.6, 0.48, 0.384.
        Assert.Equal(0.6f * 0.8f, panel.steering, 4);
        host.Step();
        Assert.Equal(0.6f * 0.8f * 0.8f, panel.steering, 4);

        // The throttle behaves the same: from full forward, braking ramps down through zero.
        panel.SetThrottle(1f);
        host.RunFrames(40);
        Assert.Equal(1f, panel.throttle);
        panel.SetThrottle(-1f);
        host.RunFrames(5);
        // 5 frames × 0.06 take 1 down to 0.7; a snap to neutral would have left a negative value.
        Assert.Equal(0.7f, panel.throttle, 4);
    }

    [Fact]
    public void WithoutAKeyboardDriverInTheSceneThePanelDrivesNothing()
    {
        (VehicleRig rig, MobileControls panel) = Rig(withDriver: false);
        using HeadlessHost host = rig.Host;
        panel.SetThrottle(1f);
        // Also checks that recovering with no car found does not throw.
        panel.Recover();
        host.RunFrames(50);
        Assert.Null(panel.inspectedVehicle);
        Assert.Equal(0f, rig.Car.throttle);
        Assert.True(rig.Speed < 0.1f);
        // The panel's own throttle still ramps up, so the car stands still for lack of a link, not
        // of input.
        Assert.True(panel.throttle > 0.99f);
    }

    [Fact]
    public void ThePanelDrivesTheKeyboardDriversCarAndRecoverFlipsIt()
    {
        (VehicleRig rig, MobileControls panel) = Rig();
        using HeadlessHost host = rig.Host;
        panel.SetThrottle(1f);
        host.RunFrames(100);
        Assert.Same(rig.Car, panel.inspectedVehicle);
        Assert.True(rig.Speed > 3f);
        float y = rig.Root.Transform.Position.Y;
        panel.Recover();
        // No step runs between the call and this check, so the lift of 3 units can be compared
        // closely.
        Assert.Equal(y + 3f, rig.Root.Transform.Position.Y, 3);
    }

    // Boost runs twice a step (inside the drive command and once more directly), so the
    // reserve drains at 40 a second under the panel, twice the keyboard's rate.
    [Fact]
    public void ThePanelsDoubleBoostStepDrainsTheReserveTwiceAsFast()
    {
        (VehicleRig rig, MobileControls panel) = Rig();
        using HeadlessHost host = rig.Host;
        panel.SetThrottle(1f);
        Assert.True(host.RunUntil(() => rig.Speed > 8f, 1000));
        // Read once the car is up to speed, so that only the boosted second is measured.
        float before = rig.Car.boostLeft;
        panel.boosting(true);
        host.RunFrames(50);
        // 50 steps make 1 s; two boost calls a step, each draining 20 a second, use up 40.
        Assert.Equal(before - 40f, rig.Car.boostLeft, 2);
        Assert.True(rig.Car.boosting);
    }

    [Fact]
    public void TheRepairButtonReachesTheCarsDamageController()
    {
        (VehicleRig rig, MobileControls panel) = Rig();
        using HeadlessHost host = rig.Host;
        VehicleDamageController damage = rig.Root.AddComponent<VehicleDamageController>();
        MeshFilter wheel = rig.Car.wheels[0].tireObj!.Object.GetComponent<MeshFilter>()!;
        damage.DeformMeshes.Add(wheel);
        host.Step();
        // Must keep the undented positions, as both dent and repair are measured against them.
        Vector3[] rest = wheel.SharedMesh!.Vertices;
        damage.sleep = false;
        damage.OnMeshForce(wheel.Transform.Position, 1f);
        float dented = Displacement(wheel, rest);
        Assert.True(dented > 0.1f);
        host.RunFrames(20);
        // The dent stays as it is until repair is asked for, so the later drop is due to the
        // button.
        Assert.Equal(dented, Displacement(wheel, rest), 4);
        panel.Repair(true);
        host.RunFrames(100);
        Assert.True(Displacement(wheel, rest) < dented * 0.5f);
    }

    /// <summary>
    /// Sums how far each vertex lies from its rest position, pairing them by index, so the mesh
    /// must keep its vertex order and count.
    /// </summary>
    private static float Displacement(MeshFilter filter, Vector3[] rest) =>
        filter.SharedMesh!.Vertices.Select((v, i) => (v - rest[i]).Length()).Sum();
}
