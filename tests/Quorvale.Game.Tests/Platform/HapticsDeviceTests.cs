/*
 * Checks that haptic patterns are logged on the host's device whether or not a gamepad is
 * connected, and that the log is bounded. HapticsDevice.For returns the device tied to a host, so
 * the component and the test see the same record.
 */
using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.Haptics;

namespace Quorvale.Game.Tests.Platform;

public sealed class HapticsDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class CountingRumble : IRumble
    {
        public List<float> Strengths { get; } = new();

        public void Rumble(float leftMotor, float rightMotor, float seconds) => Strengths.Add(leftMotor);
    }

    [Fact]
    public void Every_pattern_is_recorded_and_rumbles_only_with_a_gamepad()
    {
        var rumble = new CountingRumble();
        HapticsDevice.For(_host).Rumble = rumble;
        var feedback = _host.CreateObject("hub").AddComponent<HapticFeedback>();

        feedback.LightImpact();
        // The first impact was played with no gamepad, so it is recorded without a rumble. The
        // step lets the host pick up the new gamepad before the warning.
        _host.Script.SetGamepad(default);
        _host.Step();
        feedback.Warning();

        Assert.Equal(new[] { HapticKind.LightImpact, HapticKind.Warning }, HapticsDevice.For(_host).Record.Select(e => e.Kind));
        Assert.Single(rumble.Strengths);
    }

    [Fact]
    public void The_record_keeps_only_the_latest_events()
    {
        HapticsDevice device = HapticsDevice.For(_host);
        // The ten Selection events come first and are exactly the surplus, so only MediumImpact
        // may remain.
        for (int i = 0; i < HapticsDevice.RecordLimit + 10; i++)
        {
            device.Play(i < 10 ? HapticKind.Selection : HapticKind.MediumImpact);
        }
        Assert.Equal(HapticsDevice.RecordLimit, device.Record.Count);
        Assert.All(device.Record, e => Assert.Equal(HapticKind.MediumImpact, e.Kind));
    }
}
