using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// Pause, key help and the way back, for any driving scene. Escape (or a gamepad's Start)
/// pauses: time stops and a card offers resume, settings and back to the menu; Escape again
/// resumes (or, from the settings, returns to the card). F1 shows the scene's keys, read from
/// the shared bindings each time so a rebound key shows as bound; a small hint says so for
/// the first seconds of the scene. The layout is built by the scene (see its builder);
/// this holds only the behaviour. It never pauses while an ad covers the screen.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Seconds (real time) the start hint stays up.</summary>
    public const float HintSeconds = 6f;

    public const string PausedTitle = "PAUSED";

    /// <summary>The card with resume, settings and menu.</summary>
    public SceneObject? PausePanel;

    /// <summary>The key list, shown by F1 and on the pause card.</summary>
    public SceneObject? HelpPanel;

    /// <summary>The settings page of this scene.</summary>
    public SceneObject? SettingsPanel;

    /// <summary>The start hint ("F1 keys, Esc pause").</summary>
    public SceneObject? Hint;

    /// <summary>One row per key: the key text and what it does.</summary>
    public List<(Text Keys, Text What)> HelpRows = new();

    /// <summary>The scene's keys, in the order shown.</summary>
    public List<DriveAction> Actions = new();

    /// <summary>Keys of this scene only (its own extras), shown after the shared ones.</summary>
    public List<(string Keys, string What)> Extras = new();

    /// <summary>The scene "back to menu" loads.</summary>
    public string MenuScene = "Menu";

    private float _savedTimeScale = 1f;
    private float _hintLeft = HintSeconds;

    public bool IsPaused { get; private set; }

    public bool HelpShown => HelpPanel is { ActiveSelf: true };

    protected override void OnEnabled() => UiSystem.For(Host).Back.Add(OnBack);

    protected override void OnDisabled() => Host.GetSystem<UiSystem>()?.Back.Remove(OnBack);

    protected override void OnStart()
    {
        PausePanel?.SetActive(false);
        HelpPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
        Hint?.SetActive(true);
        FillHelp();
    }

    protected override void OnFrame()
    {
        if (Hint is { ActiveSelf: true })
        {
            _hintLeft -= Time.UnscaledDeltaTime;
            if (_hintLeft <= 0f)
            {
                Hint.SetActive(false);
            }
        }
        if (AdShowing())
        {
            return;
        }
        if (Input.GetKeyDown(Key.F1))
        {
            ToggleHelp();
        }
        if (Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            OnBack();
        }
    }

    protected override void OnDestroyed()
    {
        // A scene left while paused must not leave the next one frozen.
        if (IsPaused)
        {
            Time.TimeScale = _savedTimeScale;
        }
    }

    /// <summary>The back key: closes the settings, then the key help, else pauses or resumes.</summary>
    public void OnBack()
    {
        if (AdShowing() || KeyRebinder.IsCapturing(Host))
        {
            return;
        }
        if (SettingsPanel is { ActiveSelf: true })
        {
            CloseSettings();
        }
        else if (!IsPaused && HelpShown)
        {
            HelpPanel!.SetActive(false);
        }
        else if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Hint?.SetActive(false);
        FillHelp();
        PausePanel?.SetActive(true);
        PlaceHelp(beside: true);
        HelpPanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        Time.TimeScale = _savedTimeScale;
        PausePanel?.SetActive(false);
        HelpPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
    }

    public void ToggleHelp()
    {
        if (HelpPanel == null || IsPaused)
        {
            return;
        }
        FillHelp();
        PlaceHelp(beside: false);
        HelpPanel.SetActive(!HelpPanel.ActiveSelf);
        Hint?.SetActive(false);
    }

    public void OpenSettings()
    {
        PausePanel?.SetActive(false);
        HelpPanel?.SetActive(false);
        SettingsPanel?.SetActive(true);
    }

    public void CloseSettings()
    {
        SettingsPanel?.SetActive(false);
        if (IsPaused)
        {
            FillHelp(); // keys may have been rebound
            PausePanel?.SetActive(true);
            PlaceHelp(beside: true);
            HelpPanel?.SetActive(true);
        }
    }

    /// <summary>Leaves for the menu, with time running again.</summary>
    public void BackToMenu()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
        Host.Scenes.LoadScene(MenuScene);
    }

    /// <summary>Writes the current bindings into the help rows.</summary>
    public void FillHelp()
    {
        int row = 0;
        bool gamepad = DesktopPrefs.InputDevice == 1;
        foreach (DriveAction action in Actions)
        {
            string keys = gamepad ? KeyBindings.GamepadLabels[action] + "  (" + KeyBindings.Describe(action) + ")" : KeyBindings.Describe(action);
            SetRow(row++, keys, Lang.T(KeyBindings.Labels[action]));
        }
        foreach ((string keys, string what) in Extras)
        {
            SetRow(row++, keys, Lang.T(what));
        }
        SetRow(row++, gamepad ? "Start / Esc" : "Esc", Lang.T("Pause"));
        SetRow(row++, "F1", Lang.T("Show or hide these keys"));
        SetRow(row++, "F11", Lang.T("Fullscreen"));
        for (; row < HelpRows.Count; row++)
        {
            HelpRows[row].Keys.Object.SetActive(false);
            HelpRows[row].What.Object.SetActive(false);
        }
    }

    /// <summary>Beside the pause card while paused; in the middle when F1 shows it over the drive.</summary>
    public float HelpBesideOffset = 330f;

    private void PlaceHelp(bool beside)
    {
        if (HelpPanel?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new System.Numerics.Vector2(beside ? HelpBesideOffset : 0f, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>Rows the help needs for these actions and extras (the builder makes this many).</summary>
    public static int RowsFor(int actions, int extras) => actions + extras + 3;

    private void SetRow(int row, string keys, string what)
    {
        if (row >= HelpRows.Count)
        {
            return;
        }
        (Text k, Text w) = HelpRows[row];
        k.Object.SetActive(true);
        w.Object.SetActive(true);
        k.Value = keys;
        w.Value = what;
    }

    private bool AdShowing() => Host.GetSystem<DesktopAdsService>()?.Current != null;
}
