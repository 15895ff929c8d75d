using System.Collections;
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.Ads;

namespace Quorvale.Game.Monetization;

/// <summary>
/// The gameplay scene's commercial break: a 3-second countdown driven by the panel's
/// animation (<see cref="ChnageTime"/> once a second, then <see cref="ShowAd"/>),
/// a backdrop for the last second, an interstitial, and the panel closes whether or
/// not an ad was shown. Each activation restarts the countdown at 3.
/// </summary>
public sealed class AdBreak : Behaviour
{
    public SceneObject? BGFill;

    /// <summary>The break panel itself; hidden after the ad request.</summary>
    public SceneObject? commercialAdObj;

    public Text? timeText;

    /// <summary>Seconds left in the countdown.</summary>
    public int time;

    protected override void OnEnabled()
    {
        time = 3;
        ShowTime();
        BGFill?.SetActive(false);
    }

    public void ChnageTime()
    {
        time--;
        ShowTime();
    }

    public void ShowAd() => StartRoutine(ShowAdRoutine());

    private IEnumerator ShowAdRoutine()
    {
        BGFill?.SetActive(true);
        yield return Wait.Seconds(1f);
        Host.GetSystem<IAdsService>()?.ShowInterstitial();
        commercialAdObj?.SetActive(false);
    }

    private void ShowTime()
    {
        if (timeText != null)
        {
            timeText.Value = time.ToString(CultureInfo.InvariantCulture);
        }
    }
}
