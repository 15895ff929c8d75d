using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>The city's taxi fade was a black screen that, once a passenger boarded, stayed over the road for good.</summary>
public sealed class TaxiFadeTests
{
    [Fact]
    public void The_taxi_fade_clears_and_switches_itself_off_within_a_second()
    {
        using var rig = new SceneRig();
        rig.Load(GamePlayScene.SceneName);
        UIManager ui = GameManager.Instance!.uiManager!;
        ui.TaxiFadePanel!.SetActive(true);
        rig.Host.Advance(0.3f);
        Assert.True(ui.TaxiFadePanel.ActiveSelf);
        rig.Host.Advance(0.8f);
        Assert.False(ui.TaxiFadePanel.ActiveSelf);
    }
}
