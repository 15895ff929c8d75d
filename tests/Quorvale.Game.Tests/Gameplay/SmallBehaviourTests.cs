/*
 * Runs small scene behaviours in headless hosts and checks the state they leave on their objects.
 * Each test creates its own host, sets up objects through the Build helpers, advances frames and
 * then reads transforms, active flags or spin. The behaviours driven by frames need a step between
 * a change and its assertion, while EnableCamera is called directly and takes effect at once.
 * SpinningBar and Spin serve the rotation test, which compares two hosts running at different
 * frame rates; AssertNear serves the two facing tests.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Gameplay.Behaviours;
using Quorvale.Game.Tests.Support;
using CameraFacing = Quorvale.Game.Gameplay.Behaviours.FaceCamera.LookAt;
using PlayerFacing = Quorvale.Game.Gameplay.Behaviours.FacePlayer.lookAt;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>The small scene behaviours: self-removal, spinning, facing the player or the camera, camera switching.</summary>
public class SmallBehaviourTests
{
    [Fact]
    public void Destroy_removes_its_object_the_frame_after_the_object_becomes_active()
    {
        using var host = new HeadlessHost();
        SceneObject live = host.CreateObject("flash");
        host.Step();
        // The object has already lived through a frame, so the assertion right after this shows
        // that adding the component does not itself remove anything; the next step does.
        live.AddComponent<destroy>();
        Assert.False(live.IsPendingDestroy);
        host.Step();
        // Either flag will do, because the object may be gone already or still queued for removal
        // when the step returns.
        Assert.True(live.IsDestroyed || live.IsPendingDestroy);

        // Built hidden, it waits for its object to be shown.
        SceneObject hidden = Build.Object(host, "marker", o =>
        {
            o.AddComponent<destroy>();
            o.SetActive(false);
        });
        // An active object goes within one step, so surviving five shows that being inactive holds
        // the removal back.
        host.RunFrames(5);
        Assert.False(hidden.IsDestroyed);
        hidden.SetActive(true);
        host.Step();
        Assert.True(hidden.IsDestroyed || hidden.IsPendingDestroy);
    }

    /// <summary>A floating 4 m bar with a rotate on it, in a host at the given frame rate.</summary>
    private static (HeadlessHost Host, RigidBody Body) SpinningBar(float framesPerSecond)
    {
        // The host takes seconds per frame, so 30 frames per second becomes about 0.0333 and 144
        // about 0.0069.
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / framesPerSecond });
        // Filled in by the build callback below, which has to run before Build.Object returns for
        // the returned body to be valid.
        RigidBody body = null!;
        Build.Object(host, "turnstile", o =>
        {
            o.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 0.3f);
            body = o.AddComponent<RigidBody>();
            body.Mass = 50f;
            // Without gravity the bar stays afloat with no floor to rub against, so nothing but
            // the behaviour changes its spin.
            body.UseGravity = false;
            o.AddComponent<rotate>();
        });
        return (host, body);
    }

    /// <summary>
    /// Signed spin about the body's own up axis. A velocity of 3 along up and 4 sideways gives 3
    /// here, although its length is 5.
    /// </summary>
    private static float Spin(RigidBody body) => Vector3.Dot(body.AngularVelocity, body.Transform.Up);

    [Fact]
    public void Regression_rotate_spins_at_the_same_capped_rate_whatever_the_frame_rate()
    {
        (HeadlessHost slow, RigidBody slowBody) = SpinningBar(30f);
        (HeadlessHost fast, RigidBody fastBody) = SpinningBar(144f);
        // SpinningBar leaves its host open, so the test has to dispose both.
        using (slow)
        using (fast)
        {
            rotate spinner = slowBody.GetComponent<rotate>()!;
            // The spin after each physics step, read after every frame: the same at the
            // step counts both hosts stop at, and never above the cap, over three seconds.
            Dictionary<long, float> Record(HeadlessHost host, RigidBody body)
            {
                // Keyed by physics step count, not by frame. At 144 frames per second several
                // frames can end on the same count and overwrite one entry; at 30 a frame can run
                // two steps and leave a gap.
                var spins = new Dictionary<long, float>();
                // 150 steps in three seconds means 50 steps per second, whatever the frame rate.
                while (PhysicsWorld.For(host).StepCount < 150)
                {
                    host.Step();
                    spins[PhysicsWorld.For(host).StepCount] = Spin(body);
                }
                return spins;
            }
            Dictionary<long, float> slowSpins = Record(slow, slowBody);
            Dictionary<long, float> fastSpins = Record(fast, fastBody);
            long[] shared = slowSpins.Keys.Intersect(fastSpins.Keys).ToArray();
            // Assert.All passes on an empty list, so this keeps the comparison below from
            // succeeding with nothing to compare.
            Assert.True(shared.Length > 50, $"only {shared.Length} step counts in common");
            Assert.All(shared, step => Assert.Equal(slowSpins[step], fastSpins[step], 3));
            // The lower bound proves that the cap is actually reached; the small margin above it
            // allows for rounding.
            Assert.InRange(fastSpins.Values.Max(), spinner.MaxSpin * 0.98f, spinner.MaxSpin + 1e-3f);
            Assert.InRange(Spin(slowBody), spinner.MaxSpin * 0.98f, spinner.MaxSpin + 1e-3f);
            // Only about its own up axis.
            Assert.Equal(Spin(slowBody), slowBody.AngularVelocity.Length(), 3);

            // Knocked faster, it is brought back to its rate at the next step.
            slowBody.AngularVelocity = slowBody.Transform.Up * 40f;
            // At 30 frames per second the recording ends on step 150 or 151, so waiting for 152
            // guarantees at least one step after the knock.
            slow.RunUntil(() => PhysicsWorld.For(slow).StepCount >= 152);
            Assert.InRange(Spin(slowBody), 0f, spinner.MaxSpin + 1e-3f);
        }
    }

    [Fact]
    public void Player_lookAt_keeps_pointing_at_the_first_object_tagged_Player()
    {
        using var host = new HeadlessHost();
        SceneObject car = Build.Object(host, "car", o => o.Tag = PlayerFacing.PlayerTag);
        car.Transform.Position = new Vector3(10f, 0f, 10f);
        SceneObject passenger = Build.Object(host, "passenger", o => o.AddComponent<PlayerFacing>());
        passenger.Transform.Position = new Vector3(0f, 0f, 0f);
        host.RunFrames(2);
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)), passenger.Transform.Forward);

        car.Transform.Position = new Vector3(-5f, 0f, 0f);
        // One step is enough to turn to the new place, which shows the target is followed after
        // the start as well.
        host.Step();
        AssertNear(-Vector3.UnitX, passenger.Transform.Forward);
    }

    // Columns: distance from the camera in metres, whether the level object shows.
    [Theory]
    [InlineData(69.9f, true)]
    [InlineData(70f, false)]
    [InlineData(250f, false)]
    public void Camera_LookAt_faces_the_main_camera_and_shows_its_level_object_only_nearer_than_70_m(float distance, bool shown)
    {
        using var host = new HeadlessHost();
        Build.Object(host, "Main Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            o.AddComponent<Camera>();
        });
        SceneObject label = null!;
        SceneObject mark = Build.Object(host, "Lvl mark", o =>
        {
            // The label starts in the opposite state to the expected one, so the test cannot pass
            // unless the behaviour sets it.
            label = Build.Child(o, "Lvl 3", active: !shown);
            o.AddComponent<CameraFacing>().levelObj = label;
            // The camera stays where it was built, so z alone is the distance and facing the
            // camera means looking along minus Z.
            o.Transform.Position = new Vector3(0f, 0f, distance);
        });
        host.RunFrames(2);
        Assert.Equal(shown, label.ActiveSelf);
        AssertNear(-Vector3.UnitZ, mark.Transform.Forward);
    }

    [Fact]
    public void EnableCamera_leaves_only_the_chosen_camera_active_and_ignores_an_index_it_does_not_have()
    {
        using var host = new HeadlessHost();
        CameraAnimation animation = Build.Component<CameraAnimation>(host, (a, o) =>
        {
            for (int i = 0; i < 3; i++)
            {
                a.cameras.Add(Build.Child(o, $"Camera {i}"));
            }
        });
        host.Step();
        using LogCapture log = Log.Capture();

        animation.EnableCamera(1);
        animation.EnableCamera(1);
        Assert.Equal(new[] { false, true, false }, animation.cameras.Select(c => c.ActiveSelf));
        animation.EnableCamera(0);
        Assert.Equal(new[] { true, false, false }, animation.cameras.Select(c => c.ActiveSelf));
        // Three valid calls give three log entries: choosing camera 1 again is logged too.
        Assert.Equal(3, log.Messages(LogLevel.Info).Count(m => m == CameraAnimation.SwitchLog));

        // Valid indices are 0 to 2, so 3 is the first one out of range. It leaves camera 0 active
        // and logs a single warning.
        animation.EnableCamera(3);
        Assert.Equal(new[] { true, false, false }, animation.cameras.Select(c => c.ActiveSelf));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Compares by distance because normalised directions carry rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
