/*
 * Goes from the home screen through the garage to the level list, then clicks a locked level, an
 * open one and finally Continue, checking stored progress and the active scene on the way. Object
 * names count from 1 while levelNo and CurrentLevel count from 0, so the object Level 3 is level
 * 2.
 */
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Frontend;

/// <summary>The menu's level list: open levels up to the stored progress, locked ones beyond it, and a click that starts the time trial in the city.</summary>
public sealed class LevelListTests : IDisposable
{
    private const string Panel = "Menu Canvas/Level Panel";
    private readonly SceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void With_three_levels_won_levels_0_to_3_are_open_the_rest_locked_and_a_click_starts_that_level_in_the_city()
    {
        _rig.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0;
        PrefManager.TimeTrailLevels = 3;
        PrefManager.Traffic = 0;
        _rig.Click("Menu Canvas/Menu Panel/LEVELS");
        _rig.Click("Menu Canvas/Garage Panel/Drive");
        Levels[] buttons = _rig.Get(Panel).GetComponentsInChildren<Levels>().OrderBy(l => l.levelNo).ToArray();
        Assert.Equal(10, buttons.Length);
        // Progress of 3 opens levels 0 to 3, the three won and the next one to play; the other six
        // stay locked.
        Assert.All(buttons, b => Assert.Equal(b.levelNo <= 3, b.IsOpen));
        Assert.All(buttons, b => Assert.Equal(b.IsOpen, b.levelInfo!.ActiveSelf));
        Assert.All(buttons, b => Assert.Equal(!b.IsOpen, b.locked!.ActiveSelf));
        // A locked button carries no click handler at all, which is why the click on Level 5
        // (level 4) below changes neither scene nor CurrentLevel.
        Assert.All(buttons, b => Assert.Equal(b.IsOpen ? 1 : 0, b.GetComponent<Button>()!.OnClick.Count));

        _rig.Click($"{Panel}/Level 5");
        Assert.Equal(MenuScene.Name, _rig.Host.Scenes.ActiveScene.Name);
        Assert.Equal(0, PrefManager.CurrentLevel);

        _rig.Click($"{Panel}/Level 3");
        Assert.Equal(2, PrefManager.CurrentLevel);
        // Waits at most 600 frames for the scene change, so a load that never comes ends in a
        // failed check instead of an endless loop.
        for (int i = 0; i < 600 && _rig.Host.Scenes.ActiveScene.Name != GamePlayScene.SceneName; i++)
        {
            _rig.Host.Step();
        }
        // Gives the new scene a few frames to start its level before the manager is read.
        _rig.Host.RunFrames(5);
        GameManager manager = GameManager.Instance!;
        Assert.Equal(LevelKind.TimeTrial, manager.RunningKind);
        Assert.Equal(2, manager.levelNo);
        Assert.Equal("Around the Block", manager.RunningLevel!.levelNo);

        // Continue from a level picked in the list goes back to the menu, which shows the same levels open.
        manager.Continue();
        for (int i = 0; i < 600 && _rig.Host.Scenes.ActiveScene.Name != MenuScene.Name; i++)
        {
            _rig.Host.Step();
        }
        Assert.Equal(MenuScene.Name, _rig.Host.Scenes.ActiveScene.Name);
        // Choosing LEVELS and Drive turned this static flag on; the way back must have turned it
        // off.
        Assert.False(GlobalConstant.isLevelMode);
    }
}
