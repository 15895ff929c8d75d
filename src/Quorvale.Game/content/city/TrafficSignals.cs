using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.City;

/// <summary>
/// Runs every traffic signal of one placement on one clock: group 0 (traffic along Z) has
/// green, amber, then both groups red for a moment, then group 1 (traffic along X) has its
/// turn. The lit lenses of all the signals are merged into one mesh per group and colour,
/// made when the placement starts, and only the meshes of the colours showing are active:
/// however many crossings the city has, its signals cost two draws. Traffic asks
/// <see cref="SignalFor"/> which colour faces it.
/// </summary>
public sealed class TrafficSignals : Behaviour
{
    public const float GreenSeconds = 12f;
    public const float AmberSeconds = 3f;
    public const float AllRedSeconds = 2f;

    /// <summary>One full turn of both groups.</summary>
    public const float CycleSeconds = 2f * (GreenSeconds + AmberSeconds + AllRedSeconds);

    /// <summary>Group count: along Z, along X.</summary>
    public const int Groups = 2;

    private static readonly SignalColour[] Colours = Enum.GetValues<SignalColour>();

    // One object per group and colour (group * 3 + colour), or null where no signal has that lens.
    private readonly SceneObject?[] _lit = new SceneObject?[Groups * 3];
    private float _clock;

    /// <summary>The signals found when the placement started.</summary>
    public int LightCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Clock => _clock;

    public SignalColour SignalFor(int group) => ColourAt(_clock, group);

    /// <summary>What a group shows <paramref name="seconds"/> into a cycle.</summary>
    public static SignalColour ColourAt(float seconds, int group)
    {
        float t = seconds % CycleSeconds;
        if (t < 0f)
        {
            t += CycleSeconds;
        }
        if (group % Groups == 1)
        {
            t = (t + (CycleSeconds * 0.5f)) % CycleSeconds;
        }
        return t < GreenSeconds ? SignalColour.Green : t < GreenSeconds + AmberSeconds ? SignalColour.Amber : SignalColour.Red;
    }

    /// <summary>The lens of a signal that is not showing: dark glass with a hint of its colour.</summary>
    public static Colour DarkLensColour(SignalColour lens) => lens switch
    {
        SignalColour.Red => new Colour(0.24f, 0.05f, 0.04f),
        SignalColour.Amber => new Colour(0.24f, 0.16f, 0.03f),
        _ => new Colour(0.03f, 0.2f, 0.08f),
    };

    public static Colour LitLensColour(SignalColour lens) => lens switch
    {
        SignalColour.Red => new Colour(1f, 0.14f, 0.1f),
        SignalColour.Amber => new Colour(1f, 0.66f, 0.1f),
        _ => new Colour(0.3f, 1f, 0.5f),
    };

    protected override void OnStart()
    {
        BuildLitLenses();
        Show();
    }

    protected override void OnFrame()
    {
        _clock = (_clock + Time.DeltaTime) % CycleSeconds;
        Show();
    }

    private void Show()
    {
        for (int group = 0; group < Groups; group++)
        {
            SignalColour showing = SignalFor(group);
            foreach (SignalColour colour in Colours)
            {
                SceneObject? lit = _lit[(group * 3) + (int)colour];
                if (lit != null && lit.ActiveSelf != (colour == showing))
                {
                    lit.SetActive(colour == showing);
                }
            }
        }
    }

    private void BuildLitLenses()
    {
        TrafficLight[] lights = Object.GetComponentsInChildren<TrafficLight>(includeInactive: true);
        LightCount = lights.Length;
        var builders = new MeshBuilder?[Groups * 3];
        foreach (TrafficLight light in lights)
        {
            // The lenses are put in the root's frame, so the merged mesh moves with the placement.
            Vector3 facing = Transform.InverseTransformDirection(-light.Transform.Forward);
            Vector3 up = Transform.InverseTransformDirection(light.Transform.Up);
            foreach (SignalColour colour in Colours)
            {
                MeshBuilder b = builders[(light.Group * 3) + (int)colour] ??= new MeshBuilder();
                Vector3 centre = Transform.InverseTransformPoint(light.LensPosition(colour)) + (facing * 0.01f);
                float half = TrafficLight.LensSize * 0.55f;
                GeometryKit.AddFace(b, Matrix4x4.Identity, centre, facing, up, half, half);
            }
        }
        for (int i = 0; i < builders.Length; i++)
        {
            if (builders[i] is not MeshBuilder b)
            {
                continue;
            }
            SignalColour colour = Colours[i % 3];
            SceneObject lit = Object.CreateChild($"Lit signals {i / 3} {colour}");
            lit.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(lit.Name);
            MeshRenderer renderer = lit.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Unlit, lit.Name) { Colour = LitLensColour(colour) };
            renderer.CastShadows = false;
            _lit[i] = lit;
        }
    }
}
