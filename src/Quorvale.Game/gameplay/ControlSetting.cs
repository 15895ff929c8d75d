/*
 * Holds references to scene objects and has no behaviour of its own; the lists start empty and the
 * single references start null, so a reader must allow for both.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay;

/// <summary>The controls tab's outlines, ticks, texts and sliders.</summary>
public sealed class ControlSetting
{
    public List<SceneObject> ControllOutLine = new();
    public List<SceneObject> gasPedalOutLine = new();
    public List<SceneObject> gearOutLine = new();
    public List<SceneObject> vibrationOutLine = new();
    public SceneObject? abs;
    public SceneObject? esp;
    public SceneObject? tcs;
    public SceneObject? steeringHealper;
    public Text? steeringSensitivirtText;
    public Text? trafficDensityText;
    /// <summary>
    /// Nothing in this class ties a slider's value to its text.
    /// </summary>
    public Slider? steeringSensitivirtSlider;
    public Slider? trafficDensitySlider;
}
