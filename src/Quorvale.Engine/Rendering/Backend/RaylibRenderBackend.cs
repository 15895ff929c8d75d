/*
 * Turns prepared views into native draw calls, with BeginFrame opening the frame, DrawView running
 * per camera and EndFrame closing it; DrawView does nothing outside that pair. The first
 * BeginFrame with a window creates the shaders and textures, and a failure there turns drawing off
 * for good. Lighting is not sent when a view starts: SetViewUniforms records it and raises a
 * stamp, and DrawItemNow brings a program up to date when its own stamp is behind. Material values
 * are likewise compared with what each program last received. Native state is shared with the
 * host's other drawing, so each pass puts back what it changed and DrawView ends with the host's
 * target bound.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>
/// Draws views with raylib into whatever render target is bound when the host renders
/// (the desktop window's back buffer, or an off-screen target for <see cref="RenderToImage"/>).
/// Per view: the sun's shadow map first, then the camera's rectangle is cleared (or given
/// its sky), opaque meshes nearest first, blended ones farthest first without depth
/// writes, particles and labels last. With multisampling the view is drawn into a
/// multisampled buffer and resolved into the target's rectangle.
///
/// It needs the window's graphics context; until the window is open it draws nothing.
/// Matrices arrive in the System.Numerics row-vector convention and are transposed for
/// the native column-vector one.
/// </summary>
public sealed partial class RaylibRenderBackend : IRenderBackend
{
    /// <summary>
    /// The native library's numbers for its cull modes, as passed to SetCullFace.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly ShadowMap _shadow = new();
    private readonly MultisampleTarget _msaa = new();
    /// <summary>
    /// Staging arrays refilled for each view and reused to avoid allocation. Only the first
    /// _lightCount entries are current; later ones may hold lights of an earlier view.
    /// </summary>
    private readonly Vector4[] _lightPositions = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightColours = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightCones = new Vector4[ShaderSources.MaxLights];
    private readonly float[] _lightInner = new float[ShaderSources.MaxLights];
    /// <summary>
    /// True while the GPU resources exist; ReleaseMesh and Dispose do nothing without it.
    /// </summary>
    private bool _initialised;
    /// <summary>
    /// Set when a required shader does not compile and not cleared again, so later frames do not
    /// retry.
    /// </summary>
    private bool _failed;
    /// <summary>
    /// True only between a successful BeginFrame and EndFrame.
    /// </summary>
    private bool _active;
    private bool _warnedMsaa;
    private RlShader _depth;
    private RlShader _sky;
    private RlMaterial _depthMaterial;
    private SkyLocations _skyLoc;
    private Texture2D _particleTexture;
    /// <summary>
    /// Wraps raylib's own default texture, so Dispose does not unload it.
    /// </summary>
    private Texture2D _white;
    private QualityProfile _quality;

    /// <summary>The bound target's size while drawing, the window's otherwise.</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (!Raylib.IsWindowReady())
            {
                return (Renderer.DefaultTargetWidth, Renderer.DefaultTargetHeight);
            }
            if (_active)
            {
                // At least 1 each way, so callers can divide by the size even when the target
                // reports zero, as a minimised window may.
                return (Math.Max(1, Rlgl.GetFramebufferWidth()), Math.Max(1, Rlgl.GetFramebufferHeight()));
            }
            return (Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        }
    }

    /// <summary>Samples of the last view drawn with multisampling (0 when none was).</summary>
    public int LastMsaaSamples { get; private set; }

    /// <summary>Native draw calls of the last frame (each mesh part counts one).</summary>
    public int LastDrawCalls { get; private set; }

    public int MeshUploads => _meshes.Uploads;

    public int MeshUpdatesInPlace => _meshes.InPlaceUpdates;

    /// <summary>In-place updates that sent only the vertices written since the one before.</summary>
    public int MeshRangeUpdates => _meshes.RangeUpdates;

    public void BeginFrame(QualityProfile quality)
    {
        // The profile and counters are set before the early returns, so a frame that draws nothing
        // reports zeros instead of the last frame's numbers.
        _quality = quality;
        _active = false;
        LastDrawCalls = 0;
        LastMsaaSamples = 0;
        if (_failed || !Raylib.IsWindowReady())
        {
            return;
        }
        if (!_initialised)
        {
            Initialise();
            if (_failed)
            {
                return;
            }
        }
        // Runs here because the graphics context is known to exist at this point.
        _meshes.FreeOrphans();
        _active = true;
    }

    public void EndFrame()
    {
        _active = false;
        // Drops the programs' references to materials, so a finished frame does not keep them
        // alive. The record of sent values stays, so the next frame still sends only what differs.
        ForgetMaterials();
    }

    public void ReleaseMesh(Mesh mesh)
    {
        if (_initialised)
        {
            _meshes.Release(mesh);
        }
    }

    public void DrawView(RenderView view)
    {
        if (!_active)
        {
            return;
        }
        // Flushes the host's pending 2D drawing while its own target and state are still in force.
        Rlgl.DrawRenderBatchActive();
        // Remembered because the shadow pass and the multisampled buffer bind other framebuffers;
        // the view must end up in this one.
        uint target = Rlgl.GetActiveFramebuffer();
        int fbWidth = Rlgl.GetFramebufferWidth();
        int fbHeight = Rlgl.GetFramebufferHeight();
        PixelRect vp = view.Viewport;
        // Viewports count from the top, the graphics API from the bottom. In a target 720 high, a
        // rectangle at Y 100 with height 200 starts at 720 - 100 - 200 = 420.
        int glY = fbHeight - vp.Y - vp.Height;

        bool shadows = view.ShadowsEnabled && RenderShadowMap(view);

        // Multisampling is limited to views that clear their colour. Any other view shows what is
        // already in the target, which the multisampled buffer does not hold, and resolving would
        // overwrite it.
        bool clearsAll = view.ClearMode is CameraClearMode.Sky or CameraClearMode.SolidColour;
        bool msaa = _quality.MsaaSamples > 1 && clearsAll && _msaa.Ensure(fbWidth, fbHeight, _quality.MsaaSamples);
        if (_quality.MsaaSamples > 1 && clearsAll && !msaa && !_warnedMsaa)
        {
            _warnedMsaa = true;
            Log.Warning("Multisampling is not available here; drawing without it");
        }
        // Needed even without multisampling, because the shadow pass leaves its own framebuffer
        // and viewport set.
        Rlgl.EnableFramebuffer(msaa ? _msaa.Framebuffer : target);
        Rlgl.Viewport(vp.X, glY, vp.Width, vp.Height);
        // A clear ignores the viewport but obeys the scissor, which keeps it inside this camera's
        // rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, glY, vp.Width, vp.Height);

        Clear(view);
        Begin3D(view.Projection, view.View);
        // Has to come after the shadow pass, whose result decides both the variants chosen and the
        // uniforms sent.
        SetViewUniforms(view, shadows);
        DrawOpaque(view);
        if (view.ClearMode == CameraClearMode.Sky)
        {
            DrawSky(view);
        }
        DrawTransparent(view);
        DrawParticles(view);
        DrawLabels(view);
        // Flushes the last batched quads, so it must come before the resolve.
        End3D();
        Rlgl.DisableScissorTest();
        if (msaa)
        {
            _msaa.ResolveInto(target, vp.X, glY, vp.Width, vp.Height);
            LastMsaaSamples = _msaa.Samples;
        }
        // Gives the host back its target with a full-size viewport, ready for the next view or the
        // UI.
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    /// <summary>
    /// Renders the renderer's cameras into a new off-screen image of the given size and
    /// reads it back (top row first). Call between frames, with the window open.
    /// </summary>
    public Hosting.FrameCapture RenderToImage(Renderer renderer, Hosting.Host host, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("rendering to an image needs the window's graphics context; open the window first");
        }
        RenderTexture2D rt = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Color.Black);
            // The texture is the bound framebuffer now, so DrawView picks it up as its target just
            // as it would the window.
            renderer.Render(host);
            Raylib.EndTextureMode();
            // Read after EndTextureMode has flushed the drawing, and before the finally block
            // frees the texture.
            return Hosting.FrameCapture.ReadBack(rt.Texture);
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    public void Dispose()
    {
        // Native unloading needs the graphics context, so nothing is attempted once the window is
        // closed. A second call also ends here.
        if (!_initialised || !Raylib.IsWindowReady())
        {
            return;
        }
        _meshes.Dispose();
        _shadow.Dispose();
        _msaa.Dispose();
        UnloadPrograms();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadTexture(_particleTexture);
        UnloadFont();
        _initialised = false;
    }

    private void Initialise()
    {
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        LitProgram? full = LoadProgram(LitVariant.Full);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        // All three programs are required; smaller lit variants are compiled later and may fail,
        // since the full one can replace them.
        if (full == null || !Raylib.IsShaderValid(_depth) || !Raylib.IsShaderValid(_sky))
        {
            _failed = true;
            Log.Error("The lit shader did not compile on this graphics driver; 3D drawing is off");
            return;
        }
        // Must be stored before any drawing, because ProgramFor falls back to this entry and
        // relies on it not being null.
        _programs[(int)LitVariant.Full] = full;
        _skyLoc = SkyLocations.Of(_sky);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        // The rim is transparent white rather than transparent black, so filtering between texels
        // fades the glow without darkening it.
        Image glow = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(glow);
        // The pixels are on the GPU by now, so the CPU copy can go.
        Raylib.UnloadImage(glow);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        _initialised = true;
    }

    private void Clear(RenderView view)
    {
        // A mode with no case here clears nothing, leaving both colour and depth as the earlier
        // views left them.
        switch (view.ClearMode)
        {
            case CameraClearMode.Sky:
                // The sky itself is drawn after the opaque geometry, only where none was drawn.
                Raylib.ClearBackground(ToColor(view.HorizonColour));
                break;
            case CameraClearMode.SolidColour:
                Raylib.ClearBackground(ToColor(view.BackgroundColour));
                break;
            case CameraClearMode.DepthOnly:
                // The native clear wipes colour and depth together; masking the colour writes
                // keeps the picture below while depth starts afresh. The mask must be restored or
                // nothing drawn later would show.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawSky(RenderView view)
    {
        // Lets the shader go back from a screen position to a direction in the world.
        Matrix4x4.Invert(view.ViewProjection, out Matrix4x4 inverse);
        Raylib.SetShaderValueMatrix(_sky, _skyLoc.InverseViewProjection, Matrix4x4.Transpose(inverse));
        SetVec3(_sky, _skyLoc.Sky, view.SkyColour);
        SetVec3(_sky, _skyLoc.Horizon, view.HorizonColour);
        SetVec3(_sky, _skyLoc.Ground, view.AmbientGround);
        Raylib.SetShaderValue(_sky, _skyLoc.SunDirection, view.SunDirection, ShaderUniformDataType.Vec3);
        // Without a sun the colour is black, which adds nothing, so the shader needs no separate
        // switch.
        SetVec3(_sky, _skyLoc.SunColour, view.HasSun ? view.SunColour : Colour.Black);
        // At the far plane with the depth test on, so only pixels no surface covered are shaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // The sky leaves depth as it was, so blended surfaces and particles drawn later are tested
        // against real geometry only.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The corners run from -1 to 1, the full extent of the viewport in normalised device
        // coordinates.
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// What BeginMode3D does, with our own projection and our mirrored view. The mirror
    /// fixes the handedness of positions, so the picture is the one a left-handed camera
    /// sees, and our front faces, clockwise on screen, are what the API calls back faces:
    /// 3D drawing culls the API's front faces instead (and the lit program flips its test).
    /// </summary>
    private static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        // Quads batched so far must be drawn with the old matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Balanced by the pop inside EndMode3D, so each call here needs one End3D.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Back to the native library's own culling, for 2D drawing (the UI) after us.</summary>
    private static void End3D()
    {
        // Flushes the batch, restores the projection pushed in Begin3D and turns the depth test
        // off.
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    private bool RenderShadowMap(RenderView view)
    {
        // Without a map the view is still drawn, only unshadowed.
        if (!_shadow.Ensure(view.ShadowMapSize))
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        // A scissor left on would limit the clear to part of the map and leave old depths in the
        // rest.
        Rlgl.DisableScissorTest();
        Rlgl.ClearScreenBuffers();
        Begin3D(view.ShadowProjection, view.ShadowView);
        // Both faces go in, so open shapes and single planes still cast.
        Rlgl.DisableBackfaceCulling();
        foreach (DrawItem item in view.ShadowCasters)
        {
            // One transposed matrix serves all parts of the item's mesh.
            Matrix4x4 world = Matrix4x4.Transpose(item.World);
            foreach (RlMesh part in _meshes.Parts(item.Mesh, item.SubMesh))
            {
                Raylib.DrawMesh(part, _depthMaterial, world);
                LastDrawCalls++;
            }
        }
        End3D();
        return true;
    }

    /// <summary>Takes the view's lighting for the lit programs; each program gets it when it first draws in this view.</summary>
    private void SetViewUniforms(RenderView view, bool shadows)
    {
        _view = view;
        _viewShadows = shadows;
        // Makes every program's stamp out of date, so each one is refreshed at its first draw in
        // this view and unused ones cost nothing.
        _viewStamp++;
        // Lights past the shader's limit are ignored here and in VariantFor, which is given the
        // same count.
        _lightCount = Math.Min(view.Lights.Count, ShaderSources.MaxLights);
        for (int i = 0; i < _lightCount; i++)
        {
            LocalLight l = view.Lights[i];
            // The fourth component carries a scalar: the range here and the outer cone's cosine
            // below. This saves two uniform arrays.
            _lightPositions[i] = new Vector4(l.Position, l.Range);
            _lightColours[i] = new Vector4(l.Colour.R, l.Colour.G, l.Colour.B, 1f);
            _lightCones[i] = new Vector4(l.Direction, l.CosOuter);
            _lightInner[i] = l.CosInner;
        }
        ForgetMaterials();
    }

    /// <summary>
    /// Sends the recorded view to one program. SetViewUniforms must have run first, since it fills
    /// _view, the light arrays and the stamp.
    /// </summary>
    private void ApplyViewUniforms(LitProgram p)
    {
        RenderView view = _view!;
        bool shadows = _viewShadows;
        RlShader s = p.Shader;
        LitLocations loc = p.Locations;
        p.ViewStamp = _viewStamp;
        Raylib.SetShaderValue(s, loc.CameraPosition, view.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunDirection, view.SunDirection, ShaderUniformDataType.Vec3);
        SetVec3(s, loc.SunColour, view.HasSun ? view.SunColour : Colour.Black);
        SetVec3(s, loc.AmbientSky, view.AmbientSky);
        SetVec3(s, loc.AmbientGround, view.AmbientGround);
        SetVec3(s, loc.SkyColour, view.ClearMode == CameraClearMode.SolidColour ? view.BackgroundColour : view.SkyColour);
        SetVec3(s, loc.HorizonColour, view.FogColour);
        Raylib.SetShaderValue(s, loc.FogOn, view.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, loc.FogRange, new Vector2(view.FogStart, view.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(s, loc.FogColour, view.FogColour);

        Raylib.SetShaderValue(s, loc.ShadowOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        unsafe
        {
            // DrawMesh binds the material's maps, so the shadow map travels as map 1. White takes
            // its place without shadows, so no map from an earlier view stays bound.
            p.Material.Maps[1].Texture = shadows ? _shadow.AsTexture() : _white;
        }
        if (shadows)
        {
            // In an orthographic projection M11 is one over half the width. With M11 = 0.02 the
            // radius is 50, and a map 2000 texels wide gives texels of 2 * 50 / 2000 = 0.05 world
            // units.
            float radius = 1f / view.ShadowProjection.M11;
            float texelWorld = 2f * radius / _shadow.Size;
            // Half of M33 converts world distance to depth stored from 0 to 1, since clip depth
            // spans 2. For M33 = -0.01 that is 0.005 per unit, so with 0.05 texels the bias is
            // (0.03 + 0.05) * 0.005 = 0.0004.
            float depthPerMetre = MathF.Abs(view.ShadowProjection.M33) * 0.5f;
            Raylib.SetShaderValueMatrix(s, loc.LightViewProjection, Matrix4x4.Transpose(view.ShadowViewProjection));
            Raylib.SetShaderValue(s, loc.ShadowTexel, 1f / _shadow.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.ShadowNormalOffset, texelWorld * 1.5f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.ShadowBias, (0.03f + texelWorld) * depthPerMetre, ShaderUniformDataType.Float);
            // Fading covers the last fifth: a shadow distance of 50 fades from 40 to 50.
            // VariantFor leaves shadows out beyond that distance, so the change of program does
            // not show.
            Raylib.SetShaderValue(s, loc.ShadowFade, new Vector2(view.ShadowDistance * 0.8f, view.ShadowDistance), ShaderUniformDataType.Vec2);
        }

        Raylib.SetShaderValue(s, loc.LightCount, _lightCount, ShaderUniformDataType.Int);
        if (_lightCount > 0)
        {
            Raylib.SetShaderValueV(s, loc.LightPositionRange, _lightPositions, ShaderUniformDataType.Vec4, _lightCount);
            Raylib.SetShaderValueV(s, loc.LightColour, _lightColours, ShaderUniformDataType.Vec4, _lightCount);
            Raylib.SetShaderValueV(s, loc.LightDirectionCone, _lightCones, ShaderUniformDataType.Vec4, _lightCount);
            Raylib.SetShaderValueV(s, loc.LightInnerCone, _lightInner, ShaderUniformDataType.Float, _lightCount);
        }
        // Makes the next SetMaterialUniforms compare its values again instead of returning early.
        p.LastMaterial = null;
    }

    private void DrawOpaque(RenderView view)
    {
        foreach (DrawItem item in view.Opaque)
        {
            // Draws in the order given; the list must arrive already sorted.
            DrawItemNow(item);
        }
    }

    private void DrawTransparent(RenderView view)
    {
        if (view.Transparent.Count == 0)
        {
            return;
        }
        // Blended surfaces must not hide one another through depth, so only their order in the
        // list decides what covers what.
        Rlgl.DisableDepthMask();
        foreach (DrawItem item in view.Transparent)
        {
            Rlgl.SetBlendMode(item.Material.BlendMode == MaterialBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItemNow(item);
        }
        // Alpha blending is the state later drawing expects, so an additive last item must not
        // leak into it.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private void DrawItemNow(in DrawItem item)
    {
        // The program can change from one item to the next, so its view stamp and material record
        // are checked for every draw.
        LitProgram program = ProgramFor(item);
        if (program.ViewStamp != _viewStamp)
        {
            ApplyViewUniforms(program);
        }
        SetMaterialUniforms(program, item.Material, item.ReceiveShadows);
        if (item.Material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        Matrix4x4 world = Matrix4x4.Transpose(item.World);
        foreach (RlMesh part in _meshes.Parts(item.Mesh, item.SubMesh))
        {
            // DrawMesh draws at once instead of batching, so the culling changes around this loop
            // need no flush.
            Raylib.DrawMesh(part, program.Material, world);
            LastDrawCalls++;
        }
        if (item.Material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void SetMaterialUniforms(LitProgram p, Material material, bool receiveShadows)
    {
        // The quick way out for runs of items sharing a material. It relies on Version changing
        // whenever a value of the material does.
        if (ReferenceEquals(material, p.LastMaterial) && material.Version == p.LastMaterialVersion && receiveShadows == p.LastReceive)
        {
            return;
        }
        p.LastMaterial = material;
        p.LastMaterialVersion = material.Version;
        p.LastReceive = receiveShadows;
        RlShader s = p.Shader;
        LitLocations loc = p.Locations;
        Colour colour = material.Colour;
        if (material.Shader.Lighting == ShaderLighting.Particles)
        {
            colour *= material.GetColour(Material.TintColourProperty) * 2f;
        }
        if (material.BlendMode == MaterialBlendMode.Opaque)
        {
            // An opaque material's alpha is ignored, so a leftover value below 1 cannot make it
            // see-through.
            colour = colour.WithAlpha(1f);
        }
        // Emission scales with the material's own colour, so a black material does not glow
        // whatever its emission setting.
        Colour glow = material.Colour * material.GetColour(Material.EmissionColourProperty) * material.GetFloat(Material.EmissionProperty);
        // A program keeps its uniforms, so only the values that differ from the last
        // material's are sent: materials of one colour apart cost one call, not six.
        Vector4 baseColour = colour.ToVector4();
        // The record starts as NaN, which equals nothing, so the first colour is always sent.
        if (baseColour != p.SentColour)
        {
            p.SentColour = baseColour;
            Raylib.SetShaderValue(s, loc.BaseColour, baseColour, ShaderUniformDataType.Vec4);
        }
        float gloss = material.GetFloat(Material.GlossinessProperty);
        // Equals treats two NaNs as the same, unlike the != operator, but any ordinary number
        // still differs from the starting NaN and is sent.
        if (!gloss.Equals(p.SentGloss))
        {
            p.SentGloss = gloss;
            Raylib.SetShaderValue(s, loc.Glossiness, gloss, ShaderUniformDataType.Float);
        }
        float metal = material.GetFloat(Material.MetallicProperty);
        if (!metal.Equals(p.SentMetal))
        {
            p.SentMetal = metal;
            Raylib.SetShaderValue(s, loc.Metallic, metal, ShaderUniformDataType.Float);
        }
        var emission = new Vector3(glow.R, glow.G, glow.B);
        if (emission != p.SentEmission)
        {
            p.SentEmission = emission;
            Raylib.SetShaderValue(s, loc.Emission, emission, ShaderUniformDataType.Vec3);
        }
        // Every lighting kind other than Lit counts as unlit, matching VariantFor. The full
        // program needs this flag because it may also be drawing unlit materials.
        int unlit = material.Shader.Lighting == ShaderLighting.Lit ? 0 : 1;
        if (unlit != p.SentUnlit)
        {
            p.SentUnlit = unlit;
            Raylib.SetShaderValue(s, loc.Unlit, unlit, ShaderUniformDataType.Int);
        }
        int receive = receiveShadows ? 1 : 0;
        if (receive != p.SentReceive)
        {
            p.SentReceive = receive;
            Raylib.SetShaderValue(s, loc.ReceiveShadows, receive, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Alpha is dropped, so this suits only uniforms declared with three components.
    /// </summary>
    private static void SetVec3(RlShader shader, int location, Colour c) =>
        Raylib.SetShaderValue(shader, location, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    internal static Color ToColor(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
}
