using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Tests.Vehicle;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;
using VehicleModel = Quorvale.Game.Vehicle.VehicleControl;

namespace Quorvale.Game.Tests.CarController;

/// <summary>
/// A roster car on flat ground in a fresh host that runs one physics step per frame, with
/// the profile facade pointed at the host's store. The car's input is scripted through
/// <see cref="Drive"/>; its engine is running once the rig is made.
/// </summary>
public sealed class PlayerCarRig : IDisposable
{
    private readonly GameHost _game;

    private PlayerCarRig(GameHost game, SceneObject root)
    {
        _game = game;
        Root = root;
        Car = root.GetComponent<PlayerCar>()!;
    }

    public HeadlessHost Host => _game.Host;

    public ProfileStore Store => _game.Store;

    public SceneObject Root { get; }

    public PlayerCar Car { get; }

    public VehicleModel Model => Car.Vehicle!;

    public Engine.Physics.RigidBody Body => Car.Body!;

    public CarControllerSettings Settings => CarControllerSettings.For(Host);

    /// <summary>Builds the named roster car at the origin; <paramref name="before"/> runs on the store before anything starts.</summary>
    public static PlayerCarRig Create(string car = "Roadster", Action<ProfileStore>? before = null, bool scriptedInput = true, Vector3? position = null)
    {
        var game = new GameHost(options: new HostOptions { HeadlessFrameTime = VehicleWorld.Step });
        before?.Invoke(game.Store);
        VehicleWorld.Ground(game.Host);
        Template template = PlayerCars.All.Single(t => t.Name == car);
        SceneObject root = game.Host.Instantiate(template, position ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var rig = new PlayerCarRig(game, root);
        rig.Car.ExternalInput = scriptedInput;
        rig.Car.EngineStartDelay = 0.1f;
        rig.Seconds(0.5f); // settle on the springs, engine running
        return rig;
    }

    public void Drive(float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f, bool forced = false) =>
        Car.Inputs = new CarControllerInputs { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake, BrakeForced = forced };

    public void Steps(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / VehicleWorld.Step));

    /// <summary>Full throttle straight ahead until the forward speed (m/s) is reached.</summary>
    public void AccelerateTo(float metresPerSecond, int maxSteps = 2000)
    {
        Drive(throttle: 1f);
        for (int i = 0; i < maxSteps && Car.ForwardSpeed < metresPerSecond; i++)
        {
            Steps(1);
        }
        Assert.True(Car.ForwardSpeed >= metresPerSecond, $"{Root.Name} reached only {Car.ForwardSpeed:0.0} m/s");
    }

    /// <summary>Steps until the car is all but stopped; returns the steps taken.</summary>
    public int StepsUntilStopped(int maxSteps = 2000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (Body.Velocity.Length() < 0.3f)
            {
                return i;
            }
            Steps(1);
        }
        return maxSteps;
    }

    /// <summary>The heading about +Y in degrees (positive: turned right).</summary>
    public float Heading => MathF.Atan2(Root.Transform.Forward.X, Root.Transform.Forward.Z) * MathUtil.Rad2Deg;

    public void Dispose() => _game.Dispose();
}
