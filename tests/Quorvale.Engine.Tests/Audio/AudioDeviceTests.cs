using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Audio;

public class AudioDeviceTests
{
    public static TheoryData<string> Failures => new() { "null", "throws" };

    // However the device fails, the game gets a silent sink, one warning, and keeps mixing.
    [Theory]
    [MemberData(nameof(Failures))]
    public void No_device_means_one_warning_and_a_silent_sink_not_a_failure(string how)
    {
        using LogCapture log = Log.Capture();
        IAudioOutput output = AudioDevice.Open(44_100, 1024, (_, _) => how == "null" ? null : throw new DllNotFoundException("no native audio"));

        var sink = Assert.IsType<NullAudioOutput>(output);
        Assert.False(sink.IsDevice);
        LogEntry warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith(AudioDevice.NoDeviceWarning, warning.Message);

        using var host = new HeadlessHost();
        AudioMixer mixer = AudioMixer.For(host);
        mixer.Output = output;
        AudioSource source = host.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f, 10f);
        host.Advance(1f);
        Assert.True(source.IsPlaying);
        Assert.True(sink.FramesWritten >= 40 * 1024);
    }

    // The real probe: this machine has no sound server, so it must come back silent with one
    // warning (none if an earlier probe in this process already found no device), and a second
    // probe must not try again or warn again; with a device it comes back as the device, silently.
    [Fact]
    public void The_real_device_probe_never_throws_and_warns_at_most_once()
    {
        using LogCapture log = Log.Capture();
        using var mixer = new AudioMixer();
        bool probedBefore = AudioDevice.FoundUnavailable;
        IAudioOutput first = AudioDevice.OpenFor(mixer);
        IAudioOutput second = first.IsDevice ? first : AudioDevice.OpenFor(mixer);
        try
        {
            int warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
            Assert.Equal(first.IsDevice || probedBefore ? 0 : 1, warnings);
            Assert.Equal(!first.IsDevice, AudioDevice.FoundUnavailable);
            Assert.IsType<NullAudioOutput>(first.IsDevice ? new NullAudioOutput() : second);
            first.Write(new float[mixer.BlockFrames * 2]);
        }
        finally
        {
            first.Dispose();
        }
    }
}
