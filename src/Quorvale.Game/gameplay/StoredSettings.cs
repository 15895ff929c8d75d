using Quorvale.Engine.Audio;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Boot;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// Puts the player's stored settings into effect in every scene, however it was
/// started (the boot flow, the menu, or <c>--scene</c> straight into a driving scene):
/// graphics quality, shadows and their distance, vertical sync and the frame cap, and
/// the master volume. It runs as each scene starts to build, so the scene's first frame has
/// them, and a scene that sets its own quality (the render showcase turns shadows on) still
/// can. It only reads the profile: the settings panel is what writes it.
/// </summary>
public static class StoredSettings
{
    /// <summary>Applies the stored settings now, and again whenever a scene of this host loads.</summary>
    public static void Install(Host host)
    {
        host.Scenes.SceneBuilding += _ => Apply(host);
    }

    public static void Apply(Host host)
    {
        if (!ReferenceEquals(Host.Current, host))
        {
            return; // the profile facade reads the current host's store; never apply another's
        }
        host.Quality.Level = PrefManager.SettingGraphicQuality;
        host.Quality.Shadows = PrefManager.SettingGraphicShadow != 0;
        host.Quality.ShadowDistance = PrefManager.SettingGraphicShadowDistance;
        host.Quality.VSync = PrefManager.SettingFPS == 1;
        host.Quality.FrameCap = DesktopPrefs.FrameCap;
        ApplyVolumes(host);
    }

    /// <summary>The master volume on the whole mix; music and effects volumes act on the audio manager's sources.</summary>
    public static void ApplyVolumes(Host host)
    {
        AudioMixer.For(host).MasterVolume = DesktopPrefs.MasterVolume;
        AudioManager? audio = AudioManager.Instance;
        audio?.MusicVolume(PrefManager.MusicVolume);
        audio?.EffectsVolume(DesktopPrefs.EffectsVolume);
    }
}
