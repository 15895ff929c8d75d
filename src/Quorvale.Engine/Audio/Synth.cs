namespace Quorvale.Engine.Audio;

/// <summary>
/// Ready-made synthesised clips for the common kinds of game sound, built on
/// <see cref="SynthBuffer"/>. Everything is deterministic (noise is seeded), so the same
/// call always makes the same clip.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44_100;

    /// <summary>A plain note.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f) =>
        new SynthBuffer(seconds).Tone(0f, seconds, frequency, wave, volume).ToClip(name);

    /// <summary>A glide from one pitch to another (upgrade sweeps, whooshes).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f) =>
        new SynthBuffer(seconds).Tone(0f, seconds, fromHz, wave, volume, Envelope.Beep, toHz).ToClip(name);

    /// <summary>A short tick: a few milliseconds of a high square with noise, for buttons and gear changes.</summary>
    public static AudioClip Click(string name, float frequency = 1800f, float seconds = 0.03f, float volume = 0.6f) =>
        new SynthBuffer(seconds)
            .Tone(0f, seconds, frequency, Waveform.Square, volume * 0.5f, Envelope.Hit)
            .Noise(0f, seconds, volume * 0.5f, 6000f, Envelope.Hit, seed: 7)
            .ToClip(name);

    /// <summary>A burst of filtered noise that dies away (crashes, thuds, skids when long).</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float cutoffHz = 1500f, float volume = 0.8f, int seed = 1) =>
        new SynthBuffer(seconds).Noise(0f, seconds, volume, cutoffHz, new Envelope(0.002f, seconds * 0.6f, 0.1f, seconds * 0.35f), seed).ToClip(name);

    /// <summary>Bells struck one after another (chimes, coins, jingles).</summary>
    public static AudioClip Chime(string name, ReadOnlySpan<float> frequencies, float noteSeconds = 0.12f, float ringSeconds = 0.6f, float volume = 0.5f)
    {
        var buffer = new SynthBuffer((noteSeconds * Math.Max(0, frequencies.Length - 1)) + ringSeconds);
        for (int i = 0; i < frequencies.Length; i++)
        {
            buffer.Bell(i * noteSeconds, ringSeconds, frequencies[i], volume);
        }
        return buffer.ToClip(name);
    }

    /// <summary>
    /// A seamlessly looping stack of harmonics: the length is rounded to whole cycles of
    /// half the fundamental, so even the sub-harmonic of the pulse meets itself at the seam.
    /// </summary>
    public static AudioClip HarmonicLoop(string name, float fundamental, ReadOnlySpan<float> amplitudes, float approxSeconds = 1f, float volume = 0.5f, float pulseDepth = 0f)
    {
        float seconds = LoopLength(fundamental * 0.5f, approxSeconds);
        var buffer = new SynthBuffer(seconds, SampleRate, loopable: true);
        buffer.Harmonics(0f, buffer.Duration, fundamental, amplitudes, volume, fundamental * 0.5f, pulseDepth);
        return buffer.ToClip(name);
    }

    /// <summary>
    /// The length nearest to <paramref name="approxSeconds"/> that holds a whole number of cycles
    /// of <paramref name="frequency"/> and a whole number of samples (to within one sample).
    /// </summary>
    public static float LoopLength(float frequency, float approxSeconds, int sampleRate = SampleRate)
    {
        float cycles = MathF.Max(1f, MathF.Round(approxSeconds * frequency));
        int samples = (int)MathF.Round(cycles / frequency * sampleRate);
        return (float)samples / sampleRate;
    }

    /// <summary>Frequency of a note by semitones from A4 (440 Hz): 0 = A4, 3 = C5, -9 = C4.</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
