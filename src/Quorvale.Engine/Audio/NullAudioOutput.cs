namespace Quorvale.Engine.Audio;

/// <summary>Discards the mix (no sound device, or a headless host); counts what it was given.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsDevice => false;

    public string Description => "no output (silent)";

    /// <summary>Stereo sample frames written so far.</summary>
    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo) => FramesWritten += interleavedStereo.Length / 2;

    public void Dispose()
    {
    }
}
