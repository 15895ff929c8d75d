using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Frontend;

/// <summary>
/// The garage camera: it circles the turntable at a fixed distance, always looking at
/// <see cref="target"/>. The player orbits by dragging (the left mouse button here, one
/// finger on a touch screen) and zooms with the wheel (or a pinch), which narrows or widens
/// the field of view within its limits; the menu's screens swing it to named views and
/// switch player input off while a part is edited. Every movement is smoothed, and the
/// smoothing runs whether or not input is allowed, so a view set with rotation off still
/// swings there.
/// <para>A drag or wheel turn that starts over the menu's buttons and panels belongs to
/// them, not to the camera; while a text field has the keyboard the view keys type.</para>
/// </summary>
public sealed class DragMouseOrbit : Behaviour
{
    /// <summary>Keys that jump to a view; the repair key of the driving controls is T only while a car is driven.</summary>
    public const Key FrontViewKey = Key.F;
    public const Key TopViewKey = Key.T;
    public const Key LeftViewKey = Key.L;

    /// <summary>The orbit centre; its animator plays the garage stage states.</summary>
    public Transform? target;

    public Camera? sceneCamera;

    public float mouseRotateSpeed = 5f;
    public float touchRotateSpeed = 10f;
    public float slerpSmoothValue = 0.3f;
    public float scrollSmoothTime = 0.12f;
    public float editorFOVSensitivity = 5f;
    public float touchFOVSensitivity = 5f;

    /// <summary>Player input allowed; views apply either way.</summary>
    public bool canRotate = true;

    /// <summary>Touch orientation: x yaw, y pitch, degrees.</summary>
    public Vector2 swipeDirection;

    /// <summary>Mouse orientation: pitch and yaw, degrees.</summary>
    public float rotX;
    public float rotY;

    public float minXRotAngle = 15f;
    public float maxXRotAngle = 45f;

    /// <summary>The wanted field of view; the camera's follows it smoothly.</summary>
    public float cameraFieldOfView;
    public float minCameraFieldOfView = 30f;
    public float maxCameraFieldOfView = 40f;
    public float cameraFOVDamp;
    public float fovChangeVelocity;

    public Quaternion currentRot = Quaternion.Identity;
    public Quaternion targetRot = Quaternion.Identity;

    /// <summary>Offset from the target before rotation: (0, 0, start distance).</summary>
    public Vector3 dir;

    public Vector2 touch1OldPos;
    public Vector2 touch2OldPos;
    public Vector2 touch1CurrentPos;
    public Vector2 touch2CurrentPos;

    public float distanceBetweenCameraAndTarget;

    private bool _started;
    private bool _dragging;

    /// <summary>The touch path instead of the mouse path (touch screens; tests). The desktop game uses the mouse.</summary>
    public bool UseTouchInput { get; set; }

    // ---- named views (pitch, yaw) ----

    public void StartView() => SetView(-6f, -30f);

    public void FrontView() => SetView(-5f, 30f, touchYaw: 25f);

    /// <summary>Only the mouse pair: the touch orientation stays where it was.</summary>
    public void TopView()
    {
        rotX = -60f;
        rotY = 90f;
    }

    public void LeftView() => SetView(-5f, 50f);

    public void CliperView() => SetView(-2f, 75f);

    public void WindowTintView() => SetView(-30f, 30f);

    public void SpolierView() => SetView(-17f, 145f);

    public void ChangeWheelView() => SetView(-2f, 60f);

    public void SmokeView() => SetView(-5f, 65f);

    public void UpgradeView() => SetView(-2f, 50f);

    /// <summary>Takes the scene's main camera when none was set.</summary>
    public void GetCameraReference() => sceneCamera ??= Camera.GetMain(Host) ?? GetComponent<Camera>();

    protected override void OnWake() => GetCameraReference();

    protected override void OnStart()
    {
        GetCameraReference();
        if (sceneCamera == null || target == null)
        {
            return;
        }
        distanceBetweenCameraAndTarget = Vector3.Distance(sceneCamera.Transform.Position, target.Position);
        dir = new Vector3(0f, 0f, distanceBetweenCameraAndTarget);
        sceneCamera.Transform.Position = target.Position + dir;
        cameraFOVDamp = sceneCamera.FieldOfView;
        cameraFieldOfView = sceneCamera.FieldOfView;
        // The first frame shows the wanted view at once rather than swinging in from nowhere.
        targetRot = WantedRotation();
        currentRot = targetRot;
        _started = true;
    }

    protected override void OnFrame()
    {
        if (!canRotate)
        {
            _dragging = false;
            return;
        }
        if (UseTouchInput)
        {
            ApplyTouches(Input.Touches);
        }
        else
        {
            MousePath();
        }
        if (UiSystem.For(Host).FocusedField == null)
        {
            if (Input.GetKeyDown(FrontViewKey))
            {
                FrontView();
            }
            if (Input.GetKeyDown(TopViewKey))
            {
                TopView();
            }
            if (Input.GetKeyDown(LeftViewKey))
            {
                LeftView();
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (!_started || sceneCamera == null || target == null)
        {
            return;
        }
        targetRot = WantedRotation();
        float t = Math.Min(1f, Time.SmoothDeltaTime * slerpSmoothValue * 50f);
        currentRot = Quaternion.Normalize(Quaternion.Slerp(currentRot, targetRot, t));
        Transform eye = sceneCamera.Transform;
        eye.Position = target.Position + Vector3.Transform(dir, currentRot);
        eye.LookAt(target.Position, Vector3.UnitY);

        cameraFieldOfView = Math.Clamp(cameraFieldOfView, minCameraFieldOfView, maxCameraFieldOfView);
        cameraFOVDamp = MathUtil.SmoothDamp(cameraFOVDamp, cameraFieldOfView, ref fovChangeVelocity, scrollSmoothTime, Time.DeltaTime);
        sceneCamera.FieldOfView = cameraFOVDamp;
    }

    /// <summary>
    /// The touch path, fed the frame's touches: one moving finger turns the view, two
    /// fingers pinch the field of view (spreading them narrows it); the pitch is then held
    /// within its limits whatever the count.
    /// </summary>
    public void ApplyTouches(IReadOnlyList<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (touches.Count == 1)
        {
            Touch one = touches[0];
            if (one.Phase == TouchPhase.Began)
            {
                _dragging = StartsOutsideUi(one.Position);
            }
            else if (one.Phase == TouchPhase.Moved && _dragging)
            {
                swipeDirection += one.DeltaPosition * touchRotateSpeed;
            }
        }
        else if (touches.Count == 2)
        {
            Touch a = touches[0];
            Touch b = touches[1];
            if (a.Phase == TouchPhase.Began && b.Phase == TouchPhase.Began)
            {
                touch1OldPos = a.Position;
                touch2OldPos = b.Position;
            }
            if (a.Phase == TouchPhase.Moved && b.Phase == TouchPhase.Moved)
            {
                touch1CurrentPos = a.Position;
                touch2CurrentPos = b.Position;
                float spread = Vector2.Distance(touch1CurrentPos, touch2CurrentPos) - Vector2.Distance(touch1OldPos, touch2OldPos);
                cameraFieldOfView -= spread * touchFOVSensitivity;
                touch1OldPos = touch1CurrentPos;
                touch2OldPos = touch2CurrentPos;
            }
        }
        swipeDirection.Y = Math.Clamp(swipeDirection.Y, minXRotAngle, maxXRotAngle);
    }

    private void MousePath()
    {
        Vector2 pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _dragging = StartsOutsideUi(pointer);
        }
        else if (!Input.GetMouseButton(MouseButton.Left))
        {
            _dragging = false;
        }
        if (_dragging && Input.GetMouseButton(MouseButton.Left))
        {
            rotX += Input.GetAxis(InputState.MouseY) * mouseRotateSpeed;
            rotY += Input.GetAxis(InputState.MouseX) * mouseRotateSpeed;
            rotX = Math.Clamp(rotX, minXRotAngle, maxXRotAngle);
        }
        float scroll = Input.GetAxis(InputState.MouseScrollWheel);
        if (scroll != 0f && StartsOutsideUi(pointer))
        {
            cameraFieldOfView -= scroll * editorFOVSensitivity;
        }
    }

    /// <summary>The pointer is over the 3D view, not over a panel or button that catches it.</summary>
    private bool StartsOutsideUi(Vector2 screen) => Host.GetSystem<UiSystem>()?.HitTest(screen) == null;

    private void SetView(float pitch, float yaw, float? touchYaw = null)
    {
        rotX = pitch;
        rotY = yaw;
        swipeDirection = new Vector2(touchYaw ?? yaw, pitch);
    }

    private Quaternion WantedRotation()
    {
        (float pitch, float yaw) = UseTouchInput ? (swipeDirection.Y, swipeDirection.X) : (rotX, rotY);
        return MathUtil.FromEuler(pitch, yaw, 0f);
    }
}
