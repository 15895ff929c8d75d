using System.Numerics;
using Quorvale.Engine.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Quorvale.Engine.Rendering.Backend;

// The lit program's variants: each draw goes through the smallest one that gives its
// picture (see ShaderSources), compiled the first time a draw needs it. Uniforms live in
// each program, so the view's lighting and the material's values are set per program,
// the view's when a program first draws in a view, the material's when it changes.
public sealed partial class RaylibRenderBackend
{
    private readonly LitProgram?[] _programs = new LitProgram?[16];
    private readonly bool[] _programFailed = new bool[16];
    private RenderView? _view;
    private bool _viewShadows;
    private int _viewStamp;
    private int _lightCount;

    /// <summary>
    /// Draws each mesh with the lit variant it needs (the default); off, everything goes
    /// through the full program with its choices made per pixel, as drawing once did
    /// (benchmarks compare the two).
    /// </summary>
    public bool UseShaderVariants { get; set; } = true;

    /// <summary>The full lit program's sources, for a bare loop that draws with the same program (benchmarks).</summary>
    public static (string Vertex, string Fragment) FullLitProgram => (ShaderSources.LitVertex, ShaderSources.LitFragmentFor(LitVariant.Full));

    /// <summary>Lit variants compiled so far (the full program included).</summary>
    public int LitVariantsLoaded => _programs.Count(p => p != null);

    private sealed class LitProgram
    {
        public RlShader Shader;
        public RlMaterial Material;
        public LitLocations Locations;
        public int ViewStamp = -1;
        public Material? LastMaterial;
        public int LastMaterialVersion;
        public bool LastReceive;

        // The material values this program holds now (NaN and -1: nothing sent yet).
        public Vector4 SentColour = new(float.NaN);
        public float SentGloss = float.NaN;
        public float SentMetal = float.NaN;
        public Vector3 SentEmission = new(float.NaN);
        public int SentUnlit = -1;
        public int SentReceive = -1;
    }

    /// <summary>The parts of the lit program this draw needs.</summary>
    internal static LitVariant VariantFor(in DrawItem item, RenderView view, bool shadows, int lightCount)
    {
        Material material = item.Material;
        if (material.Shader.Lighting != ShaderLighting.Lit)
        {
            return LitVariant.UnlitOnly;
        }
        LitVariant v = LitVariant.Base;
        if (material.GetFloat(Material.GlossinessProperty) > 0f)
        {
            v |= LitVariant.Specular;
        }
        Bounds b = item.WorldBounds;
        // Shadows fade out completely at the shadow distance, measured per pixel from the camera.
        if (shadows && item.ReceiveShadows && DistanceTo(b, view.CameraPosition) < view.ShadowDistance)
        {
            v |= LitVariant.Shadows;
        }
        for (int i = 0; i < lightCount; i++)
        {
            LocalLight l = view.Lights[i];
            if (DistanceTo(b, l.Position) < l.Range)
            {
                v |= LitVariant.Lights;
                break;
            }
        }
        return v;
    }

    private static float DistanceTo(Bounds b, Vector3 point) => Vector3.Distance(Vector3.Clamp(point, b.Min, b.Max), point);

    private LitProgram ProgramFor(in DrawItem item)
    {
        LitVariant variant = UseShaderVariants ? VariantFor(item, _view!, _viewShadows, _lightCount) : LitVariant.Full;
        LitProgram? p = _programs[(int)variant];
        if (p != null)
        {
            return p;
        }
        if (!_programFailed[(int)variant])
        {
            p = LoadProgram(variant);
            if (p != null)
            {
                _programs[(int)variant] = p;
                return p;
            }
            _programFailed[(int)variant] = true;
            Log.Warning($"The lit shader's {variant} variant did not compile on this graphics driver; drawing with the full one");
        }
        return _programs[(int)LitVariant.Full]!;
    }

    private LitProgram? LoadProgram(LitVariant variant)
    {
        RlShader shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragmentFor(variant));
        if (!Raylib.IsShaderValid(shader))
        {
            return null;
        }
        RlMaterial material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            material.Maps[0].Texture = _white;
            material.Maps[0].Color = Color.White;
            material.Maps[1].Texture = _white;
        }
        return new LitProgram { Shader = shader, Material = material, Locations = LitLocations.Of(shader) };
    }

    /// <summary>Material values must be set again in every program (a new frame or view may have changed them behind its back).</summary>
    private void ForgetMaterials()
    {
        foreach (LitProgram? p in _programs)
        {
            if (p != null)
            {
                p.LastMaterial = null;
            }
        }
    }

    private void UnloadPrograms()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is LitProgram p)
            {
                Raylib.UnloadShader(p.Shader);
                _programs[i] = null;
            }
        }
        Array.Clear(_programFailed);
    }
}
