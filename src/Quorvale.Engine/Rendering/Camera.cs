using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// A point of view the renderer draws from: it looks along its object's +Z with +Y up,
/// with a vertical field of view and near and far clip planes. Every enabled camera on a
/// live object draws, in ascending <see cref="Depth"/>; the main camera is the first
/// enabled one tagged "MainCamera", else the enabled one of lowest depth.
///
/// Screen positions are in pixels from the top-left corner of the render target.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Nearest distance drawn, metres (at least 0.01).</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f;
    }

    /// <summary>Farthest distance drawn, metres; fog reaches its full colour here (kept beyond the near clip).</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = float.IsFinite(value) ? Math.Max(value, 0.02f) : 1000f;
    }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Draw order among cameras: lower first, higher on top.</summary>
    public float Depth { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    /// <summary>The sky overhead, or the whole background with <see cref="CameraClearMode.SolidColour"/>.</summary>
    public Colour BackgroundColour { get; set; } = new(0.33f, 0.55f, 0.85f);

    /// <summary>The sky at the horizon; far geometry fades into it (the fog colour).</summary>
    public Colour HorizonColour { get; set; } = new(0.72f, 0.82f, 0.92f);

    public bool FogEnabled { get; set; } = true;

    /// <summary>Where fog begins, as a fraction of the draw distance (fully fogged at the draw distance).</summary>
    public float FogStart { get; set; } = 0.55f;

    /// <summary>The main camera of the host running on this thread, or null.</summary>
    public static Camera? Main => Host.Current?.GetSystem<Renderer>()?.MainCamera;

    /// <summary>The main camera of a host, or null.</summary>
    public static Camera? GetMain(Host host) => host.GetSystem<Renderer>()?.MainCamera;

    /// <summary>Size of this camera's part of the render target, in pixels.</summary>
    public PixelRect PixelRect
    {
        get
        {
            (int w, int h) = TargetSize();
            return Viewport.ToPixels(w, h);
        }
    }

    public float Aspect
    {
        get
        {
            PixelRect r = PixelRect;
            return r.Width / (float)Math.Max(1, r.Height);
        }
    }

    /// <summary>
    /// World to eye space for the graphics API: our world is left-handed (+Z forward) and
    /// the API's eye space looks down −Z, so the view mirrors Z. Row-vector convention.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrixFor(Transform.Position, Transform.Rotation);

    /// <summary>The perspective projection (clip depth −w..w) for this camera's aspect, row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(_fieldOfView, Aspect, _nearClip, _farClip);

    /// <summary>Where a world point lands: x, y in pixels from the top-left, z its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        PixelRect r = PixelRect;
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), WorldToCameraMatrix * ProjectionMatrix);
        float depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), 0f);
        }
        float nx = clip.X / clip.W;
        float ny = clip.Y / clip.W;
        return new Vector3(r.X + ((nx + 1f) * 0.5f * r.Width), r.Y + ((1f - ny) * 0.5f * r.Height), depth);
    }

    /// <summary>The ray from the camera through a pixel (from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        PixelRect r = PixelRect;
        float nx = (((screen.X - r.X) / r.Width) * 2f) - 1f;
        float ny = 1f - (((screen.Y - r.Y) / r.Height) * 2f);
        float tanHalf = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>A mirrored look-at view from a pose (see <see cref="WorldToCameraMatrix"/>).</summary>
    public static Matrix4x4 ViewMatrixFor(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>An OpenGL-style perspective projection (row-vector convention; clip depth from −w to w).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>An OpenGL-style orthographic projection of a box in eye space (row-vector convention).</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    protected internal override void OnComponentActivated() => Renderer.For(Host).Register(this);

    protected internal override void OnComponentDeactivated() => Host.GetSystem<Renderer>()?.Unregister(this);

    private (int Width, int Height) TargetSize()
    {
        Renderer? r = IsDestroyed ? null : Host.GetSystem<Renderer>();
        return r == null ? (Renderer.DefaultTargetWidth, Renderer.DefaultTargetHeight) : r.TargetSize;
    }
}
