using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay.Behaviours.FacePlayer;

#pragma warning disable CS8981, IDE1006 // The component and its field keep the names the scene content uses.
/// <summary>
/// Keeps its object's forward axis pointed at the player's car (taxi passengers watching
/// it arrive). The car is the first object tagged "Player" when the component starts;
/// with none there it stays as it is. Kept in its own folder so its file never clashes
/// with the camera-facing <c>LookAt</c> on a file system that ignores case.
/// </summary>
public sealed class lookAt : Behaviour
{
    public const string PlayerTag = "Player";

    public Transform? target;

    protected override void OnStart() => target = FindWithTag(PlayerTag)?.Transform;

    protected override void OnFrame()
    {
        if (target is { Object.IsDestroyed: false })
        {
            Transform.LookAt(target);
        }
    }
}
#pragma warning restore CS8981, IDE1006
