using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The particle effects of the demo vehicles: the spark and engine-smoke templates the
/// vehicle and damage components instantiate, and the exhaust and nitro flames fitted
/// to each car. Every effect starts stopped; its owner plays it.
/// </summary>
public static class VehicleEffects
{
    public static readonly Template Sparks = new("Sparks", root => AddSparks(root));

    public static readonly Template EngineSmoke = new("EngineSmoke", root => AddSmoke(root));

    private static readonly Lazy<Material> SparkMaterial = new(() => Glow(new Colour(1f, 0.8f, 0.35f), "Spark"));
    private static readonly Lazy<Material> FlameMaterial = new(() => Glow(new Colour(1f, 0.55f, 0.15f), "Exhaust Flame"));
    private static readonly Lazy<Material> NitroMaterial = new(() => Glow(new Colour(0.35f, 0.6f, 1f), "Nitro Flame"));
    private static readonly Lazy<Material> SmokeMaterial = new(() =>
    {
        Material m = Material.CreateLit(new Colour(0.3f, 0.3f, 0.3f, 0.6f), 0f, 0f, "Engine Smoke");
        m.BlendMode = MaterialBlendMode.Transparent;
        return m;
    });

    /// <summary>An exhaust flame pointing out of the back of the car.</summary>
    public static ParticleSystem AddExhaustFlame(SceneObject parent, string name, Vector3 localPosition) =>
        AddFlame(parent, name, localPosition, FlameMaterial.Value, new Colour(1f, 0.6f, 0.2f), 0.18f);

    /// <summary>A nitro flame, bluer and longer than the exhaust's.</summary>
    public static ParticleSystem AddNitroFlame(SceneObject parent, string name, Vector3 localPosition) =>
        AddFlame(parent, name, localPosition, NitroMaterial.Value, new Colour(0.4f, 0.65f, 1f), 0.26f);

    private static ParticleSystem AddFlame(SceneObject parent, string name, Vector3 localPosition, Material material, Colour colour, float size)
    {
        SceneObject holder = parent.CreateChild(name);
        holder.Transform.LocalPosition = localPosition;
        // Particles leave along the holder's +Z: turn it to face backwards.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ParticleSystem ps = holder.AddComponent<ParticleSystem>();
        ps.PlayOnWake = false;
        ps.Looping = true;
        ps.Material = material;
        ps.EmissionRate = 70f;
        ps.MaxParticles = 40;
        ps.StartLifetime = new FloatRange(0.06f, 0.12f);
        ps.StartSpeed = new FloatRange(4f, 6f);
        ps.StartSize = size;
        ps.EndSizeScale = 0.3f;
        ps.StartColour = colour;
        ps.ConeAngle = 8f;
        ps.SimulationSpace = ParticleSpace.Local;
        return ps;
    }

    private static void AddSparks(SceneObject root)
    {
        ParticleSystem ps = root.AddComponent<ParticleSystem>();
        ps.PlayOnWake = false;
        ps.Looping = true;
        ps.Material = SparkMaterial.Value;
        ps.EmissionRate = 180f;
        ps.MaxParticles = 120;
        ps.StartLifetime = new FloatRange(0.15f, 0.35f);
        ps.StartSpeed = new FloatRange(3f, 8f);
        ps.StartSize = new FloatRange(0.03f, 0.07f);
        ps.StartColour = new Colour(1f, 0.85f, 0.4f);
        ps.ColourOverLifetime = ColourGradient.Between(new Colour(1f, 0.9f, 0.5f), new Colour(1f, 0.3f, 0.05f, 0f));
        ps.GravityModifier = 1f;
        ps.ConeAngle = 35f;
        ps.SimulationSpace = ParticleSpace.World;
    }

    private static void AddSmoke(SceneObject root)
    {
        // The smoke rises from the bonnet: +Z of the holder points up.
        SceneObject holder = root.CreateChild("Smoke");
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ParticleSystem ps = holder.AddComponent<ParticleSystem>();
        ps.PlayOnWake = false;
        ps.Looping = true;
        ps.Material = SmokeMaterial.Value;
        ps.EmissionRate = 25f;
        ps.MaxParticles = 90;
        ps.StartLifetime = new FloatRange(1.5f, 2.5f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.3f, 0.5f);
        ps.EndSizeScale = 3f;
        ps.StartColour = new Colour(0.25f, 0.25f, 0.25f, 0.7f);
        ps.ColourOverLifetime = ColourGradient.Between(new Colour(0.3f, 0.3f, 0.3f, 0.7f), new Colour(0.5f, 0.5f, 0.5f, 0f));
        ps.ConeAngle = 20f;
        ps.SimulationSpace = ParticleSpace.World;
    }

    private static Material Glow(Colour colour, string name)
    {
        Material m = Material.CreateLit(colour, 0f, 0f, name);
        m.BlendMode = MaterialBlendMode.Additive;
        m.SetColour(Material.EmissionColourProperty, colour);
        m.SetFloat(Material.EmissionProperty, 1f);
        return m;
    }
}
