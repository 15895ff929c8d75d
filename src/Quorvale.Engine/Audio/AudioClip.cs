namespace Quorvale.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM, -1..1, mono or stereo (interleaved L, R),
/// at its own sample rate; the mixer resamples it to the output rate. Clips are
/// immutable once made, so one clip can be shared by any number of sources and hosts.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    private readonly float[] _samples;

    /// <summary>Makes a clip from interleaved samples; the array is copied.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
        : this(name, samples.ToArray(), channels, sampleRate)
    {
    }

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        }
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sample rate must be {MinSampleRate}..{MaxSampleRate}");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            // A NaN in one clip would poison the whole mix for as long as it plays.
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"sample {i} of clip '{name}' is not a finite number", nameof(samples));
            }
        }
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>A mono clip that takes ownership of <paramref name="samples"/> (no copy; do not change it afterwards).</summary>
    public static AudioClip FromMono(string name, float[] samples, int sampleRate) => new(name, samples, 1, sampleRate);

    /// <summary>A stereo clip from interleaved samples, taking ownership of the array.</summary>
    public static AudioClip FromStereo(string name, float[] interleaved, int sampleRate) => new(name, interleaved, 2, sampleRate);

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
