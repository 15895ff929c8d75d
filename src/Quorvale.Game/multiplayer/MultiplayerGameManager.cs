using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;

namespace Quorvale.Game.Multiplayer;

/// <summary>The multiplayer scene's pause, settings and home buttons.</summary>
public sealed class MultiplayerGameManager : Behaviour
{
    public const string MenuScene = "Menu";
    public const float HomeWaitSeconds = 2f;

    public SceneObject? GameCity;
    public Canvas? drivingControlsCanvas;
    public SceneObject? GamePausePanel;
    public SceneObject? GameSettingPanel;
    public SceneObject? LoadingPanel;
    public DrivingButton? breakBtn;

    private bool _goingHome;

    public static MultiplayerGameManager? Instance => PerHost.Instance<MultiplayerGameManager>();

    protected override void OnWake()
    {
        PerHost.Claim(this);
        GameCity?.SetActive(true);
    }

    protected override void OnDestroyed() => PerHost.Release(this);

    public void GamePaused(bool active)
    {
        GamePausePanel?.SetActive(active);
        Panel(active);
    }

    public void GameSettings(bool active)
    {
        GameSettingPanel?.SetActive(active);
        GamePausePanel?.SetActive(false);
        Panel(active);
    }

    public void SetMobileController(int index) => ApplyController(Host, index);

    internal static void ApplyController(Host host, int index)
    {
        if (ControllerTypes.FromSceneIndex(index) is { } type)
        {
            CarControllerSettings.For(host).SetMobileController(type);
        }
    }

    /// <summary>
    /// Shows the loading panel, disconnects, and loads the menu after the wait. The call that
    /// follows from the disconnect a home press causes finds the way home already started
    /// and leaves it alone, so the menu comes once the first wait ends.
    /// </summary>
    public void GameHome()
    {
        LoadingPanel?.SetActive(true);
        NetworkService? network = NetworkService.Find(Host);
        if (network is { IsConnected: true } || network?.Client.IsConnecting == true)
        {
            network.Disconnect();
        }
        if (_goingHome)
        {
            return;
        }
        _goingHome = true;
        StartRoutine(LoadScene(MenuScene));
    }

    private IEnumerator LoadScene(string scene)
    {
        yield return Wait.Seconds(HomeWaitSeconds);
        breakBtn?.SetPressed(false);
        Scenes.LoadScene(scene);
    }

    private void Panel(bool active)
    {
        if (drivingControlsCanvas != null)
        {
            drivingControlsCanvas.Enabled = !active;
        }
        breakBtn?.SetPressed(active);
    }
}
