using Quorvale.Engine.Core;
using Raylib_cs;

namespace Quorvale.Engine.Audio;

/// <summary>
/// Opens the sound output for a desktop game. Without a device (no sound server, no
/// card, a failing native library) it logs one warning and returns a silent sink: the
/// game never fails for lack of sound.
/// </summary>
public static class AudioDevice
{
    public const string NoDeviceWarning = "No audio output device is available; the game runs without sound.";

    private static readonly object ProbeLock = new();
    private static bool _unavailable;

    /// <summary>True once the device was found missing in this process (it is not tried again).</summary>
    internal static bool FoundUnavailable
    {
        get
        {
            lock (ProbeLock)
            {
                return _unavailable;
            }
        }
    }

    /// <summary>
    /// The device output for a mixer, or a <see cref="NullAudioOutput"/>. A machine without a
    /// device does not grow one while the game runs, so after the first failure (and its one
    /// warning) later hosts in the process get the silent sink at once: probing again costs
    /// time, repeats the warning, and the sound libraries' failed starts are not safe to repeat.
    /// </summary>
    public static IAudioOutput OpenFor(AudioMixer mixer)
    {
        lock (ProbeLock)
        {
            if (_unavailable)
            {
                return new NullAudioOutput();
            }
            IAudioOutput output = Open(mixer.SampleRate, mixer.BlockFrames, (rate, block) =>
            {
                // The native library reports every device detail at info level; warnings are enough.
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                return RaylibAudioOutput.TryOpen(rate, block);
            });
            _unavailable = !output.IsDevice;
            return output;
        }
    }

    /// <summary>Opens through <paramref name="openDevice"/>, which returns null (or throws) when there is no device.</summary>
    public static IAudioOutput Open(int sampleRate, int blockFrames, Func<int, int, IAudioOutput?> openDevice)
    {
        IAudioOutput? device = null;
        string? reason = null;
        try
        {
            device = openDevice(sampleRate, blockFrames);
        }
        catch (Exception ex)
        {
            // Whatever the native side throws (missing library, bad driver) means the same: no sound.
            reason = ex.Message;
        }
        if (device != null)
        {
            Log.Info($"audio output: {device.Description}");
            return device;
        }
        Log.Warning(reason == null ? NoDeviceWarning : $"{NoDeviceWarning} ({reason})");
        return new NullAudioOutput();
    }
}
