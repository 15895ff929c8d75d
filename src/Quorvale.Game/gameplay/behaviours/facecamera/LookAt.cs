using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Gameplay.Behaviours.FaceCamera;

#pragma warning disable IDE1006 // The fields keep the names the scene content uses.
/// <summary>
/// Keeps its object facing the main camera (the "Lvl N" marks over access points) and
/// shows <see cref="levelObj"/> only while the camera is nearer than
/// <see cref="ShowDistance"/>. The camera is taken each time the object becomes active;
/// with no main camera it does nothing. Kept in its own folder so its file never clashes
/// with the player-facing <c>lookAt</c> on a file system that ignores case.
/// </summary>
public sealed class LookAt : Behaviour
{
    /// <summary>Metres: nearer than this the level object shows, at it or beyond it hides.</summary>
    public const float ShowDistance = 70f;

    public Transform? target;

    public SceneObject? levelObj;
#pragma warning restore IDE1006

    protected override void OnEnabled() => target = Camera.GetMain(Host)?.Transform;

    protected override void OnLateFrame()
    {
        if (target is not { Object.IsDestroyed: false })
        {
            return;
        }
        Transform.LookAt(target);
        levelObj?.SetActive(System.Numerics.Vector3.Distance(Transform.Position, target.Position) < ShowDistance);
    }
}
