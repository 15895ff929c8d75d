using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Boot;

/// <summary>
/// The gameplay scene's holder of the control objects other components switch: the
/// two accelerator buttons, the two gear controls and the gameplay camera. No
/// behaviour of its own; <see cref="Instance"/> is the holder of the current scene
/// (null once it is destroyed), so users test it before use.
/// </summary>
public sealed class GenralManager : Behaviour
{
    /// <summary>The car controller's camera object.</summary>
    public SceneObject? carCamera;

    /// <summary>The gameplay camera, whose far clip follows the view-distance setting.</summary>
    public Camera? camera;

    public SceneObject? NormalGasBtn;
    public SceneObject? GradualGasBtn;
    public SceneObject? AutoGear;
    public SceneObject? ManualGear;

    /// <summary>Shown by the scene; no behaviour switches it.</summary>
    public SceneObject? EnginKillArrow;

    public static GenralManager? Instance => PerHost.Instance<GenralManager>();

    protected override void OnWake() => PerHost.Claim(this);

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }

    /// <summary>Sets the gameplay camera's far clip plane, when there is a camera.</summary>
    public void SetCameraFar(float metres)
    {
        if (camera != null)
        {
            camera.FarClip = metres;
        }
    }
}
