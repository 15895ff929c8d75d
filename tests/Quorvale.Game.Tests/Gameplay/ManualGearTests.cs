/*
 * Checks how the gear lever and the D, N and R buttons act on a car's gearbox, on button colours
 * and on haptics. ManualCar supplies a car with automatic gears off, and Lever builds the controls
 * on that car's host, so both advance with the same frames. Tests either drag the slider with a
 * scripted mouse or call ManualGear directly. Shifts take time, so they let 0.3 s pass before
 * reading the gear. isChangeGear is true while the lever is armed and false once it has shifted.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.CarController;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>The gear lever and position buttons on a real roster car with a manual gearbox.</summary>
public class ManualGearTests
{
    /// <summary>The lever panel: a -1..1 slider wired to the gearbox, three button backgrounds and a haptics hub.</summary>
    private sealed class Lever
    {
        public Lever(HeadlessHost host)
        {
            Host = host;
            // A fixed screen size keeps the layout, and with it the mouse positions worked out in
            // Push, the same on every run.
            UiSystem.For(host).ScreenSize = new Vector2(1920f, 1080f);
            // These turn the lever's feedback into entries in the haptics record, which the tests
            // count.
            Build.Object(host, "Haptics", o =>
            {
                o.AddComponent<HapticFeedback>();
                o.AddComponent<HapticsHub>();
            });
            Canvas canvas = UiFactory.Canvas(host, "Controls");
            Slider = UiFactory.Slider(canvas, "Lever", new Vector2(600f, 60f), -1f, 1f, 0f);
            Gear = canvas.Object.AddComponent<ManualGear>();
            Gear.BindLever(Slider);
            // The position buttons sit in a row below the lever, clear of it.
            string[] names = { "D", "N", "R" };
            // The order has to stay D, N, R, since ManualGear's constants index GearBg: Drive is 0
            // and Neutral is 1.
            for (int i = 0; i < names.Length; i++)
            {
                Image background = UiFactory.Panel(canvas, names[i], Colour.White, new Vector2(80f, 80f));
                // Gives x = -120, 0 and 120; with buttons 80 wide that leaves gaps of 40.
                background.RectTransform.AnchoredPosition = new Vector2((i - 1) * 120f, -300f);
                Gear.GearBg.Add(background);
            }
            // One frame and a layout pass give the slider its screen rectangle, which Push reads.
            host.Step();
            UiSystem.For(host).Layout();
        }

        public HeadlessHost Host { get; }

        public Slider Slider { get; }

        public ManualGear Gear { get; }

        /// <summary>
        /// Counts from the start of the host, so expected numbers add up over a test instead of
        /// starting again at each push.
        /// </summary>
        public int Haptics(HapticKind kind) => HapticsDevice.For(Host).Record.Count(e => e.Kind == kind);

        /// <summary>Presses the lever's middle, drags it through the given values one frame each, and holds it at the last.</summary>
        public void Push(params float[] values)
        {
            // The factory's handle is 40 px wide, so the handle's centre travels the track less 20 px at each end.
            UiRect r = Slider.RectTransform.ScreenRect;
            float x0 = r.X + 20f;
            float span = r.Width - 40f;
            // The middle of the track is value 0, where the handle rests, so pressing there does
            // not move the lever by itself.
            Host.Script.MoveMouse(r.Center);
            Host.Script.HoldMouse(MouseButton.Left);
            Host.Step();
            foreach (float v in values)
            {
                // Maps -1..1 onto the handle's travel. On a track 600 px wide span is 560, so -1
                // lands at x0, 0 at x0 + 280, 0.5 at x0 + 420 and 1 at x0 + 560.
                Host.Script.MoveMouse(new Vector2(x0 + (span * (v + 1f) * 0.5f), r.Center.Y));
                Host.Step();
            }
            // The button stays down for these frames, so a lever that shifted again while held
            // would be noticed. The caller ends the push with LetGo.
            Host.RunFrames(20);
        }

        public void LetGo()
        {
            Host.Script.ReleaseMouse(MouseButton.Left);
            // The release takes effect only when a frame reads it.
            Host.Step();
        }
    }

    private static PlayerCarRig ManualCar()
    {
        PlayerCarRig rig = PlayerCarRig.Create();
        rig.Settings.UseAutomaticGear = false;
        // Runs one step with the manual setting before a test uses the car, which is then in first
        // gear, 0.
        rig.Steps(1);
        return rig;
    }

    [Fact]
    public void The_lever_shifts_once_per_push_and_springs_back_armed_when_let_go()
    {
        using PlayerCarRig rig = ManualCar();
        var lever = new Lever(rig.Host);

        // Pushed past the end and held there, through two values beyond the threshold: one shift.
        lever.Push(0.5f, 0.95f, 1f);
        // 0.5 is under the threshold, 0.95 shifts and disarms the lever, and 1 finds it disarmed,
        // so the gear goes from 0 to 1 only.
        Assert.Equal(1f, lever.Slider.Value);
        rig.Seconds(0.3f);
        Assert.Equal(1f, lever.Slider.Value);
        Assert.False(lever.Gear.isChangeGear);
        Assert.Equal(1, rig.Car.CurrentGear);
        Assert.Equal(1, lever.Haptics(HapticKind.MediumImpact));

        lever.LetGo();
        Assert.Equal(0f, lever.Slider.Value);
        // Letting go arms the lever again; without that the next push would not shift.
        Assert.True(lever.Gear.isChangeGear);

        lever.Push(1f);
        rig.Seconds(0.3f);
        lever.LetGo();
        Assert.Equal(2, rig.Car.CurrentGear);

        lever.Push(-1f);
        rig.Seconds(0.3f);
        lever.LetGo();
        Assert.Equal(1, rig.Car.CurrentGear);
        // One pulse for each of the three pushes, up or down.
        Assert.Equal(3, lever.Haptics(HapticKind.MediumImpact));
    }

    // Columns: lever value, whether it shifts, the gear after it (from first gear, 0).
    [Theory]
    [InlineData(0.9f, false, 0)]
    [InlineData(-0.9f, false, 0)]
    [InlineData(0.901f, true, 1)]
    [InlineData(-0.901f, true, -1)]
    public void Only_a_value_beyond_the_threshold_shifts(float value, bool shifts, int gear)
    {
        using PlayerCarRig rig = ManualCar();
        var lever = new Lever(rig.Host);
        // Called directly because a mouse position in pixels cannot hit 0.9 or 0.901 exactly. The
        // limit itself does not shift, and from gear 0 a downward shift gives -1, reverse.
        lever.Gear.ChangeGear(value);
        rig.Seconds(0.3f);
        // A value that does not shift must leave the lever armed for the next one.
        Assert.Equal(!shifts, lever.Gear.isChangeGear);
        Assert.Equal(gear, rig.Car.CurrentGear);
        Assert.Equal(shifts ? 1 : 0, lever.Haptics(HapticKind.MediumImpact));
    }

    [Fact]
    public void With_no_player_car_the_lever_still_disarms_and_buzzes()
    {
        // A bare game host without a car: the lever's state, the pulse and the button colour must
        // not depend on one.
        using var game = new GameHost();
        var lever = new Lever(game.Host);
        lever.Push(1f);
        Assert.False(lever.Gear.isChangeGear);
        Assert.Equal(1, lever.Haptics(HapticKind.MediumImpact));
        lever.Gear.Gear(ManualGear.Neutral);
        Assert.Equal(ManualGear.NeutralColour, lever.Gear.GearBg[ManualGear.Neutral].Colour);
    }

    [Fact]
    public void Neutral_then_drive_leaves_neutral_off_in_first_gear_and_lights_only_the_chosen_button()
    {
        using PlayerCarRig rig = ManualCar();
        var lever = new Lever(rig.Host);
        // Shifts up to gear 1 first, so that Drive's return to gear 0 below can be seen.
        lever.Gear.ChangeGear(1f);
        rig.Seconds(0.3f);
        Assert.Equal(1, rig.Car.CurrentGear);

        lever.Gear.Gear(ManualGear.Neutral);
        // Neutral acts within the call, with no waiting, and turns SemiAutomaticGear on as well.
        Assert.True(rig.Car.NGear);
        Assert.True(rig.Car.SemiAutomaticGear);
        Assert.Equal(new[] { Colour.White, ManualGear.NeutralColour, Colour.White }, lever.Gear.GearBg.Select(b => b.Colour));

        lever.Gear.Gear(ManualGear.Drive);
        rig.Seconds(0.3f);
        Assert.False(rig.Car.NGear);
        // Drive starts again in first gear, 0; it does not go back to the gear 1 held before
        // neutral.
        Assert.Equal(0, rig.Car.CurrentGear);
        Assert.Equal(new[] { ManualGear.DriveColour, Colour.White, Colour.White }, lever.Gear.GearBg.Select(b => b.Colour));

        lever.Gear.Gear(ManualGear.Reverse);
        rig.Seconds(0.3f);
        Assert.Equal(-1, rig.Car.CurrentGear);
        Assert.Equal("R", rig.Car.GearText);
        Assert.Equal(ManualGear.ReverseColour, lever.Gear.GearBg[ManualGear.Reverse].Colour);
        // One selection pulse for each button press. The ChangeGear call at the start gave a
        // medium impact, so it is not in this count.
        Assert.Equal(3, lever.Haptics(HapticKind.Selection));

        // With vibration off the buttons stay silent.
        PrefManager.SettingVibration = 0;
        lever.Gear.Gear(ManualGear.Drive);
        // The record still holds the three earlier pulses, so an unchanged total means this press
        // added none.
        Assert.Equal(3, lever.Haptics(HapticKind.Selection));
    }
}
