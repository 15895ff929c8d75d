using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Demo;

/// <summary>The demo's tyre effects: the smoke and dirt-spray templates a wheel copies, and the looks of the two mark layers.</summary>
public static class DemoEffects
{
    public static readonly Template TyreSmoke = new("Tyre smoke", o => AddSmoke(o));

    public static readonly Template DirtSpray = new("Dirt spray", o => AddDirt(o));

    /// <summary>Rubber on asphalt: the marks' black vertex colour, nearly opaque.</summary>
    public static Material AsphaltMarks() => Marks("Asphalt skid marks", 0.85f);

    /// <summary>Ruts in dirt: the same black, fainter, so they read as darker ground.</summary>
    public static Material DirtMarks() => Marks("Dirt skid marks", 0.45f);

    private static Material Marks(string name, float opacity) => new(Shader.Unlit, name)
    {
        BlendMode = MaterialBlendMode.Transparent,
        Colour = new Colour(1f, 1f, 1f, opacity),
    };

    // Each effect's emitter is a child turned to spray up and back: the wheel sets the
    // copy's own rotation to its own when it makes it.
    private static ParticleSystem AddSmoke(SceneObject root)
    {
        SceneObject o = root.CreateChild("Emitter");
        ParticleSystem smoke = o.AddComponent<ParticleSystem>();
        smoke.PlayOnWake = false;
        smoke.Material = new Material(Shader.Particles, "Tyre smoke");
        smoke.Material.SetColour(Material.TintColourProperty, new Colour(0.5f, 0.5f, 0.5f, 0.25f));
        smoke.EmissionRate = 30f;
        smoke.MaxParticles = 200;
        smoke.StartLifetime = new FloatRange(1.2f, 2.2f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.4f);
        smoke.StartSize = new FloatRange(0.5f, 0.9f);
        smoke.EndSizeScale = 4f;
        smoke.ConeAngle = 40f;
        smoke.GravityModifier = -0.04f;
        smoke.Drag = 0.6f;
        smoke.StartColour = new Colour(0.88f, 0.88f, 0.88f);
        smoke.ColourOverLifetime = new ColourGradient((0f, Colour.White), (0.25f, Colour.White), (1f, Colour.White.WithAlpha(0f)));
        o.Transform.LocalRotation = MathUtil.FromEuler(-80f, 0f, 0f);
        return smoke;
    }

    private static ParticleSystem AddDirt(SceneObject root)
    {
        SceneObject o = root.CreateChild("Emitter");
        ParticleSystem dirt = o.AddComponent<ParticleSystem>();
        dirt.PlayOnWake = false;
        dirt.Material = new Material(Shader.Particles, "Dirt spray");
        dirt.EmissionRate = 40f;
        dirt.MaxParticles = 160;
        dirt.StartLifetime = new FloatRange(0.5f, 1.1f);
        dirt.StartSpeed = new FloatRange(1.5f, 3.5f);
        dirt.StartSize = new FloatRange(0.12f, 0.3f);
        dirt.EndSizeScale = 2.5f;
        dirt.ConeAngle = 35f;
        dirt.GravityModifier = 0.8f;
        dirt.StartColour = new Colour(0.5f, 0.38f, 0.24f);
        dirt.ColourOverLifetime = new ColourGradient((0f, Colour.White), (1f, Colour.White.WithAlpha(0f)));
        o.Transform.LocalRotation = MathUtil.FromEuler(-50f, 180f, 0f);
        return dirt;
    }
}
