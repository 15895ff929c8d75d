/*
 * Checks what ShowCarStats puts on a label, a slider or a tachometer needle. Most tests build a
 * switched-off car with StillCar, write its fields by hand, run a frame and read the result, so no
 * simulation disturbs the inputs. Showing reverse needs wheels that really turn, so that test
 * drives a full VehicleRig instead. The gauge is not handed its car but finds it in the scene
 * through the keyboard driver, which is why a VehicleControlInput is added even where it is
 * disabled.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>The stats display of the keyboard-driven car: speed, gear label, rpm, boost bar, tachometer.</summary>
public class GaugeTests
{
    /// <summary>A car that never starts (its components are off), so a test can set what the gauge reads.</summary>
    private static (VehicleControl Car, ShowCarStats Stats, Text Label) StillCar(HeadlessHost host, StatMode mode)
    {
        SceneObject root = host.CreateObject("Car");
        // Order matters: the root stays inactive until both components are disabled, so activating
        // it does not start them and the values a test writes stay put.
        root.SetActive(false);
        VehicleControl car = root.AddComponent<VehicleControl>();
        car.Enabled = false;
        root.AddComponent<VehicleControlInput>().Enabled = false;
        root.SetActive(true);
        SceneObject gauge = host.CreateObject("Gauge");
        Text label = gauge.AddComponent<Text>();
        ShowCarStats stats = gauge.AddComponent<ShowCarStats>();
        stats.statType = mode;
        return (car, stats, label);
    }

    // Columns: speed in mph, text shown (halves round to even).
    [Theory]
    [InlineData(37.5f, "38")]
    [InlineData(36.5f, "36")]
    [InlineData(0.4f, "0")]
    [InlineData(120.51f, "121")]
    public void SpeedShowsAWholeNumber(float mph, string text)
    {
        using var host = VehicleWorld.NewHost();
        (VehicleControl car, ShowCarStats stats, Text label) = StillCar(host, StatMode.SpeedInMPH);
        car.m_currentSpeed = mph;
        host.RunFrame(0.02f);
        // Shows that the gauge found the car by itself, since StillCar never assigns it.
        Assert.Same(car, stats.vehicle);
        Assert.Equal(text, label.Value);
    }

    // Columns: engine rpm, gear (0-based), changing, label.
    [Theory]
    [InlineData(1000f, 0, false, "N")]
    [InlineData(900f, 3, false, "N")]
    [InlineData(4000f, 0, false, "1")]
    [InlineData(4000f, 2, false, "3")]
    [InlineData(4000f, 2, true, "N")]
    public void TheGearLabelShowsNeutralAtIdleOrMidChangeElseTheGearFromOne(float rpm, int gear, bool shifting, string text)
    {
        using var host = VehicleWorld.NewHost();
        (VehicleControl car, _, Text label) = StillCar(host, StatMode.Gear);
        // Idle itself still counts as neutral: 1000 rpm in gear 0 gives "N". Above it the label is
        // the gear plus one, so gear 2 at 4000 rpm gives "3".
        car.m_engineRPM = rpm;
        car.m_currentGear = gear;
        car.Shifting = shifting;
        host.RunFrame(0.02f);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void RollingBackwardsShowsReverseWhateverTheRevs()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        // Present only so the gauge can find the car; being disabled, it does not compete with
        // rig.Driver for the commands.
        rig.Root.AddComponent<VehicleControlInput>().Enabled = false;
        Text label = host.CreateObject("Gauge").AddComponent<Text>();
        label.Object.AddComponent<ShowCarStats>().statType = StatMode.Gear;
        rig.Steps(20);
        Assert.Equal("N", label.Value);
        rig.Driver.Accel = -1f;
        // Waits for wheel 2 to turn backwards faster than 6 rpm; the cap of 500 steps ends the
        // loop if the car never rolls back.
        for (int i = 0; i < 500 && rig.Wheel(2).Rpm >= -6f; i++)
        {
            rig.Steps(1);
        }
        // Gives the gauge one more step to pick up the wheel speed that ended the loop.
        rig.Steps(1);
        // Revs above idle rule out neutral as the reason for the label, so "R" must come from the
        // rolling direction.
        Assert.True(rig.Car.m_engineRPM > rig.Car.EngineOptions.IdleRPM);
        Assert.Equal("R", label.Value);
    }

    // Rpm reads as a whole number, never negative and never "-0" (columns: engine rpm, text shown).
    [Theory]
    [InlineData(1234.5f, "1234")]
    [InlineData(6360.886f, "6361")]
    [InlineData(-0.2f, "0")]
    [InlineData(-150f, "0")]
    public void RpmShowsAsAWholeNumberAndBoostAsAShare(float engineRpm, string shown)
    {
        using var host = VehicleWorld.NewHost();
        (VehicleControl car, ShowCarStats rpm, Text rpmLabel) = StillCar(host, StatMode.EngineRPM);
        car.m_engineRPM = engineRpm;
        Slider bar = host.CreateObject("Bar").AddComponent<Slider>();
        ShowCarStats boost = bar.Object.AddComponent<ShowCarStats>();
        boost.statType = StatMode.BoostLeft;
        boost.boostBar = bar;
        // The bar gets the reserve as a share of 100, so 37 becomes 0.37.
        car.boostLeft = 37f;
        host.RunFrame(0.02f);
        Assert.Equal(shown, rpmLabel.Value);
        Assert.Equal(0.37f, bar.Value, 5);
    }

    // Fixed decimals never read "-0.00" for a hair below zero.
    [Theory]
    [InlineData(-0.001f, 2, "0.00")]
    [InlineData(-0.4f, 0, "0")]
    [InlineData(-0.5f, 0, "0")]
    [InlineData(-0.25f, 2, "-0.25")]
    [InlineData(float.NaN, 2, "0")]
    public void Fixed_numbers_have_no_negative_zero(float value, int decimals, string text) =>
        Assert.Equal(text, VehicleFormulas.Fixed(value, decimals));

    [Fact]
    public void TheTachometerNeedleRunsClockwiseFrom30DegreesAtTwoThirdsOfIdle()
    {
        using var host = VehicleWorld.NewHost();
        (VehicleControl car, ShowCarStats stats, _) = StillCar(host, StatMode.Tachometer);
        RectTransform needle = host.CreateObject("Needle").AddComponent<RectTransform>();
        stats.Tacho = needle;
        // 1000 / 1.5 is about 666.67 rpm, where the part of the angle that depends on revs is zero
        // and only the 30 degree offset remains.
        car.m_engineRPM = 1000f / 1.5f;
        host.RunFrame(0.02f);
        Assert.Equal(30f, stats.angle, 3);

        car.m_engineRPM = 8500f;
        // speedFactor trails angle, so it needs many frames to settle before the two can be
        // compared.
        host.RunFrames(300);
        // Worked through: 8500 × 7833.33 / 9500 / 35 is about 200.25, and the offset makes it
        // 230.25 degrees.
        Assert.Equal(8500f * (8500f - 1000f / 1.5f) / 9500f / 35f + 30f, stats.angle, 2);
        Assert.Equal(stats.angle, stats.speedFactor, 1);
        // Turned by minus the smoothed angle about the screen's axis: clockwise as the revs rise.
        Assert.Equal(MathUtil.Wrap360(-stats.speedFactor), needle.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void WithNoKeyboardDriverInTheSceneTheGaugeShowsNothing()
    {
        using var host = VehicleWorld.NewHost();
        SceneObject gauge = host.CreateObject("Gauge");
        Text label = gauge.AddComponent<Text>();
        // A marker text: it survives only if the gauge leaves the label alone when it has no car.
        label.Value = "—";
        ShowCarStats stats = gauge.AddComponent<ShowCarStats>();
        host.RunFrames(3);
        Assert.Null(stats.vehicle);
        Assert.Equal("—", label.Value);
    }
}
