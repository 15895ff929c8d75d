/*
 * Builds the flat interface of the garage in code and wires it to the two objects that run it. The
 * three public builders each take the canvas, the MenuManager and the VehicleGarage, create a
 * hidden page or pair of dialogs, and store the texts, fills and objects that change later in
 * fields of those two. The initial texts and captions are therefore mostly blanks or placeholders.
 * Clicks run back into the garage or menu methods given as handlers. StatRow, Arrow and
 * UpgradeCard build the repeated pieces, returning the parts a caller has to keep.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The garage's screens over the 3D stage: the browsing screen (car name, stats card, lock
/// card with the price and the video unlock, arrows to the previous and next car, the buy
/// button and the way on), the upgrade screen's three dials, and the two questions the
/// garage asks (buy this car? not enough cash). The middle of each screen is left clear so
/// the car on the turntable shows through. Canvas units of the 1920x1080 reference.
/// </summary>
public static class GarageLayout
{
    public static readonly Colour CardTint = new(0.08f, 0.1f, 0.15f, 0.82f);
    /// <summary>
    /// The track tint serves both the stat bars and the upgrade dials, so changing it affects the
    /// two screens together.
    /// </summary>
    public static readonly Colour BarTrack = new(1f, 1f, 1f, 0.12f);
    public static readonly Colour LockColour = new(0.78f, 0.2f, 0.2f, 0.9f);

    /// <summary>
    /// Anchor y runs from the top, so the bottom is 1 and an element is lifted off the bottom edge
    /// by a negative y offset.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    private static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// <summary>The browsing screen; returns the page (the menu's garage panel).</summary>
    public static Image BuildGarage(Canvas canvas, MenuManager menu, VehicleGarage garage, UiPadding pages)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(garage);
        Image page = MenuUi.Screen(canvas, "Garage Panel", Colour.Clear, pages);
        // The page covers the screen but is clear and takes no pointer hits, so its empty middle
        // does not catch clicks or drags meant for the stage behind it.
        page.RaycastTarget = false;
        // The title starts blank and is kept by the garage, which knows the name of the car on
        // show.
        garage.CarNameText = MenuUi.Title(page, "", 24f, 64f);

        // Stats, top left.
        Image stats = MenuUi.Card(page, "Stats", MenuUi.TopLeft, new Vector2(40f, 40f), new Vector2(520f, 300f), CardTint);
        (garage.SpeedText, garage.SpeedFill) = StatRow(stats, "Speed", "TOP SPEED", 30f);
        (garage.HandlingText, garage.HandlingFill) = StatRow(stats, "Handling", "HANDLING", 120f);
        (garage.BreakText, garage.BreakFill) = StatRow(stats, "Braking", "BRAKING", 210f);

        // The lock card, top right: price and the video unlock.
        Image lockCard = MenuUi.Card(page, "Lock", MenuUi.TopRight, new Vector2(-40f, 40f), new Vector2(460f, 300f), CardTint);
        // The image is created with zero size because Place sets its real rectangle below. The
        // other sprite images here follow the same pattern.
        Image padlock = UiFactory.Panel(lockCard, "Padlock", LockColour, Vector2.Zero);
        padlock.Sprite = MenuSprites.Padlock;
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(MenuUi.TopLeft, new Vector2(24f, 20f), new Vector2(70f, 70f));
        MenuUi.Label(lockCard, "Locked", "LOCKED", MenuUi.TopLeft, new Vector2(110f, 20f), new Vector2(320f, 70f), 44f, TextAnchor.MiddleLeft).Bold = true;
        // The lock card's 300 units are used up tightly: padlock row 20 to 90, price 104 to 176,
        // video button 188 to 280. A taller price row would run into the button.
        Image price = MenuUi.Card(lockCard, "Price", MenuUi.TopCentre, new Vector2(0f, 104f), new Vector2(412f, 72f), new Colour(0f, 0f, 0f, 0.35f));
        MenuUi.Label(price, "Symbol", "$", MiddleLeft, new Vector2(20f, 0f), new Vector2(40f, 60f), 40f, TextAnchor.MiddleLeft, MenuUi.Accent);
        garage.localMoneyText = MenuUi.Label(price, "Amount", "", MiddleRight, new Vector2(-20f, 0f), new Vector2(320f, 60f), 40f, TextAnchor.MiddleRight);
        // The button's own caption is empty because its content is three separate children: a play
        // icon, a fixed word, and a count that the garage rewrites.
        Button video = MenuUi.Button(lockCard, "Watch Video", "", MenuUi.BottomCentre, new Vector2(0f, -20f), new Vector2(412f, 92f), garage.CarRVCountRewardedAd, MenuUi.Good);
        Image play = UiFactory.Panel(video, "Play", Colour.White, Vector2.Zero);
        play.Sprite = MenuSprites.Play;
        play.RaycastTarget = false;
        play.RectTransform.Place(MiddleLeft, new Vector2(24f, 0f), new Vector2(56f, 56f));
        MenuUi.Label(video, "Caption", "UNLOCK", MiddleLeft, new Vector2(96f, 0f), new Vector2(190f, 70f), 36f, TextAnchor.MiddleLeft).Bold = true;
        garage.AddCountText = MenuUi.Label(video, "Count", "0/0", MiddleRight, new Vector2(-24f, 0f), new Vector2(120f, 70f), 40f, TextAnchor.MiddleRight);
        // The whole card and the price row inside it are stored separately, so the price can be
        // hidden while the rest of the lock card stays up.
        garage.lockObj = lockCard.Object;
        garage.localMoneyObj = price.Object;

        // Browsing arrows at the sides of the turntable.
        Arrow(page, "Previous", MenuSprites.ChevronLeft, MiddleLeft, new Vector2(40f, 40f), () => garage.ChooseVehicle(false));
        // The flag gives the direction: true steps to the next car, false to the previous one.
        Arrow(page, "Next", MenuSprites.ChevronRight, MiddleRight, new Vector2(-40f, 40f), () => garage.ChooseVehicle(true));

        // One button serves for both buying and selecting. It starts with the buy caption and
        // colour and without a click handler; the garage receives the button and its text to set
        // them for the car on show.
        Button action = MenuUi.Button(page, "Buy Select", VehicleGarage.BuyCaption, MenuUi.BottomCentre, new Vector2(0f, -200f), new Vector2(440f, 100f), null, VehicleGarage.BuyColour);
        garage.buySelectAction = action;
        // The caption is a child text that MenuUi.Button creates, so it is looked up rather than
        // returned. The next line relies on finding it and would throw on null.
        garage.buySelectText = action.Object.GetComponentInChildren<Text>();
        garage.buySelectText!.Bold = true;

        // Buttons 380 wide, placed 440 apart, leave gaps of 60. The row reaches 60 + 110 = 170
        // above the page's bottom, 30 short of the buy button, which starts at 200.
        var size = new Vector2(380f, 110f);
        Button upgrade = MenuUi.Button(page, "Upgrade", "UPGRADE", MenuUi.BottomCentre, new Vector2(-440f, -60f), size, menu.UpgradeVehicle, MenuUi.CardColour);
        Button customize = MenuUi.Button(page, "Customize", "CUSTOMIZE", MenuUi.BottomCentre, new Vector2(0f, -60f), size, menu.CustomizeVehicle, MenuUi.CardColour);
        Button drive = MenuUi.Button(page, "Drive", "DRIVE", MenuUi.BottomCentre, new Vector2(440f, -60f), size, menu.Drive, MenuUi.Good);
        // The row centres what it shows: with DRIVE hidden, the other two close up in the middle.
        RowCentring row = page.Object.AddComponent<RowCentring>();
        // The items are listed from left to right, the same order as their x offsets.
        row.Items.AddRange(new[] { upgrade.RectTransform, customize.RectTransform, drive.RectTransform });
        // The menu gets the button's object, not the Button, because what it switches is whether
        // the button is there at all.
        menu._DriveBtn = drive.Object;
        menu._GaragePanel = page.Object;
        page.Object.SetActive(false);
        return page;
    }

    /// <summary>The upgrade screen: engine, tyre grip and suspension dials along the bottom.</summary>
    public static Image BuildUpgrade(Canvas canvas, MenuManager menu, VehicleGarage garage, UiPadding pages)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(garage);
        Image page = MenuUi.Screen(canvas, "Upgrade Panel", Colour.Clear, pages);
        page.RaycastTarget = false;
        // The cards below are 500 wide and centred at -560, 0 and 560, which leaves 60 between
        // them. Each assignment stores one card's four parts in the matching garage fields.
        MenuUi.Title(page, "UPGRADE", 24f, 64f);
        (garage.EnginEffect, garage.EnginFillCircle, garage.EnginUpgradeLevelText, garage.EnginPriceText) =
            UpgradeCard(page, "Engine", "ENGINE", -560f, garage.UpgradeEngin);
        (garage.TyreEffect, garage.TyreFillCircle, garage.TyreUpgradeLevelText, garage.TyrePriceText) =
            UpgradeCard(page, "Tyre Grip", "TYRE GRIP", 0f, garage.UpgradeTireGrip);
        (garage.SuspensionEffect, garage.SuspensionFillCircle, garage.SuspensionUpgradeLevelText, garage.SuspensionPriceText) =
            UpgradeCard(page, "Suspension", "SUSPENSION", 560f, garage.UpgradeSuspension);
        // The page is stored with the menu, which switches between pages; the changing parts on it
        // belong to the garage.
        menu._UpgradePanel = page.Object;
        page.Object.SetActive(false);
        return page;
    }

    /// <summary>The purchase question and the lack-of-cash alert, drawn over every page.</summary>
    public static void BuildQuestions(Canvas canvas, MenuManager menu, VehicleGarage garage)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(garage);
        // Both answers go to the garage, which holds this panel's object and so can close it.
        // Nothing in the buttons themselves hides the panel.
        Image confirm = MenuUi.Screen(canvas, "Car Purchase Panel", MenuUi.Dim);
        Image card = MenuUi.Card(confirm, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 460f), MenuUi.Page);
        MenuUi.Title(card, "Buy this car?", 50f, 60f);
        Image cash = MenuUi.Card(card, "Local Money", MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(520f, 90f), MenuUi.CardColour);
        MenuUi.Label(cash, "Symbol", "$", MiddleLeft, new Vector2(30f, 0f), new Vector2(60f, 80f), 52f, TextAnchor.MiddleLeft, MenuUi.Accent);
        garage.carPurchasePanelLocalMoenyText = MenuUi.Label(cash, "Amount", "", MiddleRight, new Vector2(-30f, 0f), new Vector2(420f, 80f), 52f, TextAnchor.MiddleRight);
        // The second currency is never charged for a car; its line stays hidden.
        Image premium = MenuUi.Card(card, "Premium Money", MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(520f, 90f), MenuUi.CardColour);
        // This card lies at the same place and size as the cash card, so only one of the two may
        // be active at a time.
        premium.Object.SetActive(false);
        MenuUi.Button(card, "Yes", "BUY", MenuUi.BottomCentre, new Vector2(-190f, -50f), new Vector2(320f, 100f), garage.BuyVehicle, MenuUi.Good);
        MenuUi.Button(card, "No", "CANCEL", MenuUi.BottomCentre, new Vector2(190f, -50f), new Vector2(320f, 100f), garage.CancelPurchase, MenuUi.CardColour);
        garage.carPurchasePanel = confirm.Object;
        garage.carPurchasePanelLocalMoney = cash.Object;
        garage.carPurchasePanelPremiumMoney = premium.Object;
        confirm.Object.SetActive(false);

        Image lack = MenuUi.Screen(canvas, "Money Lack Alert", MenuUi.Dim);
        Image box = MenuUi.Card(lack, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 420f), MenuUi.Page);
        MenuUi.Title(box, "Not enough cash", 50f, 60f);
        MenuUi.Label(box, "Text", "Win levels and races, or watch a video, to earn more.", MenuUi.TopCentre, new Vector2(0f, 170f), new Vector2(820f, 60f), 34f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        MenuUi.Button(box, "Ok", "OK", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(320f, 100f), () =>
        {
            // The alert asks nothing, so OK closes it here without going through the garage. The
            // lambda captures the local panel, the same object that is stored in moneyLackAlert.
            lack.Object.SetActive(false);
            menu.Click();
        }, MenuUi.Primary);
        garage.moneyLackAlert = lack.Object;
        lack.Object.SetActive(false);
    }

    /// <summary>
    /// Builds one labelled bar and returns the two parts that change: the number and the fill. Rows
    /// are 80 high and the caller spaces them 90 apart, so three rows starting at 30 end at 290 in
    /// the 300-unit card.
    /// </summary>
    private static (Text Value, Image Fill) StatRow(Image card, string name, string label, float y)
    {
        RectTransform row = UiFactory.Element(card, name, new Vector2(470f, 80f));
        row.Place(MenuUi.TopCentre, new Vector2(0f, y), new Vector2(470f, 80f));
        MenuUi.Label(row, "Label", label, MenuUi.TopLeft, Vector2.Zero, new Vector2(300f, 44f), 32f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        Text value = MenuUi.Label(row, "Value", "", MenuUi.TopRight, Vector2.Zero, new Vector2(170f, 44f), 34f, TextAnchor.MiddleRight);
        value.Bold = true;
        Image track = UiFactory.Panel(row, "Track", BarTrack, Vector2.Zero, 8f);
        track.RaycastTarget = false;
        track.RectTransform.Place(BottomLeft, new Vector2(0f, -8f), new Vector2(470f, 18f));
        Image fill = UiFactory.Panel(track, "Fill", MenuUi.Accent, Vector2.Zero, 8f);
        fill.RaycastTarget = false;
        // The fill covers the whole track and shows its share through the horizontal fill method,
        // so a new value changes the fill amount and not the rectangle.
        fill.RectTransform.Stretch();
        fill.FillMethod = ImageFillMethod.Horizontal;
        return (value, fill);
    }

    private static void Arrow(Image page, string name, UiSprite sprite, Vector2 anchor, Vector2 position, Action onClick)
    {
        (Button button, Image _) = MenuUi.IconButton(page, name, sprite, anchor, position, 120f, onClick, CardTint);
        // Replaces the single size of 120 given to IconButton with a tall 110 by 170 shape, which
        // has to happen after the button exists.
        button.RectTransform.SizeDelta = new Vector2(110f, 170f);
    }

    /// <summary>
    /// Builds one upgrade card and returns the parts the garage updates. Level and Price are both
    /// Text, so swapping them in the tuple or at a call would still compile and show each value in
    /// the other's place.
    /// </summary>
    private static (Animator Effect, Image Ring, Text Level, Text Price) UpgradeCard(Image page, string name, string label, float x, Action upgrade)
    {
        Image card = MenuUi.Card(page, name, MenuUi.BottomCentre, new Vector2(x, -40f), new Vector2(500f, 340f), CardTint);
        MenuUi.Label(card, "Label", label, MenuUi.TopCentre, new Vector2(0f, 16f), new Vector2(460f, 56f), 38f, TextAnchor.MiddleCenter).Bold = true;
        // The dial is 144 high and centred 12 above the card's middle, at 170 - 12 = 158, so it
        // covers 86 to 230. The button below starts at 340 - 20 - 80 = 240. Without the lift the
        // dial would end at 242 and touch it.
        Image back = UiFactory.Panel(card, "Dial", BarTrack, Vector2.Zero);
        back.Sprite = MenuSprites.Ring;
        back.RaycastTarget = false;
        // Clear of the buy button along the card's bottom.
        back.RectTransform.Place(MiddleLeft, new Vector2(36f, -12f), new Vector2(144f, 144f));
        // The ring is a child of the dial, stretched over it and using the same sprite, so the
        // coloured part lies exactly on the grey one at every fill amount.
        Image ring = UiFactory.Panel(back, "Fill", MenuUi.Accent, Vector2.Zero);
        ring.Sprite = MenuSprites.Ring;
        ring.RaycastTarget = false;
        ring.FillMethod = ImageFillMethod.Radial;
        ring.RectTransform.Stretch();
        Text level = MenuUi.Label(back, "Level", "0", MenuUi.Centre, Vector2.Zero, new Vector2(120f, 80f), 56f, TextAnchor.MiddleCenter);
        level.Bold = true;
        // The right-hand column starts at 220, which is 40 past the dial's right edge at 36 + 144
        // = 180.
        MenuUi.Label(card, "Next", "NEXT LEVEL", MenuUi.TopLeft, new Vector2(220f, 96f), new Vector2(260f, 40f), 28f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        Text price = MenuUi.Label(card, "Price", "", MenuUi.TopLeft, new Vector2(220f, 136f), new Vector2(270f, 56f), 32f, TextAnchor.MiddleLeft, MenuUi.Accent);
        price.Bold = true;
        MenuUi.Button(card, "Buy", "UPGRADE", MenuUi.BottomCentre, new Vector2(0f, -20f), new Vector2(440f, 80f), upgrade, MenuUi.Primary);
        // The animator sits on the card, so its state scales everything on it, from normal size to
        // 1.08 in 0.35 seconds. The state's name comes from VehicleGarage, and playing it depends
        // on both sides using that constant.
        Animator effect = card.Object.AddComponent<Animator>();
        effect.AddState(new AnimatorState(VehicleGarage.UpgradeAnimation, 0.35f, Easing.EaseOut).Scale(Vector3.One, new Vector3(1.08f, 1.08f, 1f)));
        return (effect, ring, level, price);
    }
}
