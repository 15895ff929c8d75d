/*
 * Works the on-screen driving controls with a scripted mouse and checks what reaches the car:
 * pedals, steering wheel, joystick, tilt, dashboard buttons and the info label. Scene builds a rig
 * and a control layout for one controller type and runs two steps, because the tests aim the mouse
 * at screen rectangles that exist only after layout. Input then goes from the mouse through the
 * controls into the car's Inputs, and the tests read it there or in the car's motion. Each test
 * owns the rig it receives and disposes it.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.CarController;

/// <summary>The on-screen controls driven by the (scripted) mouse, with the keyboard beside them, on a roster car.</summary>
public class DrivingControlsTests
{
    /// <summary>
    /// The caller must dispose the returned rig; the controls live in its active scene.
    /// </summary>
    private static (PlayerCarRig Rig, DrivingControls Controls) Scene(MobileControllerType type = MobileControllerType.TouchScreen)
    {
        PlayerCarRig rig = PlayerCarRig.Create(scriptedInput: false);
        rig.Settings.SetMobileController(type);
        DrivingControls controls = DrivingControlsLayout.Create(rig.Host.Scenes.ActiveScene);
        rig.Steps(2); // laid out
        return (rig, controls);
    }

    private static Vector2 CentreOf(Component c) => c.Object.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void HoldingTheGasPedalWithTheMouseDrivesAndLettingGoStops()
    {
        (PlayerCarRig rig, DrivingControls controls) = Scene();
        using (rig)
        {
            rig.Host.Script.MoveMouse(CentreOf(controls.GasButton!));
            rig.Host.Script.HoldMouse(MouseButton.Left);
            rig.Seconds(1.5f);
            Assert.True(controls.GasButton!.Pressing);
            Assert.True(rig.Car.ForwardSpeed > 3f, $"{rig.Car.ForwardSpeed:0.0} m/s");
            // Let go, the pedal falls back over a few frames.
            rig.Host.Script.ReleaseMouse(MouseButton.Left);
            rig.Steps(2);
            // After two steps the pedal must be partly up, and four steps later exactly at zero,
            // so neither an instant drop nor a lingering throttle passes.
            Assert.InRange(rig.Car.Inputs.Throttle, 0.01f, 0.99f);
            rig.Steps(4);
            Assert.Equal(0f, rig.Car.Inputs.Throttle);

            // The keyboard works with the controls on screen.
            float before = rig.Car.ForwardSpeed;
            rig.Host.Script.Hold(Key.W);
            rig.Seconds(1f);
            // Measured against the speed just before the key press, because the car is still
            // rolling from the pedal.
            Assert.True(rig.Car.ForwardSpeed > before + 1f);
        }
    }

    [Fact]
    public void AForcedBrakeHoldsTheCarEvenWithTheControlsHiddenAndTheThrottleDown()
    {
        (PlayerCarRig rig, DrivingControls controls) = Scene();
        using (rig)
        {
            rig.Host.Script.Hold(Key.W);
            rig.Seconds(2f);
            Assert.True(rig.Car.ForwardSpeed > 5f);

            // A menu opens: the canvas goes and the brake is forced.
            controls.Canvas!.Enabled = false;
            controls.BrakeButton!.SetPressed(true);
            Assert.True(rig.StepsUntilStopped() < 300);
            // W is still held, so these extra seconds show that the brake keeps the car at rest
            // and does not merely stop it once.
            rig.Seconds(3f);
            Assert.InRange(rig.Car.ForwardSpeed, -0.2f, 0.2f);
            Assert.True(rig.Car.Inputs.BrakeForced);

            controls.Canvas.Enabled = true;
            controls.BrakeButton.SetPressed(false);
            // The throttle key was never released, so the car drives off as soon as the brake is
            // let go.
            rig.Seconds(1f);
            Assert.True(rig.Car.ForwardSpeed > 2f);
        }
    }

    [Fact]
    public void DraggingTheSteeringWheelSteersAndItSpringsBackWhenReleased()
    {
        (PlayerCarRig rig, DrivingControls controls) = Scene(MobileControllerType.SteeringWheel);
        using (rig)
        {
            SteeringWheelControl wheel = rig.Root.Host.FindObjectOfType<SteeringWheelControl>()!;
            UiRect r = wheel.RectTransform.ScreenRect;
            // Grab the top of the rim and drag a quarter turn clockwise to its right side.
            rig.Host.Script.MoveMouse(new Vector2(r.Center.X, r.Y + 10f));
            rig.Host.Script.HoldMouse(MouseButton.Left);
            rig.Steps(1);
            // Nine moves of 10 degrees make the quarter turn, with a step after each so that the
            // control sees a continuous drag and not one jump.
            for (int i = 1; i <= 9; i++)
            {
                float a = i * 10f * MathF.PI / 180f;
                // Screen Y grows downwards, so the negative cosine puts angle 0 at the top and 90
                // degrees at the right. A radius of 0.45 of the width keeps the pointer just
                // inside the edge.
                rig.Host.Script.MoveMouse(r.Center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (r.Width * 0.45f));
                rig.Steps(1);
            }
            Assert.InRange(wheel.Angle, 80f, 100f);
            Assert.True(rig.Car.Inputs.Steer > 0.25f);
            // The wheel colliders are checked as well, so the steering is followed all the way to
            // the car's front wheels.
            Assert.True(rig.Model.wheels.Where(w => w.steerable).All(w => w.collider!.SteerAngle > 0f));

            rig.Host.Script.ReleaseMouse(MouseButton.Left);
            rig.Seconds(0.5f);
            // The spring must end at exactly zero, or the car would keep pulling to one side.
            Assert.Equal(0f, wheel.Angle);
            Assert.False(controls.PanelFor(MobileControllerType.TouchScreen)!.ActiveSelf);
        }
    }

    [Fact]
    public void TheJoystickSteersWithItsSideAndDrivesWithItsUprightAndHidesThePedals()
    {
        (PlayerCarRig rig, DrivingControls controls) = Scene(MobileControllerType.Joystick);
        using (rig)
        {
            Assert.False(controls.Pedals!.ActiveSelf);
            JoystickControl stick = rig.Host.FindObjectOfType<JoystickControl>()!;
            Vector2 centre = CentreOf(stick);
            // Converts the stick's travel from layout units to screen pixels by the ratio of the
            // two widths. With a radius of 80 on a stick 200 units wide but 100 pixels on screen,
            // full travel is 40 pixels.
            float pixels = stick.Radius * stick.RectTransform.ScreenRect.Width / stick.RectTransform.Size.X;
            rig.Host.Script.MoveMouse(centre);
            rig.Host.Script.HoldMouse(MouseButton.Left);
            rig.Steps(1);
            // The offset is about 2.06 times full travel. Clamped to length 1 it becomes roughly
            // 0.24 sideways and 0.97 up, which is why the checks below ask for steering above 0.2
            // and throttle above 0.9.
            rig.Host.Script.MoveMouse(centre + new Vector2(0.5f, -2f) * pixels); // past full travel: clamped
            rig.Seconds(1.5f);
            Assert.InRange(stick.Value.Length(), 0.99f, 1.01f);
            Assert.True(rig.Car.Inputs.Throttle > 0.9f && rig.Car.Inputs.Steer > 0.2f);
            Assert.True(rig.Car.ForwardSpeed > 2f);

            rig.Settings.SetMobileController(MobileControllerType.TouchScreen);
            // No step runs after the setting changes, so the layout must switch at once.
            Assert.True(controls.Pedals.ActiveSelf);
            Assert.False(controls.PanelFor(MobileControllerType.Joystick)!.ActiveSelf);
        }
    }

    [Fact]
    public void TiltFollowsTheMouseWhileTheRightButtonIsHeld()
    {
        (PlayerCarRig rig, DrivingControls _) = Scene(MobileControllerType.Gyro);
        using (rig)
        {
            Vector2 screen = UiSystem.For(rig.Host).ScreenSize;
            // The pointer sits left of centre, four fifths of the way to the edge, and stays there
            // for both halves of the test, so only the button makes the difference.
            rig.Host.Script.MoveMouse(new Vector2(screen.X * 0.1f, screen.Y * 0.5f)); // no button: no tilt
            rig.Steps(20);
            Assert.Equal(0f, rig.Car.Inputs.Steer, 3);
            rig.Host.Script.HoldMouse(MouseButton.Right);
            rig.Steps(40);
            // Left is negative. The 40 steps give the steering time to build up before it is read.
            Assert.True(rig.Car.Inputs.Steer < -0.7f, $"steer {rig.Car.Inputs.Steer:0.00}");
        }
    }

    [Fact]
    public void DashboardButtonsChangeCameraAndGearWithASelectionHaptic()
    {
        (PlayerCarRig rig, DrivingControls controls) = Scene();
        using (rig)
        {
            Build.Object(rig.Host, "Haptics", o =>
            {
                o.AddComponent<HapticFeedback>();
                o.AddComponent<HapticsHub>();
            });
            SceneObject cam = Build.Object(rig.Host, "PlayerCamera", o => o.AddComponent<PlayerCamera>());
            // The test never assigns a target, so these steps let the camera find the car by
            // itself.
            rig.Steps(2);
            PlayerCamera camera = cam.GetComponent<PlayerCamera>()!;
            Assert.Same(rig.Car, camera.Target);
            HapticsDevice device = HapticsDevice.For(rig.Host);
            // Drops anything recorded during setup, so that the counts below cover only the
            // clicks.
            device.Clear();

            Click(rig, rig.Host.Find("CameraButton")!);
            Assert.Equal(CameraMode.FPS, camera.Mode);
            Click(rig, rig.Host.Find("GearButton")!);
            // The gear is read only after this wait, which gives the change time to complete.
            rig.Seconds(0.3f);
            Assert.Equal(-1, rig.Car.CurrentGear);
            // One selection haptic for each of the two clicks so far.
            Assert.Equal(2, device.Record.Count(e => e.Kind == HapticKind.Selection));

            // The player switched haptics off: the same buttons stay silent.
            rig.Store.SetInt("SettingVibration", 0);
            Click(rig, rig.Host.Find("CameraButton")!);
            // The camera still moves on to its next mode, so the setting silences the haptic
            // without blocking the button.
            Assert.Equal(CameraMode.TOP, camera.Mode);
            Assert.Equal(2, device.Record.Count(e => e.Kind == HapticKind.Selection));
        }
    }

    [Fact]
    public void TheInfoLabelShowsAMessageForAWhile()
    {
        (PlayerCarRig rig, DrivingControls _) = Scene();
        using (rig)
        {
            CarControllerInfoLabel label = CarControllerInfoLabel.Instance!;
            label.Show("Joined room, You can spawn your vehicle from 'Options' menu", 1f);
            // Ten steps are well within the message's one second; the full second run further down
            // takes it past its end.
            rig.Steps(10);
            Assert.Equal("Joined room, You can spawn your vehicle from 'Options' menu", label.Message);
            Assert.True(label.Label!.Object.ActiveSelf);
            rig.Seconds(1f);
            Assert.Equal("", label.Message);
            Assert.False(label.Label.Object.ActiveSelf);
        }
    }

    private static void Click(PlayerCarRig rig, SceneObject button)
    {
        rig.Host.Script.MoveMouse(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Press and release fall on separate steps, because a button pressed and let go within one
        // step might never be seen as down.
        rig.Host.Script.HoldMouse(MouseButton.Left);
        rig.Steps(1);
        rig.Host.Script.ReleaseMouse(MouseButton.Left);
        rig.Steps(1);
    }
}
