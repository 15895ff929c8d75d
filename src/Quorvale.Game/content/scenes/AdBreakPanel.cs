using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Monetization;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The gameplay scene's commercial-break panel, for its scene builder: a banner with the
/// countdown, the backdrop for the last second, the <see cref="AdBreak"/> and its timeline.
/// It is built inactive; the gameplay controller opens it.
/// </summary>
public static class AdBreakPanel
{
    public static AdBreak Build(Component parent)
    {
        Image panel = MenuUi.Screen(parent, "Commercial Break", Colour.Clear);
        panel.RaycastTarget = false;
        Image backdrop = MenuUi.Screen(panel, "BG Fill", MenuUi.Backdrop);
        Image banner = MenuUi.Card(panel, "Banner", MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(760f, 150f), MenuUi.Page);
        MenuUi.Label(banner, "Text", "Commercial break in", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(520f, 80f), 44f);
        Text time = MenuUi.Label(banner, "Time", "3", new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(120f, 110f), 90f, TextAnchor.MiddleCenter, MenuUi.Accent);
        AdBreak adBreak = panel.Object.AddComponent<AdBreak>();
        adBreak.BGFill = backdrop.Object;
        adBreak.commercialAdObj = panel.Object;
        adBreak.timeText = time;
        panel.Object.AddComponent<AdBreakTimeline>().adBreak = adBreak;
        panel.Object.SetActive(false);
        return adBreak;
    }
}
