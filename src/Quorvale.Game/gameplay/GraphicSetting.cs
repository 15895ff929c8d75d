using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay;

/// <summary>The graphics tab's quality radios, outlines, warning, texts, sliders and quality event.</summary>
public sealed class GraphicSetting
{
    public UiSprite? uncheckSprite;
    public UiSprite? radioSprite;
    public List<Image> qualityLevel = new();
    public List<SceneObject> shadowOutLine = new();
    public List<SceneObject> fpsOutLine = new();

    /// <summary>One outline per window size, then one for fullscreen.</summary>
    public List<SceneObject> windowOutLine = new();
    public SceneObject? batteryWarning;
    public Text? shadowDistanceText;
    public Text? cameraFarText;
    public Slider? shadowDistanceSlider;
    public Slider? cameraFarSlider;

    /// <summary>Raised when the quality level changes; what it triggers is wired in the scene.</summary>
    public UiEvent QualitySettingEvent = new();
}
