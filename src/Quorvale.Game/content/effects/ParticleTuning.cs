/*
 * Carries the optional settings of one particle effect from the JSON file to a ParticleSystem.
 * ParticleTunings.Parse deserialises the object and calls Validate for each effect the game needs,
 * and Tune later calls ApplyTo on a system. Null means the file left a value out, so Validate
 * passes over it and ApplyTo leaves the system alone. ApplyTo checks no values itself, so Validate
 * has to come first. One InvalidDataException from Validate makes ParticleTunings.Load drop the
 * whole file for the built-in copy.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Effects;

/// <summary>
/// One particle effect's values as the particle file gives them. A value left out keeps
/// the particle system's own default; the material and where the emitter points stay with
/// the code that builds the effect.
/// </summary>
public sealed class ParticleTuning
{
    public const float MaxEmissionRate = 10_000f;
    public const int MaxParticleCount = 10_000;
    public const float MaxLifetimeSeconds = 60f;
    public const float MaxSpeed = 1_000f;
    /// <summary>
    /// One cap for four fields: startSize, endSizeScale, drag and the magnitude of gravityModifier.
    /// Changing it moves all of them.
    /// </summary>
    public const float MaxScale = 100f;

    /// <summary>
    /// Nullable so that an explicit false still overrides the system, while a missing value does
    /// not.
    /// </summary>
    public bool? PlayOnWake { get; set; }

    public bool? Looping { get; set; }

    public float? EmissionRate { get; set; }

    public int? MaxParticles { get; set; }

    public FloatRange? StartLifetime { get; set; }

    public FloatRange? StartSpeed { get; set; }

    public FloatRange? StartSize { get; set; }

    public float? EndSizeScale { get; set; }

    public Colour? StartColour { get; set; }

    public List<ParticleColourKey>? ColourOverLifetime { get; set; }

    public float? ConeAngle { get; set; }

    public float? GravityModifier { get; set; }

    public float? Drag { get; set; }

    public ParticleSpace? SimulationSpace { get; set; }

    /// <summary>Sets the values this tuning gives on a system; the others keep what the system has.</summary>
    public void ApplyTo(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (PlayOnWake is { } playOnWake)
        {
            system.PlayOnWake = playOnWake;
        }
        if (Looping is { } looping)
        {
            system.Looping = looping;
        }
        if (EmissionRate is { } rate)
        {
            system.EmissionRate = rate;
        }
        if (MaxParticles is { } max)
        {
            system.MaxParticles = max;
        }
        if (StartLifetime is { } lifetime)
        {
            system.StartLifetime = lifetime;
        }
        if (StartSpeed is { } speed)
        {
            system.StartSpeed = speed;
        }
        if (StartSize is { } size)
        {
            system.StartSize = size;
        }
        if (EndSizeScale is { } endSize)
        {
            system.EndSizeScale = endSize;
        }
        if (StartColour is { } colour)
        {
            system.StartColour = colour;
        }
        if (ColourOverLifetime is { } keys)
        {
            // The keys go over in list order with no sorting. Each call builds its own gradient
            // from copied pairs.
            system.ColourOverLifetime = new ColourGradient(keys.Select(k => (k.Time, k.Colour)).ToArray());
        }
        if (ConeAngle is { } cone)
        {
            system.ConeAngle = cone;
        }
        if (GravityModifier is { } gravity)
        {
            system.GravityModifier = gravity;
        }
        if (Drag is { } drag)
        {
            system.Drag = drag;
        }
        if (SimulationSpace is { } space)
        {
            system.SimulationSpace = space;
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming the system and the field for a value no effect could use.</summary>
    internal void Validate(string name)
    {
        // The upper limits are far above any effect's need; past them a typo (an extra
        // digit or three) would spawn millions of particles a frame and stall the game.
        NotNegative(name, "emissionRate", EmissionRate, MaxEmissionRate);
        // The int? widens to float? here; whole numbers up to the limit of 10,000 are exact in a
        // float, so no count near it is misjudged.
        NotNegative(name, "maxParticles", MaxParticles, MaxParticleCount);
        NotNegative(name, "endSizeScale", EndSizeScale, MaxScale);
        NotNegative(name, "coneAngle", ConeAngle, 180f);
        NotNegative(name, "drag", Drag, MaxScale);
        // Gravity may be negative, so its magnitude is tested: -100 passes and -101 fails. The
        // negated <= also catches NaN, for which <= is false.
        if (GravityModifier is { } gravity && !(Math.Abs(gravity) <= MaxScale))
        {
            throw Fault(name, "gravityModifier", $"{gravity} is outside -{MaxScale} to {MaxScale}");
        }
        Range(name, "startLifetime", StartLifetime, fromZero: true, MaxLifetimeSeconds);
        // A negative speed sends particles backwards out of the cone, which is allowed.
        Range(name, "startSpeed", StartSpeed, fromZero: false, MaxSpeed);
        Range(name, "startSize", StartSize, fromZero: true, MaxScale);
        if (StartColour is { } colour)
        {
            Channels(name, "startColour", colour);
        }
        if (ColourOverLifetime is { } keys)
        {
            // An empty list differs from a missing one: null leaves the system's gradient alone,
            // while an empty list would have ApplyTo build a gradient with no keys.
            if (keys.Count == 0)
            {
                throw Fault(name, "colourOverLifetime", "needs at least one key");
            }
            foreach (ParticleColourKey key in keys)
            {
                // JSON can put null in the list even though the element type is not nullable.
                if (key is null)
                {
                    throw Fault(name, "colourOverLifetime", "has an empty key");
                }
                if (!(key.Time >= 0f && key.Time <= 1f))
                {
                    throw Fault(name, "colourOverLifetime", $"key time {key.Time} is outside 0..1");
                }
                Channels(name, "colourOverLifetime", key.Colour);
            }
        }
        if (SimulationSpace is { } space && !Enum.IsDefined(space))
        {
            throw Fault(name, "simulationSpace", $"{space} is not a simulation space");
        }
    }

    private static void NotNegative(string name, string field, float? value, float max)
    {
        if (value is { } v && !(v >= 0f && float.IsFinite(v)))
        {
            throw Fault(name, field, $"{v} is not a finite value of 0 or more");
        }
        // A null value passes both tests: the pattern above does not match it, and > with null is
        // false. The maximum itself is allowed.
        if (value > max)
        {
            throw Fault(name, field, $"{value} is above the most an effect may have, {max}");
        }
    }

    private static void Range(string name, string field, FloatRange? range, bool fromZero, float max)
    {
        if (range is not { } r)
        {
            return;
        }
        // Equal ends are fine and give a constant. NaN or infinity at either end fails here,
        // before the later tests compare it.
        if (!(float.IsFinite(r.Min) && float.IsFinite(r.Max) && r.Min <= r.Max))
        {
            throw Fault(name, field, $"[{r.Min}, {r.Max}] is not a range from lowest to highest");
        }
        if (fromZero && r.Min < 0f)
        {
            throw Fault(name, field, $"{r.Min} is below 0");
        }
        // The end farther from zero decides, so a startSpeed of [-1200, 5] fails on 1200 against
        // the limit of 1000, though its highest is only 5.
        if (Math.Max(Math.Abs(r.Min), Math.Abs(r.Max)) > max)
        {
            throw Fault(name, field, $"[{r.Min}, {r.Max}] goes past the most an effect may have, {max}");
        }
    }

    private static void Channels(string name, string field, Colour c)
    {
        foreach (float channel in new[] { c.R, c.G, c.B, c.A })
        {
            if (!(channel >= 0f && channel <= 1f))
            {
                throw Fault(name, field, $"channel {channel} is outside 0..1");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw at each call site shows the
    /// compiler that the path ends there.
    /// </summary>
    private static InvalidDataException Fault(string name, string field, string problem) =>
        new($"particle system \"{name}\", {field}: {problem}");
}
