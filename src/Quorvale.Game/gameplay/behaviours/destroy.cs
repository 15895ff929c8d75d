using System.Collections;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay.Behaviours;

#pragma warning disable CS8981, IDE1006 // The component keeps the name the scene content uses.
/// <summary>Removes its object on the frame after the object becomes active (one-off effects and markers).</summary>
public sealed class destroy : Behaviour
{
    protected override void OnEnabled() => StartRoutine(DestroyNextFrame());

    private IEnumerator DestroyNextFrame()
    {
        yield return Wait.Seconds(0f);
        SceneObject.Destroy(Object);
    }
}
#pragma warning restore CS8981, IDE1006
