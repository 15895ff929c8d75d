/*
 * Runs the chase camera and the two-camera switch on a headless host and checks where the camera
 * ends up. Most chase tests share the nested Scene, which builds a tagged car and a camera; a test
 * sets a velocity, a key or an option, runs enough frames for the smoothing to settle, then reads
 * the camera's pose relative to the car. The between-steps and switch tests build their own hosts,
 * since they need a different frame time or no car.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class ChaseCameraTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Without a player, Car and Body stay null, so HeadingFromCar and anything else that reads
        /// the car needs the default.
        /// </summary>
        public Scene(bool withPlayer = true, float carYaw = 0f)
        {
            // A fixed frame time turns frame counts into simulated time: 50 frames are one second.
            Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
            if (withPlayer)
            {
                SceneObject car = Host.CreateObject("Car");
                car.Tag = VehicleCameraControl.PlayerTag;
                car.Transform.Position = new Vector3(0f, 1f, 0f);
                car.Transform.Rotation = MathUtil.FromEuler(0f, carYaw, 0f);
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
                Body = car.AddComponent<RigidBody>();
                Body.Mass = 1000f;
                // With neither gravity nor drag, the car needs no ground and a velocity set once
                // by a test lasts for the whole run.
                Body.UseGravity = false;
                Body.Drag = 0f;
                Car = car;
            }
            SceneObject camera = Host.CreateObject("Chase camera");
            camera.Transform.Position = new Vector3(3f, 4f, -9f);
            Cam = camera.AddComponent<Camera>();
            Chase = camera.AddComponent<VehicleCameraControl>();
        }

        public HeadlessHost Host { get; }

        public SceneObject? Car { get; }

        public RigidBody? Body { get; }

        public Camera Cam { get; }

        public VehicleCameraControl Chase { get; }

        public Transform T => Chase.Transform;

        /// <summary>Heading of the camera as seen from the car: 0 = behind it, 180 = in front.</summary>
        public float HeadingFromCar()
        {
            Vector3 d = T.Position - Car!.Transform.Position;
            Vector3 local = Car.Transform.InverseTransformDirection(new Vector3(d.X, 0f, d.Z));
            // Atan2 gives 0 for a camera straight ahead of the car, so half a turn is added to put
            // zero behind it. A camera at local (0, -10) gives 180 + 180 = 360, wrapped to 0; one
            // at local (10, 0), on the car's right, gives 90 + 180 = 270, wrapped to -90.
            return MathUtil.Wrap180((MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg) + 180f);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WithNoPlayerCarTheCameraHoldsStill()
    {
        using var scene = new Scene(withPlayer: false);
        Quaternion rotation = scene.T.Rotation;
        scene.Host.RunFrames(50);
        Assert.Equal(new Vector3(3f, 4f, -9f), scene.T.Position);
        Assert.Equal(rotation, scene.T.Rotation);
        Assert.Equal(60f, scene.Cam.FieldOfView);
    }

    // The camera settles behind the car at the distance, looking at it, at the car's height
    // plus the lag height; a turned car is followed round.
    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    public void TheCameraSettlesBehindTheCarAtItsDistanceAndHeight(float yaw)
    {
        using var scene = new Scene(carYaw: yaw);
        // Six simulated seconds, long enough for the camera to come round from its starting place
        // even when the car is turned by 135 degrees.
        scene.Host.RunFrames(300);
        Vector3 d = scene.T.Position - scene.Car!.Transform.Position;
        Assert.Equal(10f, new Vector2(d.X, d.Z).Length(), 2);
        // The car sits at height 1, so this is 5 above it.
        Assert.Equal(6f, scene.T.Position.Y, 2);
        Assert.Equal(0f, scene.HeadingFromCar(), 0);
        Vector3 toCar = Vector3.Normalize(scene.Car.Transform.Position - scene.T.Position);
        // A dot product of 0.9999 allows the view to miss the car's centre by about 0.8 degrees.
        Assert.True(Vector3.Dot(toCar, scene.T.Forward) > 0.9999f);
    }

    // Columns: keys held, car's forward speed (m/s), where the camera ends up relative to the car.
    [Theory]
    [InlineData("v", 0f, -90f)]
    [InlineData("n", 0f, 90f)]
    [InlineData("b", 0f, 180f)]
    [InlineData("vb", 0f, 180f)]
    [InlineData("", -2f, 180f)]
    [InlineData("v", -2f, 180f)]
    [InlineData("", -1.5f, 0f)]
    public void LookKeysAndBackingUpSwingTheCameraRound(string keys, float forwardSpeed, float expectedHeading)
    {
        using var scene = new Scene();
        scene.Host.RunFrames(100);
        foreach (char k in keys)
        {
            Assert.True(KeyNames.TryParse(k.ToString(), out Key key), $"no key named '{k}'");
            scene.Host.Script.Hold(key);
        }
        // The car has no yaw here, so world Z is its forward axis. The rows place the backing-up
        // threshold between 1.5 and 2 m/s, and show that backing up and the "b" key both outrank
        // the side key "v".
        scene.Body!.Velocity = new Vector3(0f, 0f, forwardSpeed);
        scene.Host.RunFrames(250);
        // Straight in front, a tiny offset can make the heading come out as 180 or -180, so that
        // case compares magnitudes. The side views keep their sign, because a swing to the wrong
        // side must fail.
        Assert.Equal(expectedHeading, MathF.Abs(expectedHeading) == 180f ? MathF.Abs(scene.HeadingFromCar()) : scene.HeadingFromCar(), 0);
    }

    [Fact]
    public void LookBackIsOnlyForCarsBackingUpWhenItIsSwitchedOn()
    {
        using var scene = new Scene();
        scene.Chase.lookBack = false;
        scene.Host.RunFrames(50);
        // Twice the reverse speed that swings the camera to the front when the option is on.
        scene.Body!.Velocity = new Vector3(0f, 0f, -4f);
        scene.Host.RunFrames(200);
        Assert.Equal(0f, scene.HeadingFromCar(), 0);
    }

    // Sliding sideways at 10 m/s drives the tilt toward 20 degrees; the camera rolls 10 at most.
    [Fact]
    public void TheRollFollowsTheSidewaysSlideButStopsAtTenDegrees()
    {
        using var scene = new Scene();
        scene.Host.RunFrames(20);
        scene.Body!.Velocity = new Vector3(10f, 0f, 0f);
        scene.Host.RunFrames(150);
        // The tilt closes in on 20 from below; the small excess in the upper bound is for
        // rounding.
        Assert.InRange(scene.Chase.tiltAngle, 19f, 20.0001f);
        float roll = MathUtil.Wrap180(scene.T.EulerAngles.Z);
        // The limit applies to the roll and not to tiltAngle, which has gone well past 10 by now.
        // Wrapping gives a signed angle even if the Euler angle is reported between 0 and 360.
        Assert.Equal(10f, roll, 2);
    }

    // Columns: car speed (m/s), zoom on, expected field of view.
    [Theory]
    [InlineData(30f, true, 69f)]
    [InlineData(0f, true, 60f)]
    [InlineData(30f, false, 60f)]
    public void TheFieldOfViewWidensWithSpeed(float speed, bool zoom, float fov)
    {
        using var scene = new Scene();
        scene.Chase.useZoom = zoom;
        scene.Body!.Velocity = new Vector3(0f, 0f, speed);
        // Two frames are enough, so the view follows speed without a long ease: 30 m/s adds 9
        // degrees to the resting 60.
        scene.Host.RunFrames(2);
        Assert.Equal(fov, scene.Cam.FieldOfView, 3);
    }

    // A new "Player" car (a respawn) is followed from the next frame.
    [Fact]
    public void ASwappedPlayerCarIsFollowedAtOnce()
    {
        using var scene = new Scene();
        scene.Host.RunFrames(10);
        // Untagged before the new car is tagged, so that a single object carries the player tag
        // when the camera next looks for it.
        scene.Car!.Tag = SceneObject.Untagged;
        SceneObject other = scene.Host.CreateObject("Other car");
        other.Tag = VehicleCameraControl.PlayerTag;
        other.Transform.Position = new Vector3(50f, 0f, 50f);
        RigidBody body = other.AddComponent<RigidBody>();
        body.UseGravity = false;
        scene.Host.RunFrames(2);
        Assert.Same(other.Transform, scene.Chase.playerCar);
        // The body has to change along with the transform, or the camera would follow the new car
        // while reading the old one's motion.
        Assert.Same(body, scene.Chase.playerRigid);
    }

    // Frames between physics steps draw the car between its last two step poses; the camera
    // moves with the drawn car, so their gap holds steady from frame to frame.
    [Fact]
    public void BetweenStepsTheCameraKeepsItsGapToTheDrawnCar()
    {
        // At 20 m/s a physics step carries the car 0.4 m, which makes a step 0.02 s long, so four
        // frames of this length fall within each step.
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.005f });
        SceneObject car = host.CreateObject("Car");
        car.Tag = VehicleCameraControl.PlayerTag;
        RigidBody body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>();
        VehicleCameraControl chase = host.CreateObject("Camera").AddComponent<VehicleCameraControl>();
        chase.Object.AddComponent<Camera>();
        host.RunFrames(400);
        body.Velocity = new Vector3(0f, 0f, 20f);
        // Four seconds at speed let the camera's lag settle first; otherwise the gap would still
        // be drifting while it is measured.
        host.RunFrames(800);
        var gaps = new List<float>();
        // Twelve frames span three physics steps, so the gap is sampled at every phase between
        // steps.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            // Measured to the interpolated pose, which moves every frame, and not to the pose of
            // the last physics step.
            gaps.Add(chase.Transform.Position.Z - body.InterpolatedPosition.Z);
        }
        // Uncorrected, the gap would swing by a whole step's travel (0.4 m) within each step.
        Assert.True(gaps.Max() - gaps.Min() < 0.05f, string.Join(", ", gaps));
    }

    [Fact]
    public void TheCKeySwapsTwoCamerasAndTheSecondStartsOff()
    {
        using var host = new HeadlessHost();
        Camera one = host.CreateObject("One").AddComponent<Camera>();
        Camera two = host.CreateObject("Two").AddComponent<Camera>();
        CameraSwitch swap = host.CreateObject("Switch").AddComponent<CameraSwitch>();
        swap.cam1 = one;
        swap.cam2 = two;
        // The switch turns the second camera off during this first frame, so the starting state
        // can be checked only after it.
        host.Step();
        Assert.True(one.Enabled);
        Assert.False(two.Enabled);

        // Scripted for the coming frame, so the frames run next include the press.
        host.Script.TapKey(Key.C, host.FrameCount + 1);
        host.RunFrames(2);
        Assert.False(one.Enabled);
        Assert.True(two.Enabled);

        // Holding the key does not flicker: one press, one swap.
        host.Script.HoldKey(Key.C, host.FrameCount + 1, host.FrameCount + 10);
        // Runs past the end of the hold. The second camera was on beforehand, so a single swap
        // brings the first one back.
        host.RunFrames(12);
        Assert.True(one.Enabled);
        Assert.False(two.Enabled);
    }
}
