/*
 * Checks that the haptics hub's static instance follows the most recently started hub and becomes
 * null when that hub is destroyed.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class HapticsHubTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_latest_hub_to_start_is_the_instance_and_holds_its_objects_haptics()
    {
        HapticsHub Make(string name)
        {
            SceneObject obj = _game.Host.CreateObject(name);
            // Added before the hub, on the same object, so it is already there when the hub looks
            // for it.
            obj.AddComponent<HapticFeedback>();
            return obj.AddComponent<HapticsHub>();
        }
        // A frame runs after each hub is made, which fixes the order in which they start.
        HapticsHub first = Make("first");
        _game.Host.Step();
        HapticsHub second = Make("second");
        _game.Host.Step();
        Assert.Same(second, HapticsHub.Instance);
        Assert.Same(second.GetComponent<HapticFeedback>(), second.NVM);
        Assert.NotSame(first.NVM, second.NVM);

        // The first hub is still alive here, yet the instance becomes null: it does not fall back
        // to an earlier hub.
        SceneObject.Destroy(second.Object);
        _game.Host.Step();
        Assert.Null(HapticsHub.Instance);
    }
}
