/*
 * Assembles the whole menu scene in code and wires it to one MenuManager. Build creates the
 * controller first, because the click handlers and panel fields of the later steps refer to it,
 * then the garage stage, the pages, the top bar, and last the overlays. Creation order is also
 * drawing order on the canvas, so moving a step changes what covers what. The helpers mostly
 * follow one pattern: make a screen, add its buttons with menu methods as handlers, store the
 * screen's object in a menu field and switch it off. The home screen is the page that BuildHome
 * leaves switched on.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Frontend;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Monetization;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The "Menu" scene: the menu controller with its haptics hub, the ads start-up, the garage set with its
/// stage (where the garage puts its turntable), the remote-configuration check with its
/// update pop-up, and the front end's canvas: top bar with the cash and the one back
/// button, home screen, garage and its sub-screens, settings, the more-options drawer,
/// daily rewards, exit question, reward message and loading screen.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    /// <summary>
    /// Shared by the bar's height, its slide distance and the top padding of the pages, so changing
    /// it moves all three together.
    /// </summary>
    public const float TopBarHeight = 140f;

    /// <summary>Home buttons stand in two columns at the sides, leaving the car in the middle in view.</summary>
    private static readonly Vector2 HomeButton = new(500f, 110f);

    /// <summary>Home-screen play modes: label and the mode stored in "GameMode".</summary>
    public static readonly (string Label, int Mode)[] PlayModes =
    {
        ("FREE DRIVE", 0),
        ("RACING", 1),
        ("LEVELS", 2),
        ("MULTIPLAYER", 3),
        ("GARAGE", 4),
    };

    /// <summary>
    /// Expects a scene to fill and adds a fresh set of objects on each call. Settings come from
    /// GameSettings.Default, read once here and passed on to the parts that need them.
    /// </summary>
    public static void Build(Scene scene)
    {
        GameSettings settings = GameSettings.Default;

        SceneObject controller = scene.CreateObject("MenuManager");
        controller.AddComponent<Platform.Haptics.HapticFeedback>();
        controller.AddComponent<HapticsHub>();
        MenuManager menu = controller.AddComponent<MenuManager>();

        // The boot scene starts the ads already; a start straight into the menu (--scene Menu) needs it too.
        scene.CreateObject("Ads").AddComponent<AdsIntialize>();

        SceneObject garage = scene.CreateObject("Garage");
        // Switched off before the stage is built on it and still off when Build ends; the menu
        // holds it through _Garage.
        garage.SetActive(false);
        // The camera orbit and the car's spawn point below both come from this stage, so it has to
        // be built before they are assigned.
        GarageStage stage = GarageStage.Build(garage);
        menu._Garage = garage;
        menu.cameraOrbit = stage.Orbit;
        VehicleGarage vehicles = controller.AddComponent<VehicleGarage>();
        vehicles.vehicleManager = Roster.PlayerCars.Garage();
        vehicles.SpawnPoint = stage.SpawnPoint;

        // No backdrop over the whole canvas: the garage stage is the menu's background, and
        // each page that needs one brings its own.
        Canvas canvas = UiFactory.Canvas(scene, "Menu Canvas");
        // Pages made with this padding leave the top bar's height free. The dimmed overlays and
        // the loading screen are made without it and after the bar, so they can cover it.
        var pages = new UiPadding(0f, TopBarHeight, 0f, 0f);

        // The daily-rewards panel is drawn over the pages, so it is made later; the home button finds it then.
        SceneObject? dailyRewards = null;
        // The lambda captures the variable, not its present null, so a press on the home button
        // reads whatever has been assigned by then. Passing the value itself would leave the
        // button with null for good.
        BuildHome(canvas, menu, pages, () => dailyRewards);
        GarageLayout.BuildGarage(canvas, menu, vehicles, pages);
        GarageLayout.BuildUpgrade(canvas, menu, vehicles, pages);
        CustomizeLayout.Build(canvas, menu, pages);
        menu._RacingPanel = RacingLayout.Build(canvas, menu, pages);
        menu._LevelPanel = Placeholder(canvas, "Level Panel", "LEVELS", "Time-trial levels, unlocked one by one.", pages);
        menu._RoomPanel = Multiplayer.RoomPanelLayout.Build(canvas, menu, pages);
        menu._DriveOptionPanel = Placeholder(canvas, "Drive Option Panel", "DRIVE OPTIONS", "", pages);
        // Placeholder returns only the scene object, so the page image is fetched back to serve as
        // the button's parent. It is there because Placeholder returns the object of the Image it
        // made.
        MenuUi.Button(menu._DriveOptionPanel.GetComponent<Image>()!, "Back", "BACK", MenuUi.BottomCentre, new Vector2(0f, -60f), new Vector2(360f, 100f), menu.GameSStartBack, MenuUi.CardColour);

        SceneObject settingsHolder = scene.CreateObject("Settings");
        SettingManager settingManager = settingsHolder.AddComponent<SettingManager>();
        // Set before the settings layout is built around this manager.
        settingManager.isMenu = true;
        Image settingPage = SettingsPanelLayout.Build(canvas, settingManager, pages);
        menu._SettingPanel = settingPage.Object;
        settingPage.Object.SetActive(false);

        // Made after the pages, so it draws above them, and before the overlays, which draw above
        // it.
        BuildTopBar(canvas, menu);

        Image blackBg = MenuUi.Screen(canvas, "Black BG", MenuUi.Dim);
        // The dim itself is a button: a click beside the drawer calls the same GameMoreOption as
        // the buttons that open it. The drawer has to be built after this, or the dim would lie
        // over it and take its clicks.
        blackBg.Object.AddComponent<Button>().OnClick.Add(menu.GameMoreOption);
        blackBg.Object.SetActive(false);
        menu._BlackBG = blackBg.Object;
        SceneObject moreHolder = scene.CreateObject("More Options");
        MoreOption more = moreHolder.AddComponent<MoreOption>();
        menu._MoreOptionAniamtior = MoreOptionsLayout.Build(canvas, more, menu, settings, top: 0f);
        // The drawer's animator sits on the panel object itself, so the panel is taken from it.
        menu._MoreOptionPanel = menu._MoreOptionAniamtior.Object;

        // Fills the variable that the home screen's Daily Rewards button reads when pressed.
        dailyRewards = DailyRewardsLayout.Build(canvas, settings.DailyRewards, menu.Click).Object;
        GarageLayout.BuildQuestions(canvas, menu, vehicles);
        BuildExit(canvas, menu);
        BuildRewardedSuccess(canvas, menu);
        BuildUpdatePopUp(scene, canvas, settings);
        // Built after the pages and pop-ups so that it covers them when shown; only the save
        // notice comes later.
        BuildLoading(canvas, menu);
        BuildSaveProblemNotice(canvas);
    }

    // A strip along the bottom edge, under the garage's buttons, drawn over everything and never in the way of a click.
    private static void BuildSaveProblemNotice(Canvas canvas)
    {
        Image strip = UiFactory.Panel(canvas, "Save Problem Notice", new Colour(0.55f, 0.08f, 0.08f, 0.92f), Vector2.Zero);
        // Y grows downwards, so an anchor of 1 is the bottom edge. Anchors from x 0 to 1 span the
        // full width, and the offsets of -50 and 0 make a strip 50 high that ends exactly at the
        // edge.
        strip.RectTransform.AnchorMin = new Vector2(0f, 1f);
        strip.RectTransform.AnchorMax = new Vector2(1f, 1f);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
        strip.RectTransform.OffsetMin = new Vector2(0f, -50f);
        strip.RectTransform.OffsetMax = Vector2.Zero;
        strip.RaycastTarget = false;
        Text text = MenuUi.Label(strip, "Text", "", MenuUi.Centre, Vector2.Zero, new Vector2(1800f, 46f), 30f, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        // On the canvas, not the strip: a hidden strip runs no frames, and this must show it.
        SaveProblemNotice notice = canvas.Object.AddComponent<SaveProblemNotice>();
        notice.banner = strip.Object;
        notice.text = text;
        // Hidden last, once the notice on the canvas holds both the strip and its text.
        strip.Object.SetActive(false);
    }

    /// <summary>
    /// Fills the left column from PlayModes and the right column by hand, both starting at 150 in
    /// steps of 130. With five buttons on each side both columns end at 670, so an extra entry in
    /// PlayModes makes the left one longer.
    /// </summary>
    private static void BuildHome(Canvas canvas, MenuManager menu, UiPadding pages, Func<SceneObject?> dailyRewards)
    {
        Image home = MenuUi.Screen(canvas, "Menu Panel", Colour.Clear, pages);
        // The page is clear but covers the area below the bar. With raycasts off it does not catch
        // pointer input that falls between the buttons.
        home.RaycastTarget = false;
        MenuUi.Title(home, "WHERE TO?", 24f, 64f);
        for (int i = 0; i < PlayModes.Length; i++)
        {
            (string label, int mode) = PlayModes[i];
            // Mode 4, the garage, gets the quieter card colour; the other modes share the primary
            // one.
            Colour colour = mode == 4 ? MenuUi.CardColour : MenuUi.Primary;
            // Label and mode are declared inside the loop, so each handler keeps its own mode. The
            // loop variable i would be shared by them and hold 5 by the time of a press.
            MenuUi.Button(home, label, label, MenuUi.TopLeft, new Vector2(60f, 150f + (i * 130f)), HomeButton, () => menu.GameMode(mode), colour);
        }
        MenuUi.Button(home, "Daily Rewards", "DAILY REWARDS", MenuUi.TopRight, new Vector2(-60f, 150f), HomeButton, () =>
        {
            // Gives null until Build has made the rewards panel; a press before that only calls
            // Click.
            dailyRewards()?.SetActive(true);
            menu.Click();
        }, MenuUi.Accent);
        // The caption and the success message both read RewardedCash, so the two amounts cannot
        // drift apart.
        MenuUi.Button(home, "Free Cash", $"FREE ${MenuManager.RewardedCash}", MenuUi.TopRight, new Vector2(-60f, 280f), HomeButton, menu.NormalCashReward, MenuUi.Good);
        MenuUi.Button(home, "More Options", "MORE OPTIONS", MenuUi.TopRight, new Vector2(-60f, 410f), HomeButton, menu.GameMoreOption, MenuUi.CardColour);
        // Presses the top bar's settings button instead of opening the page directly, so both ways
        // in run the same handlers. It is looked up at press time because the top bar is built
        // after the home screen.
        MenuUi.Button(home, "Settings", "SETTINGS", MenuUi.TopRight, new Vector2(-60f, 540f), HomeButton, () => menu.backBtn?.Press(), MenuUi.CardColour);
        MenuUi.Button(home, "Exit", "EXIT", MenuUi.TopRight, new Vector2(-60f, 670f), HomeButton, () => menu.ExitClick(true), MenuUi.Danger);
        menu._MenuPanel = home.Object;
    }

    /// <summary>
    /// Makes a hidden page with a title and one line of text and returns its object for a menu
    /// field. An empty note still creates the label, just with nothing in it.
    /// </summary>
    private static SceneObject Placeholder(Canvas canvas, string name, string title, string note, UiPadding pages)
    {
        Image page = MenuUi.Screen(canvas, name, MenuUi.Page, pages);
        MenuUi.Title(page, title, 30f, 60f);
        MenuUi.Label(page, "Note", note, MenuUi.TopCentre, new Vector2(0f, 160f), new Vector2(1400f, 60f), 36f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        page.Object.SetActive(false);
        return page.Object;
    }

    private static void BuildTopBar(Canvas canvas, MenuManager menu)
    {
        Image bar = UiFactory.Panel(canvas, "Top Bar", new Colour(0.05f, 0.06f, 0.09f, 0.95f), Vector2.Zero);
        bar.RectTransform.StretchHorizontally(0f, TopBarHeight);
        bar.Object.AddComponent<CanvasGroup>();
        Animator animator = bar.Object.AddComponent<Animator>();
        // The slide runs on unscaled time, so it does not depend on the game's time scale.
        animator.UseUnscaledTime = true;
        // Both states move between the same two offsets in opposite order: 0, the bar in its
        // place, and -140, one bar height further up and out of view. Their names are
        // MenuManager's constants, so they match the names used there.
        animator.AddState(new AnimatorState(MenuManager.TopBarHide, MoreOptionsLayout.SlideSeconds).Move(new Vector2(0f, -TopBarHeight), Vector2.Zero));
        animator.AddState(new AnimatorState(MenuManager.TopBarShow, MoreOptionsLayout.SlideSeconds).Move(Vector2.Zero, new Vector2(0f, -TopBarHeight)));
        menu._TopBar = bar.Object;
        menu._TopBarAnimator = animator;

        Text name = MenuUi.Label(bar, "Game Name", "QUORVALE", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(500f, 90f), 56f, TextAnchor.MiddleLeft, MenuUi.Accent);
        name.Bold = true;
        Image cash = MenuUi.Card(bar, "Cash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 90f));
        MenuUi.Label(cash, "Symbol", "$", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(60f, 80f), 52f, TextAnchor.MiddleLeft, MenuUi.Accent);
        menu._MainCashText = MenuUi.Label(cash, "Amount", "0", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(320f, 80f), 52f, TextAnchor.MiddleRight);

        (_, Image moreIcon) = MenuUi.IconButton(bar, "More Option Button", MenuSprites.DrawerClosed, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), 100f, menu.GameMoreOption, MenuUi.CardColour);
        // The menu gets the image together with both sprites it can show; the button starts with
        // the closed one.
        menu._MoreOptionBG = moreIcon;
        menu._MoreptionIn = MenuSprites.DrawerClosed;
        menu._MoreptionOut = MenuSprites.DrawerOpen;

        (Button back, Image backIcon) = MenuUi.IconButton(bar, "Setting Back Button", MenuSprites.Gear, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), 100f, null, MenuUi.CardColour);
        menu.backBtn = back;
        menu._Setting_Back = backIcon;
        menu._setting = MenuSprites.Gear;
        menu._Undo = MenuSprites.Undo;
    }

    /// <summary>
    /// The question opens through ExitClick(true) on the home screen and is answered here: YES
    /// calls QuitGame, NO goes back through ExitClick(false). Both routes pass through the menu,
    /// which holds the panel.
    /// </summary>
    private static void BuildExit(Canvas canvas, MenuManager menu)
    {
        Image dim = MenuUi.Screen(canvas, "Exit Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 420f), MenuUi.Page);
        MenuUi.Title(card, "Leave Quorvale?", 70f, 60f);
        MenuUi.Button(card, "Yes", "YES", MenuUi.BottomCentre, new Vector2(-190f, -60f), new Vector2(320f, 100f), menu.QuitGame, MenuUi.Danger);
        MenuUi.Button(card, "No", "NO", MenuUi.BottomCentre, new Vector2(190f, -60f), new Vector2(320f, 100f), () => menu.ExitClick(false), MenuUi.CardColour);
        menu._ExitPanel = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildRewardedSuccess(Canvas canvas, MenuManager menu)
    {
        Image dim = MenuUi.Screen(canvas, "Rewarded Success", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 420f), MenuUi.Page);
        // Title returns its text, so the amount is recoloured right after it is made.
        MenuUi.Title(card, $"+${MenuManager.RewardedCash}", 60f, 80f).Colour = MenuUi.Accent;
        MenuUi.Label(card, "Text", "Thanks for watching: the cash is yours.", MenuUi.TopCentre, new Vector2(0f, 190f), new Vector2(800f, 60f), 36f, TextAnchor.MiddleCenter);
        MenuUi.Button(card, "Ok", "OK", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(320f, 100f), () =>
        {
            // The message closes itself, then calls the menu's Click.
            dim.Object.SetActive(false);
            menu.Click();
        }, MenuUi.Good);
        menu._RewardedSuccess = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildUpdatePopUp(Scene scene, Canvas canvas, GameSettings settings)
    {
        // The component lives on an object of its own, not on the pop-up, so hiding the pop-up
        // does not switch it off.
        SceneObject holder = scene.CreateObject("Config Setting");
        ConfigSetting config = holder.AddComponent<ConfigSetting>();
        config.EnvironmentID = settings.RemoteConfig.EnvironmentId;
        config.Links = settings.Links;
        Image dim = MenuUi.Screen(canvas, "Update Pop Up", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(1000f, 460f), MenuUi.Page);
        MenuUi.Title(card, "A new version is out", 60f, 60f);
        MenuUi.Label(card, "Text", "Update Quorvale to get the newest cars and fixes.", MenuUi.TopCentre, new Vector2(0f, 180f), new Vector2(900f, 60f), 36f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        MenuUi.Button(card, "Update", "UPDATE", MenuUi.BottomCentre, new Vector2(-200f, -50f), new Vector2(340f, 100f), config.UpdateGame, MenuUi.Good);
        // Only hides the pop-up; the choice is not recorded here.
        MenuUi.Button(card, "Later", "LATER", MenuUi.BottomCentre, new Vector2(200f, -50f), new Vector2(340f, 100f), () => dim.Object.SetActive(false), MenuUi.CardColour);
        config.PopUp = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildLoading(Canvas canvas, MenuManager menu)
    {
        Image loading = MenuUi.Screen(canvas, "Loading", MenuUi.Backdrop);
        MenuUi.Title(loading, "LOADING...", 480f, 80f);
        menu._Loading = loading.Object;
        loading.Object.SetActive(false);
    }
}
