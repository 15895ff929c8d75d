/*
 * Checks how particle tunings are read from JSON and how they reach a particle system. Test files
 * are made by editing the parsed tree of the shipped file in one place and writing the result to a
 * temporary path, so that the rest of the content stays good and the outcome can be put down to
 * that one edit. A good file must load silently and apply its values, while a broken or missing
 * one must give the built-in tunings and one warning that names the path. Each load runs under its
 * own log capture, which has to be open beforehand.
 */
using System.Text.Json.Nodes;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Effects;

namespace Quorvale.Game.Tests.Content;

public class ParticleTuningsTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, ParticleTunings.RelativePath);

    /// <summary>The shipped file with one change made to its JSON tree.</summary>
    private static string Shipped(Action<JsonObject> change)
    {
        // Comments are skipped because the parser rejects them by default, and the text written
        // back no longer has them. The change receives the "systems" object and not the root, so
        // callers index it by effect name. The file is parsed anew on each call, so one row's edit
        // cannot leak into another.
        JsonObject root = JsonNode.Parse(File.ReadAllText(ShippedPath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        change(root["systems"]!.AsObject());
        return root.ToJsonString();
    }

    private static string TempFile(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-particles-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content);
        return path;
    }

    // The file next to the executable is the one read: a value changed in it reaches a
    // particle system, the values it leaves out keep the system's defaults, and nothing is logged.
    [Fact]
    public void A_good_file_is_read_and_its_values_reach_the_particle_system()
    {
        // This capture is closed before the edited file is loaded, which keeps the two loads'
        // warnings apart.
        using (LogCapture shippedLog = Log.Capture())
        {
            ParticleTunings shipped = ParticleTunings.Load(ShippedPath);
            Assert.All(ParticleTunings.Names, name => Assert.True(shipped.Systems.ContainsKey(name), name));
            Assert.Empty(shippedLog.Messages(LogLevel.Warning));
        }

        string path = TempFile(Shipped(systems =>
        {
            // Three fields are set to values the assertions below can recognise, and maxParticles
            // is removed to show what a field left out does.
            JsonObject sparks = systems[ParticleTunings.Sparks]!.AsObject();
            sparks["emissionRate"] = 5;
            sparks["startSize"] = 0.25;
            sparks["startColour"] = new JsonArray(0.1, 0.2, 0.3, 0.4);
            sparks.Remove("maxParticles");
        }));
        try
        {
            using LogCapture log = Log.Capture();
            ParticleTunings tunings = ParticleTunings.Load(path);
            using var host = new HeadlessHost();
            ParticleSystem ps = host.CreateObject("sparks").AddComponent<ParticleSystem>();
            // Read before ApplyTo, because afterwards there would be no untouched value to compare
            // the left-out maxParticles with.
            int defaultMax = ps.MaxParticles;
            tunings[ParticleTunings.Sparks].ApplyTo(ps);

            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.Equal(5f, ps.EmissionRate);
            // The file gave the single number 0.25, which stands for a range whose two ends are
            // equal.
            Assert.Equal(new FloatRange(0.25f, 0.25f), ps.StartSize);
            Assert.Equal(new Colour(0.1f, 0.2f, 0.3f, 0.4f), ps.StartColour);
            Assert.Equal(defaultMax, ps.MaxParticles);
            Assert.False(ps.PlayOnWake);
            // The edit did not touch the lifetime, so this range comes from the shipped file and
            // has to be changed here when that file is retuned. The same goes for the colour key
            // below.
            Assert.Equal(new FloatRange(0.15f, 0.35f), ps.StartLifetime);
            // The last key sits at the end of the particle's life with an alpha of 0, so a spark
            // has faded out completely by then.
            Assert.Equal((1f, new Colour(1f, 0.3f, 0.05f, 0f)), ps.ColourOverLifetime!.Keys[^1]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The first three rows replace the whole text; the others spoil one entry of the shipped file.
    /// They cover wrong types, wrong counts, reversed ranges, unknown names and values beyond a
    /// sensible size, and a new limit in the loader needs its row here.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        // Columns: what is wrong, the file's text.
        { "not JSON", "not json" },
        { "empty", "null" },
        { "systems null", "{ \"systems\": null }" },
        { "a misspelt field", Shipped(s => s[ParticleTunings.Sparks]!["emisionRate"] = 5) },
        { "a number as text", Shipped(s => s[ParticleTunings.Sparks]!["emissionRate"] = "180") },
        { "an effect left out", Shipped(s => s.Remove(ParticleTunings.EngineSmoke)) },
        { "a colour of two numbers", Shipped(s => s[ParticleTunings.Sparks]!["startColour"] = new JsonArray(1, 0.5)) },
        { "a colour in bytes", Shipped(s => s[ParticleTunings.Sparks]!["startColour"] = new JsonArray(255, 128, 0)) },
        { "a range upside down", Shipped(s => s[ParticleTunings.Sparks]!["startLifetime"] = new JsonArray(0.35, 0.15)) },
        { "a range of three numbers", Shipped(s => s[ParticleTunings.Sparks]!["startSize"] = new JsonArray(0.1, 0.2, 0.3)) },
        { "a negative rate", Shipped(s => s[ParticleTunings.Sparks]!["emissionRate"] = -1) },
        { "an unknown space", Shipped(s => s[ParticleTunings.Sparks]!["simulationSpace"] = "Orbit") },
        { "a gradient without keys", Shipped(s => s[ParticleTunings.Sparks]!["colourOverLifetime"] = new JsonArray()) },
        // Regression: these passed, and a busy effect then spawned millions of particles a frame.
        { "a rate with extra digits", Shipped(s => s[ParticleTunings.Sparks]!["emissionRate"] = 18_000_000) },
        { "a particle cap with extra digits", Shipped(s => s[ParticleTunings.Sparks]!["maxParticles"] = 2_000_000_000) },
        { "a lifetime of hours", Shipped(s => s[ParticleTunings.Sparks]!["startLifetime"] = new JsonArray(1, 36_000)) },
        { "a huge gravity", Shipped(s => s[ParticleTunings.Sparks]!["gravityModifier"] = -1e30) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_falls_back_to_the_built_in_tunings_with_a_warning(string fault, string content)
    {
        string path = TempFile(content);
        try
        {
            using LogCapture log = Log.Capture();
            ParticleTunings tunings = ParticleTunings.Load(path);

            ParticleTuning builtIn = ParticleTunings.BuiltIn()[ParticleTunings.Sparks];
            // In the row with a negative rate, a value let through from the file would show up
            // here as -1 instead of the built-in rate.
            Assert.Equal(builtIn.EmissionRate, tunings[ParticleTunings.Sparks].EmissionRate);
            Assert.Equal(builtIn.StartColour, tunings[ParticleTunings.Sparks].StartColour);
            // This matters most for the row without EngineSmoke: the name must be present even
            // though the file has no entry for it.
            Assert.All(ParticleTunings.Names, name => Assert.True(tunings.Systems.ContainsKey(name), $"{fault}: {name}"));
            string warning = Assert.Single(log.Messages(LogLevel.Warning));
            // The warning has to carry the full path, so that whoever edited the file can tell
            // which copy was refused.
            Assert.Contains(path, warning);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_built_in_tunings_with_a_warning()
    {
        // The path is made up and never written to, so the load meets a file that does not exist.
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-particles-{Guid.NewGuid():N}.json");
        using LogCapture log = Log.Capture();
        ParticleTunings tunings = ParticleTunings.Load(path);
        Assert.Equal(ParticleTunings.BuiltIn()[ParticleTunings.ExhaustFlame].StartSize, tunings[ParticleTunings.ExhaustFlame].StartSize);
        Assert.Contains(path, Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
