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

    /// <summary>The device output for a mixer, or a <see cref="NullAudioOutput"/> with one warning.</summary>
    public static IAudioOutput OpenFor(AudioMixer mixer) =>
        Open(mixer.SampleRate, mixer.BlockFrames, (rate, block) =>
        {
            // The native library reports every device detail at info level; warnings are enough.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return RaylibAudioOutput.TryOpen(rate, block);
        });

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
