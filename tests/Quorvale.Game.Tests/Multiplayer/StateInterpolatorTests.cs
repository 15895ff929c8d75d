using System.Numerics;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;

namespace Quorvale.Game.Tests.Multiplayer;

public sealed class StateInterpolatorTests
{
    private static CarNetworkState At(float x) =>
        new(new Vector3(x, 0f, 0f), Quaternion.Identity, new Vector3(10f, 0f, 0f), Vector3.Zero, default, 1, IndicatorMode.Off);

    [Fact]
    public void States_play_back_late_and_smoothly_then_extrapolate_briefly_and_stop()
    {
        var states = new StateInterpolator();
        // A car at 10 m/s sending 20 states a second; they arrive 30 ms later, one of them lost.
        for (int i = 0; i <= 10; i++)
        {
            if (i != 6)
            {
                states.Push(i * 0.05, (uint)i + 1, At(i * 0.5f), localTime: 100.0 + (i * 0.05) + 0.03);
            }
        }
        // Play-back runs the delay behind the newest state's moment: halfway between the states of 0.35 s and 0.4 s.
        Assert.True(states.TrySample(100.03 + 0.375 + StateInterpolator.Delay, out CarNetworkState mid));
        Assert.Equal(3.75f, mid.Position.X, 3);
        // Across the lost state the path stays straight.
        Assert.True(states.TrySample(100.03 + 0.3 + StateInterpolator.Delay, out CarNetworkState gap));
        Assert.Equal(3f, gap.Position.X, 3);
        // Past the newest (0.5 s, x = 5) it runs on along the velocity, for a short while only.
        Assert.True(states.TrySample(100.03 + 0.6 + StateInterpolator.Delay, out CarNetworkState ahead));
        Assert.Equal(6f, ahead.Position.X, 3);
        Assert.False(states.TrySample(100.03 + 0.5 + StateInterpolator.MaxExtrapolation + 0.05 + StateInterpolator.Delay, out _));
        // The sender's clock falls a second behind (a long frame there): its next state is shown, not dropped as stale.
        states.Push(0.55, 12, At(5.5f), localTime: 100.03 + 1.55);
        Assert.True(states.TrySample(100.03 + 1.55 + StateInterpolator.Delay, out CarNetworkState after));
        Assert.Equal(5.5f, after.Position.X, 3);
        // An old or repeated state changes nothing.
        states.Push(0.2, 3, At(99f), 101.6);
        Assert.True(states.TrySample(100.03 + 1.55 + StateInterpolator.Delay, out CarNetworkState same));
        Assert.Equal(5.5f, same.Position.X, 3);
    }
}
