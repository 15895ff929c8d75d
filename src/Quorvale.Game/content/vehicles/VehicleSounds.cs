using System.Collections.Concurrent;
using Quorvale.Engine.Audio;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The synthesised clips of the demo vehicles: an engine loop per engine note, the turbo
/// whistle, the gear-change click, the nitro roar and three crash thuds. Clips are made
/// once per process and shared; the sources pitch them at run time.
/// </summary>
public static class VehicleSounds
{
    private static readonly ConcurrentDictionary<int, AudioClip> Engines = new();
    private static readonly Lazy<AudioClip> TurboClip = new(MakeTurbo);
    private static readonly Lazy<AudioClip> GearClip = new(() => Synth.Click("Gear Shift", 900f, 0.05f, 0.7f));
    private static readonly Lazy<AudioClip> BoostClip = new(MakeBoost);
    private static readonly Lazy<AudioClip[]> CrashClips = new(() => new[]
    {
        Synth.NoiseBurst("Crash 1", 0.45f, 900f, 0.9f, seed: 11),
        Synth.NoiseBurst("Crash 2", 0.6f, 1400f, 0.9f, seed: 23),
        Synth.NoiseBurst("Crash 3", 0.35f, 2400f, 0.8f, seed: 37),
    });

    /// <summary>An engine loop at a base note in hertz (rounded to whole hertz, so cars with the same note share it).</summary>
    public static AudioClip Engine(float frequency)
    {
        int key = Math.Clamp((int)MathF.Round(frequency), 15, 400);
        return Engines.GetOrAdd(key, f =>
            // Strong low harmonics with a firing pulse read as an engine rather than a tone.
            Synth.HarmonicLoop("Engine " + f, f, new[] { 1f, 0.7f, 0.5f, 0.35f, 0.2f, 0.12f }, approxSeconds: 1f, volume: 0.5f, pulseDepth: 0.35f));
    }

    public static AudioClip Turbo => TurboClip.Value;

    public static AudioClip GearShift => GearClip.Value;

    public static AudioClip Boost => BoostClip.Value;

    public static IReadOnlyList<AudioClip> Crashes => CrashClips.Value;

    private static AudioClip MakeTurbo()
    {
        float seconds = Synth.LoopLength(1200f, 1f);
        return new SynthBuffer(seconds, loopable: true)
            .Tone(0f, seconds, 1200f, Waveform.Sine, 0.25f, new Envelope(0f, 0f, 1f, 0f))
            .Tone(0f, seconds, 2400f, Waveform.Sine, 0.08f, new Envelope(0f, 0f, 1f, 0f))
            .ToClip("Turbo Whistle");
    }

    private static AudioClip MakeBoost()
    {
        // Noise does not loop seamlessly on its own; a flat envelope and a low cutoff keep the seam inaudible.
        return new SynthBuffer(1.5f, loopable: true)
            .Noise(0f, 1.5f, 0.6f, 700f, new Envelope(0f, 0f, 1f, 0f), seed: 5)
            .Harmonics(0f, 1.5f, 40f, new[] { 1f, 0.5f }, 0.25f)
            .ToClip("Nitro");
    }
}
