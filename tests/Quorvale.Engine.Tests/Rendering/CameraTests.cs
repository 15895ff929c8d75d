/*
 * Checks how the camera maps between world and screen, how it corrects unusable lens settings, and
 * at which pose moving bodies are drawn. The projection tests pose the camera of a RenderScene and
 * compare its answers with known geometry, while the settings test needs only a HeadlessHost. The
 * interpolation tests run frames first, then compare the simulated transforms with the world
 * matrices recorded in the last view. StepMover gives one of them a known motion, so the drawn
 * position can be worked out from the interpolation fraction.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class CameraTests
{
    // The world is left-handed and the graphics API is not: a point to the camera's right
    // must land on the right of the screen, or every scene would be drawn mirrored.
    [Fact]
    public void World_points_land_where_a_driver_expects_on_screen()
    {
        using var scene = new RenderScene();
        Camera cam = scene.Camera;
        // A point straight ahead lands at (640, 360), the middle of a 1280 by 720 target, and Z
        // holds its distance in front of the camera, here 10. Screen Y grows downwards, so the
        // point raised to y = 2 must come out below 360 in value. A negative Z marks a point
        // behind the camera.
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y < 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f);

        // Turned to face +X, the +Z side is now on the left.
        scene.CameraObject.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        // After the quarter turn the camera's right is world −Z, so a point at z = 2 falls to the
        // left of 640.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 2)).X < 640f);
    }

    [Fact]
    public void Screen_rays_invert_the_projection()
    {
        using var scene = new RenderScene();
        scene.CameraObject.Transform.Position = new Vector3(3, 2, 1);
        scene.CameraObject.Transform.Rotation = MathUtil.FromEuler(20f, 35f, 0f);
        scene.Camera.FieldOfView = 50f;
        var target = new Vector3(8, 1, 14);
        Vector3 screen = scene.Camera.WorldToScreenPoint(target);
        // The expected direction is measured from the ray's own origin, so the check holds
        // wherever along the line of sight the ray starts. Position, rotation and field of view
        // were all changed above, so an inverse that ignored one of them would miss the target.
        Ray ray = scene.Camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        MeshTests.AssertNear(Vector3.Normalize(target - ray.Origin), ray.Direction, 1e-3f);
        MeshTests.AssertNear(scene.CameraObject.Transform.Forward, scene.Camera.ScreenPointToRay(new Vector2(640, 360)).Direction, 1e-4f);
    }

    // Columns: field of view, near, far in; as kept.
    [Theory]
    [InlineData(0f, 0f, -5f, 1f, 0.01f, 0.02f)]
    [InlineData(200f, 0.5f, 400f, 179f, 0.5f, 400f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 60f, 0.3f, 1000f)]
    public void Settings_stay_usable(float fov, float near, float far, float keptFov, float keptNear, float keptFar)
    {
        using var host = new HeadlessHost();
        Camera cam = host.CreateObject("cam").AddComponent<Camera>();
        // In the first row near 0 is raised to 0.01 and far −5 to 0.02, so far stays beyond near.
        // The NaN row needs its own handling because comparisons with NaN are false and a plain
        // range check can let it through.
        cam.FieldOfView = fov;
        cam.NearClip = near;
        cam.FarClip = far;
        Assert.Equal((keptFov, keptNear, keptFar), (cam.FieldOfView, cam.NearClip, cam.FarClip));
    }

    // A body moved in physics steps is drawn between its last two step poses.
    [Fact]
    public void Interpolated_bodies_are_drawn_between_their_last_two_step_poses()
    {
        using var scene = new RenderScene();
        scene.Host.Time.FixedDeltaTime = 0.05f;
        MeshRenderer car = scene.Box("car", new Vector3(0, 0, 10), Material.CreateLit(Colour.Red));
        car.Object.AddComponent<RenderInterpolation>();
        scene.Host.AddSystem(new StepMover(car.Transform));
        MeshRenderer wheel = scene.Box("wheel", Vector3.Zero, Material.CreateLit(Colour.Black));
        wheel.Transform.SetParent(car.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);

        scene.Host.RunFrames(8);
        float fraction = scene.Host.Time.PhysicsInterpolation;
        // At a fraction of 0 or 1 the drawn pose would equal one of the two step poses, and the
        // checks below would no longer prove blending.
        Assert.InRange(fraction, 0.01f, 0.99f);
        float x = car.Transform.Position.X;
        RecordedView view = scene.Backend.LastFrame.Single();
        float drawnCar = view.Opaque.Single(d => d.Source == car).World.Translation.X;
        float drawnWheel = view.Opaque.Single(d => d.Source == wheel).World.Translation.X;
        // The last step took the car from x − 1 to x, so with x = 3 and a fraction of 0.4 it is
        // drawn at 2.4. The wheel has no interpolation component of its own and must follow
        // through its parent.
        Assert.Equal(x - 1f + fraction, drawnCar, 3);
        Assert.Equal(drawnCar + 1f, drawnWheel, 3);
    }

    // A falling rigid body and the parts under it are drawn at the body's interpolated pose.
    [Fact]
    public void Rigid_bodies_are_drawn_at_their_interpolated_pose_with_their_children()
    {
        using var scene = new RenderScene();
        SceneObject car = scene.Host.CreateObject("car");
        car.Transform.Position = new Vector3(0, 6, 30);
        RigidBody body = car.AddComponent<RigidBody>();
        car.AddComponent<BoxCollider>();
        MeshRenderer hull = scene.Box("hull", Vector3.Zero, Material.CreateLit(Colour.Red));
        hull.Transform.SetParent(car.Transform, worldPositionStays: false);
        hull.Transform.LocalPosition = new Vector3(0, 0, 1);

        scene.Host.RunFrames(20);
        float fraction = scene.Host.Time.PhysicsInterpolation;
        Assert.InRange(fraction, 0.01f, 0.99f);
        Vector3 drawn = scene.Backend.LastFrame.Single().Opaque.Single(d => d.Source == hull).World.Translation;
        Assert.True(body.InterpolatedPosition.Y > car.Transform.Position.Y, "a falling body is drawn a little behind, above its simulated pose");
        // The hull's offset is added unrotated, which is right only while the body falls without
        // turning.
        MeshTests.AssertNear(body.InterpolatedPosition + new Vector3(0, 0, 1), drawn, 1e-3f);
    }

    // Stands in for the physics system: bodies move after the behaviours' step hooks.
    private sealed class StepMover(Transform body) : IHostSystem
    {
        /// <summary>
        /// The step length is ignored: one whole unit per step is what lets the test write the
        /// previous pose as x − 1.
        /// </summary>
        public void PhysicsStep(Host host, float fixedDeltaTime) => body.Position += Vector3.UnitX;
    }
}
