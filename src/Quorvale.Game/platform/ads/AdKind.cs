/*
 * Tells DesktopAdsService which slot to reload and AdPlaceholderView which wording to show.
 */
namespace Quorvale.Game.Platform.Ads;

public enum AdKind
{
    Interstitial,
    RewardedVideo,
}
