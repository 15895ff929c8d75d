/*
 * Builds the start-up screen once per scene, from back to front: backdrop, titles, loading bar,
 * then the consent panel that covers them. The work is only layout and wiring; the behaviour
 * belongs to the Splash component, whose methods become the button handlers and whose fields
 * receive the widgets it has to change. Splash therefore has to exist before the buttons, and its
 * fields are filled after the widgets are made. The ads component sits on an object of its own,
 * apart from the canvas.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Monetization;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The boot scene: the game's name over a loading bar, the consent panel on top of it
/// (shown until the player accepts), the <see cref="Splash"/> that drives both and the
/// ads start-up, which must run before anything asks for an ad.
/// </summary>
public static class BootScene
{
    public const string ConsentText =
        "Quorvale keeps your progress, cash and settings on this computer. " +
        "Please read our Privacy Policy and Terms of Use; by continuing you accept them.";

    public static void Build(Scene scene)
    {
        GameSettings settings = GameSettings.Default;
        Canvas canvas = UiFactory.Canvas(scene, "Boot Canvas");
        canvas.Navigable = true;
        MenuUi.Screen(canvas, "Background", MenuUi.Backdrop);
        Text name = MenuUi.Title(canvas, "QUORVALE", 300f, 150f);
        name.Colour = MenuUi.Accent;
        MenuUi.Title(canvas, "open-city driving", 470f, 48f).Colour = MenuUi.SoftText;

        // Loading bar and percentage.
        Image track = MenuUi.Card(canvas, "Loading Track", MenuUi.BottomCentre, new Vector2(0f, -160f), new Vector2(900f, 30f), MenuUi.CardColour);
        // The fill is stretched over the whole track and cut by FillAmount, so progress is a
        // fraction of the track's width: 0 shows nothing, and 0.5 would show 450 of its 900 units.
        Image fill = UiFactory.Panel(track, "Fill", MenuUi.Accent, Vector2.Zero, 14f);
        fill.RectTransform.Stretch();
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        Text progress = MenuUi.Label(canvas, "Progress", "", MenuUi.BottomCentre, new Vector2(0f, -210f), new Vector2(300f, 60f), 42f, TextAnchor.MiddleCenter);

        // Consent panel.
        Image policy = MenuUi.Screen(canvas, "Policy Panel", MenuUi.Dim);
        Image card = MenuUi.Card(policy, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(1160f, 680f), MenuUi.Page);
        MenuUi.Title(card, "Privacy and terms", 40f, 60f);
        Text body = MenuUi.Label(card, "Body", ConsentText, MenuUi.TopCentre, new Vector2(0f, 150f), new Vector2(1000f, 160f), 34f, TextAnchor.UpperCenter, MenuUi.SoftText);
        body.Wrap = true;

        // Created between the panel's texts and its buttons because the buttons below take this
        // instance's methods as their handlers.
        var splashObject = scene.CreateObject("Splash");
        Splash splash = splashObject.AddComponent<Splash>();
        splash.Links = settings.Links;
        MenuUi.Button(card, "Privacy Policy", "Privacy Policy", MenuUi.TopCentre, new Vector2(-250f, 310f), new Vector2(420f, 80f), splash.PrivacyPolicy, MenuUi.CardColour);
        MenuUi.Button(card, "Terms Of Use", "Terms of Use", MenuUi.TopCentre, new Vector2(250f, 310f), new Vector2(420f, 80f), splash.TermOfUse, MenuUi.CardColour);

        Button proceed = MenuUi.Button(card, "Continue", "CONTINUE", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(460f, 100f), splash.Continue, MenuUi.Good);
        // Starts locked; the agree box further down passes this button to IAgree, so it must be
        // created before that box's handler captures it.
        proceed.Interactable = false;
        // Over the dimmed button while it cannot be pressed, so a press there says why.
        Image blocker = UiFactory.Panel(card, "Continue Blocker", Colour.Clear, new Vector2(460f, 100f));
        // Same anchor, offset and size as the Continue button, so the invisible blocker covers it
        // exactly; move or resize both together.
        blocker.RectTransform.Place(MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(460f, 100f));
        blocker.Object.AddComponent<Button>().OnClick.Add(splash.ContinueRefused);
        splash.continueBlocker = blocker.Object;
        Button box = MenuUi.Button(card, "Agree Box", "", MenuUi.TopCentre, new Vector2(-230f, 425f), new Vector2(68f, 68f), () => splash.IAgree(proceed), new Colour(0.94f, 0.95f, 0.97f));
        Image tickMark = UiFactory.Panel(box, "Tick", MenuUi.Primary, Vector2.Zero);
        tickMark.Sprite = MenuSprites.Tick;
        // The tick lies over the agree box, so it must not take presses, or a click on the tick
        // would miss the box that toggles it. The padding of 6 leaves a 56 unit tick in the 68
        // unit box.
        tickMark.RaycastTarget = false;
        tickMark.RectTransform.Stretch(UiPadding.All(6f));
        SceneObject tick = tickMark.Object;
        tick.SetActive(false);
        MenuUi.Label(card, "Agree Label", "I have read and agree", MenuUi.TopCentre, new Vector2(60f, 425f), new Vector2(440f, 68f), 36f, TextAnchor.MiddleLeft);

        splash.PolicyPanel = policy.Object;
        splash.tickObj = tick;
        splash.progressText = progress;
        splash.FillBar = fill;
        policy.Object.SetActive(false); // the splash decides when it wakes

        scene.CreateObject("Ads").AddComponent<AdsIntialize>();
    }
}
