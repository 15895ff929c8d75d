using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Effects;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The particle effects of the demo vehicles: the spark and engine-smoke templates the
/// vehicle and damage components instantiate, and the exhaust and nitro flames fitted
/// to each car. Every effect starts stopped; its owner plays it. How each behaves comes
/// from the particle file (<see cref="ParticleTunings"/>).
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
        AddFlame(parent, name, localPosition, FlameMaterial.Value, ParticleTunings.ExhaustFlame);

    /// <summary>A nitro flame, bluer and longer than the exhaust's.</summary>
    public static ParticleSystem AddNitroFlame(SceneObject parent, string name, Vector3 localPosition) =>
        AddFlame(parent, name, localPosition, NitroMaterial.Value, ParticleTunings.NitroFlame);

    private static ParticleSystem AddFlame(SceneObject parent, string name, Vector3 localPosition, Material material, string tuning)
    {
        SceneObject holder = parent.CreateChild(name);
        holder.Transform.LocalPosition = localPosition;
        // Particles leave along the holder's +Z: turn it to face backwards.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ParticleSystem ps = holder.AddComponent<ParticleSystem>();
        ps.Material = material;
        return ParticleTunings.Tune(ps, tuning);
    }

    private static void AddSparks(SceneObject root)
    {
        ParticleSystem ps = root.AddComponent<ParticleSystem>();
        ps.Material = SparkMaterial.Value;
        ParticleTunings.Tune(ps, ParticleTunings.Sparks);
    }

    private static void AddSmoke(SceneObject root)
    {
        // The smoke rises from the bonnet: +Z of the holder points up.
        SceneObject holder = root.CreateChild("Smoke");
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ParticleSystem ps = holder.AddComponent<ParticleSystem>();
        ps.Material = SmokeMaterial.Value;
        ParticleTunings.Tune(ps, ParticleTunings.EngineSmoke);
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
