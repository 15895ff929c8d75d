using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Effects;

/// <summary>
/// How every particle effect of the game behaves (rates, lives, speeds, sizes, colours),
/// by name. They live in content/data/particles.json next to the executable, where a
/// designer tunes them and restarts; a copy is built into the game, so a missing or
/// broken file still leaves every effect working, with a logged warning saying which
/// file was not used and why. A file is broken when it is not JSON, names a field no
/// effect has, gives a value no effect could use, or leaves out an effect the game builds.
/// </summary>
public sealed class ParticleTunings
{
    public const string RelativePath = "content/data/particles.json";
    private const string EmbeddedName = "Quorvale.Game.particles.json";

    // The effects the game builds, each by the name the file gives it under.
    public const string ExhaustFlame = "exhaustFlame";
    public const string NitroFlame = "nitroFlame";
    public const string Sparks = "sparks";
    public const string EngineSmoke = "engineSmoke";
    public const string WheelSmoke = "wheelSmoke";
    public const string WheelSlipSmoke = "wheelSlipSmoke";
    public const string DemoTyreSmoke = "demoTyreSmoke";
    public const string DemoDirtSpray = "demoDirtSpray";
    public const string ShowcaseTyreSmoke = "showcaseTyreSmoke";
    public const string ShowcaseSparks = "showcaseSparks";

    /// <summary>Every effect the file must tune.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        ExhaustFlame, NitroFlame, Sparks, EngineSmoke, WheelSmoke, WheelSlipSmoke,
        DemoTyreSmoke, DemoDirtSpray, ShowcaseTyreSmoke, ShowcaseSparks,
    };

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        // A misspelt field would otherwise be dropped without a word and its effect keep the default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new FloatRangeJsonConverter(),
            new ColourJsonConverter(),
            new JsonStringEnumConverter<ParticleSpace>(allowIntegerValues: false),
        },
    };

    private static ParticleTunings? _default;

    public Dictionary<string, ParticleTuning> Systems { get; set; } = new();

    /// <summary>The tunings of this run: the file next to the executable, or the built-in copy.</summary>
    public static ParticleTunings Default => _default ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>The tuning of the effect named <paramref name="name"/> (one of <see cref="Names"/>).</summary>
    public ParticleTuning this[string name] =>
        Systems.TryGetValue(name, out ParticleTuning? tuning) ? tuning : throw new KeyNotFoundException($"no particle system \"{name}\" is tuned");

    /// <summary>Sets this run's tuning of the effect named <paramref name="name"/> on a system and returns the system.</summary>
    public static ParticleSystem Tune(ParticleSystem system, string name)
    {
        Default[name].ApplyTo(system);
        return system;
    }

    /// <summary>Reads a particle file; falls back to the built-in copy (with a warning) when it is missing or broken.</summary>
    public static ParticleTunings Load(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            if (length > Settings.GameSettings.MaxFileBytes)
            {
                throw new InvalidDataException($"it is {length} bytes, more than the {Settings.GameSettings.MaxFileBytes} a tuning file may have");
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"Particle file {path} not used ({ex.Message}); using the built-in particle tunings.");
            return BuiltIn();
        }
    }

    public static ParticleTunings Parse(string json)
    {
        ParticleTunings tunings = JsonSerializer.Deserialize<ParticleTunings>(json, Json) ?? throw new InvalidDataException("the particle file is empty");
        if (tunings.Systems is null)
        {
            throw new InvalidDataException("\"systems\" is null");
        }
        foreach (string name in Names)
        {
            if (!tunings.Systems.TryGetValue(name, out ParticleTuning? tuning) || tuning is null)
            {
                throw new InvalidDataException($"the particle file does not tune \"{name}\"");
            }
            tuning.Validate(name);
        }
        return tunings;
    }

    /// <summary>The copy built into the game.</summary>
    public static ParticleTunings BuiltIn()
    {
        using Stream stream = typeof(ParticleTunings).Assembly.GetManifestResourceStream(EmbeddedName)
            ?? throw new InvalidOperationException("the built-in particle tunings are missing from the game assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
