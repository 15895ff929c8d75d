using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Vehicle;

/// <summary>Toggles between two cameras with the "c" key; the second starts switched off.</summary>
public sealed class CameraSwitch : Behaviour
{
    public const string SwitchKey = "c";

    public Camera? cam1;

    public Camera? cam2;

    /// <summary>Switch with the game's shared camera key (rebindable, C by default; a gamepad's North) instead of "c".</summary>
    public bool sharedBinding;

    protected override void OnStart()
    {
        if (cam2 != null)
        {
            cam2.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        bool pressed = sharedBinding ? KeyBindings.PressedOrPad(Input, DriveAction.Camera) : Input.GetKeyDown(SwitchKey);
        if (!pressed || cam1 == null || cam2 == null)
        {
            return;
        }
        if (cam1.Enabled)
        {
            cam1.Enabled = false;
            cam2.Enabled = true;
        }
        else if (cam2.Enabled)
        {
            cam1.Enabled = true;
            cam2.Enabled = false;
        }
    }
}
