namespace Quorvale.Engine.Audio;

/// <summary>
/// Keeps every mixed sample (tests and tools read what would have been heard).
/// Grows without bound, so it is not for a running game.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<float> _samples = new();

    public bool IsDevice => false;

    public string Description => "recording";

    /// <summary>Stereo sample frames recorded.</summary>
    public int FrameCount => _samples.Count / 2;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (float s in interleavedStereo)
        {
            _samples.Add(s);
        }
    }

    /// <summary>All samples, interleaved left, right.</summary>
    public float[] Interleaved() => _samples.ToArray();

    /// <summary>One channel (0 left, 1 right), optionally from a frame on.</summary>
    public float[] Channel(int channel, int fromFrame = 0)
    {
        if (channel is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(channel));
        }
        int frames = Math.Max(0, FrameCount - fromFrame);
        var result = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            result[i] = _samples[((fromFrame + i) * 2) + channel];
        }
        return result;
    }

    public void Clear() => _samples.Clear();

    public void Dispose()
    {
    }
}
