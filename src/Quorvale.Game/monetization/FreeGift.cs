using Quorvale.Engine.UI;

namespace Quorvale.Game.Monetization;

/// <summary>One gift row of the more-options panel; <see cref="GiftName"/> is also its profile key, 1 once paid.</summary>
public sealed class FreeGift
{
    public string GiftName = "";
    public Image? icon;
    public Text? rewardText;
    public string link = "";
}
