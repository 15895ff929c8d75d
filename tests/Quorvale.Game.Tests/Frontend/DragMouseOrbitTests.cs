/*
 * Feeds scripted mouse, wheel, key and touch input to the orbit camera and reads back both the
 * view it wants and the pose the camera really has. Input and view methods change the wanted
 * values, and the camera eases towards them over the following frames, so tests step the host
 * before measuring the result. Mouse input works on the pair rotX and rotY, touch input on
 * swipeDirection, and UseTouchInput selects touch mode.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Tests.Frontend;

// The orbit camera on a bare headless host: a camera 8 m from a target, default tuning.
public sealed class DragMouseOrbitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DragMouseOrbit _orbit;
    private readonly Camera _camera;
    private readonly Transform _target;

    public DragMouseOrbitTests()
    {
        _target = _host.CreateObject("pivot").Transform;
        _target.Position = new Vector3(0f, 1f, 0f);
        SceneObject eye = _host.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 1f, 8f);
        _camera = eye.AddComponent<Camera>();
        _camera.FieldOfView = 35f;
        _orbit = eye.AddComponent<DragMouseOrbit>();
        // Set before the first frame runs, so the component already has its target when it starts
        // updating.
        _orbit.target = _target;
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns the same unit axis by both rotations and measures the angle between the results; a
    /// difference that only rolls about that axis reads as zero.
    /// </summary>
    private float AngleToWanted() => MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, _orbit.currentRot), Vector3.Transform(Vector3.UnitZ, _orbit.targetRot));

    /// <summary>
    /// Moves to the start and steps before pressing, so the jump to that point is not part of the
    /// drag. Positions are computed from the start rather than summed, so the last one is exactly
    /// from + by; 300 pixels over 10 frames gives 30 a frame.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int frames = 10)
    {
        _host.Script.MoveMouse(from);
        _host.Step();
        _host.Script.HoldMouse(MouseButton.Left);
        _host.Step();
        for (int i = 1; i <= frames; i++)
        {
            _host.Script.MoveMouse(from + (by * i / frames));
            _host.Step();
        }
        _host.Script.ReleaseMouse(MouseButton.Left);
        _host.Step();
    }

    [Fact]
    public void The_camera_keeps_its_distance_and_looks_at_the_target()
    {
        _orbit.SpolierView();
        _host.Advance(2f);
        Vector3 eye = _camera.Transform.Position;
        // The constructor put the camera at (0, 1, 8) and the pivot at (0, 1, 0), and swinging to
        // another view must keep those 8 m.
        Assert.Equal(8f, Vector3.Distance(eye, _target.Position), 3);
        // A dot product above 0.9999 allows less than one degree between the camera's forward and
        // the line to the target.
        Assert.True(Vector3.Dot(_camera.Transform.Forward, Vector3.Normalize(_target.Position - eye)) > 0.9999f);
        // Pitch −17 puts the camera above the target, yaw 145 behind and to the side.
        Assert.True(eye.Y > _target.Position.Y + 2f, $"eye at {eye}");
        // The horizontal reach is 8 × cos 17° ≈ 7.65 m, which yaw 145 splits into about 6.3 m on Z
        // and 4.4 m on X, so both signs hold with a wide margin.
        Assert.True(eye.Z < 0f && eye.X > 0f, $"eye at {eye}");
    }

    [Fact]
    public void With_rotation_off_a_drag_does_nothing_but_a_view_still_swings_there_smoothly()
    {
        _orbit.canRotate = false;
        float yaw = _orbit.rotY;
        Drag(new Vector2(600f, 400f), new Vector2(300f, 80f));
        Assert.Equal(yaw, _orbit.rotY);

        _orbit.ChangeWheelView();
        // Just one frame, to catch the swing while it is still under way; a camera that snapped to
        // the view would already show an angle near zero.
        _host.Step();
        float first = AngleToWanted();
        Assert.True(first > 5f, $"jumped straight there ({first}°)");
        _host.Advance(1.5f);
        Assert.True(AngleToWanted() < 0.5f);
        Assert.Equal(-2f, _orbit.rotX);
        Assert.Equal(60f, _orbit.rotY);

        _orbit.canRotate = true;
        Drag(new Vector2(600f, 400f), new Vector2(300f, 0f));
        // The drag adds to the yaw of 60 that the view set, even though the view was chosen while
        // rotation was off.
        Assert.True(_orbit.rotY > 60f + 100f, $"yaw {_orbit.rotY}"); // 300 px × 0.1 × 5 degrees
    }

    [Fact]
    public void A_drag_that_starts_on_a_panel_belongs_to_the_panel()
    {
        Canvas canvas = UiFactory.Canvas(_host, "ui");
        Image panel = UiFactory.Panel(canvas, "panel", Colour.White, new Vector2(400f, 400f));
        panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
        _host.Step();
        float yaw = _orbit.rotY;
        // Starts inside the 400 by 400 panel and ends at x 500, past its edge: where the press
        // begins decides who owns the whole drag.
        Drag(new Vector2(100f, 100f), new Vector2(400f, 0f));
        Assert.Equal(yaw, _orbit.rotY);
        Drag(new Vector2(900f, 600f), new Vector2(-200f, 0f));
        // 200 pixels to the left at 0.5 degrees each ask for about -100, so a limit of -50 leaves
        // room.
        Assert.True(_orbit.rotY < yaw - 50f);
    }

    // Columns: wheel notches scrolled at once (positive narrows; a notch is 0.1 of the axis, 0.5 degrees), the wanted field of view from 35.
    [Theory]
    [InlineData(1f, 34.5f)]
    [InlineData(-1f, 35.5f)]
    [InlineData(4f, 33f)]
    [InlineData(100f, 30f)]
    [InlineData(-100f, 40f)]
    public void The_wheel_zooms_and_the_field_of_view_never_leaves_its_limits(float notches, float wanted)
    {
        _host.Script.MoveMouse(new Vector2(640f, 360f));
        _host.Script.Scroll(notches);
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            // Checked on each frame, not just at the end, so an overshoot on the way would fail as
            // well.
            Assert.InRange(_camera.FieldOfView, 30f, 40f);
        }
        // The wanted value is itself limited: 100 notches ask for 35 - 50 = -15 and stop at 30.
        // The camera only approaches it, so the next check is looser.
        Assert.Equal(wanted, _orbit.cameraFieldOfView, 3);
        Assert.Equal(wanted, _camera.FieldOfView, 1);
    }

    [Fact]
    public void A_pinch_spreading_the_fingers_by_2_pixels_narrows_the_view_by_10_degrees_held_at_30()
    {
        _orbit.UseTouchInput = true;
        _orbit.cameraFieldOfView = 38f;
        _orbit.ApplyTouches(new[]
        {
            new Touch(0, new Vector2(100f, 100f), Vector2.Zero, TouchPhase.Began),
            new Touch(1, new Vector2(200f, 100f), Vector2.Zero, TouchPhase.Began),
        });
        // The gap grows from 100 to 102 pixels, and 2 pixels at 5 degrees each take 38 down to 28.
        _orbit.ApplyTouches(new[]
        {
            new Touch(0, new Vector2(99f, 100f), new Vector2(-1f, 0f), TouchPhase.Moved),
            new Touch(1, new Vector2(201f, 100f), new Vector2(1f, 0f), TouchPhase.Moved),
        });
        Assert.Equal(28f, _orbit.cameraFieldOfView, 3);
        // ApplyTouches may leave the value under the floor of 30; the component's next frame
        // brings it back.
        _host.Step();
        Assert.Equal(30f, _orbit.cameraFieldOfView);
    }

    [Fact]
    public void In_touch_mode_a_view_below_the_pitch_limit_is_raised_to_it_on_the_next_pass()
    {
        _orbit.UseTouchInput = true;
        _orbit.FrontView();
        Assert.Equal(new Vector2(25f, -5f), _orbit.swipeDirection);
        // A pass without fingers still applies the pitch limit, which raises -5 to 15.
        _orbit.ApplyTouches(Array.Empty<Touch>());
        Assert.Equal(15f, _orbit.swipeDirection.Y);

        // One finger turns the view by 10 degrees a pixel.
        _orbit.ApplyTouches(new[] { new Touch(0, new Vector2(900f, 500f), Vector2.Zero, TouchPhase.Began) });
        _orbit.ApplyTouches(new[] { new Touch(0, new Vector2(903f, 501f), new Vector2(3f, 1f), TouchPhase.Moved) });
        // From (25, 15), a move of (3, 1) pixels adds (30, 10).
        Assert.Equal(new Vector2(55f, 25f), _orbit.swipeDirection);
    }

    // Columns: the key, the view it sets (pitch, yaw of the mouse pair).
    [Theory]
    [InlineData(Key.F, -5f, 30f)]
    [InlineData(Key.T, -60f, 90f)]
    [InlineData(Key.L, -5f, 50f)]
    public void The_view_keys_jump_to_their_views_unless_a_text_field_has_the_keyboard(Key key, float pitch, float yaw)
    {
        _orbit.StartView();
        // The tap is scheduled for a coming frame, so two frames are run to get past it.
        _host.Script.TapKey(key, _host.FrameCount + 1);
        _host.RunFrames(2);
        Assert.Equal((pitch, yaw), (_orbit.rotX, _orbit.rotY));

        _orbit.StartView();
        Canvas canvas = UiFactory.Canvas(_host, "ui");
        InputField field = UiFactory.InputField(canvas, "hex", "", new Vector2(300f, 60f));
        _host.Step();
        field.Focus();
        _host.Script.TapKey(key, _host.FrameCount + 1);
        _host.RunFrames(2);
        // These are StartView's own values, so the key changed nothing while the field had the
        // focus.
        Assert.Equal((-6f, -30f), (_orbit.rotX, _orbit.rotY));
    }
}
