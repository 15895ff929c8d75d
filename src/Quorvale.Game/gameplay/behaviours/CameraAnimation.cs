using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay.Behaviours;

#pragma warning disable IDE1006 // The field keeps the name the scene content uses.
/// <summary>
/// Switches between a set of cameras, one active at a time; the race countdown shows
/// one camera per count through <see cref="EnableCamera"/>.
/// </summary>
public sealed class CameraAnimation : Behaviour
{
    public const string SwitchLog = "-------------";

    public List<SceneObject> cameras = new();
#pragma warning restore IDE1006

    /// <summary>Only the camera at <paramref name="index"/> active; an index outside the list changes nothing.</summary>
    public void EnableCamera(int index)
    {
        Log.Info(SwitchLog);
        if (index < 0 || index >= cameras.Count)
        {
            Log.Warning($"'{Object.Name}' has no camera {index} of {cameras.Count}; the cameras are left as they are.");
            return;
        }
        foreach (SceneObject camera in cameras)
        {
            camera?.SetActive(false);
        }
        cameras[index]?.SetActive(true);
    }
}
