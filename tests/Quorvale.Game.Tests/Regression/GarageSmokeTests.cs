using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Tests.Vehicle;

namespace Quorvale.Game.Tests.Regression;

// Fixed faults: the garage's tyre smoke blew down into the turntable (its emitters were
// turned in the wrong order), and it stayed white whatever colour was picked (its material
// was a lit one, which has no tint).
public sealed class GarageSmokeTests : IDisposable
{
    private readonly GameHost _game = new(options: new Engine.Hosting.HostOptions { HeadlessFrameTime = VehicleWorld.Step });

    public GarageSmokeTests()
    {
        PlayerCars.RegisterResources();
        VehicleWorld.Ground(_game.Host);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_roster_cars_tyre_smoke_rises_behind_its_wheels_and_is_drawn_with_its_tint()
    {
        for (int car = 0; car < PlayerCars.All.Count; car++)
        {
            SceneObject root = _game.Host.Instantiate(PlayerCars.All[car], new Vector3(car * 8f, 0.05f, 0f), Quaternion.Identity);
            _game.Host.RunFrames(2);
            VehicleCustomizationController looks = root.GetComponent<VehicleCustomizationController>()!;
            ParticleSystem[] emitters = looks.wheelSmokes!.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
            Assert.NotEmpty(emitters);
            foreach (ParticleSystem emitter in emitters)
            {
                Vector3 along = emitter.Transform.Forward; // the emitter's cone opens along its forward axis
                Assert.True(along.Y > 0.5f, $"car {car}: smoke leaves along {along}, not upward");
                Assert.True(Vector3.Dot(along, root.Transform.Forward) < 0f, $"car {car}: smoke leaves along {along}, not backward");
                Assert.Same(Shader.Particles, emitter.Material!.Shader);
            }
            Assert.Same(Shader.Particles, looks.wheelSlipMat!.Shader);
        }
    }
}
