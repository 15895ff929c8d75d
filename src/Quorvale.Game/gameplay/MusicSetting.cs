/*
 * Plain holder of the sound widgets SettingManager updates; null ones are skipped.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay;

/// <summary>The sound tab's outlines, texts and sliders.</summary>
public sealed class MusicSetting
{
    /// <summary>
    /// The stored option is the index: 1 shows entry 1 only.
    /// </summary>
    public List<SceneObject> music = new();
    public List<SceneObject> soundEffect = new();
    public List<SceneObject> engineSoundEffect = new();
    public Text? musicVolumeText;
    public Slider? musicVolumeSlider;

    /// <summary>
    /// Shows 0.5 as "50%", where the music text shows "0.5".
    /// </summary>
    public Text? masterVolumeText;

    public Slider? masterVolumeSlider;

    public Text? effectsVolumeText;

    public Slider? effectsVolumeSlider;
}
