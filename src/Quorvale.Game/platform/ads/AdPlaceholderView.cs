using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.Ads;

/// <summary>
/// Draws the desktop ad service's placeholder: a full-screen panel over everything
/// (it takes every click under it) with the kind of ad, its countdown and a close
/// button. It lives among the objects that survive scene loads while the ad runs, and
/// goes away when the service closes the ad.
/// </summary>
public sealed class AdPlaceholderView
{
    public const int SortOrder = 10_000;
    public const string ObjectName = "Ad Placeholder";

    private readonly Host _host;
    private readonly DesktopAdsService _ads;
    private SceneObject? _root;
    private Text? _countdown;

    public AdPlaceholderView(Host host, DesktopAdsService ads)
    {
        _host = host;
        _ads = ads;
        ads.AdOpened += Show;
        ads.AdClosed += (_, _) => Hide();
    }

    private void Show(ShowingAd ad)
    {
        Hide();
        SceneObject root = _host.Scenes.Survivors.CreateObject(ObjectName);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.Navigable = true;
        canvas.SortOrder = SortOrder;
        Image backdrop = UiFactory.Panel(canvas, "Backdrop", new Colour(0.02f, 0.02f, 0.04f, 0.97f), Vector2.Zero);
        backdrop.RectTransform.Stretch();
        bool rewarded = ad.Kind == AdKind.RewardedVideo;
        Text title = UiFactory.Label(backdrop, "Title", rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT", 72f, TextAnchor.MiddleCenter, new Colour(0.96f, 0.62f, 0.1f), new Vector2(1400f, 110f));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(1400f, 110f));
        Text note = UiFactory.Label(backdrop, "Note", rewarded ? "Watch to the end to earn the reward; closing now (Esc) gives nothing." : "An ad would play here. Esc closes it.", 40f, TextAnchor.MiddleCenter, Colour.White, new Vector2(1400f, 60f));
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1400f, 60f));
        _countdown = UiFactory.Label(backdrop, "Countdown", "", 140f, TextAnchor.MiddleCenter, Colour.White, new Vector2(400f, 180f));
        _countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(400f, 180f));
        Button close = UiFactory.Button(backdrop, "Close", "CLOSE", new Vector2(220f, 90f), _ads.CloseAd, new Colour(0.35f, 0.37f, 0.42f));
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(220f, 90f));
        root.AddComponent<Ticker>().View = this;
        _root = root;
        Update();
    }

    private void Update()
    {
        if (_countdown != null && _ads.Current != null)
        {
            _countdown.Value = _ads.Current.CountdownSeconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Hide()
    {
        if (_root != null)
        {
            SceneObject.Destroy(_root);
            _root = null;
            _countdown = null;
        }
    }

    /// <summary>Refreshes the countdown each frame while the placeholder is up.</summary>
    private sealed class Ticker : Behaviour
    {
        public AdPlaceholderView? View;

        protected override void OnFrame()
        {
            // Escape closes the ad like its close button: a rewarded video closed early pays nothing.
            if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
            {
                View?._ads.CloseAd();
                return;
            }
            View?.Update();
        }
    }
}
