using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

#pragma warning disable IDE1006 // The fields keep the names the scene content uses.
/// <summary>
/// The race set-up screen: cycles through the tracks, buys a locked one with cash, sets
/// race type, laps, opponents and their difficulty on the shown track's record, and starts
/// the race, handing the set-up to the track's scene through the store. Every display is
/// optional. The race-type and difficulty selector positions belong to the screen (they
/// keep their place when another track is shown); laps, opponents, type and difficulty
/// belong to each track, so the selectors show the shown track's own values.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    public const string NoBestTime = "--:--:--";
    public const string BestTimePrefix = "BestTime";
    public const int MaxLaps = 1000;

    public List<MenuTrack> menuTracks = new();
    public int trackIndex;
    public int raceTypeIndex = 1;
    public int aiDiffIndex = 1;
    public int raceTypes = 7;
    public int maxOpponents = 5;

    public Image? trackImage;
    public Text? trackName;
    public Text? trackLength;
    public Text? raceType;
    public Text? lapCount;
    public Text? aiCount;
    public Text? aiDifficulty;
    public Text? bestTime;
    public Text? itemPrice;
    public Image? locked;
    public Button? raceButton;
    public Button? buyTrackButton;
    public Button? nextArrow;
    public Button? prevArrow;
    public Button? lapNext;
    public Button? lapPrevious;
    public Button? aIRacerNext;
    public Button? aIRacerPrevious;
    public Button? aiDifficulityNext;
    public Button? aiDifficulityPrevious;
    public SceneObject? promptPanelSuccess;
    public Text? PurchaseMoenyText;
    public SceneObject? promptPanelFail;
    public SceneObject? loadingPanel;

    /// <summary>The track the open purchase prompt is for; the accept buys this one, once.</summary>
    private MenuTrack? _prompted;
    private bool _leaving;

    /// <summary>The track shown, or null when the list is empty.</summary>
    public MenuTrack? Shown => menuTracks.Count == 0 ? null : menuTracks[Math.Clamp(trackIndex, 0, menuTracks.Count - 1)];

    protected override void OnWake() => LoadValues();

    /// <summary>Stores the scene's open tracks as open, then reads every track's unlock state.</summary>
    public void LoadValues()
    {
        foreach (MenuTrack track in menuTracks)
        {
            if (track.unlocked)
            {
                PrefManager.Store.SetInt(track.name, 1);
            }
            track.unlocked = PrefManager.Store.GetInt(track.name, 0) == 1;
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        MenuTrack? track = Shown;
        if (track == null)
        {
            return;
        }
        Set(trackName, track.name);
        Set(trackLength, track.trackLength);
        if (trackImage != null && track.image != null)
        {
            trackImage.Sprite = track.image;
        }
        Set(raceType, track.raceType.ToString());
        Set(lapCount, track.laps.ToString(CultureInfo.InvariantCulture));
        Set(aiCount, track.aiCount.ToString(CultureInfo.InvariantCulture));
        Set(aiDifficulty, AiDifficulties.ShownName(track.aiDifficulty));
        Set(itemPrice, track.unlocked ? "" : PriceText(track.price));
        if (locked != null)
        {
            locked.Enabled = !track.unlocked;
        }
        raceButton?.Object.SetActive(track.unlocked);
        buyTrackButton?.Object.SetActive(!track.unlocked);
        Set(bestTime, BestTimeText(track.sceneName));
    }

    /// <summary>A price as the screen shows it: thousands separated by commas, no decimals, one blank after.</summary>
    public static string PriceText(int price) => price.ToString("#,0", CultureInfo.InvariantCulture) + " ";

    /// <summary>The stored best lap of a track's scene, or "--:--:--" when none is stored.</summary>
    public static string BestTimeText(string sceneName)
    {
        string key = BestTimePrefix + sceneName;
        return PrefManager.Store.HasKey(key) ? PrefManager.Store.GetString(key, NoBestTime) : NoBestTime;
    }

    public void ButtonSFX()
    {
        AudioManager.Instance?.AudioOneShot(GameClips.ButtonClick);
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.LightImpact();
        }
    }

    // ---- tracks ----

    public void NextArrow()
    {
        ButtonSFX();
        if (menuTracks.Count > 0)
        {
            trackIndex = trackIndex >= menuTracks.Count - 1 ? 0 : trackIndex + 1;
        }
        UpdateUI();
    }

    public void PreviousArrow()
    {
        ButtonSFX();
        if (menuTracks.Count > 0)
        {
            trackIndex = trackIndex <= 0 ? menuTracks.Count - 1 : trackIndex - 1;
        }
        UpdateUI();
    }

    public void TrackSelect()
    {
        ButtonSFX();
        UpdateUI();
    }

    public void CycleTracks() => UpdateUI();

    // ---- steppers ----

    public void AdjustRaceType(int step)
    {
        ButtonSFX();
        raceTypeIndex = Math.Clamp(raceTypeIndex + step, 1, Math.Max(1, raceTypes));
        foreach (Button? b in new[] { lapNext, lapPrevious, aIRacerNext, aIRacerPrevious, aiDifficulityNext, aiDifficulityPrevious })
        {
            if (b != null)
            {
                b.Interactable = true;
            }
        }
        MenuTrack? track = Shown;
        if (track == null)
        {
            return;
        }
        (RaceType type, bool laps, bool opponents) = raceTypeIndex switch
        {
            1 => (RaceType.Circuit, true, true),
            2 => (RaceType.LapKnockout, false, true),
            3 => (RaceType.TimeTrial, false, false),
            4 => (RaceType.SpeedTrap, true, true),
            5 => (RaceType.Checkpoints, true, true),
            6 => (RaceType.Elimination, true, true),
            _ => (RaceType.Drift, true, false),
        };
        track.raceType = type;
        if (type == RaceType.LapKnockout)
        {
            track.laps = track.aiCount;
        }
        SetInteractable(laps, lapNext, lapPrevious);
        SetInteractable(opponents, aIRacerNext, aIRacerPrevious, aiDifficulityNext, aiDifficulityPrevious);
        UpdateUI();
    }

    public void AdjustLaps(int step)
    {
        ButtonSFX();
        if (Shown is { } track)
        {
            track.laps = Math.Clamp(track.laps + step, 1, MaxLaps);
        }
        UpdateUI();
    }

    public void AdjustAiCount(int step)
    {
        ButtonSFX();
        if (Shown is { } track)
        {
            track.aiCount = Math.Clamp(track.aiCount + step, 0, Math.Max(0, maxOpponents));
            if (track.raceType == RaceType.LapKnockout && track.aiCount != 0)
            {
                track.laps = track.aiCount;
            }
        }
        UpdateUI();
    }

    public void AdjustAiDifficulty(int step)
    {
        ButtonSFX();
        aiDiffIndex = Math.Clamp(aiDiffIndex + step, 1, 4);
        if (Shown is { } track)
        {
            track.aiDifficulty = (AiDifficulty)(aiDiffIndex - 1);
        }
        UpdateUI();
    }

    // ---- buying ----

    public void Buy()
    {
        ButtonSFX();
        MenuTrack? track = Shown;
        if (track == null || track.unlocked)
        {
            return;
        }
        if (PrefManager.PlayerLocalMoney < track.price)
        {
            _prompted = null;
            promptPanelFail?.SetActive(true);
            return;
        }
        _prompted = track;
        Set(PurchaseMoenyText, "- " + track.price.ToString(CultureInfo.InvariantCulture));
        promptPanelSuccess?.SetActive(true);
    }

    /// <summary>
    /// The purchase prompt's accept: buys the track the prompt was opened for, once. The cash
    /// is checked again here, since it may have changed while the prompt was open; short of
    /// it, the fail message shows instead and nothing is taken.
    /// </summary>
    public void AcceptPrompt()
    {
        ButtonSFX();
        MenuTrack? track = _prompted;
        _prompted = null;
        promptPanelSuccess?.SetActive(false);
        if (track == null || track.unlocked)
        {
            UpdateUI();
            return;
        }
        if (PrefManager.PlayerLocalMoney < track.price)
        {
            promptPanelFail?.SetActive(true);
            UpdateUI();
            return;
        }
        PrefManager.PlayerLocalMoney -= track.price;
        track.unlocked = true;
        PrefManager.Store.SetInt(track.name, 1);
        UpdateUI();
        MenuManager.Instance?.UpdateDisplayCash();
    }

    /// <summary>The purchase prompt's decline.</summary>
    public void DeclinePrompt()
    {
        ButtonSFX();
        _prompted = null;
        promptPanelSuccess?.SetActive(false);
    }

    // ---- start ----

    public void Play()
    {
        ButtonSFX();
        UpdateUI();
        MenuTrack? track = Shown;
        if (track == null || !track.unlocked || _leaving)
        {
            return;
        }
        RaceSettings.Store(PrefManager.Store, track.raceType, track.aiDifficulty, track.aiCount, track.laps);
        loadingPanel?.SetActive(true);
        LoadScene(track.sceneName);
    }

    private void LoadScene(string scene)
    {
        _leaving = true;
        StartRoutine(SceneLoading.Unheld(Scenes, scene, afterStart: () =>
        {
            AudioManager.Instance?.BGSound(0, false);
            Host.GetSystem<IAdsService>()?.ShowInterstitial();
        }));
    }

    private static void SetInteractable(bool on, params Button?[] buttons)
    {
        foreach (Button? b in buttons)
        {
            if (b != null)
            {
                b.Interactable = on;
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
#pragma warning restore IDE1006
