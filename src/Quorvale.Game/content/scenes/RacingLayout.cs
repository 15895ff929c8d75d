/*
 * Builds the race set-up page and connects it to a LevelInfo component placed on the page itself.
 * Buttons call LevelInfo methods, while texts that change are created empty and stored in its
 * fields to be filled later. The purchase prompt, the cash message and the loading screen are
 * children of the canvas rather than of the page, so they cover the full canvas and do not depend
 * on the page being active. Build leaves the page and these three panels inactive and returns the
 * page for the menu to show.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The race set-up page of the menu (RACING, then DRIVE): the track's picture with its lock,
/// name between the track arrows, length and best lap; the race-type, lap, opponent and
/// difficulty steppers; the race button or the buy button with the price; the purchase
/// prompt, the not-enough-cash message and the loading screen. <see cref="LevelInfo"/> on
/// the page does the work.
/// </summary>
public static class RacingLayout
{
    public const string PageName = "Racing Panel";
    public const string NotEnoughCashText = "Not enough cash for this track yet.";

    /// <summary>
    /// Fits between a stepper's arrows: the left one ends at 370, the value runs from 380 to 740
    /// and the right one starts at 750. A wider value would run under the right arrow.
    /// </summary>
    private static readonly Vector2 StepperValue = new(360f, 80f);

    /// <summary>
    /// The pages inset applies to the set-up page alone. Throws ArgumentNullException when canvas
    /// or menu is null, before anything is created.
    /// </summary>
    public static SceneObject Build(Canvas canvas, MenuManager menu, UiPadding pages)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(menu);
        Image page = MenuUi.Screen(canvas, PageName, MenuUi.Page, pages);
        MenuUi.Title(page, "RACE SET-UP", 24f, 60f);
        // Added before the widgets because each one below is either stored in it or calls it.
        LevelInfo info = page.Object.AddComponent<LevelInfo>();
        info.menuTracks = RaceTracks.MenuTracks();

        // ---- the track ----
        Image card = MenuUi.Card(page, "Track Card", MenuUi.TopLeft, new Vector2(80f, 120f), new Vector2(800f, 760f));
        Image picture = UiFactory.Panel(card, "Track Image", Colour.White, new Vector2(720f, 450f), 10f);
        picture.RectTransform.Place(MenuUi.TopCentre, new Vector2(0f, 30f), new Vector2(720f, 450f));
        picture.RaycastTarget = false;
        info.trackImage = picture;
        // The padlock over the picture: shown (enabled) exactly while the track is locked.
        Image padlock = UiFactory.Panel(picture, "Locked", GarageLayout.LockColour, Vector2.Zero);
        padlock.Sprite = MenuSprites.Padlock;
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        // Insets of 230 at the sides and 100 above and below leave a 260 by 250 area in the middle
        // of the 720 by 450 picture; the icon keeps its proportions inside it. Resizing the
        // picture means adjusting these too.
        padlock.RectTransform.Stretch(new UiPadding(230f, 100f, 230f, 100f));
        info.locked = padlock;

        (info.prevArrow, _) = MenuUi.IconButton(card, "Previous Track", MenuSprites.ChevronLeft, MenuUi.TopLeft, new Vector2(40f, 500f), 90f, info.PreviousArrow, MenuUi.Primary);
        (info.nextArrow, _) = MenuUi.IconButton(card, "Next Track", MenuSprites.ChevronRight, MenuUi.TopRight, new Vector2(-40f, 500f), 90f, info.NextArrow, MenuUi.Primary);
        // The arrows take 40 to 130 and 670 to 760 of the 800-wide card, so this 520-wide name,
        // centred from 140 to 660, keeps 10 clear on both sides.
        info.trackName = MenuUi.Label(card, "Track Name", "", MenuUi.TopCentre, new Vector2(0f, 505f), new Vector2(520f, 80f), 50f, TextAnchor.MiddleCenter);
        info.trackName.Bold = true;
        info.trackLength = MenuUi.Label(card, "Track Length", "", MenuUi.TopLeft, new Vector2(60f, 620f), new Vector2(300f, 60f), 36f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        // The fixed caption ends at 510 and the time's box starts at 520, both aligned right, so
        // the time can change length without moving the caption.
        MenuUi.Label(card, "Best Caption", "BEST LAP", MenuUi.TopRight, new Vector2(-290f, 620f), new Vector2(200f, 60f), 30f, TextAnchor.MiddleRight, MenuUi.SoftText);
        info.bestTime = MenuUi.Label(card, "Best Time", "", MenuUi.TopRight, new Vector2(-60f, 620f), new Vector2(220f, 60f), 36f, TextAnchor.MiddleRight, MenuUi.Accent);

        // ---- the race ----
        Image setup = MenuUi.Card(page, "Race Card", MenuUi.TopRight, new Vector2(-80f, 120f), new Vector2(860f, 560f));
        (info.raceType, _, _) = Stepper(setup, "Race Type", "RACE TYPE", 40f, () => info.AdjustRaceType(-1), () => info.AdjustRaceType(1));
        (info.lapCount, info.lapPrevious, info.lapNext) = Stepper(setup, "Laps", "LAPS", 160f, () => info.AdjustLaps(-1), () => info.AdjustLaps(1));
        (info.aiCount, info.aIRacerPrevious, info.aIRacerNext) = Stepper(setup, "Opponents", "OPPONENTS", 280f, () => info.AdjustAiCount(-1), () => info.AdjustAiCount(1));
        (info.aiDifficulty, info.aiDifficulityPrevious, info.aiDifficulityNext) = Stepper(setup, "Difficulty", "DIFFICULTY", 400f, () => info.AdjustAiDifficulty(-1), () => info.AdjustAiDifficulty(1));

        // The race and buy buttons share one rectangle, so only one of them should be visible at a
        // time. Neither is hidden here; LevelInfo gets both references. Their lower edge, 720 +
        // 160 = 880, lines up with that of the track card, 120 + 760.
        info.raceButton = MenuUi.Button(page, "Race Button", "RACE", MenuUi.TopRight, new Vector2(-80f, 720f), new Vector2(860f, 160f), info.Play, MenuUi.Good);
        info.buyTrackButton = MenuUi.Button(page, "Buy Track Button", "", MenuUi.TopRight, new Vector2(-80f, 720f), new Vector2(860f, 160f), info.Buy, MenuUi.Accent);
        // The caption is aligned right and ends at the button's middle, and the price is aligned
        // left from 20 beyond it, so they read as one line. The dollar sign belongs to the fixed
        // caption, not to the price text.
        MenuUi.Label(info.buyTrackButton, "Caption", "BUY TRACK  $", MenuUi.Centre, new Vector2(-220f, 0f), new Vector2(440f, 100f), 52f, TextAnchor.MiddleRight).Bold = true;
        info.itemPrice = MenuUi.Label(info.buyTrackButton, "Price", "", MenuUi.Centre, new Vector2(170f, 0f), new Vector2(300f, 100f), 52f, TextAnchor.MiddleLeft);
        info.itemPrice.Bold = true;

        BuildPrompts(canvas, info);
        Image loading = MenuUi.Screen(canvas, "Race Loading", MenuUi.Backdrop);
        MenuUi.Title(loading, "LOADING...", 480f, 80f);
        info.loadingPanel = loading.Object;
        loading.Object.SetActive(false);

        page.Object.SetActive(false);
        return page.Object;
    }

    /// <summary>A row: caption, then a value between two arrow buttons; returns the value and the buttons.</summary>
    private static (Text Value, Button Previous, Button Next) Stepper(Component parent, string name, string caption, float y, Action previous, Action next)
    {
        // Rows are 90 high, and Build spaces them 120 apart.
        RectTransform row = UiFactory.Element(parent, name, new Vector2(800f, 90f));
        row.Place(MenuUi.TopLeft, new Vector2(30f, y), new Vector2(800f, 90f));
        MenuUi.Label(row, "Caption", caption, MenuUi.TopLeft, new Vector2(10f, 5f), new Vector2(260f, 80f), 34f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        (Button prev, _) = MenuUi.IconButton(row, "Previous", MenuSprites.ChevronLeft, MenuUi.TopLeft, new Vector2(290f, 5f), 80f, previous, MenuUi.Primary);
        Text value = MenuUi.Label(row, "Value", "", MenuUi.TopLeft, new Vector2(380f, 5f), StepperValue, 40f, TextAnchor.MiddleCenter);
        value.Bold = true;
        (Button nxt, _) = MenuUi.IconButton(row, "Next", MenuSprites.ChevronRight, MenuUi.TopLeft, new Vector2(750f, 5f), 80f, next, MenuUi.Primary);
        // A caller may drop the buttons, as the race-type row does; their arrows still work
        // because the actions were bound when they were made.
        return (value, prev, nxt);
    }

    /// <summary>
    /// Makes two dimmed overlays, each with a card, and hides both. The field promptPanelSuccess
    /// holds the question asked before buying, and promptPanelFail the message about too little
    /// cash.
    /// </summary>
    private static void BuildPrompts(Canvas canvas, LevelInfo info)
    {
        Image dim = MenuUi.Screen(canvas, "Track Purchase Prompt", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 460f), MenuUi.Page);
        MenuUi.Title(card, "Buy this track?", 50f, 60f);
        info.PurchaseMoenyText = MenuUi.Label(card, "Price", "", MenuUi.TopCentre, new Vector2(0f, 170f), new Vector2(800f, 80f), 60f, TextAnchor.MiddleCenter, MenuUi.Accent);
        info.PurchaseMoenyText.Bold = true;
        // Both answers go straight to LevelInfo, and nothing here closes the prompt, so
        // AcceptPrompt and DeclinePrompt have that job. The buttons are 320 wide at 190 either
        // side of the middle, which leaves 60 between them.
        MenuUi.Button(card, "Yes", "BUY", MenuUi.BottomCentre, new Vector2(-190f, -50f), new Vector2(320f, 100f), info.AcceptPrompt, MenuUi.Good);
        MenuUi.Button(card, "No", "NOT NOW", MenuUi.BottomCentre, new Vector2(190f, -50f), new Vector2(320f, 100f), info.DeclinePrompt, MenuUi.CardColour);
        info.promptPanelSuccess = dim.Object;
        dim.Object.SetActive(false);

        Image failDim = MenuUi.Screen(canvas, "Track Cash Message", MenuUi.Dim);
        Image failCard = MenuUi.Card(failDim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 400f), MenuUi.Page);
        MenuUi.Title(failCard, "Not enough cash", 50f, 60f);
        MenuUi.Label(failCard, "Text", NotEnoughCashText, MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(800f, 60f), 36f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Unlike the prompt's buttons, this one closes its own panel, so it also has to ask for
        // the click sound itself.
        MenuUi.Button(failCard, "Ok", "OK", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(320f, 100f), () =>
        {
            info.ButtonSFX();
            failDim.Object.SetActive(false);
        }, MenuUi.CardColour);
        info.promptPanelFail = failDim.Object;
        failDim.Object.SetActive(false);
    }
}
