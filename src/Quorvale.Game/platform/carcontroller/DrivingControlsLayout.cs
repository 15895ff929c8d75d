/*
 * Builds the on-screen driving canvas in one pass and returns the DrivingControls component that
 * sits on it. Create makes the canvas and that component first, because the later steps store
 * panels, pedals and texts in it and the button callbacks call into it. Group supplies the
 * full-canvas parents, and Pedal builds each held button as a panel, a DrivingButton and a label.
 * The class keeps nothing between calls, so a caller works through the returned component.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// Builds the driving controls' canvas ("DriveControlsCanvas") on the 1920×1080 reference:
/// steering panels bottom-left, pedals with handbrake and boost bottom-right, the gear,
/// camera, repair and reset buttons on the right, the speed and gear read-out top centre
/// and the info label beneath it.
/// </summary>
public static class DrivingControlsLayout
{
    public const string CanvasName = "DriveControlsCanvas";

    public static readonly Colour PadColour = new(0.08f, 0.09f, 0.12f, 0.55f);
    public static readonly Colour GasColour = new(0.15f, 0.65f, 0.25f, 0.8f);
    public static readonly Colour BrakeColour = new(0.8f, 0.18f, 0.15f, 0.8f);
    public static readonly Colour KeyColour = new(0.95f, 0.75f, 0.15f, 0.9f);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (0, 1) is the bottom left
    /// corner. Offsets follow the same axes: (60, -60) from BottomLeft is 60 units in and 60 units
    /// up, and a right-hand anchor needs a negative x to stay on screen.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    public static DrivingControls Create(Scene scene, int sortOrder = 10)
    {
        Canvas canvas = UiFactory.Canvas(scene, CanvasName, sortOrder);
        // Sits on the canvas root so that each control made below is a descendant; an
        // IDrivingControl gets its frame from the DrivingControls it is built under.
        DrivingControls controls = canvas.Object.AddComponent<DrivingControls>();
        controls.Canvas = canvas;

        // ---- steering, one panel per controller type ----
        RectTransform touch = Group(canvas, "TouchScreenPanel");
        Pedal(touch, "SteerLeft", "<", DrivingButtonKind.Left, PadColour, new Vector2(60f, -60f), new Vector2(210f, 210f), BottomLeft);
        // x is the left pedal's 60 plus its width of 210 plus a gap of 30.
        Pedal(touch, "SteerRight", ">", DrivingButtonKind.Right, PadColour, new Vector2(300f, -60f), new Vector2(210f, 210f), BottomLeft);
        // All four steering panels use the same bottom left corner, so two active at once would
        // overlap.
        controls.SetPanel(MobileControllerType.TouchScreen, touch.Object);

        RectTransform wheelPanel = Group(canvas, "SteeringWheelPanel");
        // The corner radius of 190 is half the side of 380, which turns the square into a circle.
        // Change the two together; the knobs, the tilt bar and the joystick pad keep the same
        // ratio.
        Image wheelImage = UiFactory.Panel(wheelPanel, "SteeringWheel", PadColour, new Vector2(380f, 380f), 190f);
        wheelImage.BorderWidth = 22f;
        wheelImage.BorderColour = new Colour(0.85f, 0.85f, 0.9f, 0.85f);
        wheelImage.RectTransform.Place(BottomLeft, new Vector2(60f, -50f), new Vector2(380f, 380f));
        SteeringWheelControl wheel = wheelImage.Object.AddComponent<SteeringWheelControl>();
        wheel.TargetGraphic = wheelImage;
        Image wheelKnob = UiFactory.Panel(wheelImage, "Knob", KeyColour, new Vector2(54f, 54f), 27f);
        // Lets the pointer through to the wheel beneath, so a drag that starts on the knob still
        // reaches the control.
        wheelKnob.RaycastTarget = false;
        wheel.Knob = wheelKnob.RectTransform;
        controls.SetPanel(MobileControllerType.SteeringWheel, wheelPanel.Object);

        RectTransform gyroPanel = Group(canvas, "GyroPanel");
        Image bar = UiFactory.Panel(gyroPanel, "TiltBar", PadColour, new Vector2(420f, 46f), 23f);
        bar.RectTransform.Place(BottomLeft, new Vector2(60f, -120f), new Vector2(420f, 46f));
        TiltSteering tilt = bar.Object.AddComponent<TiltSteering>();
        Image needle = UiFactory.Panel(bar, "Needle", KeyColour, new Vector2(30f, 60f), 8f);
        needle.RaycastTarget = false;
        tilt.Needle = needle.RectTransform;
        Text hint = UiFactory.Label(gyroPanel, "TiltHint", "TILT: right-drag the mouse, or use the , and . keys", 26f, TextAnchor.MiddleLeft);
        hint.RectTransform.Place(BottomLeft, new Vector2(60f, -60f), new Vector2(640f, 40f));
        controls.SetPanel(MobileControllerType.Gyro, gyroPanel.Object);

        RectTransform joyPanel = Group(canvas, "JoystickPanel");
        Image pad = UiFactory.Panel(joyPanel, "Joystick", PadColour, new Vector2(330f, 330f), 165f);
        pad.RectTransform.Place(BottomLeft, new Vector2(70f, -60f), new Vector2(330f, 330f));
        JoystickControl stick = pad.Object.AddComponent<JoystickControl>();
        stick.TargetGraphic = pad;
        // With the joystick's default Radius of 110, the knob's own 65 reaches 175 from the centre
        // at full travel, 10 past the pad's edge at 165.
        Image knob = UiFactory.Panel(pad, "Knob", new Colour(0.9f, 0.9f, 0.95f, 0.9f), new Vector2(130f, 130f), 65f);
        knob.RaycastTarget = false;
        // The knob gets no Place call because JoystickControl.Contribute rewrites its
        // AnchoredPosition as an offset from the pad's centre.
        stick.Knob = knob.RectTransform;
        controls.SetPanel(MobileControllerType.Joystick, joyPanel.Object);

        // ---- pedals, handbrake, boost ----
        RectTransform pedals = Group(canvas, "Pedals");
        controls.GasButton = Pedal(pedals, "GasPedal", "GAS", DrivingButtonKind.Gas, GasColour, new Vector2(-60f, -60f), new Vector2(190f, 280f), BottomRight);
        // Shares its rectangle with GasPedal, so just one of the two may be active; this one
        // starts hidden.
        controls.GradualGasButton = Pedal(pedals, "GradualGasPedal", "GAS", DrivingButtonKind.Gas, GasColour, new Vector2(-60f, -60f), new Vector2(190f, 280f), BottomRight);
        controls.GradualGasButton.Sensitivity = 1.2f;
        controls.GradualGasButton.Object.SetActive(false);
        controls.BrakeButton = Pedal(pedals, "BrakePedal", "BRAKE", DrivingButtonKind.Brake, BrakeColour, new Vector2(-280f, -60f), new Vector2(190f, 220f), BottomRight);
        controls.Pedals = pedals.Object;
        // Handbrake and boost hang from the canvas, not from the pedals group, so deactivating
        // controls.Pedals leaves them visible.
        Pedal(canvas.RectTransform, "Handbrake", "HAND", DrivingButtonKind.Handbrake, PadColour, new Vector2(-280f, -310f), new Vector2(190f, 120f), BottomRight);
        Pedal(canvas.RectTransform, "Boost", "NITRO", DrivingButtonKind.Boost, new Colour(0.2f, 0.45f, 0.95f, 0.8f), new Vector2(-60f, -370f), new Vector2(190f, 120f), BottomRight);

        // ---- dashboard buttons ----
        (string Name, string Label, Action<DrivingControls> Act, float Y)[] buttons =
        {
            ("GearButton", "D / R", c => c.GearButton(), -420f),
            ("CameraButton", "CAMERA", c => c.CameraButton(), -310f),
            ("RepairButton", "REPAIR", c => c.RepairButton(), -200f),
            ("ResetButton", "RESET", c => c.ResetButton(), -90f),
        };
        foreach ((string name, string label, Action<DrivingControls> act, float y) in buttons)
        {
            // Each pass has its own act variable, so every callback keeps its own action while all
            // share one controls. Rows are 110 apart and 90 high, leaving gaps of 20.
            Button b = UiFactory.Button(canvas, name, label, new Vector2(200f, 90f), () => act(controls), PadColour);
            b.RectTransform.Place(RightMiddle, new Vector2(-40f, y), new Vector2(200f, 90f));
        }
        RectTransform shifts = Group(canvas, "ShiftButtons");
        Button up = UiFactory.Button(shifts, "ShiftUp", "+", new Vector2(96f, 96f), controls.ShiftUp, PadColour);
        // Lines up with the gear button's row; x is that button's 40 margin plus its 200 width
        // plus a gap of 20.
        up.RectTransform.Place(RightMiddle, new Vector2(-260f, -420f), new Vector2(96f, 90f));
        Button down = UiFactory.Button(shifts, "ShiftDown", "-", new Vector2(96f, 96f), controls.ShiftDown, PadColour);
        down.RectTransform.Place(RightMiddle, new Vector2(-260f, -310f), new Vector2(96f, 90f));
        controls.ShiftButtons = shifts.Object;

        // ---- read-outs and info label ----
        Image dial = UiFactory.Panel(canvas, "Speedometer", PadColour, new Vector2(250f, 190f), 40f);
        dial.RaycastTarget = false;
        dial.RectTransform.Place(TopCentre, new Vector2(0f, 24f), new Vector2(250f, 190f));
        controls.SpeedText = UiFactory.Label(dial, "Speed", "0", 84f, TextAnchor.MiddleCenter);
        controls.SpeedText.Bold = true;
        controls.SpeedText.RectTransform.Place(TopCentre, new Vector2(0f, 6f), new Vector2(240f, 100f));
        controls.SpeedUnitText = UiFactory.Label(dial, "Unit", CarControllerSettings.KmhLabel, 28f, TextAnchor.MiddleCenter, new Colour(0.8f, 0.85f, 0.9f));
        controls.SpeedUnitText.RectTransform.Place(TopCentre, new Vector2(-45f, 112f), new Vector2(120f, 40f));
        controls.GearText = UiFactory.Label(dial, "Gear", "N", 40f, TextAnchor.MiddleCenter, KeyColour);
        controls.GearText.Bold = true;
        // Measured from the dial's top centre: the gear spans x 15 to 95 and the unit -105 to 15,
        // so they meet without overlapping.
        controls.GearText.RectTransform.Place(TopCentre, new Vector2(55f, 106f), new Vector2(80f, 50f));

        RectTransform info = UiFactory.Element(canvas, "InfoLabel", new Vector2(1200f, 60f));
        // The dial ends at 24 + 190 = 214, which leaves 16 units above this label.
        info.Place(TopCentre, new Vector2(0f, 230f), new Vector2(1200f, 60f));
        Text infoText = UiFactory.Label(info, "Text", "", 34f, TextAnchor.MiddleCenter, Colour.White, new Vector2(1200f, 60f));
        infoText.RectTransform.Stretch();
        infoText.RaycastTarget = false;
        info.Object.AddComponent<CarControllerInfoLabel>().Label = infoText;
        return controls;
    }

    /// <summary>
    /// Stretched over the canvas so that corner anchors inside a group resolve against the whole
    /// screen area.
    /// </summary>
    private static RectTransform Group(Canvas canvas, string name) => UiFactory.Element(canvas.Object, name).Stretch();

    private static DrivingButton Pedal(RectTransform parent, string name, string label, DrivingButtonKind kind, Colour colour, Vector2 position, Vector2 size, Vector2 anchor)
    {
        // The radius is capped at 28 and shrinks for buttons under 140 high: the 120-high
        // handbrake gets 24.
        Image image = UiFactory.Panel(parent, name, colour, size, Math.Min(28f, size.Y * 0.2f));
        image.RectTransform.Place(anchor, position, size);
        DrivingButton button = image.Object.AddComponent<DrivingButton>();
        button.Kind = kind;
        button.TargetGraphic = image;
        // Text size follows the height up to 44: a 120-high button gets 38.4, a 220-high one the
        // full 44.
        Text text = UiFactory.Label(image, "Label", label, Math.Min(44f, size.Y * 0.32f), TextAnchor.MiddleCenter);
        text.Bold = true;
        text.FitWords = true;
        text.RaycastTarget = false;
        text.RectTransform.Stretch(new UiPadding(6f, 0f, 6f, 0f));
        return button;
    }
}
