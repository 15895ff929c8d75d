using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Game.Monetization;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The commercial-break panel's animation: each time the panel opens, three countdown
/// calls one second apart (game time, like the break's own last second), then the ad.
/// </summary>
public sealed class AdBreakTimeline : Behaviour
{
    public AdBreak? adBreak;

    protected override void OnEnabled() => StartRoutine(Play());

    private IEnumerator Play()
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.Seconds(1f);
            adBreak?.ChnageTime();
        }
        adBreak?.ShowAd();
    }
}
