using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.Window;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The settings panel of the menu and of every driving scene. Each handler stores its
/// option the moment it changes, updates its on-screen marker and, in a driving scene,
/// applies it to the car controller, the engine's quality settings, the gameplay camera
/// or the audio manager. Missing collaborators are skipped. The store is the panel's
/// only state: starting the panel shows and re-applies what is stored. A quality level's
/// preset is written over the graphics details only when the player picks that level;
/// starting the panel keeps the player's own shadows, distances and vertical sync.
/// </summary>
public sealed class SettingManager : Behaviour
{
    /// <summary>Shadow distance, camera far clip and vertical sync of each quality level, in level order.</summary>
    public static readonly IReadOnlyList<(int Shadow, float ShadowDistance, float CameraFar, int Fps)> QualityPresets = new[]
    {
        (0, 20f, 200f, 0),
        (0, 50f, 300f, 0),
        (1, 80f, 350f, 0),
        (1, 100f, 400f, 1),
    };

    public static readonly Colour HeadingIdle = new(0.5f, 0.5f, 0.5f, 1f);

    public List<HeaderSetting> Header = new();
    public ControlSetting controllSettings = new();
    public GraphicSetting GraphicSettings = new();
    public GamePlaySetting gamePlaySettings = new();
    public List<SceneObject> flagBorders = new();
    public MusicSetting musicSettings = new();

    /// <summary>The panel lives in the menu scene.</summary>
    public bool isMenu;

    /// <summary>The panel lives in a driving scene: options are applied as well as stored.</summary>
    public bool isGamePlay;

    /// <summary>The panel lives in a race-track scene.</summary>
    public bool isRaceTrack;

    /// <summary>False while the panel starts; gates the click haptic.</summary>
    public bool isLoad;

    protected override void OnStart()
    {
        isLoad = false;
        HeaderSelect(1);

        CarControll(PrefManager.SettingCarControll);
        SteeringSensitivity(PrefManager.SettingSteeringSensitivity);
        GasPedal(PrefManager.SettingCarAccelerateType);
        GearType(PrefManager.SettingGear);
        TuchVibration(PrefManager.SettingVibration);
        // A stored 1 leaves the tick as the scene made it.
        HideTickWhenOff(PrefManager.ABS, controllSettings.abs);
        HideTickWhenOff(PrefManager.ESP, controllSettings.esp);
        HideTickWhenOff(PrefManager.TCS, controllSettings.tcs);
        HideTickWhenOff(PrefManager.steeringHelper, controllSettings.steeringHealper);
        Invoke(InitVehicleSettings, 1f);

        ShowQuality(PrefManager.SettingGraphicQuality);
        Shadow(PrefManager.SettingGraphicShadow);
        ShadowDistance(PrefManager.SettingGraphicShadowDistance);
        CameraFar(PrefManager.SettingCameraFar);
        FPS(PrefManager.SettingFPS);

        SpeedUnit(PrefManager.SpeedUnit);
        // Traffic's own handler resets the density to its on/off value; on start the player's density stays.
        SelectOutline(gamePlaySettings.Traffic, PrefManager.Traffic);
        TrafficDensity(PrefManager.TrafficDensity);

        FlagBroder(PrefManager.Language);

        Music(PrefManager.gameMusic);
        MusicVolume(PrefManager.MusicVolume);
        SoundEffect(PrefManager.soundEffect);
        EnginSound(PrefManager.EngineSoundEffect);
        MasterVolume(DesktopPrefs.MasterVolume);
        EffectsVolume(DesktopPrefs.EffectsVolume);
        ShowWindowMode();
        isLoad = true;
    }

    // ---- tabs ----

    public void HeaderSelect(int id)
    {
        foreach (HeaderSetting tab in Header)
        {
            if (tab.heading != null)
            {
                tab.heading.Colour = HeadingIdle;
            }
            tab.bottomLine?.SetActive(false);
            tab.controlBody?.SetActive(false);
        }
        if (id >= 0 && id < Header.Count)
        {
            HeaderSetting open = Header[id];
            if (open.heading != null)
            {
                open.heading.Colour = Colour.White;
            }
            open.bottomLine?.SetActive(true);
            open.controlBody?.SetActive(true);
        }
        // F11 or a dragged edge may have changed the window since the marker was set.
        ShowWindowMode();
        ClickFeedback();
    }

    // ---- controls ----

    public void CarControll(int type)
    {
        PrefManager.SettingCarControll = type;
        SelectOutline(controllSettings.ControllOutLine, type);
        if (isGamePlay && Enum.IsDefined(typeof(MobileControllerType), type))
        {
            Host.GetSystem<ICarControllerSettings>()?.SetMobileController((MobileControllerType)type);
        }
        ClickFeedback();
    }

    public void SteeringSensitivity(float value)
    {
        PrefManager.SettingSteeringSensitivity = value;
        SetText(controllSettings.steeringSensitivirtText, value.ToString("0.0", CultureInfo.InvariantCulture));
        controllSettings.steeringSensitivirtSlider?.SetValueWithoutNotify(value);
        SliderFeedback();
    }

    public void GasPedal(int type)
    {
        PrefManager.SettingCarAccelerateType = type;
        SelectOutline(controllSettings.gasPedalOutLine, type);
        GenralManager? holder = GenralManager.Instance;
        if (isGamePlay && holder != null && type is 0 or 1)
        {
            holder.NormalGasBtn?.SetActive(type == 0);
            holder.GradualGasBtn?.SetActive(type == 1);
        }
        ClickFeedback();
    }

    public void GearType(int type)
    {
        PrefManager.SettingGear = type;
        SelectOutline(controllSettings.gearOutLine, type);
        ClickFeedback();
        ICarControllerSettings? settings = Host.GetSystem<ICarControllerSettings>();
        if (!isGamePlay || settings == null)
        {
            return;
        }
        bool manual = PrefManager.SettingGear != 0;
        settings.UseAutomaticGear = !manual;
        GenralManager? holder = GenralManager.Instance;
        if (holder != null)
        {
            holder.ManualGear?.SetActive(manual);
            holder.AutoGear?.SetActive(!manual);
        }
    }

    public void TuchVibration(int type)
    {
        PrefManager.SettingVibration = type;
        SelectOutline(controllSettings.vibrationOutLine, type);
        ClickFeedback();
    }

    public void ABS() => ToggleAssist(Assist.Abs);

    public void ESP() => ToggleAssist(Assist.Esp);

    public void TCS() => ToggleAssist(Assist.Tcs);

    public void SteeringHelper() => ToggleAssist(Assist.SteeringHelper);

    public void TrafficDensity(float value)
    {
        int density = (int)MathF.Truncate(value);
        PrefManager.TrafficDensity = density;
        SetText(controllSettings.trafficDensityText, density.ToString(CultureInfo.InvariantCulture));
        controllSettings.trafficDensitySlider?.SetValueWithoutNotify(density);
        ClickFeedback();
    }

    /// <summary>Applies the four stored assists to the player's car, in order.</summary>
    public void InitVehicleSettings()
    {
        ApplyAssist(Assist.Abs);
        ApplyAssist(Assist.Esp);
        ApplyAssist(Assist.Tcs);
        ApplyAssist(Assist.SteeringHelper);
    }

    // ---- graphics ----

    /// <summary>The player picked a quality level: store it, apply it, and write its preset over the four details.</summary>
    public void GameQuality(int level)
    {
        ShowQuality(level);
        if (level >= 0 && level < QualityPresets.Count)
        {
            (int shadow, float shadowDistance, float cameraFar, int fps) = QualityPresets[level];
            Shadow(shadow);
            ShadowDistance(shadowDistance);
            CameraFar(cameraFar);
            FPS(fps);
        }
    }

    /// <summary>Stores, marks and applies a quality level, leaving the details as they are.</summary>
    private void ShowQuality(int level)
    {
        PrefManager.SettingGraphicQuality = level;
        for (int i = 0; i < GraphicSettings.qualityLevel.Count; i++)
        {
            GraphicSettings.qualityLevel[i].Sprite = i == level ? GraphicSettings.radioSprite : GraphicSettings.uncheckSprite;
        }
        Host.Quality.Level = level;
        GraphicSettings.QualitySettingEvent.Invoke();
        ClickFeedback();
    }

    /// <summary>
    /// The window choice: an index into <see cref="WindowPrefs.Sizes"/> for that windowed
    /// size, or one past the last for fullscreen. The window remembers itself in the profile.
    /// </summary>
    public void WindowMode(int choice)
    {
        IGameWindow? window = Host.GameWindow;
        if (window != null)
        {
            if (choice >= 0 && choice < WindowPrefs.Sizes.Count)
            {
                (int w, int h) = WindowPrefs.Sizes[choice];
                window.SetWindowedSize(w, h);
            }
            else if (choice == WindowPrefs.Sizes.Count)
            {
                window.Fullscreen = true;
            }
        }
        ShowWindowMode();
        ClickFeedback();
    }

    /// <summary>Marks the window choice that matches the window now (none for a size of the player's own dragging).</summary>
    public void ShowWindowMode()
    {
        IGameWindow? window = Host.GameWindow;
        int index = -1;
        if (window != null)
        {
            index = window.Fullscreen ? WindowPrefs.Sizes.Count : IndexOfSize(window.WindowedSize);
        }
        SelectOutline(GraphicSettings.windowOutLine, index);
    }

    private static int IndexOfSize((int Width, int Height) size)
    {
        for (int i = 0; i < WindowPrefs.Sizes.Count; i++)
        {
            if (WindowPrefs.Sizes[i] == size)
            {
                return i;
            }
        }
        return -1;
    }

    public void Shadow(int type)
    {
        PrefManager.SettingGraphicShadow = type;
        SelectOutline(GraphicSettings.shadowOutLine, type);
        if (isGamePlay)
        {
            // The engine has hard shadows only, so "on" is exactly that.
            Host.Quality.Shadows = type != 0;
        }
        ClickFeedback();
    }

    public void ShadowDistance(float value)
    {
        PrefManager.SettingGraphicShadowDistance = value;
        SetText(GraphicSettings.shadowDistanceText, value.ToString("00.0", CultureInfo.InvariantCulture));
        GraphicSettings.shadowDistanceSlider?.SetValueWithoutNotify(value);
        if (isGamePlay)
        {
            Host.Quality.ShadowDistance = PrefManager.SettingGraphicShadowDistance;
        }
        SliderFeedback();
    }

    public void CameraFar(float value)
    {
        PrefManager.SettingCameraFar = value;
        SetText(GraphicSettings.cameraFarText, value.ToString("00.0", CultureInfo.InvariantCulture));
        GraphicSettings.cameraFarSlider?.SetValueWithoutNotify(value);
        GenralManager? holder = GenralManager.Instance;
        if (isGamePlay && !isRaceTrack && holder != null)
        {
            holder.SetCameraFar(PrefManager.SettingCameraFar);
        }
        SliderFeedback();
    }

    /// <summary>Vertical sync on for 1, off otherwise; applied in every scene, the menu included.</summary>
    public void FPS(int type)
    {
        PrefManager.SettingFPS = type;
        SelectOutline(GraphicSettings.fpsOutLine, type);
        GraphicSettings.batteryWarning?.SetActive(type == 1);
        Host.Quality.VSync = type == 1;
        ClickFeedback();
    }

    // ---- gameplay ----

    public void SpeedUnit(int type)
    {
        PrefManager.SpeedUnit = type;
        SelectOutline(gamePlaySettings.SpeedUnit, type);
        ICarControllerSettings? settings = Host.GetSystem<ICarControllerSettings>();
        if (isGamePlay && settings != null)
        {
            settings.UseMph = PrefManager.SpeedUnit != 0;
        }
        ClickFeedback();
    }

    public void Traffic(int type)
    {
        PrefManager.Traffic = type;
        SelectOutline(gamePlaySettings.Traffic, type);
        ClickFeedback();
        TrafficDensity(type != 0 ? 15 : 0);
    }

    // ---- language ----

    /// <summary>Stores the language (an index of <see cref="Lang.All"/>), marks its flag and switches every visible text to it.</summary>
    public void FlagBroder(int fid)
    {
        PrefManager.Language = fid;
        SelectOutline(flagBorders, fid);
        if (Lang.Current != fid || !Lang.IsAvailable(fid))
        {
            Lang.Select(fid);
        }
        ClickFeedback();
    }

    // ---- sound ----

    public void Music(int type)
    {
        PrefManager.gameMusic = type;
        SelectOutline(musicSettings.music, type);
        AudioManager? audio = AudioManager.Instance;
        if (audio != null)
        {
            if (type != 0)
            {
                if (isGamePlay && !isRaceTrack)
                {
                    audio.BGSound(1, true);
                }
                if (isMenu)
                {
                    audio.BGSound(0, true);
                }
            }
            else
            {
                audio.BGSound(0, false);
                audio.BGSound(1, false);
            }
        }
        ClickFeedback();
    }

    public void MusicVolume(float value)
    {
        PrefManager.MusicVolume = value;
        SetText(musicSettings.musicVolumeText, value.ToString("0.0", CultureInfo.InvariantCulture));
        musicSettings.musicVolumeSlider?.SetValueWithoutNotify(value);
        AudioManager.Instance?.MusicVolume(value);
        IRacingSoundManager? racing = Host.FindObjectOfType<IRacingSoundManager>();
        if (racing != null)
        {
            racing.MusicVolume = value;
        }
        SliderFeedback();
    }

    /// <summary>The whole mix, music and effects alike.</summary>
    public void MasterVolume(float value)
    {
        DesktopPrefs.MasterVolume = value;
        SetText(musicSettings.masterVolumeText, Percent(value));
        musicSettings.masterVolumeSlider?.SetValueWithoutNotify(value);
        StoredSettings.ApplyVolumes(Host);
        SliderFeedback();
    }

    /// <summary>Clicks, chimes and the other one-shot sounds.</summary>
    public void EffectsVolume(float value)
    {
        DesktopPrefs.EffectsVolume = value;
        SetText(musicSettings.effectsVolumeText, Percent(value));
        musicSettings.effectsVolumeSlider?.SetValueWithoutNotify(value);
        AudioManager.Instance?.EffectsVolume(DesktopPrefs.EffectsVolume);
        SliderFeedback();
    }

    private static string Percent(float value) => ((int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public void SoundEffect(int type)
    {
        PrefManager.soundEffect = type;
        SelectOutline(musicSettings.soundEffect, type);
        ClickFeedback();
    }

    public void EnginSound(int type)
    {
        PrefManager.EngineSoundEffect = type;
        SelectOutline(musicSettings.engineSoundEffect, type);
        ClickFeedback();
    }

    // ---- helpers ----

    private enum Assist
    {
        Abs,
        Esp,
        Tcs,
        SteeringHelper,
    }

    private static int Stored(Assist a) => a switch
    {
        Assist.Abs => PrefManager.ABS,
        Assist.Esp => PrefManager.ESP,
        Assist.Tcs => PrefManager.TCS,
        _ => PrefManager.steeringHelper,
    };

    private static void Save(Assist a, int value)
    {
        switch (a)
        {
            case Assist.Abs:
                PrefManager.ABS = value;
                break;
            case Assist.Esp:
                PrefManager.ESP = value;
                break;
            case Assist.Tcs:
                PrefManager.TCS = value;
                break;
            default:
                PrefManager.steeringHelper = value;
                break;
        }
    }

    private SceneObject? Tick(Assist a) => a switch
    {
        Assist.Abs => controllSettings.abs,
        Assist.Esp => controllSettings.esp,
        Assist.Tcs => controllSettings.tcs,
        _ => controllSettings.steeringHealper,
    };

    private void ToggleAssist(Assist a)
    {
        bool on = Stored(a) != 1;
        Save(a, on ? 1 : 0);
        Tick(a)?.SetActive(on);
        ApplyAssist(a);
        ClickFeedback();
    }

    private void ApplyAssist(Assist a)
    {
        if (!isGamePlay)
        {
            return;
        }
        ICarControllerSceneManager? manager = Host.FindObjectOfType<ICarControllerSceneManager>();
        IPlayerVehicleAssists? car = manager?.ActivePlayerVehicle;
        if (car == null)
        {
            return;
        }
        bool on = Stored(a) == 1;
        switch (a)
        {
            case Assist.Abs:
                car.ABS = on;
                break;
            case Assist.Esp:
                car.ESP = on;
                break;
            case Assist.Tcs:
                car.TCS = on;
                break;
            default:
                car.SteeringHelper = on;
                break;
        }
    }

    private static void HideTickWhenOff(int stored, SceneObject? tick)
    {
        if (stored == 0)
        {
            tick?.SetActive(false);
        }
    }

    /// <summary>Shows the outline at <paramref name="index"/> and hides the rest.</summary>
    public static void SelectOutline(List<SceneObject> outlines, int index)
    {
        for (int i = 0; i < outlines.Count; i++)
        {
            outlines[i]?.SetActive(i == index);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private void ClickFeedback()
    {
        if (isLoad)
        {
            SliderFeedback();
        }
    }

    // The sliders buzz even while the panel starts: they do not look at isLoad.
    private static void SliderFeedback()
    {
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.LightImpact();
        }
    }
}
