namespace Quorvale.Engine.Audio;

/// <summary>
/// A mono canvas for building clips in memory: tones, sweeps, harmonic stacks, filtered
/// noise and bells are added at times into it, then it becomes an <see cref="AudioClip"/>.
/// A loopable buffer wraps whatever runs past its end back to its start, so a sound
/// that loops has no seam (engine loops, music).
/// </summary>
public sealed class SynthBuffer
{
    private const float TwoPi = MathF.PI * 2f;

    private readonly float[] _samples;

    public SynthBuffer(float seconds, int sampleRate = Synth.SampleRate, bool loopable = false)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clip lasts more than 0 and at most 600 seconds");
        }
        SampleRate = sampleRate;
        Loopable = loopable;
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public bool Loopable { get; }

    public int Length => _samples.Length;

    public float Duration => (float)_samples.Length / SampleRate;

    public Span<float> Samples => _samples;

    /// <summary>A note of one waveform, optionally gliding to <paramref name="endFrequency"/>.</summary>
    public SynthBuffer Tone(float start, float duration, float frequency, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, float? endFrequency = null)
    {
        Envelope env = envelope ?? Envelope.Beep;
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        float f1 = endFrequency ?? frequency;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float f = frequency + ((f1 - frequency) * (t / duration));
            double inc = f / SampleRate;
            Add(first + i, Oscillator(wave, (float)phase, (float)inc) * volume * env.Level(t, duration));
            phase += inc;
            phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>
    /// A stack of harmonics of <paramref name="fundamental"/> (amplitudes[0] is the fundamental,
    /// [1] the second harmonic...), with an optional tremolo at <paramref name="pulseHz"/> of depth
    /// 0..1. For a seamless loop choose a fundamental and length with whole cycles (see
    /// <see cref="Synth.LoopLength"/>).
    /// </summary>
    public SynthBuffer Harmonics(float start, float duration, float fundamental, ReadOnlySpan<float> amplitudes, float volume = 0.5f, float pulseHz = 0f, float pulseDepth = 0f, Envelope? envelope = null)
    {
        Envelope env = envelope ?? new Envelope(0f, 0f, 1f, 0f);
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        float[] amps = amplitudes.ToArray();
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float s = 0f;
            for (int h = 0; h < amps.Length; h++)
            {
                s += amps[h] * MathF.Sin(TwoPi * fundamental * (h + 1) * t);
            }
            float pulse = pulseDepth > 0f ? 1f - (pulseDepth * 0.5f * (1f + MathF.Sin(TwoPi * pulseHz * t))) : 1f;
            Add(first + i, s * volume * pulse * env.Level(t, duration));
        }
        return this;
    }

    /// <summary>White noise through a one-pole low-pass at <paramref name="cutoffHz"/>, seeded so clips repeat exactly.</summary>
    public SynthBuffer Noise(float start, float duration, float volume = 0.5f, float cutoffHz = 4000f, Envelope? envelope = null, int seed = 1)
    {
        Envelope env = envelope ?? Envelope.Hit;
        var random = new Random(seed);
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        float a = 1f - MathF.Exp(-TwoPi * Math.Clamp(cutoffHz, 10f, SampleRate * 0.45f) / SampleRate);
        float y = 0f;
        // A one-pole filter loses level as the cutoff falls; make it up so volume means the same at any cutoff.
        float makeUp = MathF.Min(8f, MathF.Sqrt(2f / a));
        for (int i = 0; i < count; i++)
        {
            float white = (float)((random.NextDouble() * 2.0) - 1.0);
            y += a * (white - y);
            Add(first + i, y * makeUp * volume * env.Level((float)i / SampleRate, duration));
        }
        return this;
    }

    /// <summary>A bell: inharmonic partials that die away, higher ones faster.</summary>
    public SynthBuffer Bell(float start, float duration, float frequency, float volume = 0.4f)
    {
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 2.01f, 2.76f, 4.07f, 5.4f };
        ReadOnlySpan<float> levels = stackalloc float[] { 1f, 0.55f, 0.35f, 0.2f, 0.12f };
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float s = 0f;
            for (int p = 0; p < ratios.Length; p++)
            {
                s += levels[p] * MathF.Exp(-t * (3f + (p * 2.5f)) / duration) * MathF.Sin(TwoPi * frequency * ratios[p] * t);
            }
            float attack = MathF.Min(1f, t / 0.002f);
            float tail = MathF.Min(1f, (duration - t) / 0.01f);
            Add(first + i, s * volume * 0.45f * attack * tail);
        }
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in _samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < _samples.Length; i++)
            {
                _samples[i] *= k;
            }
        }
        return this;
    }

    /// <summary>The buffer as a mono clip (copied; the buffer can be reused). Samples are clamped to -1..1.</summary>
    public AudioClip ToClip(string name)
    {
        var copy = new float[_samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = Math.Clamp(_samples[i], -1f, 1f);
        }
        return AudioClip.FromMono(name, copy, SampleRate);
    }

    private void Add(int index, float value)
    {
        if (Loopable)
        {
            index %= _samples.Length;
            if (index < 0)
            {
                index += _samples.Length;
            }
        }
        else if ((uint)index >= (uint)_samples.Length)
        {
            return;
        }
        _samples[index] += value;
    }

    private static float Oscillator(Waveform wave, float phase, float inc)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(TwoPi * phase);
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs(phase - 0.5f));
            case Waveform.Saw:
                return (2f * phase) - 1f - PolyBlep(phase, inc);
            default:
                float sq = phase < 0.5f ? 1f : -1f;
                sq += PolyBlep(phase, inc);
                float shifted = phase + 0.5f;
                sq -= PolyBlep(shifted - MathF.Floor(shifted), inc);
                return sq;
        }
    }

    // Smooths the jump of a saw or square over one sample either side, which removes most aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }
        return 0f;
    }
}
