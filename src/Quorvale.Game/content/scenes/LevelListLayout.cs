/*
 * Lays out the level-select page as a centred grid and leaves it hidden for the caller to show.
 * Build resolves the level data, makes the page with its title and note, then walks the levels in
 * order and hands LevelButton an index, a name and a position. LevelButton makes one button with
 * two overlaid groups, one for an open level and one for a locked one, and gives both to a Levels
 * component. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Missions;
using Quorvale.Game.Frontend;
using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The menu's level list (what LEVELS, then DRIVE, opens): a grid of the time-trial levels,
/// five to a row, each a <see cref="Levels"/> button showing its number and name when open
/// and a lock when closed.
/// </summary>
public static class LevelListLayout
{
    public const string PanelName = "Level Panel";
    public const string Title = "LEVELS";
    public const string Note = "Win a time trial to open the next.";
    public const string LockedText = "LOCKED";
    public const int Columns = 5;

    public static readonly Vector2 ButtonSize = new(320f, 230f);
    private const float Gap = 36f;

    /// <summary>Builds the panel with one button per level of <paramref name="levels"/> (the city's time trials when null).</summary>
    public static Image Build(Canvas canvas, UiPadding pages, LevelData? levels = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        levels ??= MissionLevels.Load(LevelKind.TimeTrial, Placement.PlacementRegistry.CreateBasic());
        Image page = MenuUi.Screen(canvas, PanelName, MenuUi.Page, pages);
        MenuUi.Title(page, Title, 30f, 60f);
        MenuUi.Label(page, "Note", Note, MenuUi.TopCentre, new Vector2(0f, 120f), new Vector2(1400f, 50f), 32f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Full width of one row: 5 * 320 + 4 * 36 = 1744. Half of it is taken off below to centre
        // the grid.
        float width = (Columns * ButtonSize.X) + ((Columns - 1) * Gap);
        for (int i = 0; i < levels.Count; i++)
        {
            int row = i / Columns;
            int column = i % Columns;
            // Positions are button centres across and run down from the top. Column 0 lands at
            // -872 + 160 = -712 and column 4 at +712; row 0 is at 200 and row 1 at 466.
            var at = new Vector2(-width * 0.5f + (ButtonSize.X * 0.5f) + (column * (ButtonSize.X + Gap)), 200f + (row * (ButtonSize.Y + Gap)));
            // An entry that is missing or has no levelNo still gets its button, with a blank name,
            // so the numbering has no gaps.
            LevelButton(page, i, levels.At(i)?.levelNo ?? "", at);
        }
        page.Object.SetActive(false);
        return page;
    }

    private static void LevelButton(Image page, int index, string name, Vector2 at)
    {
        Button button = MenuUi.Button(page, "Level " + (index + 1).ToString(CultureInfo.InvariantCulture), "", MenuUi.TopCentre, at, ButtonSize, null, MenuUi.Primary);
        // The button's own label is switched off because the two groups below carry their own
        // texts.
        button.Object.Transform.Find("Label")?.Object.SetActive(false);
        RectTransform info = UiFactory.Element(button, "Info", ButtonSize);
        info.Stretch();
        Text number = MenuUi.Label(info, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), MenuUi.TopCentre, new Vector2(0f, 20f), new Vector2(300f, 120f), 96f, TextAnchor.MiddleCenter);
        number.Bold = true;
        // The texts take no raycasts, so a press on them is left to the button.
        number.RaycastTarget = false;
        Text title = MenuUi.Label(info, "Name", name, MenuUi.TopCentre, new Vector2(0f, 150f), new Vector2(300f, 50f), 30f, TextAnchor.MiddleCenter);
        title.RaycastTarget = false;
        RectTransform lockMark = UiFactory.Element(button, "Locked", ButtonSize);
        lockMark.Stretch();
        Text lockNumber = MenuUi.Label(lockMark, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), MenuUi.TopCentre, new Vector2(0f, 20f), new Vector2(300f, 120f), 80f, TextAnchor.MiddleCenter, new Colour(0.5f, 0.52f, 0.58f));
        lockNumber.RaycastTarget = false;
        Text lockText = MenuUi.Label(lockMark, "Text", LockedText, MenuUi.TopCentre, new Vector2(0f, 150f), new Vector2(300f, 50f), 32f, TextAnchor.MiddleCenter, new Colour(0.65f, 0.66f, 0.7f));
        lockText.RaycastTarget = false;
        Levels level = button.Object.AddComponent<Levels>();
        // Zero-based here, while the captions and object names show index + 1.
        level.levelNo = index;
        // Neither group is hidden here, so both stay active until something chooses between them.
        level.levelInfo = info.Object;
        level.locked = lockMark.Object;
    }
}
