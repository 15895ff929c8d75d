using Quorvale.Engine.Core;

namespace Quorvale.Game.Frontend;

/// <summary>
/// The garage orbit camera as the menu drives it: its named views, its rotation switch
/// and the object it orbits (whose animator plays the stage states).
/// </summary>
public interface IMenuCameraRig
{
    bool canRotate { get; set; }

    SceneObject? target { get; }

    void StartView();

    void UpgradeView();

    void FrontView();
}
