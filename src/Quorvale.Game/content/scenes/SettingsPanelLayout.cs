/*
 * Builds the settings page as a strip of tabs over stacked bodies, one for each entry of Tabs.
 * Build first creates all tabs and bodies and adds them to the manager's Header list, then fills
 * each body by its fixed index, so the order of Tabs, the list and the fill calls must agree. The
 * fill methods bind widgets to SettingManager methods and store outlines, sliders, ticks and texts
 * in its setting groups, through which it can show the current state. The keys tab works through a
 * KeyRebinder on its own body instead.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Window;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The settings page with its five tabs (controls, graphics, gameplay, sound, language)
/// and every option's widgets, wired to a <see cref="SettingManager"/>. The manager
/// lives on an object that is always active, so the stored settings are applied when
/// the scene starts, not only when the page is first opened.
/// </summary>
public static class SettingsPanelLayout
{
    /// <summary>
    /// The position is the tab's identity: it is passed to HeaderSelect and picks the body in
    /// Build, so a new entry also needs its own fill call. Six tabs end at 40 + 5 * 285 + 270 =
    /// 1735 of the 1920 reference width; a seventh would end at 2020.
    /// </summary>
    public static readonly string[] Tabs = { "CONTROLS", "GRAPHICS", "GAMEPLAY", "SOUND", "LANGUAGE", "KEYS" };

    /// <summary>
    /// Measured from the top of the page, not of the tab body; Row converts it.
    /// </summary>
    private const float FirstRow = 130f;
    private const float TabStep = 285f;
    private const float RowStep = 80f;

    /// <summary>Builds the page under <paramref name="parent"/> and fills the manager's references; returns the page.</summary>
    public static Image Build(Component parent, SettingManager s, UiPadding inset)
    {
        // Expects the manager's Header list to be empty, because the fill calls below use indexes
        // 0 to 5 of it.
        Image page = MenuUi.Screen(parent, "Setting Panel", MenuUi.Page, inset);
        for (int i = 0; i < Tabs.Length; i++)
        {
            // A copy for each pass, so that every tab selects itself and not the loop's final
            // value.
            int index = i;
            Button tab = MenuUi.Button(page, Tabs[i] + " Tab", Tabs[i], MenuUi.TopLeft, new Vector2(40f + (i * TabStep), 20f), new Vector2(TabStep - 15f, 70f), () => s.HeaderSelect(index), Colour.Clear);
            Text heading = tab.Object.Transform.Children[0].Object.GetComponent<Text>()!;
            Image line = UiFactory.Panel(tab, "Underline", MenuUi.Accent, new Vector2(220f, 6f));
            line.RectTransform.Place(MenuUi.BottomCentre, Vector2.Zero, new Vector2(220f, 6f));
            Image body = UiFactory.Panel(page, Tabs[i] + " Page", Colour.Clear, Vector2.Zero);
            body.RaycastTarget = false;
            // The bodies start 110 down, 20 below the tabs' lower edge. Row subtracts the same
            // 110, so the two must change together.
            body.RectTransform.Stretch(new UiPadding(0f, 110f, 0f, 0f));
            s.Header.Add(new HeaderSetting { name = Tabs[i], heading = heading, bottomLine = line.Object, controlBody = body.Object });
        }
        // The manager keeps bodies as scene objects, so the Image is fetched back to serve as the
        // parent of the rows.
        Controls(s.Header[0].controlBody!.GetComponent<Image>()!, s);
        Graphics(s.Header[1].controlBody!.GetComponent<Image>()!, s);
        GamePlay(s.Header[2].controlBody!.GetComponent<Image>()!, s);
        Sound(s.Header[3].controlBody!.GetComponent<Image>()!, s);
        Language(s.Header[4].controlBody!.GetComponent<Image>()!, s);
        Keys(s.Header[5].controlBody!.GetComponent<Image>()!);
        return page;
    }

    /// <summary>
    /// Gives a row's y inside a tab body: Row(0) is 130 - 110 = 20 and Row(3) is 260. Rows are 72
    /// high, which leaves 8 between them.
    /// </summary>
    private static float Row(int n) => FirstRow - 110f + (n * RowStep);

    private static void Controls(Image body, SettingManager s)
    {
        ControlSetting c = s.controllSettings;
        // A choice reports its position in the list, so picking Tilt calls CarControll(2) and
        // reordering the names changes what is stored. At width 220 the fourth button ends at 560
        // + 3 * 240 + 220 = 1500, the row's full width; the default 250 would overrun it.
        c.ControllOutLine = MenuUi.ChoiceRow(body, "Controller", "Controller", new[] { "Wheel", "Buttons", "Tilt", "Joystick" }, Row(0), s.CarControll, 220f);
        (c.steeringSensitivirtSlider, c.steeringSensitivirtText) = MenuUi.SliderRow(body, "Steering Sensitivity", "Steering sensitivity", Row(1), 1f, 10f, s.SteeringSensitivity);
        c.gasPedalOutLine = MenuUi.ChoiceRow(body, "Gas Pedal", "Gas pedal", new[] { "Normal", "Gradual" }, Row(2), s.GasPedal);
        c.gearOutLine = MenuUi.ChoiceRow(body, "Gearbox", "Gearbox", new[] { "Automatic", "Manual" }, Row(3), s.GearType);
        c.vibrationOutLine = MenuUi.ChoiceRow(body, "Vibration", "Vibration", new[] { "Off", "On" }, Row(4), s.TuchVibration);
        // A tick row's handler receives no value, so the manager has to work out the new state
        // itself; only the tick mark is kept, for it to show or hide.
        c.abs = MenuUi.TickRow(body, "ABS", "ABS (anti-lock brakes)", Row(5), s.ABS).Tick;
        c.esp = MenuUi.TickRow(body, "ESP", "ESP (stability)", Row(6), s.ESP).Tick;
        c.tcs = MenuUi.TickRow(body, "TCS", "TCS (traction control)", Row(7), s.TCS).Tick;
        c.steeringHealper = MenuUi.TickRow(body, "Steering Helper", "Steering helper", Row(8), s.SteeringHelper).Tick;
        (c.trafficDensitySlider, c.trafficDensityText) = MenuUi.SliderRow(body, "Traffic Density", "Traffic density", Row(9), 0f, 30f, s.TrafficDensity, wholeNumbers: true);
    }

    private static void Graphics(Image body, SettingManager s)
    {
        GraphicSetting g = s.GraphicSettings;
        g.radioSprite = MenuSprites.RadioOn;
        g.uncheckSprite = MenuSprites.RadioOff;
        List<SceneObject> quality = MenuUi.ChoiceRow(body, "Quality", "Quality", QualitySettings.Names, Row(0), s.GameQuality);
        foreach (SceneObject outline in quality)
        {
            // Each quality button carries a radio mark; the outline stays unused for it.
            Image radio = UiFactory.Panel(outline.Transform.Parent!.Object.GetComponent<Image>()!, "Radio", Colour.White, new Vector2(40f, 40f));
            radio.RaycastTarget = false;
            radio.Sprite = MenuSprites.RadioOff;
            radio.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
            // Added in the order of QualitySettings.Names, so a radio's index is the quality level
            // passed to GameQuality.
            g.qualityLevel.Add(radio);
        }
        // In the Off/On rows of this page Off comes first, so the handler gets 0 for off and 1 for
        // on.
        g.shadowOutLine = MenuUi.ChoiceRow(body, "Shadows", "Shadows", new[] { "Off", "On" }, Row(1), s.Shadow);
        (g.shadowDistanceSlider, g.shadowDistanceText) = MenuUi.SliderRow(body, "Shadow Distance", "Shadow distance (m)", Row(2), 0f, 150f, s.ShadowDistance);
        (g.cameraFarSlider, g.cameraFarText) = MenuUi.SliderRow(body, "View Distance", "View distance (m)", Row(3), 100f, 1000f, s.CameraFar);
        g.fpsOutLine = MenuUi.ChoiceRow(body, "Vertical Sync", "Vertical sync", new[] { "Off", "On" }, Row(4), s.FPS);
        // Takes the place of row 5: Row(5) - 8 = 412 is just where the vertical sync row ends, and
        // the text stops at 462, before row 6 at 500.
        Text warning = MenuUi.Label(body, "Battery Warning", "Vertical sync holds the frame rate to the screen's refresh rate.", MenuUi.TopLeft, new Vector2(620f, Row(5) - 8f), new Vector2(1000f, 50f), 28f, TextAnchor.MiddleLeft, MenuUi.Accent);
        g.batteryWarning = warning.Object;
        var windows = new List<string>();
        foreach ((int w, int h) in WindowPrefs.Sizes)
        {
            windows.Add(DesktopPrefs.Describe(w, h));
        }
        // Fullscreen comes after the sizes, so WindowMode receives an index into WindowPrefs.Sizes
        // or, for fullscreen, the number of sizes. With three sizes that is 3.
        windows.Add("Fullscreen");
        g.windowOutLine = MenuUi.ChoiceRow(body, "Window", "Window", windows, Row(6), s.WindowMode, 230f);
    }

    private static void GamePlay(Image body, SettingManager s)
    {
        s.gamePlaySettings.SpeedUnit = MenuUi.ChoiceRow(body, "Speed Unit", "Speed unit", new[] { "km/h", "mph" }, Row(0), s.SpeedUnit);
        s.gamePlaySettings.Traffic = MenuUi.ChoiceRow(body, "Traffic", "City traffic", new[] { "Off", "On" }, Row(1), s.Traffic);
    }

    private static void Sound(Image body, SettingManager s)
    {
        // Sliders are created at their minimum and get their handler afterwards, so that starting
        // value is set before anything listens for changes.
        MusicSetting m = s.musicSettings;
        (m.masterVolumeSlider, m.masterVolumeText) = MenuUi.SliderRow(body, "Master Volume", "Master volume", Row(0), 0f, 1f, s.MasterVolume);
        m.music = MenuUi.ChoiceRow(body, "Music", "Music", new[] { "Off", "On" }, Row(1), s.Music);
        (m.musicVolumeSlider, m.musicVolumeText) = MenuUi.SliderRow(body, "Music Volume", "Music volume", Row(2), 0f, 1f, s.MusicVolume);
        m.soundEffect = MenuUi.ChoiceRow(body, "Sound Effects", "Sound effects", new[] { "Off", "On" }, Row(3), s.SoundEffect);
        (m.effectsVolumeSlider, m.effectsVolumeText) = MenuUi.SliderRow(body, "Effects Volume", "Effects volume", Row(4), 0f, 1f, s.EffectsVolume);
        m.engineSoundEffect = MenuUi.ChoiceRow(body, "Engine Sound", "Engine sound", new[] { "Off", "On" }, Row(5), s.EnginSound);
    }

    private static void Language(Image body, SettingManager s)
    {
        // One flag per known language, so the stored index finds its flag; only languages whose
        // texts exist are shown and can be picked.
        int shown = 0;
        for (int i = 0; i < MenuSprites.Flags.Count; i++)
        {
            int index = i;
            (string language, UiSprite flag) = MenuSprites.Flags[i];
            Vector2 at = new(160f + (shown % 3 * 420f), Row(0) + (shown / 3 * 260f));
            Button button = MenuUi.Button(body, language, "", MenuUi.TopLeft, at, new Vector2(300f, 200f), () => s.FlagBroder(index), Colour.White);
            button.GetComponent<Image>()!.Sprite = flag;
            Image border = UiFactory.Panel(button, "Border", Colour.Clear, Vector2.Zero);
            border.BorderWidth = 8f;
            border.BorderColour = MenuUi.Accent;
            border.RaycastTarget = false;
            border.RectTransform.Stretch(UiPadding.All(-10f));
            // A language's own name is never translated.
            Text name = UiFactory.Label(button, "Name", language, 30f, TextAnchor.MiddleCenter, Colour.White, new Vector2(300f, 44f));
            // The name hangs below the flag, within the 60 left between lines of flags.
            name.RectTransform.Place(MenuUi.BottomCentre, new Vector2(0f, 50f), new Vector2(300f, 44f));
            // Added for languages that are not offered too, which keeps the border's index equal
            // to the one given to FlagBroder.
            s.flagBorders.Add(border.Object);
            bool offered = Lang.IsAvailable(i);
            button.Object.SetActive(offered);
            // A language that is not offered uses up no place, so the next one takes its position
            // and no gap appears.
            shown += offered ? 1 : 0;
        }
    }

    private static void Keys(Image body)
    {
        KeyRebinder rebinder = body.Object.AddComponent<KeyRebinder>();
        DriveAction[] actions = Enum.GetValues<DriveAction>();
        // Rounds up, so an odd count puts the extra action in the left column: 13 actions give 7
        // and 6.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            DriveAction action = actions[i];
            // The integer division runs first and yields the column, 0 or 1, before the
            // multiplication. With 7 per column, action 9 lands at x = 960 in row 2.
            float x = 60f + (i / perColumn * 900f);
            float y = Row(i % perColumn);
            // Needs an entry in KeyBindings.Labels for each DriveAction, including newly added
            // ones.
            MenuUi.Label(body, action + " Label", KeyBindings.Labels[action], MenuUi.TopLeft, new Vector2(x, y), new Vector2(420f, 72f), 36f, TextAnchor.MiddleLeft, MenuUi.SoftText);
            Button key = MenuUi.Button(body, action.ToString(), "", MenuUi.TopLeft, new Vector2(x + 440f, y), new Vector2(320f, 72f), () => rebinder.Listen(action), MenuUi.CardColour);
            // The button starts blank; the rebinder finds its text by action to write the key's
            // name.
            rebinder.KeyTexts[action] = key.Object.Transform.Children[0].Object.GetComponent<Text>()!;
        }
        // The left column is never the shorter one, so the row after it is clear of both.
        float below = Row(perColumn) + 20f;
        rebinder.deviceOutLine = MenuUi.ChoiceRow(body, "Input Device", "Controller type", new[] { "Keyboard", "Gamepad" }, below, rebinder.InputDevice);
        MenuUi.Label(body, "Arrows", "The arrow keys always steer and work the pedals too.", MenuUi.TopLeft, new Vector2(60f, below + 90f), new Vector2(1200f, 60f), 30f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        MenuUi.Button(body, "Reset Keys", "RESET KEYS", MenuUi.TopLeft, new Vector2(60f, below + 170f), new Vector2(420f, 80f), rebinder.ResetKeys, MenuUi.Danger);
    }
}
