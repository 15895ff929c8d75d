/*
 * Lays out the mission UI once per canvas and wires it to the game. Build runs first: it creates
 * the offer card, the skip button and the completion panels, then walks the city's access points
 * and gives them the one shared set of offer texts. The UIManager is the meeting point, since the
 * helpers store their panels and buttons on it and Build reads missionPanel back from it. Panels
 * start hidden, and button clicks go to GameManager methods.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Taxi;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Content.Missions;

/// <summary>
/// The city's mission screens: the offer an access point shows (heading, level name,
/// reward and the start button), the skip button beside a running level's read-outs, and
/// the end of a won level: the "level complete" banner over the slow-motion finish, then
/// the result card with the counted reward and its double, no-thanks and continue
/// buttons. It also hands every access point of the city its panel and its kind's list.
/// </summary>
public static class MissionScreens
{
    public const string CompleteTitle = "LEVEL COMPLETE!";
    public const string RewardCaption = "REWARD";
    public const string StartLabel = "START";
    public const string DoubleLabel = "DOUBLE IT (WATCH AD)";
    public const string NoThanksLabel = "NO THANKS";
    public const string ContinueLabel = "CONTINUE";
    public const string SkipLabel = "SKIP";

    private static readonly Colour Panel = new(0.08f, 0.09f, 0.12f, 0.85f);

    /// <summary>
    /// Needs the city's access points to exist already, because they are collected a single time
    /// here; one added later would have no texts, panel or level list. whenLevel and TaxiFadePanel
    /// must also be set on ui beforehand, or the skip button and the fade are left out without an
    /// error.
    /// </summary>
    public static void Build(Canvas canvas, UIManager ui, GameManager manager, SceneObject city)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(city);
        (Text heading, Text name, Text reward) = BuildOffer(canvas, ui);
        BuildSkip(ui, manager);
        BuildComplete(canvas, ui, manager);
        // The check for an existing TaxiFade keeps a panel that already has one from getting a
        // second.
        if (ui.TaxiFadePanel != null && ui.TaxiFadePanel.GetComponent<TaxiFade>() == null)
        {
            ui.TaxiFadePanel.AddComponent<TaxiFade>();
        }
        // Inactive access points are included so that those switched on later are wired as well.
        foreach (LevelTriggerManager access in city.GetComponentsInChildren<LevelTriggerManager>(includeInactive: true))
        {
            access.headingText = heading;
            access.levelName = name;
            access.RewardText = reward;
            // Set by BuildOffer, so that call has to come before this loop.
            access.missionPanel = ui.missionPanel;
            // An access point without a kind gets a null list.
            access.level = access.Kind is { } kind ? ui.LevelsOf(kind) : null;
            // Comes last, after the texts, panel and list it may draw on are assigned.
            access.RefreshLabel();
        }
    }

    /// <summary>
    /// Heading, name and reward start empty and are returned because all access points write to the
    /// same three texts.
    /// </summary>
    private static (Text Heading, Text Name, Text Reward) BuildOffer(Canvas canvas, UIManager ui)
    {
        Image card = MenuUi.Card(canvas, "Mission Panel", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(560f, 520f), Panel);
        Text heading = MenuUi.Label(card, "Heading", "", MenuUi.TopCentre, new Vector2(0f, 30f), new Vector2(500f, 80f), 56f, TextAnchor.MiddleCenter, MenuUi.Accent);
        heading.Bold = true;
        Text name = MenuUi.Label(card, "Level Name", "", MenuUi.TopCentre, new Vector2(0f, 120f), new Vector2(500f, 60f), 38f, TextAnchor.MiddleCenter);
        MenuUi.Label(card, "Reward Caption", RewardCaption, MenuUi.TopCentre, new Vector2(0f, 200f), new Vector2(500f, 44f), 30f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        Text reward = MenuUi.Label(card, "Reward", "", MenuUi.TopCentre, new Vector2(0f, 246f), new Vector2(500f, 70f), 56f, TextAnchor.MiddleCenter, new Colour(1f, 0.85f, 0.2f));
        reward.Bold = true;
        // Created with a null click action; the button itself is kept on ui so that an action can
        // be attached elsewhere.
        ui.MissionStart = MenuUi.Button(card, "Mission Start", StartLabel, MenuUi.BottomCentre, new Vector2(0f, -40f), new Vector2(420f, 110f), null, MenuUi.Good);
        ui.missionPanel = card.Object;
        card.Object.SetActive(false);
        return (heading, name, reward);
    }

    private static void BuildSkip(UIManager ui, GameManager manager)
    {
        // Covers both a missing whenLevel and one without an Image, as the button needs an Image
        // for its parent.
        if (ui.whenLevel?.GetComponent<Image>() is not { } hud)
        {
            return;
        }
        MenuUi.Button(hud, "Skip Level", SkipLabel, MenuUi.TopLeft, new Vector2(0f, 200f), new Vector2(160f, 70f), manager.SkipLevel, MenuUi.Danger);
    }

    /// <summary>
    /// The banner strip and the result card are children of the complete panel, so showing either
    /// one also requires the complete panel to be active.
    /// </summary>
    private static void BuildComplete(Canvas canvas, UIManager ui, GameManager manager)
    {
        Image complete = MenuUi.Screen(canvas, "Game Complete Panel", new Colour(0f, 0f, 0f, 0.35f));
        ui.GameCompletePanel = complete.Object;

        Image finish = UiFactory.Panel(complete, "Game Finish Panel", new Colour(0f, 0f, 0f, 0.55f), new Vector2(1920f, 220f));
        // Lets clicks pass through the full-width strip.
        finish.RaycastTarget = false;
        finish.RectTransform.Place(MenuUi.Centre, Vector2.Zero, new Vector2(1920f, 220f));
        Text banner = UiFactory.Label(finish, "Text", CompleteTitle, 120f, TextAnchor.MiddleCenter, new Colour(1f, 0.85f, 0.2f));
        banner.Bold = true;
        banner.RectTransform.Stretch();
        ui.GameFinishPanel = finish.Object;
        finish.Object.SetActive(false);

        Image result = MenuUi.Card(complete, "Result Panel", MenuUi.Centre, Vector2.Zero, new Vector2(820f, 640f), MenuUi.Page);
        Text title = MenuUi.Title(result, CompleteTitle, 40f, 72f);
        title.Colour = new Colour(0.4f, 0.95f, 0.5f);
        MenuUi.Label(result, "Caption", RewardCaption, MenuUi.TopCentre, new Vector2(0f, 170f), new Vector2(700f, 50f), 36f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        ui.RewardAmountText = MenuUi.Label(result, "Reward Amount", "", MenuUi.TopCentre, new Vector2(0f, 230f), new Vector2(700f, 110f), 96f, TextAnchor.MiddleCenter, new Colour(1f, 0.85f, 0.2f));
        ui.RewardAmountText.Bold = true;
        ui.DoubleCashBtn = MenuUi.Button(result, "Double Cash", DoubleLabel, MenuUi.TopCentre, new Vector2(0f, 380f), new Vector2(600f, 100f), manager.X2Cash, MenuUi.Primary).Object;
        ui.NoThanksBtn = MenuUi.Button(result, "No Thanks", NoThanksLabel, MenuUi.TopCentre, new Vector2(0f, 500f), new Vector2(400f, 90f), manager.Continue, MenuUi.CardColour).Object;
        // Shares its place with No Thanks: this button covers 480 to 590 from the card's top, No
        // Thanks 500 to 590. The two must not be shown together. Both call manager.Continue.
        ui.ContinueBtn = MenuUi.Button(result, "Continue", ContinueLabel, MenuUi.TopCentre, new Vector2(0f, 480f), new Vector2(480f, 110f), manager.Continue, MenuUi.Good).Object;
        ui.DoubleCashBtn.SetActive(false);
        ui.NoThanksBtn.SetActive(false);
        ui.ContinueBtn.SetActive(false);
        ui.ResultPanel = result.Object;
        result.Object.SetActive(false);
        complete.Object.SetActive(false);
    }
}
