/*
 * Plays through the main menu by clicking, by keyboard and by gamepad, and checks which screens
 * are shown, what is stored, and what the ads, audio and haptics services did. The constructor
 * registers a small gameplay scene and calls Open, which loads the menu, puts a recording lobby in
 * place and turns menu ads off. Tests then use Shown to read a page's state and Back or Escape to
 * leave it. Preferences and GlobalConstant.isLevelMode are static, so tests set the values they
 * depend on.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Frontend;

/// <summary>
/// The test runner builds a new instance for each test, so each one starts on a freshly loaded home
/// screen with an empty lobby record.
/// </summary>
public sealed class MenuSceneTests : IDisposable
{
    private readonly SceneRig _rig = new();
    private readonly FakeLobby _lobby = new();
    /// <summary>
    /// Filled in by Open and read again after each load, because the manager belongs to the loaded
    /// menu scene.
    /// </summary>
    private MenuManager _menu = null!;

    public MenuSceneTests()
    {
        // Holds just one object, so a test can drive off and see the scene change without loading
        // the whole city.
        _rig.Host.Scenes.Register(MenuManager.GamePlayScene, s => s.CreateObject("gameplay root"));
        Open();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Records the calls in order instead of connecting, so a test can check both which were made
    /// and their sequence.
    /// </summary>
    private sealed class FakeLobby : IMenuLobby
    {
        public List<string> Calls { get; } = new();

        public void Connect() => Calls.Add("connect");

        public void ExitLobby() => Calls.Add("exit");
    }

    /// <summary>
    /// The order matters: the preference is checked right after the load and only then set to 0.
    /// When a test calls Open again, the check also shows that each load writes the remote value
    /// over the 0 left behind.
    /// </summary>
    private void Open()
    {
        _rig.Load(MenuScene.Name);
        _menu = MenuManager.Instance!;
        _menu.lobbyManager = _lobby;
        Assert.Equal(1, PrefManager.IsShowAd); // copied from the shipped remote configuration
        // Menu interstitials would cover the screens these tests click through; one test turns them back on.
        PrefManager.IsShowAd = 0;
    }

    private const string Canvas = "Menu Canvas";

    /// <summary>
    /// Reads the page's own active flag, so a page counts as shown even if a parent is hidden; the
    /// lookup has to find inactive pages too.
    /// </summary>
    private bool Shown(string page) => _rig.Get($"{Canvas}/{page}").ActiveSelf;

    /// <summary>
    /// Presses the single top bar button that opens the settings at home and goes back elsewhere.
    /// Each screen swaps its handler; a leftover one would make a single click run two screens'
    /// actions.
    /// </summary>
    private void Back()
    {
        Assert.Equal(1, _menu.backBtn!.OnClick.Count); // the list is replaced, never added to
        _rig.Click($"{Canvas}/Top Bar/Setting Back Button");
    }

    private DesktopAdsService Ads => _rig.Host.GetSystem<DesktopAdsService>()!;

    [Fact]
    public void The_home_screen_shows_the_cash_the_gear_and_starts_the_menu_music()
    {
        PrefManager.PlayerLocalMoney = 1234;
        // Writing the preference leaves the label alone here; this call copies the balance into
        // it.
        _menu.UpdateDisplayCash();
        Assert.Equal("1234", _menu._MainCashText!.Value);
        Assert.True(Shown("Menu Panel"));
        // The sprite tells what the shared button will do: a gear for settings at home, an undo
        // arrow where it goes back.
        Assert.Same(MenuSprites.Gear, _menu._Setting_Back!.Sprite);
        AudioManager audio = AudioManager.Instance!;
        Assert.True(audio.audioDatas.Single(d => d.ClipName == GameClips.MenuMusic).mySource!.IsPlaying);
        Assert.True(_menu._Garage!.ActiveSelf);
    }

    // The screens' tree: each back returns one level up, and rooms return to home, leaving the lobby.
    [Fact]
    public void Every_screen_returns_one_level_up_through_the_one_back_button()
    {
        Back(); // at home the button opens the settings
        Assert.True(Shown("Setting Panel"));
        Assert.Same(MenuSprites.Undo, _menu._Setting_Back!.Sprite);
        Back();
        Assert.False(Shown("Setting Panel"));
        Assert.Same(MenuSprites.Gear, _menu._Setting_Back.Sprite);

        _rig.Click($"{Canvas}/Menu Panel/RACING");
        Assert.True(Shown("Garage Panel"));
        Assert.False(Shown("Menu Panel"));
        Assert.Equal(1, PrefManager.GameMode);
        _rig.Click($"{Canvas}/Garage Panel/Drive");
        Assert.True(Shown("Racing Panel"));
        // Read from the raw store by its key, so renaming the key breaks this check even if the
        // preference still works.
        Assert.Equal(1, _rig.Host.Store.GetInt("IsRacing"));
        Back();
        Assert.True(Shown("Garage Panel"));
        Back();
        Assert.True(Shown("Menu Panel"));

        _rig.Click($"{Canvas}/Menu Panel/LEVELS");
        _rig.Click($"{Canvas}/Garage Panel/Drive");
        // The same Drive button leads elsewhere by mode: RACING opened the racing page, LEVELS
        // opens the level list and sets this flag.
        Assert.True(GlobalConstant.isLevelMode);
        Assert.True(Shown("Level Panel"));
        Back();
        Assert.True(Shown("Garage Panel"));
        Assert.False(Shown("Level Panel"));

        _rig.Click($"{Canvas}/Garage Panel/Upgrade");
        Assert.True(Shown("Upgrade Panel"));
        Back();
        _rig.Click($"{Canvas}/Garage Panel/Customize");
        Assert.True(Shown("Customize Panel"));
        Back();
        Assert.True(Shown("Garage Panel"));
        // Returns from the garage to home, since the next button clicked sits on the home page.
        Back();

        _rig.Click($"{Canvas}/Menu Panel/MULTIPLAYER");
        _rig.Click($"{Canvas}/Garage Panel/Drive");
        Assert.True(Shown("Room Panel"));
        // Unlike the other pages reached from the garage, the room page skips it and lands at
        // home, and it leaves the lobby on the way.
        Back();
        Assert.True(Shown("Menu Panel"));
        Assert.False(Shown("Room Panel"));
        Assert.False(Shown("Garage Panel"));
        Assert.Equal(new[] { "connect", "exit" }, _lobby.Calls);
        // The flag is static and outlives the rig, so it is put back for the tests that run later.
        GlobalConstant.isLevelMode = false;
    }

    [Theory]
    [InlineData("GARAGE", false)]
    [InlineData("FREE DRIVE", true)]
    [InlineData("LEVELS", true)]
    public void Only_the_garage_only_mode_hides_the_drive_button(string button, bool drive)
    {
        _rig.Click($"{Canvas}/Menu Panel/{button}");
        // The choice made at home decides this: GARAGE opens the garage without a way to drive,
        // while the other two lead on to a drive.
        Assert.Equal(drive, _menu._DriveBtn!.ActiveSelf);
    }

    // At home Escape asks whether to quit (the gear button opens the settings); on any other screen it is the back button.
    [Fact]
    public void Escape_asks_to_quit_at_home_closes_the_question_and_goes_back_elsewhere()
    {
        Escape();
        Assert.True(Shown("Exit Panel"));
        Assert.False(Shown("Setting Panel"));
        // The second press only withdraws the question; it must not count as a yes.
        Escape();
        Assert.False(Shown("Exit Panel"));
        Assert.False(_rig.Host.QuitRequested);

        _rig.Click($"{Canvas}/Top Bar/Setting Back Button");
        Assert.True(Shown("Setting Panel"));
        // With the settings open the same key acts as back, so the quit question must stay hidden.
        Escape();
        Assert.False(Shown("Setting Panel"));
        Assert.False(Shown("Exit Panel"));

        _rig.Click($"{Canvas}/Menu Panel/GARAGE");
        Escape();
        Assert.True(Shown("Menu Panel"));
        Assert.False(Shown("Exit Panel"));
    }

    // The menu works without a pointer: a gamepad's d-pad shows a focus ring and moves it,
    // A presses the focused button, B goes back.
    [Fact]
    public void A_gamepad_works_the_menu_with_a_visible_focus()
    {
        // Holds the button for one frame and releases it for the next, so that repeated calls are
        // separate presses and not one long hold.
        void Pad(Engine.Input.GamepadButton b)
        {
            _rig.Host.Script.HoldGamepad(b);
            _rig.Host.Step();
            _rig.Host.Script.ReleaseGamepad(b);
            _rig.Host.Step();
        }
        Pad(Engine.Input.GamepadButton.DpadDown);
        Assert.True(_rig.Ui.Navigation.Visible);
        Assert.NotNull(_rig.Ui.Navigation.Focused);
        // Together with the first press this makes nine downs, after which the focus must rest on
        // Exit.
        for (int i = 0; i < 8; i++)
        {
            Pad(Engine.Input.GamepadButton.DpadDown); // down the right column to the bottom
        }
        Assert.Equal("Exit", _rig.Ui.Navigation.Focused?.Object.Name);
        Pad(Engine.Input.GamepadButton.DpadLeft);
        Assert.Equal("GARAGE", _rig.Ui.Navigation.Focused?.Object.Name);
        // South is the pad's A button and East its B button.
        Pad(Engine.Input.GamepadButton.South);
        Assert.True(Shown("Garage Panel"));
        Pad(Engine.Input.GamepadButton.East);
        Assert.True(Shown("Menu Panel"));
        Assert.False(Shown("Garage Panel"));
    }

    /// <summary>
    /// Schedules the tap for the coming frame and runs two, so the menu has handled it when this
    /// returns.
    /// </summary>
    private void Escape()
    {
        _rig.Host.Script.TapKey(Engine.Input.Key.Escape, _rig.Host.FrameCount + 1);
        _rig.Host.RunFrames(2);
    }

    [Fact]
    public void The_drawer_opens_and_closes_with_its_animations_and_the_top_bar_ignores_touches_while_open()
    {
        // Both flags are checked because they do different work: one turns the bar's controls off,
        // the other stops it from catching the pointer.
        CanvasGroup topBar = _menu._TopBar!.GetComponent<CanvasGroup>()!;
        _rig.Click($"{Canvas}/Top Bar/More Option Button");
        Assert.True(_menu._MoreOptionPanel!.ActiveSelf);
        Assert.True(_menu._BlackBG!.ActiveSelf);
        Assert.False(topBar.Interactable);
        Assert.False(topBar.BlocksInput);
        Assert.Same(MenuSprites.DrawerOpen, _menu._MoreOptionBG!.Sprite);
        _rig.Host.Advance(0.5f);
        Assert.Equal(MenuManager.DrawerIn, _menu._MoreOptionAniamtior!.CurrentState);

        // The top bar's buttons are out of reach now: the back button does nothing.
        _rig.Click($"{Canvas}/Top Bar/Setting Back Button");
        Assert.False(Shown("Setting Panel"));

        // Clicks a screen position instead of a named object, so whatever lies on top there
        // receives it.
        _rig.Click(new System.Numerics.Vector2(300f, 700f)); // the dimmed backdrop closes it
        Assert.Equal(MenuManager.DrawerOut, _menu._MoreOptionAniamtior.CurrentState);
        // The closing state begins at once, but the panel is hidden only when its animation has
        // run, so half a second has to pass.
        _rig.Host.Advance(0.5f);
        Assert.False(_menu._MoreOptionPanel.ActiveSelf); // the close animation leaves it inactive
        Assert.False(_menu._BlackBG.ActiveSelf);
        Assert.True(topBar.Interactable);
        Assert.True(topBar.BlocksInput);
        Assert.Same(MenuSprites.DrawerClosed, _menu._MoreOptionBG.Sprite);

        // This method toggles the drawer, so it opens here only if the backdrop's close was
        // registered; otherwise the call would try to close it again.
        _menu.GameMoreOption();
        Assert.True(_menu._MoreOptionPanel.ActiveSelf); // a third press opens it again
    }

    [Theory]
    [InlineData(true, 2000)]
    [InlineData(false, 0)]
    public void A_watched_cash_video_pays_exactly_2000_and_shows_it_at_once(bool watchToEnd, int paid)
    {
        // Starting from 100 tells a payment from an overwrite: a full video must give 2100, a
        // closed one must leave 100.
        PrefManager.PlayerLocalMoney = 100;
        _menu.UpdateDisplayCash();
        _rig.Click($"{Canvas}/Menu Panel/Free Cash");
        Assert.Equal(AdKind.RewardedVideo, Ads.Current!.Kind);
        Assert.NotNull(_rig.Host.Find(AdPlaceholderView.ObjectName));
        if (watchToEnd)
        {
            // Runs slightly past the video's full length, so the reward is due whatever length the
            // settings hold.
            _rig.Host.Advance(Ads.Settings.RewardedVideoSeconds + 0.2f);
        }
        else
        {
            // Two seconds in, the viewer closes the video early, which must pay nothing.
            _rig.Host.Advance(2f);
            _rig.Click($"{AdPlaceholderView.ObjectName}/Backdrop/Close");
        }
        // One more frame lets the closed ad, its view and the reward settle before they are
        // checked.
        _rig.Host.Step();
        Assert.Null(Ads.Current);
        Assert.Null(_rig.Host.Find(AdPlaceholderView.ObjectName));
        Assert.Equal(100 + paid, PrefManager.PlayerLocalMoney);
        Assert.Equal((100 + paid).ToString(CultureInfo.InvariantCulture), _menu._MainCashText!.Value);
        Assert.Equal(watchToEnd, Shown("Rewarded Success"));
    }

    // Columns: nickname length, whether the click feedback plays.
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_nickname_gets_click_feedback_only_with_3_to_20_characters(int length, bool feedback)
    {
        InputField field = _rig.Host.CreateObject("name field").AddComponent<InputField>();
        field.Text = new string('n', length);
        HapticsDevice haptics = HapticsDevice.For(_rig.Host);
        haptics.Clear();
        _menu.PlayerNickName(field);
        // Feedback shows up as one recorded pulse. The lengths sit on both sides of each limit, so
        // 3 and 20 count as allowed.
        Assert.Equal(feedback ? 1 : 0, haptics.Record.Count);
    }

    [Fact]
    public void A_room_name_is_suggested_from_the_player_name()
    {
        InputField field = _rig.Host.CreateObject("room field").AddComponent<InputField>();
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            _menu.UpdateRoomCreatFeaild(field);
            // With no name stored the prefix is Driver, followed by a number from 0 to 99 without
            // a leading zero, so 7 passes and 07 does not.
            Assert.Matches(new Regex(@"^Driver Room([0-9]|[1-9][0-9])$"), field.Text);
            seen.Add(field.Text);
        }
        // Fifty even draws from 100 numbers give about 39 different ones, so more than 10 shows
        // real variety with hardly any risk of a chance failure.
        Assert.True(seen.Count > 10);
        PrefManager.PlayerName = "Ana";
        _menu.UpdateRoomCreatFeaild(field);
        Assert.StartsWith("Ana Room", field.Text);
    }

    // Menu interstitials need the ads service and the remote switch; the shipped remote file allows them.
    // The desktop offers none unless the settings file turns them on (columns: remote switch, offered, shown).
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void Menu_interstitials_follow_the_remote_switch_and_the_settings_file(int isShowAd, bool offered, bool shown)
    {
        Ads.Settings.InterstitialAvailable = offered;
        _rig.Host.Step(); // an unloaded kind that is offered loads at the next frame
        // Set explicitly in each case because Open leaves it at 0.
        PrefManager.IsShowAd = isShowAd;
        _rig.Click($"{Canvas}/Menu Panel/GARAGE");
        _rig.Click($"{Canvas}/Garage Panel/Upgrade");
        // With no ad up Current is null and the comparison gives false, so the same line covers
        // the rows where nothing is shown.
        Assert.Equal(shown, Ads.Current?.Kind == AdKind.Interstitial);
    }

    [Fact]
    public void Free_driving_stops_the_menu_music_shows_the_loading_screen_and_an_ad_then_loads_gameplay()
    {
        Ads.Settings.InterstitialAvailable = true; // as the settings file can turn them on for testing
        _rig.Click($"{Canvas}/Menu Panel/FREE DRIVE");
        // Turned on by hand so that the check after Drive proves free driving clears it.
        GlobalConstant.isLevelMode = true;
        _menu.Drive();
        Assert.False(GlobalConstant.isLevelMode);
        AudioData music = AudioManager.Instance!.audioDatas.Single(d => d.ClipName == GameClips.MenuMusic);
        _rig.Host.Step();
        Assert.True(_menu._Loading!.ActiveSelf);
        Assert.False(music.mySource!.IsPlaying);
        // The remote switch is still 0 from Open, yet this ad appears: the one before a drive does
        // not follow the switch as the menu's own do.
        Assert.Equal(AdKind.Interstitial, Ads.Current!.Kind);
        Ads.CloseAd();
        // RunUntil reports whether the condition was met within its limit, so a load that never
        // finishes fails here.
        Assert.True(_rig.Host.RunUntil(() => _rig.Host.Scenes.ActiveSceneName == MenuManager.GamePlayScene, 20));
        Assert.NotNull(AudioManager.Instance); // the manager outlives the menu
    }

    [Fact]
    public void Loading_the_menu_again_keeps_a_single_audio_manager()
    {
        AudioManager first = AudioManager.Instance!;
        Open();
        Open();
        // Three loads in all, counting the constructor's, must leave the first manager in charge
        // and no second one beside it, or the music would play twice.
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(_rig.Host.FindObjectsOfType<AudioManager>());
        Assert.True(first.audioDatas.Single(d => d.ClipName == GameClips.MenuMusic).mySource!.IsPlaying);
    }

    [Fact]
    public void Exit_asks_first_and_yes_quits()
    {
        _rig.Click($"{Canvas}/Menu Panel/Exit");
        Assert.True(Shown("Exit Panel"));
        _rig.Click($"{Canvas}/Exit Panel/Card/No");
        Assert.False(Shown("Exit Panel"));
        Assert.False(_rig.Host.QuitRequested);
        // Asked again after a No, to show that declining leaves the question usable.
        _rig.Click($"{Canvas}/Menu Panel/Exit");
        _rig.Click($"{Canvas}/Exit Panel/Card/Yes");
        // Quitting only raises a flag on the host, so the test can read the outcome.
        Assert.True(_rig.Host.QuitRequested);
    }
}
