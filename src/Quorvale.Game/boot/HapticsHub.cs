using Quorvale.Engine.Core;
using Quorvale.Game.Platform.Haptics;

namespace Quorvale.Game.Boot;

/// <summary>
/// The scene's single point for haptic feedback: it exposes the haptics component on
/// its own object through <see cref="Instance"/>. One hub per scene; the latest to
/// start is the instance. It plays nothing by itself: callers check "SettingVibration".
/// </summary>
public sealed class HapticsHub : Behaviour
{
    /// <summary>The haptics component on this object, taken when the hub starts.</summary>
    public HapticFeedback? NVM;

    /// <summary>The current scene's hub; null when there is none (or it was destroyed).</summary>
    public static HapticsHub? Instance => PerHost.Instance<HapticsHub>();

    protected override void OnStart()
    {
        PerHost.Claim(this);
        NVM = GetComponent<HapticFeedback>();
    }

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }
}
