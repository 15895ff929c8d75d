using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// The host system that draws the frame. In the host's render phase it takes every
/// enabled camera in depth order and, for each, builds a view of the live drawables:
/// culled by draw distance and the view frustum, static geometry merged into batches,
/// opaque surfaces nearest first, blended ones farthest first, particles and labels
/// after; then a backend draws the view into whatever render target is bound. The UI
/// system draws after it, on top, in the same frame.
///
/// Drawables, cameras and lights find it through <see cref="For"/>, which adds one with
/// the null backend to a host that has none (headless hosts and tests need no set-up);
/// the desktop host adds one with the raylib backend.
/// </summary>
public sealed class Renderer : IHostSystem, IDisposable
{
    public const int DefaultTargetWidth = 1280;
    public const int DefaultTargetHeight = 720;

    /// <summary>Point and spot lights that can light one view at a time.</summary>
    public const int MaxLocalLights = 8;

    /// <summary>Side of the square areas static geometry is merged by, metres: large enough for few draws, small enough to cull.</summary>
    public const float StaticCellSize = 96f;

    /// <summary>Vertices in one merged mesh at most, so each fits 16-bit indices.</summary>
    public const int MaxBatchVertices = 65535;

    private readonly List<Drawable> _drawables = new();
    private readonly StaticBatcher _statics = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<Light> _lights = new();
    private readonly List<RenderInterpolation> _interpolators = new();
    private readonly List<StillBatching> _stillGroups = new();
    private readonly Dictionary<Transform, Matrix4x4> _interpolated = new();
    private readonly List<RenderView> _views = new();
    private readonly List<(float Key, LocalLight Light)> _lightScratch = new();
    private readonly ViewBuilder _builder;

    public Renderer(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        _builder = new ViewBuilder(_interpolated, Stats);
    }

    /// <summary>The host's renderer, added with the null backend if it has none.</summary>
    public static Renderer For(Host host)
    {
        Renderer? existing = host.GetSystem<Renderer>();
        if (existing != null)
        {
            return existing;
        }
        var renderer = new Renderer(new NullRenderBackend());
        host.AddSystem(renderer);
        return renderer;
    }

    public IRenderBackend Backend { get; }

    public RenderEnvironment Environment { get; set; } = new();

    public RenderStats Stats { get; } = new();

    /// <summary>Size in pixels of the target the views are drawn into.</summary>
    public (int Width, int Height) TargetSize => Backend.TargetSize;

    public int FramesRendered { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? lowest = null;
            foreach (Camera c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
                if (lowest == null || c.Depth < lowest.Depth)
                {
                    lowest = c;
                }
            }
            return lowest;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Drawables registered now (live and enabled), static ones included.</summary>
    public int DrawableCount => _drawables.Count + _statics.Count;

    /// <summary>Merged static meshes as of the last frame.</summary>
    public int StaticBatchCount => _statics.Batches.Count;

    /// <summary>Areas of static geometry merged again in the last frame (0 when nothing static changed).</summary>
    public int StaticCellsRebuilt => _statics.CellsRebuilt;

    /// <summary>Views built in the last frame, one per camera drawn.</summary>
    public IReadOnlyList<RenderView> LastViews => _views.Take(Stats.Views).ToArray();

    /// <summary>Forces the static batches to be rebuilt before the next frame (after moving static geometry).</summary>
    public void MarkStaticGeometryChanged() => _statics.MarkAll();

    /// <summary>Whether objects that stand still (<see cref="StillBatching"/>) are merged into the static batches; off, they are drawn mesh by mesh.</summary>
    public bool BatchStillObjects { get; set; } = true;

    public void Render(Host host)
    {
        Stats.Reset();
        // After every script of the frame, so a group sees the poses it is about to be drawn in.
        for (int i = 0; i < _stillGroups.Count; i++)
        {
            _stillGroups[i].Check(BatchStillObjects);
        }
        foreach (Drawable d in _drawables)
        {
            d.IsVisible = false;
        }
        foreach (MeshRenderer r in _statics.Renderers)
        {
            r.IsVisible = false;
        }
        QualityProfile quality = QualityProfile.ForLevel(host.Quality.Level);
        _builder.NewFrame();
        Backend.BeginFrame(quality);
        try
        {
            PrepareInterpolation(host);
            _statics.Refresh(Backend);
            SortCamerasByDepth();
            foreach (Camera camera in _cameraOrder)
            {
                RenderView view = ViewFor(Stats.Views);
                BuildView(view, camera, host, quality);
                Stats.Views++;
                Backend.DrawView(view);
            }
        }
        finally
        {
            Backend.EndFrame();
            FramesRendered++;
        }
    }

    public void Dispose() => Backend.Dispose();

    /// <summary>
    /// The cameras by depth into a kept list, by insertion, which is stable (cameras of
    /// equal depth keep the order they became active in) and allocates nothing.
    /// </summary>
    private void SortCamerasByDepth()
    {
        _cameraOrder.Clear();
        foreach (Camera camera in _cameras)
        {
            int at = _cameraOrder.Count;
            while (at > 0 && _cameraOrder[at - 1].Depth > camera.Depth)
            {
                at--;
            }
            _cameraOrder.Insert(at, camera);
        }
    }

    // ---- registration (components call these when they go live and stop) ----

    internal void Register(Drawable drawable)
    {
        if (drawable is MeshRenderer { IsStatic: true } mr)
        {
            _statics.Add(mr);
            return;
        }
        if (drawable.RegistryIndex >= 0)
        {
            return;
        }
        drawable.RegistryIndex = _drawables.Count;
        _drawables.Add(drawable);
    }

    internal void Unregister(Drawable drawable)
    {
        if (drawable is MeshRenderer mr && _statics.Remove(mr))
        {
            return;
        }
        int i = drawable.RegistryIndex;
        if (i < 0 || i >= _drawables.Count || _drawables[i] != drawable)
        {
            return;
        }
        Drawable last = _drawables[^1];
        _drawables[i] = last;
        last.RegistryIndex = i;
        _drawables.RemoveAt(_drawables.Count - 1);
        drawable.RegistryIndex = -1;
    }

    /// <summary>A renderer's static flag or its materials changed while it may be registered.</summary>
    internal void RendererStaticChanged(MeshRenderer renderer)
    {
        bool registered = renderer.RegistryIndex >= 0 || _statics.Contains(renderer);
        if (!registered)
        {
            return;
        }
        _statics.MarkChanged(renderer);
        Unregister(renderer);
        Register(renderer);
    }

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Unregister(Light light) => _lights.Remove(light);

    internal void Register(RenderInterpolation interpolation)
    {
        if (!_interpolators.Contains(interpolation))
        {
            _interpolators.Add(interpolation);
        }
    }

    internal void Unregister(RenderInterpolation interpolation) => _interpolators.Remove(interpolation);

    internal void Register(StillBatching group)
    {
        if (!_stillGroups.Contains(group))
        {
            _stillGroups.Add(group);
        }
    }

    internal void Unregister(StillBatching group) => _stillGroups.Remove(group);

    // ---- frame building ----

    private RenderView ViewFor(int index)
    {
        while (_views.Count <= index)
        {
            _views.Add(new RenderView(null!));
        }
        RenderView view = _views[index];
        view.Clear();
        return view;
    }

    private void PrepareInterpolation(Host host)
    {
        _interpolated.Clear();
        float fraction = host.Time.PhysicsInterpolation;
        foreach (RenderInterpolation ri in _interpolators)
        {
            _interpolated[ri.Transform] = ri.InterpolatedWorldMatrix(fraction);
        }
    }

    private void BuildView(RenderView view, Camera camera, Host host, QualityProfile quality)
    {
        (int tw, int th) = TargetSize;
        PixelRect viewport = camera.Viewport.ToPixels(tw, th);
        float aspect = viewport.Width / (float)Math.Max(1, viewport.Height);
        // A camera mounted on a car follows the car's drawn (interpolated) pose.
        Matrix4x4 world = _builder.WorldMatrix(camera.Transform);
        if (!Matrix4x4.Decompose(world, out _, out Quaternion rotation, out Vector3 position))
        {
            rotation = camera.Transform.Rotation;
            position = camera.Transform.Position;
        }
        rotation = Quaternion.Normalize(rotation);
        float drawDistance = camera.FarClip * quality.DrawDistanceScale;

        view.Camera = camera;
        view.CameraPosition = position;
        view.CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        view.CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        view.CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        view.View = Camera.ViewMatrixFor(position, rotation);
        view.Projection = Camera.Perspective(camera.FieldOfView, aspect, camera.NearClip, Math.Max(drawDistance, camera.NearClip * 2f));
        view.ViewProjection = view.View * view.Projection;
        view.Viewport = viewport;
        view.ClearMode = camera.ClearMode;
        view.SkyColour = camera.BackgroundColour;
        view.HorizonColour = camera.HorizonColour;
        view.BackgroundColour = camera.BackgroundColour;
        view.DrawDistance = drawDistance;
        view.FogEnabled = camera.FogEnabled;
        view.FogEnd = drawDistance;
        view.FogStart = Math.Clamp(camera.FogStart, 0f, 1f) * drawDistance;
        view.FogColour = camera.ClearMode == CameraClearMode.SolidColour ? camera.BackgroundColour : camera.HorizonColour;
        view.AmbientSky = Environment.AmbientSky;
        view.AmbientGround = Environment.AmbientGround;

        Light? sun = FindSun();
        view.HasSun = sun != null;
        view.SunDirection = sun == null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        view.SunColour = sun == null ? Colour.Black : sun.Colour * sun.Intensity;
        view.ShadowsEnabled = sun != null && sun.CastsShadows && host.Quality.Shadows && host.Quality.ShadowDistance > 0f;
        view.ShadowDistance = Math.Min(host.Quality.ShadowDistance, drawDistance);
        view.ShadowMapSize = quality.ShadowMapSize;
        if (view.ShadowsEnabled)
        {
            SetUpShadow(view);
        }
        ChooseLocalLights(view);

        _builder.Begin(view);
        foreach (Drawable d in _drawables)
        {
            d.Collect(_builder);
        }
        foreach (MeshRenderer r in _statics.Leftovers)
        {
            r.Collect(_builder);
        }
        foreach (StaticBatch batch in _statics.Batches)
        {
            _builder.AddBatch(batch);
        }
        _builder.Finish();
    }

    private Light? FindSun()
    {
        Light? sun = null;
        foreach (Light l in _lights)
        {
            if (l.Type == LightType.Directional && (sun == null || l.Intensity > sun.Intensity))
            {
                sun = l;
            }
        }
        return sun;
    }

    /// <summary>
    /// An orthographic box along the sun around the part of the view within the shadow
    /// distance, its centre snapped to whole shadow-map texels so shadow edges do not
    /// crawl as the camera moves.
    /// </summary>
    private static void SetUpShadow(RenderView view)
    {
        const float behindReach = 120f; // tall casters behind the box still throw shadows into it
        float sd = view.ShadowDistance;
        float radius = sd * 0.7f;
        Vector3 centre = view.CameraPosition + (view.CameraForward * (sd * 0.5f));
        Vector3 dir = view.SunDirection;
        Quaternion lightRotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Vector3 right = Vector3.Transform(Vector3.UnitX, lightRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, lightRotation);
        float texel = 2f * radius / Math.Max(1, view.ShadowMapSize);
        float cx = MathF.Floor(Vector3.Dot(centre, right) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(centre, up) / texel) * texel;
        centre = (right * cx) + (up * cy) + (dir * Vector3.Dot(centre, dir));
        Vector3 eye = centre - (dir * (radius + behindReach));
        view.ShadowView = Camera.ViewMatrixFor(eye, lightRotation);
        view.ShadowProjection = Camera.Orthographic(radius, radius, 0.1f, (2f * radius) + behindReach);
        view.ShadowViewProjection = view.ShadowView * view.ShadowProjection;
    }

    private void ChooseLocalLights(RenderView view)
    {
        _lightScratch.Clear();
        var frustum = new Frustum(view.ViewProjection);
        foreach (Light l in _lights)
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0f)
            {
                continue;
            }
            Vector3 p = l.Transform.Position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(l.Range))))
            {
                continue;
            }
            float halfAngle = l.SpotAngle * 0.5f * MathUtil.Deg2Rad;
            var local = new LocalLight(
                l.Type,
                p,
                Vector3.Normalize(l.Direction),
                l.Colour * l.Intensity,
                l.Range,
                l.Type == LightType.Spot ? MathF.Cos(halfAngle) : -1f,
                l.Type == LightType.Spot ? MathF.Cos(halfAngle * 0.8f) : -1f);
            _lightScratch.Add((Vector3.Distance(p, view.CameraPosition) - l.Range, local));
        }
        _lightScratch.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        for (int i = 0; i < _lightScratch.Count && i < MaxLocalLights; i++)
        {
            view.LightList.Add(_lightScratch[i].Light);
        }
    }
}
