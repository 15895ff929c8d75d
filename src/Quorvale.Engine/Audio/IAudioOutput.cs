namespace Quorvale.Engine.Audio;

/// <summary>
/// Where the mixer's blocks go: the sound device, or a sink when there is none.
/// Blocks are interleaved stereo float samples at the mixer's sample rate, written on
/// the frame thread in the order they were mixed.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when the samples reach a real device.</summary>
    bool IsDevice { get; }

    string Description { get; }

    void Write(ReadOnlySpan<float> interleavedStereo);
}
