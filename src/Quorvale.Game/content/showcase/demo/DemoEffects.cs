using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Effects;

namespace Quorvale.Game.Content.Showcase.Demo;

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
        smoke.Material = new Material(Shader.Particles, "Tyre smoke");
        smoke.Material.SetColour(Material.TintColourProperty, new Colour(0.5f, 0.5f, 0.5f, 0.25f));
        ParticleTunings.Tune(smoke, ParticleTunings.DemoTyreSmoke);
        o.Transform.LocalRotation = MathUtil.FromEuler(-80f, 0f, 0f);
        return smoke;
    }

    private static ParticleSystem AddDirt(SceneObject root)
    {
        SceneObject o = root.CreateChild("Emitter");
        ParticleSystem dirt = o.AddComponent<ParticleSystem>();
        dirt.Material = new Material(Shader.Particles, "Dirt spray");
        ParticleTunings.Tune(dirt, ParticleTunings.DemoDirtSpray);
        o.Transform.LocalRotation = MathUtil.FromEuler(-50f, 180f, 0f);
        return dirt;
    }
}
