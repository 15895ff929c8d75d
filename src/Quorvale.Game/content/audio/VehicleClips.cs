using Quorvale.Engine.Audio;

namespace Quorvale.Game.Content.Audio;

/// <summary>
/// The car sounds, synthesised in memory on first use and shared afterwards (clips never
/// change). The loops (engines, turbo, skid, boost) repeat without a seam, and the engine
/// loops are recorded at idle so a source raises them smoothly with its pitch: pitch 1 is
/// idle, pitch 2 to 3 is high revs.
/// </summary>
public static class VehicleClips
{
    private static readonly Lazy<AudioClip> LazyEngine = new(() => EngineLoop("Engine", 36f, new[] { 1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.12f, 0.08f }, 0.35f));
    private static readonly Lazy<AudioClip> LazySportEngine = new(() => EngineLoop("Sport Engine", 44f, new[] { 0.8f, 0.9f, 0.4f, 0.55f, 0.2f, 0.3f, 0.1f, 0.15f }, 0.5f));
    private static readonly Lazy<AudioClip> LazyTurbo = new(MakeTurboWhistle);
    private static readonly Lazy<AudioClip> LazyGear = new(GearClick);
    private static readonly Lazy<AudioClip[]> LazyCrashes = new(() => new[] { Crash("Crash 1", 1, 420f), Crash("Crash 2", 2, 650f), Crash("Crash 3", 3, 900f) });
    private static readonly Lazy<AudioClip> LazySkid = new(SkidSqueal);
    private static readonly Lazy<AudioClip> LazyBoost = new(BoostRush);

    /// <summary>A four-cylinder engine at idle, looping; raise the source's pitch with the revs.</summary>
    public static AudioClip Engine => LazyEngine.Value;

    /// <summary>A rougher, higher-idling engine for sports cars, looping.</summary>
    public static AudioClip SportEngine => LazySportEngine.Value;

    /// <summary>A turbo's whistle, looping; the vehicle sets its volume and pitch from the throttle.</summary>
    public static AudioClip TurboWhistle => LazyTurbo.Value;

    /// <summary>The clunk of a gear change.</summary>
    public static AudioClip GearShift => LazyGear.Value;

    /// <summary>Crash thuds, from a dull knock to a sharper bang; a crash picks one at random.</summary>
    public static IReadOnlyList<AudioClip> Crashes => LazyCrashes.Value;

    /// <summary>Tyre squeal, looping; its volume follows the slip.</summary>
    public static AudioClip Skid => LazySkid.Value;

    /// <summary>The rush of a nitro boost, looping.</summary>
    public static AudioClip Boost => LazyBoost.Value;

    // Harmonics of the firing frequency, pulsing at half of it (uneven cylinders) over a
    // low rumble of filtered noise.
    private static AudioClip EngineLoop(string name, float firing, float[] harmonics, float roughness)
    {
        float seconds = Synth.LoopLength(firing * 0.5f, 1f);
        var buffer = new SynthBuffer(seconds, loopable: true);
        buffer.Harmonics(0f, buffer.Duration, firing, harmonics, 0.5f, firing * 0.5f, roughness);
        buffer.Noise(0f, buffer.Duration, 0.08f, 300f, new Envelope(0f, 0f, 1f, 0f), seed: 11);
        return buffer.Normalize(0.8f).ToClip(name);
    }

    private static AudioClip MakeTurboWhistle()
    {
        float seconds = Synth.LoopLength(50f, 1f);
        var buffer = new SynthBuffer(seconds, loopable: true);
        buffer.Harmonics(0f, buffer.Duration, 2200f, new[] { 1f, 0.1f }, 0.4f, 50f, 0.15f);
        buffer.Noise(0f, buffer.Duration, 0.06f, 6000f, new Envelope(0f, 0f, 1f, 0f), seed: 21);
        return buffer.Normalize(0.6f).ToClip("Turbo");
    }

    private static AudioClip GearClick()
    {
        var buffer = new SynthBuffer(0.12f);
        buffer.Tone(0f, 0.05f, 900f, Waveform.Square, 0.35f, Envelope.Hit);
        buffer.Noise(0f, 0.04f, 0.4f, 5000f, Envelope.Hit, seed: 31);
        buffer.Tone(0.035f, 0.08f, 180f, Waveform.Sine, 0.5f, Envelope.Hit, 90f);
        return buffer.Normalize(0.8f).ToClip("Gear Shift");
    }

    private static AudioClip Crash(string name, int seed, float cutoff)
    {
        var buffer = new SynthBuffer(0.7f);
        buffer.Tone(0f, 0.35f, 95f, Waveform.Sine, 0.9f, new Envelope(0.001f, 0.3f, 0f, 0.05f), 40f);
        buffer.Noise(0f, 0.6f, 0.7f, cutoff, new Envelope(0.001f, 0.35f, 0.1f, 0.2f), seed);
        buffer.Noise(0.02f, 0.25f, 0.25f, 4000f, Envelope.Hit, seed + 100);
        return buffer.Normalize(0.95f).ToClip(name);
    }

    private static AudioClip SkidSqueal()
    {
        // A squeal wavering at 6 Hz: whole cycles of the waver fit the loop.
        float seconds = Synth.LoopLength(6f, 1f);
        var buffer = new SynthBuffer(seconds, loopable: true);
        buffer.Harmonics(0f, buffer.Duration, 1050f, new[] { 1f, 0.35f, 0.15f }, 0.35f, 6f, 0.4f);
        buffer.Noise(0f, buffer.Duration, 0.25f, 2500f, new Envelope(0f, 0f, 1f, 0f), seed: 41);
        return buffer.Normalize(0.7f).ToClip("Skid");
    }

    private static AudioClip BoostRush()
    {
        float seconds = Synth.LoopLength(30f, 1f);
        var buffer = new SynthBuffer(seconds, loopable: true);
        buffer.Noise(0f, buffer.Duration, 0.6f, 1800f, new Envelope(0f, 0f, 1f, 0f), seed: 51);
        buffer.Harmonics(0f, buffer.Duration, 60f, new[] { 0.6f, 0.3f }, 0.3f, 30f, 0.3f);
        return buffer.Normalize(0.7f).ToClip("Boost");
    }
}
