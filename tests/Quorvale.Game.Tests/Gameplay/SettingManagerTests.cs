/*
 * Checks that each choice on the settings panel is stored, shown on the panel and, in the right
 * kind of scene, passed on to the graphics, audio, car and haptics. A test first writes stored
 * values and adds the systems or fakes it wants to observe, then calls Start, which builds a
 * SettingsRig and steps the host once so that the panel loads. After that it calls the panel's
 * handlers directly and reads PrefManager, the widgets and the receivers. The three scene flags
 * given to Start decide which receivers a change may reach.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

public sealed class SettingManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// host, and Dispose ends it.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the panel and runs one step, in which it loads the stored values. Whatever the load
    /// should see has to be stored or added before this call. Calling it again adds a second panel
    /// to the same host.
    /// </summary>
    private SettingsRig Start(bool isMenu = false, bool isGamePlay = false, bool isRaceTrack = false)
    {
        var rig = new SettingsRig(_game, isMenu, isGamePlay, isRaceTrack);
        _game.Host.Step();
        return rig;
    }

    /// <summary>
    /// Adds the haptics components and steps once before handing back the host's device. Call it
    /// before Start when the buzzes of the load are to be recorded.
    /// </summary>
    private HapticsDevice Haptics()
    {
        SceneObject hub = _game.Host.CreateObject("hub");
        hub.AddComponent<HapticFeedback>();
        hub.AddComponent<HapticsHub>();
        _game.Host.Step();
        return HapticsDevice.For(_game.Host);
    }

    /// <summary>
    /// Places the audio manager in the scene and steps once, after which Instance is expected to be
    /// set. The panel tests call it before Start.
    /// </summary>
    private AudioManager Audio()
    {
        _game.Host.Instantiate(AudioManagerTemplate.Template, default, System.Numerics.Quaternion.Identity);
        _game.Host.Step();
        return AudioManager.Instance!;
    }

    /// <summary>
    /// Looks the clip up by name; Single throws if the manager has no entry or several entries for
    /// it.
    /// </summary>
    private static bool Playing(AudioManager audio, string clip) => audio.audioDatas.Single(d => d.ClipName == clip).mySource!.IsPlaying;

    [Fact]
    public void Starting_opens_the_second_tab_and_shows_every_stored_choice()
    {
        PrefManager.SettingCarControll = 2;
        PrefManager.SettingGear = 1;
        PrefManager.SpeedUnit = 1;
        PrefManager.Language = 2;
        PrefManager.soundEffect = 0;
        PrefManager.SettingSteeringSensitivity = 7.25f;
        SettingsRig rig = Start();
        SettingManager s = rig.Panel;

        // Tab 1 is open after the start, and its heading alone is compared with white; the stored
        // values, such as controller 2 or gear 1, serve directly as indexes of the lit outline.
        Assert.Equal(new[] { false, true, false, false, false }, s.Header.Select(t => t.controlBody!.ActiveSelf));
        Assert.Equal(Colour.White, s.Header[1].heading!.Colour);
        Assert.Equal(SettingManager.HeadingIdle, s.Header[0].heading!.Colour);
        Assert.Equal(2, SettingsRig.Selected(s.controllSettings.ControllOutLine));
        Assert.Equal(1, SettingsRig.Selected(s.controllSettings.gearOutLine));
        Assert.Equal(1, SettingsRig.Selected(s.gamePlaySettings.SpeedUnit));
        Assert.Equal(2, SettingsRig.Selected(s.flagBorders));
        Assert.Equal(0, SettingsRig.Selected(s.musicSettings.soundEffect));
        // The text rounds 7.25 to one decimal, while the slider keeps the exact value.
        Assert.Equal("7.3", s.controllSettings.steeringSensitivirtText!.Value);
        Assert.Equal(7.25f, s.controllSettings.steeringSensitivirtSlider!.Value);
        Assert.True(s.isLoad);

        s.HeaderSelect(4);
        Assert.Equal(new[] { false, false, false, false, true }, s.Header.Select(t => t.controlBody!.ActiveSelf));
    }

    // A stored quality of 3 with a hand-set shadow distance of 30: the next start shows and applies the preset's 100.
    [Fact]
    public void Starting_resets_the_graphics_details_to_the_stored_quality_preset()
    {
        PrefManager.SettingGraphicQuality = 3;
        PrefManager.SettingGraphicShadowDistance = 30f;
        PrefManager.SettingCameraFar = 900f;
        SettingsRig rig = Start(isGamePlay: true);
        GraphicSetting g = rig.Panel.GraphicSettings;

        // The preset for level 3 overwrites both stored distances, 30 by 100 and 900 by 400, and
        // the shadow distance reaches the text and the host's quality as well.
        Assert.Equal(100f, PrefManager.SettingGraphicShadowDistance);
        Assert.Equal("100.0", g.shadowDistanceText!.Value);
        Assert.Equal(100f, _game.Host.Quality.ShadowDistance);
        Assert.Equal(400f, PrefManager.SettingCameraFar);
        Assert.Equal(3, _game.Host.Quality.Level);
        Assert.True(_game.Host.Quality.Shadows);
        Assert.True(_game.Host.Quality.VSync);
        Assert.True(g.batteryWarning!.ActiveSelf);
        Assert.Equal(new[] { SettingsRig.Uncheck, SettingsRig.Uncheck, SettingsRig.Uncheck, SettingsRig.Radio }, g.qualityLevel.Select(i => i.Sprite));
        // The whole start raises the quality event once, although several graphics values are set
        // on the way.
        Assert.Equal(1, rig.QualityEvents);
    }

    // Columns: the level the host suggests for its renderer, the stored quality (null: never
    // chosen), the level the panel applies and stores. The player's stored choice always wins.
    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(2, null, 2)]
    [InlineData(1, 3, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 0, 0)]
    public void A_first_start_takes_the_level_that_fits_the_renderer_and_a_stored_choice_wins(int suggested, int? stored, int applied)
    {
        // Set before Start, because the panel chooses its level while it loads.
        _game.Host.Quality.SuggestedLevel = suggested;
        // For null nothing is written, so the key stays absent. A stored 0 is a real choice: with
        // 2 suggested, the last row still ends at 0.
        if (stored is int level)
        {
            PrefManager.SettingGraphicQuality = level;
        }
        Start(isGamePlay: true);
        Assert.Equal(applied, _game.Host.Quality.Level);
        Assert.Equal(applied, PrefManager.SettingGraphicQuality);
        // Reads the store directly with -1 as the fallback, so the check fails if the level was
        // applied but never written.
        Assert.Equal(applied, PrefManager.Store.GetInt("SettingGraphicQuality", -1));
    }

    // Columns: level, shadows, shadow distance, camera far, vertical sync.
    [Theory]
    [InlineData(0, 0, 20f, 200f, 0)]
    [InlineData(1, 0, 50f, 300f, 0)]
    [InlineData(2, 1, 80f, 350f, 0)]
    [InlineData(3, 1, 100f, 400f, 1)]
    public void Each_quality_level_stores_its_preset(int level, int shadow, float distance, float far, int fps)
    {
        SettingsRig rig = Start();
        rig.Panel.GameQuality(level);
        // Comparing both sides as tuples shows all five values in one failure message.
        Assert.Equal((level, shadow, distance, far, fps),
            (PrefManager.SettingGraphicQuality, PrefManager.SettingGraphicShadow, PrefManager.SettingGraphicShadowDistance, PrefManager.SettingCameraFar, PrefManager.SettingFPS));
    }

    [Fact]
    public void A_level_above_3_applies_no_preset()
    {
        SettingsRig rig = Start();
        // A distance that no preset uses, so finding 42 afterwards proves that level 4 brought no
        // preset with it.
        rig.Panel.ShadowDistance(42f);
        rig.Panel.GameQuality(4);
        // Stored as given; the profile's reads hold it to 0..3 (see the stored-range regression tests).
        Assert.Equal(4, PrefManager.Store.GetInt(PrefKeys.SettingGraphicQuality));
        Assert.Equal(42f, PrefManager.SettingGraphicShadowDistance);
    }

    [Theory]
    [InlineData(20f, "20.0")]
    [InlineData(5f, "05.0")]
    [InlineData(350f, "350.0")]
    public void Distances_show_at_least_two_integer_digits_and_one_decimal(float value, string text)
    {
        SettingsRig rig = Start();
        // The text follows the value passed in, even where the rig's slider range does not reach:
        // 350 lies above the shadow slider's 150, and 5 below the camera slider's 100.
        rig.Panel.ShadowDistance(value);
        rig.Panel.CameraFar(value);
        Assert.Equal(text, rig.Panel.GraphicSettings.shadowDistanceText!.Value);
        Assert.Equal(text, rig.Panel.GraphicSettings.cameraFarText!.Value);
    }

    [Fact]
    public void Traffic_density_is_truncated_to_a_whole_number_and_traffic_sets_15_or_0()
    {
        SettingsRig rig = Start();
        // 7.9 becomes 7, not 8, and the slider is set to the whole number too, so store, text and
        // slider agree.
        rig.Panel.TrafficDensity(7.9f);
        Assert.Equal(7, PrefManager.TrafficDensity);
        Assert.Equal("7", rig.Panel.controllSettings.trafficDensityText!.Value);
        Assert.Equal(7f, rig.Panel.controllSettings.trafficDensitySlider!.Value);

        // Switching traffic on replaces the earlier density of 7 by 15 and does not bring the old
        // number back; switching it off stores 0.
        rig.Panel.Traffic(1);
        Assert.Equal((1, 15), (PrefManager.Traffic, PrefManager.TrafficDensity));
        rig.Panel.Traffic(0);
        Assert.Equal((0, 0), (PrefManager.Traffic, PrefManager.TrafficDensity));
    }

    [Fact]
    public void Vertical_sync_is_applied_in_the_menu_too_while_other_graphics_wait_for_a_driving_scene()
    {
        SettingsRig rig = Start(isMenu: true);
        // Puts the host into a known state after the load, so that shadows still being off shows
        // that Shadow(1) was not applied in the menu.
        _game.Host.Quality.Shadows = false;
        rig.Panel.FPS(1);
        rig.Panel.Shadow(1);
        rig.Panel.ShadowDistance(33f);
        Assert.True(_game.Host.Quality.VSync);
        Assert.True(rig.Panel.GraphicSettings.batteryWarning!.ActiveSelf);
        Assert.False(_game.Host.Quality.Shadows);
        Assert.NotEqual(33f, _game.Host.Quality.ShadowDistance);
        rig.Panel.FPS(0);
        Assert.False(_game.Host.Quality.VSync);
        Assert.False(rig.Panel.GraphicSettings.batteryWarning.ActiveSelf);
    }

    // Columns: where the panel lives, menu loop playing and gameplay loop playing after music is switched on.
    [Theory]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, true, true, false, false)]
    public void Music_on_starts_only_the_loop_of_the_scene_and_off_stops_both(bool isMenu, bool isGamePlay, bool isRaceTrack, bool menuLoop, bool gameLoop)
    {
        AudioManager audio = Audio();
        SettingsRig rig = Start(isMenu, isGamePlay, isRaceTrack);
        // Silences both loops after the load, so that what plays next was started by Music(1). On
        // a race track that is neither of them.
        audio.BGSound(0, false);
        audio.BGSound(1, false);

        rig.Panel.Music(1);
        Assert.Equal((menuLoop, gameLoop), (Playing(audio, GameClips.MenuMusic), Playing(audio, GameClips.GamePlayMusic)));

        // Starts both loops whatever the scene, so that Music(0) has to stop the one that does not
        // belong to it as well.
        audio.BGSound(0, true);
        audio.BGSound(1, true);
        rig.Panel.Music(0);
        Assert.False(Playing(audio, GameClips.MenuMusic));
        Assert.False(Playing(audio, GameClips.GamePlayMusic));
        Assert.Equal(0, PrefManager.gameMusic);
    }

    [Fact]
    public void Music_volume_reaches_the_loops_and_the_racing_sound_manager()
    {
        AudioManager audio = Audio();
        FakeRacingSound racing = _game.Host.CreateObject("race sound").AddComponent<FakeRacingSound>();
        SettingsRig rig = Start(isGamePlay: true, isRaceTrack: true);
        rig.Panel.MusicVolume(0.34f);
        Assert.Equal(0.34f, PrefManager.MusicVolume);
        Assert.Equal("0.3", rig.Panel.musicSettings.musicVolumeText!.Value); // one decimal
        // The menu loop takes the volume too, although the panel lives in a driving scene.
        Assert.Equal(0.34f, audio.audioDatas.Single(d => d.ClipName == GameClips.MenuMusic).mySource!.Volume);
        Assert.Equal(0.34f, racing.MusicVolume);
    }

    [Fact]
    public void Toggling_ABS_twice_returns_to_the_first_state_and_applies_it_to_the_car_each_time()
    {
        FakeCarSceneManager cars = _game.Host.CreateObject("car manager").AddComponent<FakeCarSceneManager>();
        SettingsRig rig = Start(isGamePlay: true);
        SceneObject tick = rig.Panel.controllSettings.abs!;
        Assert.False(tick.ActiveSelf); // stored 0 hides the tick at start
        // Drops anything sent during the start, so the list compared at the end holds the two
        // toggles alone. No time is advanced here, so the delayed send of the stored assists does
        // not join in.
        cars.Car.Sets.Clear();

        rig.Panel.ABS();
        Assert.Equal(1, PrefManager.ABS);
        Assert.True(tick.ActiveSelf);
        rig.Panel.ABS();
        Assert.Equal(0, PrefManager.ABS);
        Assert.False(tick.ActiveSelf);
        Assert.Equal(new[] { ("ABS", true), ("ABS", false) }, cars.Car.Sets);
    }

    [Fact]
    public void The_stored_assists_reach_the_car_one_second_after_the_start_and_only_in_driving_scenes()
    {
        PrefManager.ESP = 1;
        FakeCarSceneManager cars = _game.Host.CreateObject("car manager").AddComponent<FakeCarSceneManager>();
        Start(isGamePlay: true);
        // The two advances bracket the one-second delay: nothing has been sent by 0.9 s, and
        // everything by 1.1 s.
        _game.Host.Advance(0.9f);
        Assert.Empty(cars.Car.Sets);
        _game.Host.Advance(0.2f);
        // The list also fixes the order of the calls. SteeringHelper is on although the test never
        // stored it, so its stored default is on.
        Assert.Equal(new[] { ("ABS", false), ("ESP", true), ("TCS", false), ("SteeringHelper", true) }, cars.Car.Sets);

        // The first panel stays in the scene, so the list is emptied before the menu panel is
        // tried. Only TCS, the assist toggled there, is then looked for.
        cars.Car.Sets.Clear();
        SettingsRig menu = Start(isMenu: true);
        menu.Panel.TCS();
        _game.Host.Advance(1.5f);
        Assert.DoesNotContain(cars.Car.Sets, s => s.Assist == "TCS");
    }

    [Fact]
    public void Controller_gear_and_units_reach_the_car_controller_and_the_holder_in_a_driving_scene()
    {
        var settings = new FakeCarSettings();
        // Added before Start, so that the fake is in place when the panel loads.
        _game.Host.AddSystem(settings);
        GenralManager holder = Build.Component<GenralManager>(_game.Host, (g, o) =>
        {
            g.NormalGasBtn = Build.Child(o, "normal gas");
            g.GradualGasBtn = Build.Child(o, "gradual gas");
            g.AutoGear = Build.Child(o, "auto gear");
            g.ManualGear = Build.Child(o, "manual gear");
            g.camera = Build.Child(o, "camera").AddComponent<Quorvale.Engine.Rendering.Camera>();
        });
        SettingsRig rig = Start(isGamePlay: true);

        rig.Panel.CarControll(3);
        rig.Panel.GearType(1);
        rig.Panel.GasPedal(1);
        rig.Panel.SpeedUnit(1);
        rig.Panel.CameraFar(250f);

        // The last entry is read because the start may already have sent the stored controller.
        Assert.Equal(MobileControllerType.Joystick, settings.Controllers[^1]);
        Assert.False(settings.UseAutomaticGear);
        Assert.True(holder.ManualGear!.ActiveSelf);
        Assert.False(holder.AutoGear!.ActiveSelf);
        Assert.True(holder.GradualGasBtn!.ActiveSelf);
        Assert.False(holder.NormalGasBtn!.ActiveSelf);
        Assert.True(settings.UseMph);
        Assert.Equal(250f, holder.camera!.FarClip);

        // A second panel on the same host and holder. The camera keeps its 250 through this
        // panel's start as well as through the 600 set on it.
        SettingsRig race = Start(isGamePlay: true, isRaceTrack: true);
        race.Panel.CameraFar(600f); // race tracks keep their own camera
        Assert.Equal(250f, holder.camera.FarClip);

        rig.Panel.GasPedal(2); // not a pedal: the buttons stay as they are
        Assert.True(holder.GradualGasBtn.ActiveSelf);
        rig.Panel.GearType(0);
        Assert.True(settings.UseAutomaticGear);
        Assert.True(holder.AutoGear.ActiveSelf);
    }

    [Fact]
    public void Outside_driving_scenes_nothing_but_the_store_and_markers_change()
    {
        var settings = new FakeCarSettings();
        _game.Host.AddSystem(settings);
        SettingsRig rig = Start(isMenu: true);
        // Forgets what the start may have sent, so an empty list later speaks for the two handler
        // calls alone.
        settings.Controllers.Clear();
        rig.Panel.CarControll(0);
        rig.Panel.GearType(1);
        Assert.Empty(settings.Controllers);
        Assert.True(settings.UseAutomaticGear);
        Assert.Equal((0, 1), (PrefManager.SettingCarControll, PrefManager.SettingGear));
    }

    // Choice clicks buzz only once the panel has started; sliders buzz even during the start.
    [Fact]
    public void Haptics_follow_the_load_flag_for_choices_but_not_for_sliders()
    {
        // The device has to exist before the panel starts, because the buzzes of the load are
        // counted.
        HapticsDevice device = Haptics();
        Start();
        // The four slider handlers of the start, plus the two distances the quality preset sets again.
        Assert.Equal(6, device.Record.Count);
        device.Clear();

        // Start's return value was dropped, so the panel is looked up in the host.
        SettingManager panel = _game.Host.FindObjectOfType<SettingManager>()!;
        panel.SoundEffect(1);
        Assert.Single(device.Record);
        // With vibration off, both the choice and the slider stay silent, so the count remains at
        // the single buzz recorded before.
        PrefManager.SettingVibration = 0;
        panel.SoundEffect(0);
        panel.MusicVolume(0.5f);
        Assert.Single(device.Record);
        Assert.All(device.Record, e => Assert.Equal(HapticKind.LightImpact, e.Kind));
    }
}
