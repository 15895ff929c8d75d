using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

/// <summary>
/// One button of the level list: open (its number and name shown, clickable) when the
/// stored "TimeTrailLevels" has reached its level, closed (the lock shown, no click
/// handler at all) otherwise. Set up every time it becomes active, so the list shows
/// each newly won level open. A click stores the level under "CurrentLevel" and leaves
/// for the city, which starts that time trial.
/// </summary>
public sealed class Levels : Behaviour
{
    public int levelNo;

    /// <summary>The button's content shown while the level is open.</summary>
    public SceneObject? levelInfo;

    /// <summary>The lock mark shown while the level is closed.</summary>
    public SceneObject? locked;

    public UiSprite? unlockSprite;

    public UiSprite? LockSprite;

    /// <summary>The open look's colour, for a button without sprites.</summary>
    public Colour OpenColour = new(0.18f, 0.42f, 0.86f);

    public Colour LockedColour = new(0.22f, 0.23f, 0.27f);

    public bool IsOpen { get; private set; }

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        Button? button = GetComponent<Button>();
        Image? image = GetComponent<Image>();
        button?.OnClick.RemoveAll();
        IsOpen = PrefManager.TimeTrailLevels >= levelNo;
        locked?.SetActive(!IsOpen);
        levelInfo?.SetActive(IsOpen);
        if (image != null)
        {
            image.Sprite = IsOpen ? unlockSprite ?? image.Sprite : LockSprite ?? image.Sprite;
            image.Colour = IsOpen ? OpenColour : LockedColour;
        }
        if (IsOpen)
        {
            button?.OnClick.Add(OnLevelSelect);
        }
    }

    public void OnLevelSelect()
    {
        PrefManager.CurrentLevel = levelNo;
        GlobalConstant.isLevelMode = true;
        MenuManager? menu = MenuManager.Instance;
        menu?.Click();
        menu?.LoadGamePlay();
    }
}
