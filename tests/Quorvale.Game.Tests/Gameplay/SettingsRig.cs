/*
 * Builds a SettingManager whose lists, texts, sliders and icons are plain child objects, so that
 * the panel can run without a real scene. The constructor wires everything inside the callback of
 * Build.Component; the host is stepped afterwards by the test, not here. Tests then drive Panel,
 * read outlines through Selected and count quality changes through QualityEvents.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>A settings panel with every reference filled by plain objects, built the way a scene builds it.</summary>
public sealed class SettingsRig
{
    /// <summary>
    /// Both sprites are static, so tests can compare an icon's Sprite with the same objects the
    /// panel was given.
    /// </summary>
    public static readonly UiSprite Radio = UiSprite.Circle("radio", 8, Colour.White);
    public static readonly UiSprite Uncheck = UiSprite.Circle("uncheck", 8, Colour.Gray);

    public SettingsRig(GameHost game, bool isMenu = false, bool isGamePlay = false, bool isRaceTrack = false)
    {
        Panel = Build.Component<SettingManager>(game.Host, (s, o) =>
        {
            s.isMenu = isMenu;
            s.isGamePlay = isGamePlay;
            s.isRaceTrack = isRaceTrack;
            // The order fixes the tab indexes that tests use: Controls is 0, Graphics 1 and
            // Language 4.
            foreach (string name in new[] { "Controls", "Graphics", "Gameplay", "Sound", "Language" })
            {
                s.Header.Add(new HeaderSetting
                {
                    name = name,
                    heading = Build.Child(o, name + " heading").AddComponent<Text>(),
                    bottomLine = Build.Child(o, name + " line"),
                    controlBody = Build.Child(o, name + " page"),
                });
            }
            ControlSetting c = s.controllSettings;
            // The count of each list is the number of choices, and the choice is the index: four
            // controllers are 0 to 3, and an on/off pair is 0 and 1.
            c.ControllOutLine = Outlines(o, "controller", 4);
            c.gasPedalOutLine = Outlines(o, "gas", 2);
            c.gearOutLine = Outlines(o, "gear", 2);
            c.vibrationOutLine = Outlines(o, "vibration", 2);
            c.abs = Build.Child(o, "abs tick");
            c.esp = Build.Child(o, "esp tick");
            c.tcs = Build.Child(o, "tcs tick");
            c.steeringHealper = Build.Child(o, "helper tick");
            c.steeringSensitivirtText = Build.Child(o, "sensitivity text").AddComponent<Text>();
            c.trafficDensityText = Build.Child(o, "density text").AddComponent<Text>();
            c.steeringSensitivirtSlider = Slider(o, "sensitivity", 0, 10);
            c.trafficDensitySlider = Slider(o, "density", 0, 30);
            GraphicSetting g = s.GraphicSettings;
            g.radioSprite = Radio;
            g.uncheckSprite = Uncheck;
            // One icon per quality level, 0 to 3. They show the choice by swapping radioSprite and
            // uncheckSprite, not by being switched on and off like the outlines.
            for (int i = 0; i < 4; i++)
            {
                g.qualityLevel.Add(Build.Child(o, "quality " + i).AddComponent<Image>());
            }
            g.shadowOutLine = Outlines(o, "shadow", 2);
            g.fpsOutLine = Outlines(o, "fps", 2);
            // Starts hidden, so a visible warning after the start shows that the panel switched it
            // on.
            g.batteryWarning = Build.Child(o, "battery", active: false);
            g.shadowDistanceText = Build.Child(o, "shadow text").AddComponent<Text>();
            g.cameraFarText = Build.Child(o, "far text").AddComponent<Text>();
            g.shadowDistanceSlider = Slider(o, "shadow slider", 0, 150);
            g.cameraFarSlider = Slider(o, "far slider", 100, 1000);
            // The lambda captures the rig, so each rig counts the events of its own panel.
            g.QualitySettingEvent.Add(() => QualityEvents++);
            s.gamePlaySettings.SpeedUnit = Outlines(o, "unit", 2);
            s.gamePlaySettings.Traffic = Outlines(o, "traffic", 2);
            s.flagBorders = Outlines(o, "flag", 3);
            s.musicSettings.music = Outlines(o, "music", 2);
            s.musicSettings.soundEffect = Outlines(o, "effects", 2);
            s.musicSettings.engineSoundEffect = Outlines(o, "engine", 2);
            s.musicSettings.musicVolumeText = Build.Child(o, "volume text").AddComponent<Text>();
            s.musicSettings.musicVolumeSlider = Slider(o, "volume", 0, 1);
        });
    }

    public SettingManager Panel { get; }

    public int QualityEvents { get; private set; }

    /// <summary>The index of the one active outline of a list, or -1 (none or several).</summary>
    public static int Selected(List<SceneObject> outlines)
    {
        // Flags of off, on, off give 1. If an old outline stayed lit beside the new one, two
        // indexes would be found and the result would be -1, so a test expecting an index fails.
        int[] on = outlines.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();
        return on.Length == 1 ? on[0] : -1;
    }

    /// <summary>
    /// ToList creates the children once. Select alone is lazy and would build new objects at each
    /// enumeration.
    /// </summary>
    private static List<SceneObject> Outlines(SceneObject parent, string name, int count) =>
        Enumerable.Range(0, count).Select(i => Build.Child(parent, $"{name} outline {i}")).ToList();

    /// <summary>
    /// Shares its name with the Slider type; C# tells the two apart by where the name stands.
    /// </summary>
    private static Slider Slider(SceneObject parent, string name, float min, float max)
    {
        Slider slider = Build.Child(parent, name).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }
}
