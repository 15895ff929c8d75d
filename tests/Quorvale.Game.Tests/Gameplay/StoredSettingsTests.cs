using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Window;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>
/// The player's settings are the player's: a value set on the settings page is what
/// every later menu load, every restart and every scene (however it was started) sees.
/// </summary>
public sealed class StoredSettingsTests : IDisposable
{
    private readonly ProfileFile _file = new();

    public void Dispose() => _file.Dispose();

    /// <summary>One setting: a name, how the player sets it on the panel, and what must be read back.</summary>
    public sealed record SettingCase(string Name, Action<SettingManager> Set, Func<object> Read, object Expected)
    {
        public override string ToString() => Name;
    }

    // Columns: setting, the panel handler the player used, the stored value read back, what it must be.
    // The graphics details sit on a quality level whose preset would say otherwise.
    public static TheoryData<SettingCase> Settings() => new()
    {
        new SettingCase("quality level", s => s.GameQuality(0), () => PrefManager.SettingGraphicQuality, 0),
        new SettingCase("shadows", s => s.Shadow(1), () => PrefManager.SettingGraphicShadow, 1),
        new SettingCase("shadow distance", s => s.ShadowDistance(33.5f), () => PrefManager.SettingGraphicShadowDistance, 33.5f),
        new SettingCase("view distance", s => s.CameraFar(741.5f), () => PrefManager.SettingCameraFar, 741.5f),
        new SettingCase("vertical sync off", s => s.FPS(0), () => PrefManager.SettingFPS, 0),
        new SettingCase("traffic density", s => s.TrafficDensity(10f), () => PrefManager.TrafficDensity, 10),
        new SettingCase("steering sensitivity", s => s.SteeringSensitivity(2.5f), () => PrefManager.SettingSteeringSensitivity, 2.5f),
        new SettingCase("gearbox", s => s.GearType(1), () => PrefManager.SettingGear, 1),
        new SettingCase("speed unit", s => s.SpeedUnit(1), () => PrefManager.SpeedUnit, 1),
        new SettingCase("language", s => s.FlagBroder(1), () => PrefManager.Language, 1),
        new SettingCase("music off", s => s.Music(0), () => PrefManager.gameMusic, 0),
        new SettingCase("music volume", s => s.MusicVolume(0.4f), () => PrefManager.MusicVolume, 0.4f),
        new SettingCase("master volume", s => s.MasterVolume(0.25f), () => DesktopPrefs.MasterVolume, 0.25f),
        new SettingCase("effects volume", s => s.EffectsVolume(0.6f), () => DesktopPrefs.EffectsVolume, 0.6f),
        new SettingCase("ABS", s => s.ABS(), () => PrefManager.ABS, 1),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_survives_a_menu_reload_and_a_restart(SettingCase c)
    {
        using (var rig = new SceneRig(_file.Open()))
        {
            rig.Load(MenuScene.Name);
            // A quality level whose preset disagrees with every detail below.
            if (c.Name is not "quality level")
            {
                Panel().GameQuality(3);
            }
            c.Set(Panel());
            Assert.Equal(c.Expected, c.Read());
            rig.Load(MenuScene.Name);
            Assert.Equal(c.Expected, c.Read());
        }
        using (var rig = new SceneRig(_file.Open()))
        {
            rig.Load(MenuScene.Name);
            Assert.Equal(c.Expected, c.Read());
        }
    }

    private static SettingManager Panel() => Quorvale.Engine.Hosting.Host.Current!.FindObjectOfType<SettingManager>()!;

    // Started straight into a driving scene (as --scene does), the stored quality is in effect
    // from the first frame, not the engine's default level.
    [Fact]
    public void A_scene_started_directly_runs_at_the_stored_quality_from_its_first_frame()
    {
        using (var rig = new SceneRig(_file.Open()))
        {
            PrefManager.SettingGraphicQuality = 0;
            PrefManager.SettingGraphicShadow = 1;
            PrefManager.SettingGraphicShadowDistance = 44f;
            PrefManager.SettingFPS = 0;
            DesktopPrefs.MasterVolume = 0.3f;
        }
        using (var rig = new SceneRig(_file.Open()))
        {
            Assert.Equal(2, rig.Host.Quality.Level); // the engine's own default, before any scene
            rig.Host.Scenes.LoadScene(VehicleDemo.SceneName);
            QualitySettings q = rig.Host.Quality;
            Assert.Equal((0, true, 44f, false), (q.Level, q.Shadows, q.ShadowDistance, q.VSync));
            Assert.Equal(0.3f, rig.Host.GetSystem<AudioMixer>()!.MasterVolume);
        }
    }

    // The window's size, place and mode are kept in the profile and used to open it next time.
    [Fact]
    public void The_window_is_remembered_and_reopens_the_same_way()
    {
        using (var rig = new SceneRig(_file.Open()))
        {
            WindowPrefs.Install(rig.Host);
            rig.Load(MenuScene.Name);
            var window = (MemoryGameWindow)rig.Host.GameWindow;
            Panel().WindowMode(2);
            window.WindowedPosition = (240, 130);
            rig.Host.RunFrames(40);
            Assert.Equal(WindowPrefs.Sizes[2], window.WindowedSize);
            Assert.Equal(2, SettingsRig.Selected(Panel().GraphicSettings.windowOutLine));
            Panel().WindowMode(WindowPrefs.Sizes.Count);
            Assert.True(window.Fullscreen);
            rig.Host.RunFrames(40);
        }
        using (ProfileStore store = _file.Open())
        {
            WindowSettings opened = WindowPrefs.Read(store);
            Assert.Equal((WindowPrefs.Sizes[2].Width, WindowPrefs.Sizes[2].Height, 240, 130, true), (opened.Width, opened.Height, opened.X, opened.Y, opened.Fullscreen));
        }
    }

    // A profile with nonsense in the window keys opens the default window rather than a broken one.
    [Theory]
    [InlineData(0, 720)]
    [InlineData(-5, -5)]
    [InlineData(100000, 720)]
    public void Stored_window_sizes_out_of_reason_fall_back_to_the_default(int width, int height)
    {
        using ProfileStore store = _file.Open();
        store.SetInt(DesktopPrefs.WindowWidthKey, width);
        store.SetInt(DesktopPrefs.WindowHeightKey, height);
        WindowSettings opened = WindowPrefs.Read(store);
        Assert.Equal((1280, 720), (opened.Width, opened.Height));
    }
}
