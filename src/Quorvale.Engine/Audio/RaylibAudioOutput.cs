using Raylib_cs;

namespace Quorvale.Engine.Audio;

/// <summary>
/// The sound device through one raylib audio stream of 32-bit float stereo. Mixed blocks
/// are queued and handed to the stream whenever it has played a buffer; if the mix runs
/// ahead of the device the oldest blocks are dropped, so latency stays a few blocks.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int MaxQueuedBlocks = 6;

    private readonly Queue<float[]> _queue = new();
    private readonly Stack<float[]> _spare = new();
    private readonly int _blockFrames;
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int sampleRate, int blockFrames, bool ownsDevice)
    {
        _stream = stream;
        _blockFrames = blockFrames;
        _ownsDevice = ownsDevice;
        Description = $"sound device ({sampleRate} Hz stereo, {blockFrames}-frame blocks)";
    }

    public bool IsDevice => true;

    public string Description { get; }

    /// <summary>Opens the device and a stream on it; null when no device is ready.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate, int blockFrames)
    {
        bool opened = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            opened = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            if (opened)
            {
                Raylib.CloseAudioDevice();
            }
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate, blockFrames, opened);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed)
        {
            return;
        }
        float[] block = _spare.Count > 0 ? _spare.Pop() : new float[_blockFrames * 2];
        int n = Math.Min(block.Length, interleavedStereo.Length);
        interleavedStereo[..n].CopyTo(block);
        block.AsSpan(n).Clear();
        _queue.Enqueue(block);
        while (_queue.Count > MaxQueuedBlocks)
        {
            _spare.Push(_queue.Dequeue());
        }
        while (_queue.Count > 0 && Raylib.IsAudioStreamProcessed(_stream))
        {
            float[] next = _queue.Dequeue();
            fixed (float* p = next)
            {
                Raylib.UpdateAudioStream(_stream, p, _blockFrames);
            }
            _spare.Push(next);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
