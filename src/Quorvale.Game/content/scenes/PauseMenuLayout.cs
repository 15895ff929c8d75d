using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// Adds pause, key help and a settings page to a driving scene, over everything but ads:
/// one call from the scene's builder, naming the scene's keys. The pause card sits on the
/// left half, the key list on the right; the settings page is the menu's, applied to this
/// scene as a driving scene's.
/// </summary>
public static class PauseMenuLayout
{
    public const string CanvasName = "Pause Canvas";
    public const int SortOrder = 900;

    /// <summary>Every shared driving key, for scenes that use them all.</summary>
    public static readonly IReadOnlyList<DriveAction> AllActions = Enum.GetValues<DriveAction>();

    public static PauseMenu Add(Scene scene, IReadOnlyList<DriveAction> actions, params (string Keys, string What)[] extras)
    {
        Canvas canvas = UiFactory.Canvas(scene, CanvasName, SortOrder);
        canvas.Navigable = true;
        PauseMenu pause = canvas.Object.AddComponent<PauseMenu>();
        pause.Actions.AddRange(actions);
        pause.Extras.AddRange(extras);

        // The start hint: small, high in the middle, clear of the dials and the title.
        Image hint = MenuUi.Card(canvas, "Key Hint", MenuUi.TopCentre, new Vector2(0f, 300f), new Vector2(620f, 64f), new Colour(0f, 0f, 0f, 0.55f));
        hint.RaycastTarget = false;
        MenuUi.Label(hint, "Text", "F1 keys · Esc pause", MenuUi.Centre, Vector2.Zero, new Vector2(600f, 56f), 32f, TextAnchor.MiddleCenter);
        pause.Hint = hint.Object;

        Image dim = MenuUi.Screen(canvas, "Pause Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", new Vector2(0.5f, 0.5f), new Vector2(-420f, 0f), new Vector2(620f, 640f), MenuUi.Page);
        MenuUi.Title(card, PauseMenu.PausedTitle, 40f, 72f).RectTransform.SizeDelta = new Vector2(600f, 100f);
        MenuUi.Button(card, "Resume", "RESUME", MenuUi.TopCentre, new Vector2(0f, 170f), new Vector2(480f, 110f), pause.Resume, MenuUi.Good);
        MenuUi.Button(card, "Settings", "SETTINGS", MenuUi.TopCentre, new Vector2(0f, 310f), new Vector2(480f, 110f), pause.OpenSettings, MenuUi.CardColour);
        MenuUi.Button(card, "Menu", "MENU", MenuUi.TopCentre, new Vector2(0f, 450f), new Vector2(480f, 110f), pause.BackToMenu, MenuUi.Danger);
        pause.PausePanel = dim.Object;

        int rows = PauseMenu.RowsFor(actions.Count, extras.Length);
        float rowHeight = 46f;
        var helpSize = new Vector2(760f, 90f + (rows * rowHeight));
        Image help = MenuUi.Card(canvas, "Key Help", new Vector2(0.5f, 0.5f), new Vector2(330f, 0f), helpSize, new Colour(0.07f, 0.09f, 0.13f, 0.92f));
        help.RaycastTarget = false;
        MenuUi.Title(help, "KEYS", 14f, 48f).RectTransform.SizeDelta = new Vector2(700f, 60f);
        for (int i = 0; i < rows; i++)
        {
            float y = 80f + (i * rowHeight);
            Text keys = UiFactory.Label(help, $"Keys {i}", "", 30f, TextAnchor.MiddleRight, MenuUi.Accent, new Vector2(300f, rowHeight));
            keys.RectTransform.Place(MenuUi.TopLeft, new Vector2(20f, y), new Vector2(300f, rowHeight));
            Text what = UiFactory.Label(help, $"What {i}", "", 30f, TextAnchor.MiddleLeft, Colour.White, new Vector2(400f, rowHeight));
            what.RectTransform.Place(MenuUi.TopLeft, new Vector2(350f, y), new Vector2(400f, rowHeight));
            pause.HelpRows.Add((keys, what));
        }
        pause.HelpPanel = help.Object;

        SceneObject settingsHolder = scene.CreateObject("Settings");
        SettingManager settings = settingsHolder.AddComponent<SettingManager>();
        settings.isGamePlay = true;
        Image page = SettingsPanelLayout.Build(canvas, settings, new UiPadding(0f, 0f, 0f, 0f));
        MenuUi.Button(page, "Back", "BACK", MenuUi.TopRight, new Vector2(-20f, 20f), new Vector2(150f, 70f), pause.CloseSettings, MenuUi.CardColour);
        pause.SettingsPanel = page.Object;
        page.Object.SetActive(false);

        dim.Object.SetActive(false);
        help.Object.SetActive(false);
        return pause;
    }
}
