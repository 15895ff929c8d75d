using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

/// <summary>
/// The "Menu" scene's controller: moves between the front end's screens with one
/// back button (whose whole handler list each screen replaces; Escape, the UI's
/// back action, presses it too), keeps the cash display current, gives click feedback, starts the menu music,
/// pays the rewarded cash and leaves for free driving. The screens' own logic lives
/// in their components; this only shows, hides and calls them.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    public const string GamePlayScene = "GamePlay";
    public const int RewardedCash = 2000;
    public const string StageCustomise = "Customise";
    public const string StageOriginal = "Orginal";
    public const string StagePaint = "paint";
    public const string StagePaintBack = "paint back";
    public const string StageChangeWheel = "changewheel";
    public const string StageChangeWheelBack = "changewheelback";
    public const string StageCaliperPaint = "cliperpaint";
    public const string StageSmoke = "smoke";
    public const string DrawerIn = "MoreOptionIn";
    public const string DrawerOut = "MoreOptionOut";
    public const string TopBarShow = "TopBarShow";
    public const string TopBarHide = "TopBarHide";

    public SceneObject? _Garage;
    public SceneObject? _TopBar;
    public SceneObject? _MenuPanel;
    public SceneObject? _GaragePanel;
    public SceneObject? _UpgradePanel;
    public SceneObject? _CustomizePanel;
    public SceneObject? _RacingPanel;
    public SceneObject? _LevelPanel;
    public SceneObject? _RoomPanel;
    public SceneObject? _DriveOptionPanel;
    public SceneObject? _SettingPanel;
    public SceneObject? _MoreOptionPanel;
    public SceneObject? _BlackBG;
    public Image? _MoreOptionBG;
    public UiSprite? _MoreptionIn;
    public UiSprite? _MoreptionOut;
    public Animator? _MoreOptionAniamtior;
    public Animator? _TopBarAnimator;
    public SceneObject? _ExitPanel;
    public SceneObject? _RewardedSuccess;
    public SceneObject? _Loading;
    public SceneObject? _DriveBtn;
    public Text? _MainCashText;
    public Button? backBtn;
    public Image? _Setting_Back;
    public UiSprite? _setting;
    public UiSprite? _Undo;

    /// <summary>The rooms panel's lobby.</summary>
    public IMenuLobby? lobbyManager;

    /// <summary>The garage orbit camera; its target carries the stage animator.</summary>
    public DragMouseOrbit? cameraOrbit;

    /// <summary>The haptics component on this object, taken when the controller wakes.</summary>
    public HapticFeedback? NVM;

    private bool _leaving;

    /// <summary>The controller of the current menu scene; null once it is destroyed.</summary>
    public static MenuManager? Instance => PerHost.Instance<MenuManager>();

    protected override void OnWake()
    {
        PerHost.Claim(this);
        // The desktop has no sleep time-out to lift: the window keeps the screen awake while it has focus.
        backBtn?.OnClick.Add(GameSetting);
        cameraOrbit?.StartView();
        UpdateDisplayCash();
        InitSFX();
        NVM = GetComponent<HapticFeedback>();
        _Garage?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }

    protected override void OnEnabled() => UiSystem.For(Host).Back.Add(OnBack);

    protected override void OnDisabled() => Host.GetSystem<UiSystem>()?.Back.Remove(OnBack);

    /// <summary>The home screen with nothing over it.</summary>
    public bool AtHome => _MenuPanel is { ActiveSelf: true } && _SettingPanel is not { ActiveSelf: true } && _RewardedSuccess is not { ActiveSelf: true };

    /// <summary>Escape: closes the exit question or the drawer when open, asks whether to quit at home, otherwise presses the back button.</summary>
    public void OnBack()
    {
        // While leaving, or while an ad covers the screen (it has its own close button), the key does nothing here.
        if (_leaving || Host.GetSystem<DesktopAdsService>()?.Current != null || Gameplay.KeyRebinder.IsCapturing(Host))
        {
            return;
        }
        if (_ExitPanel is { ActiveSelf: true })
        {
            ExitClick(false);
        }
        else if (_MoreOptionPanel is { ActiveSelf: true })
        {
            GameMoreOption();
        }
        else if (AtHome)
        {
            // On the home screen the back key asks whether to quit; the gear button still opens the settings.
            ExitClick(true);
        }
        else
        {
            backBtn?.Press();
        }
    }

    /// <summary>Makes the audio manager from its template when there is none, then starts the menu loop (which stays silent with music off).</summary>
    public void InitSFX()
    {
        if (AudioManager.Instance == null)
        {
            Template? template = Resources.Load<Template>(AudioManager.TemplateName);
            if (template != null)
            {
                Instantiate(template);
                // A manager made just now registers and makes its sources at the next start
                // phase; asking it for the menu loop before then would play nothing.
                StartRoutine(PlayMenuLoopNextFrame());
                return;
            }
        }
        AudioManager.Instance?.BGSound(0, true);
    }

    private static IEnumerator PlayMenuLoopNextFrame()
    {
        yield return null;
        AudioManager.Instance?.BGSound(0, true);
    }

    /// <summary>Button feedback: the click sound and, with haptics on, a light impact.</summary>
    public void Click()
    {
        AudioManager.Instance?.AudioOneShot(GameClips.ButtonClick);
        if (PrefManager.SettingVibration == 1)
        {
            NVM?.LightImpact();
        }
    }

    public void UpdateDisplayCash()
    {
        if (_MainCashText != null)
        {
            _MainCashText.Value = PrefManager.PlayerLocalMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- screens ----

    public void GameSetting()
    {
        _SettingPanel?.SetActive(true);
        Back(GameSettingBack, _Undo);
        Click();
    }

    public void GameSettingBack()
    {
        _SettingPanel?.SetActive(false);
        Back(GameSetting, _setting);
        Click();
    }

    public void GameMode(int task)
    {
        _MenuPanel?.SetActive(false);
        _GaragePanel?.SetActive(true);
        _DriveBtn?.SetActive(task != 4);
        Back(GameModeBack, _Undo);
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = true;
        }
        PrefManager.GameMode = task;
        Click();
    }

    public void GameModeBack()
    {
        _MenuPanel?.SetActive(true);
        _GaragePanel?.SetActive(false);
        Back(GameSetting, _setting);
        cameraOrbit?.StartView();
        Click();
    }

    public void Drive()
    {
        _GaragePanel?.SetActive(false);
        switch (PrefManager.GameMode)
        {
            case 0:
                BeginFreeDrive();
                GlobalConstant.isLevelMode = false;
                break;
            case 1:
                RacingMode();
                break;
            case 2:
                GlobalConstant.isLevelMode = true;
                LevelMode();
                break;
            case 3:
                Multiplayer();
                break;
        }
        Click();
    }

    public void RacingMode()
    {
        _RacingPanel?.SetActive(true);
        _DriveOptionPanel?.SetActive(false);
        Back(GameRacingBack, null);
        Click();
        PrefManager.Store.SetInt("IsRacing", 1);
    }

    public void GameRacingBack()
    {
        _GaragePanel?.SetActive(true);
        _RacingPanel?.SetActive(false);
        Back(GameModeBack, null);
        Click();
    }

    public void LevelMode()
    {
        _GaragePanel?.SetActive(false);
        _LevelPanel?.SetActive(true);
        Back(GameLevelBack, null);
        Click();
    }

    public void GameLevelBack()
    {
        _GaragePanel?.SetActive(true);
        _LevelPanel?.SetActive(false);
        Back(GameModeBack, null);
        Click();
    }

    public void Multiplayer()
    {
        _DriveOptionPanel?.SetActive(false);
        _RoomPanel?.SetActive(true);
        Back(GameRoomBack, null);
        lobbyManager?.Connect();
        MenuInterstitial();
    }

    public void GameRoomBack()
    {
        _MenuPanel?.SetActive(true);
        _RoomPanel?.SetActive(false);
        Back(GameSetting, _setting);
        cameraOrbit?.StartView();
        lobbyManager?.ExitLobby();
        Click();
    }

    public void GameSStartBack()
    {
        _MenuPanel?.SetActive(true);
        _DriveOptionPanel?.SetActive(false);
        Back(GameSetting, _setting);
        Click();
    }

    public void UpgradeVehicle()
    {
        _GaragePanel?.SetActive(false);
        _UpgradePanel?.SetActive(true);
        // The dials show what is stored now, whatever changed the levels since the car was shown.
        GetComponent<VehicleGarage>()?.UpGradeStats();
        Back(UpgradeVehicleBack, _Undo);
        cameraOrbit?.UpgradeView();
        Stage(StageCustomise);
        Click();
        MenuInterstitial();
    }

    public void UpgradeVehicleBack()
    {
        _UpgradePanel?.SetActive(false);
        _GaragePanel?.SetActive(true);
        Back(GameModeBack, null);
        cameraOrbit?.FrontView();
        Stage(StageOriginal);
        Click();
    }

    public void CustomizeVehicle()
    {
        _GaragePanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        Stage(StageCustomise);
        Click();
        MenuInterstitial();
    }

    public void CustomizeVehicleBack()
    {
        _CustomizePanel?.SetActive(false);
        _GaragePanel?.SetActive(true);
        Back(GameModeBack, null);
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = true;
        }
        Stage(StageOriginal);
        Click();
    }

    /// <summary>Opens or closes the more-options drawer; while it is open the top bar takes no touches.</summary>
    public void GameMoreOption()
    {
        CanvasGroup? topBar = _TopBar?.GetComponent<CanvasGroup>();
        if (_MoreOptionPanel is { ActiveSelf: true })
        {
            _BlackBG?.SetActive(false);
            _MoreOptionAniamtior?.Play(DrawerOut);
            _TopBarAnimator?.Play(TopBarShow);
            if (topBar != null)
            {
                topBar.Interactable = true;
                topBar.BlocksInput = true;
            }
            if (_MoreOptionBG != null)
            {
                _MoreOptionBG.Sprite = _MoreptionIn;
            }
        }
        else
        {
            _MoreOptionPanel?.SetActive(true);
            _BlackBG?.SetActive(true);
            _MoreOptionAniamtior?.Play(DrawerIn);
            _TopBarAnimator?.Play(TopBarHide);
            if (topBar != null)
            {
                topBar.Interactable = false;
                topBar.BlocksInput = false;
            }
            if (_MoreOptionBG != null)
            {
                _MoreOptionBG.Sprite = _MoreptionOut;
            }
        }
        Click();
    }

    public void ExitClick(bool isExit)
    {
        _ExitPanel?.SetActive(isExit);
        Click();
        if (isExit)
        {
            MenuInterstitial();
        }
    }

    public void QuitGame() => Host.App.Quit();

    // ---- rewards and names ----

    public void NormalCashReward()
    {
        IAdsService? ads = Host.GetSystem<IAdsService>();
        ads?.ShowRewardedVideo(CompleteMethodNormal);
        Click();
    }

    public void CompleteMethodNormal(bool completed)
    {
        if (!completed)
        {
            return;
        }
        PrefManager.AddLocalMoney(RewardedCash);
        UpdateDisplayCash();
        _RewardedSuccess?.SetActive(true);
    }

    /// <summary>Click feedback for a nickname of 3 to 20 characters; saving it is the lobby's job.</summary>
    public void PlayerNickName(InputField inputField)
    {
        int length = inputField?.Text.Length ?? 0;
        if (length is >= 3 and <= 20)
        {
            Click();
        }
    }

    /// <summary>Suggests a room name: the player's name, " Room" and a number from 0 to 99.</summary>
    public void UpdateRoomCreatFeaild(InputField inputField)
    {
        if (inputField != null)
        {
            inputField.Text = PrefManager.PlayerName + " Room" + Host.Random.Range(0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- leaving for free driving ----

    /// <summary>Leaves for the city behind the loading panel, as DRIVE does; the level buttons use it once they have stored their level.</summary>
    public void LoadGamePlay() => BeginFreeDrive();

    private void BeginFreeDrive()
    {
        if (_leaving)
        {
            return;
        }
        _leaving = true;
        StartRoutine(LoadScene());
    }

    /// <summary>Loads "GamePlay" behind the loading panel, letting it in as soon as it is built.</summary>
    public IEnumerator LoadScene() => SceneLoading.HeldUntilBuilt(Scenes, GamePlayScene, () =>
    {
        _Loading?.SetActive(true);
        AudioManager.Instance?.BGSound(0, false);
        Host.GetSystem<IAdsService>()?.ShowInterstitial();
    });

    // ---- helpers ----

    /// <summary>Replaces the back button's whole handler list with one handler, and its image when given.</summary>
    private void Back(Action handler, UiSprite? image)
    {
        if (backBtn != null)
        {
            backBtn.OnClick.RemoveAll();
            backBtn.OnClick.Add(handler);
        }
        if (image != null && _Setting_Back != null)
        {
            _Setting_Back.Sprite = image;
        }
    }

    private void Stage(string state) => cameraOrbit?.target?.Object.GetComponent<Animator>()?.Play(state);

    /// <summary>An interstitial, only when the ads service is present and the remote switch allows menu ads.</summary>
    private void MenuInterstitial()
    {
        IAdsService? ads = Host.GetSystem<IAdsService>();
        if (ads != null && PrefManager.IsShowAd == 1)
        {
            ads.ShowInterstitial();
        }
    }
}
