using Quorvale.Engine.Core;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// A fixed fault: finding the scene's car-controller manager scanned every object of the
/// scene into a fresh list, several times a frame, which in the city (ten thousand
/// objects) was half a megabyte of garbage a frame. The manager found is now kept, and
/// a destroyed one is not.
/// </summary>
public sealed class CityFrameAllocationTests
{
    [Fact]
    public void Finding_the_car_controller_manager_in_the_city_allocates_nothing_and_forgets_a_destroyed_one()
    {
        using var rig = new SceneRig();
        rig.Load(GamePlayScene.SceneName);
        CarControllerManager first = CarControllerManager.Find(rig.Host)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Assert.Same(first, CarControllerManager.Find(rig.Host));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        SceneObject.DestroyImmediate(first.Object);
        Assert.Null(CarControllerManager.Find(rig.Host));
        CarControllerManager made = CarControllerManager.For(rig.Host);
        Assert.NotSame(first, made);
        Assert.Same(made, CarControllerManager.Find(rig.Host));
    }
}
