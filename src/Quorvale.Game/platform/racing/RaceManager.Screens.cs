/*
 * Shows the race's state to the player and handles pausing, resuming and leaving. Each frame polls
 * the pause key and rewrites the read-outs from the racers, while the back key comes through the
 * UI's back handlers. A pause is a panel plus a time scale of 0, so anything that must go on
 * during it counts unscaled time. Both ways out, Restart and Exit, end in LoadScene, which acts on
 * the first request only. The results are read from the final order and the reward, which EndRace
 * sets beforehand.
 */
using System.Globalization;
using System.Text;
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.Racing;

// The race's screens: the read-outs, pause, settings, results, and the ways out.
public sealed partial class RaceManager
{
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Engine.Input.Key.P) && !Input.KeyboardCaptured)
        {
            OnPauseKey();
        }
        UpdateHud();
    }

    private void UpdateHud()
    {
        Racer? player = Player;
        int laps = Settings.Laps;
        if (player != null)
        {
            SetText(positionText, Settings.Type is RaceType.TimeTrial or RaceType.Drift
                ? ""
                : string.Format(CultureInfo.InvariantCulture, "POS {0}/{1}", Math.Max(1, player.Place), _racers.Count));
            // The lap under way is one more than those done: 0 done shows 1, and after 3 of 3 the
            // 4 is held at 3. Settings.Laps must be at least 1, as Math.Clamp throws when its
            // maximum is below its minimum.
            int lap = Math.Clamp(player.LapsDone + 1, 1, laps);
            SetText(lapText, string.Format(CultureInfo.InvariantCulture, "LAP {0}/{1}", lap, laps));
            // Once the player stops running, the clock holds the last completed lap's time, or 0
            // when there is none.
            float current = Phase == RacePhase.Racing && player.Running ? RaceTime - player.LapStart : player.LapTimes.LastOrDefault();
            SetText(lapTimeText, "TIME " + LapTimeText.Format(current));
            SetText(bestLapText, "BEST " + (player.BestLap is float best ? LapTimeText.Format(best) : Frontend.LevelInfo.NoBestTime));
            SetText(infoText, Info(player));
        }
        // Unscaled time lets a notice run out during a pause as well.
        if (noticeText != null && noticeText.Object.ActiveSelf && Time.UnscaledTime >= _noticeUntil)
        {
            noticeText.Object.SetActive(false);
        }
    }

    /// <summary>
    /// The elimination count shows only while racing, because Go sets the first deadline. The drift
    /// figure adds the peak of the drift under way to the banked score, so points appear before
    /// Rules or EndRace banks them.
    /// </summary>
    private string Info(Racer player) => Settings.Type switch
    {
        RaceType.LapKnockout => "LAST OVER THE LINE IS OUT",
        RaceType.TimeTrial => "AGAINST THE CLOCK",
        RaceType.SpeedTrap => string.Format(CultureInfo.InvariantCulture, "SPEED TRAPS {0:0} km/h", player.Score),
        RaceType.Checkpoints => string.Format(CultureInfo.InvariantCulture, "CLOCK {0:0.0} s", player.TimeLeft),
        RaceType.Elimination => Phase == RacePhase.Racing
            ? string.Format(CultureInfo.InvariantCulture, "NEXT OUT IN {0:0} s", MathF.Max(0f, _nextElimination - RaceTime))
            : "",
        RaceType.Drift => string.Format(CultureInfo.InvariantCulture, "DRIFT {0:0} pts", player.Score + _driftPeak),
        _ => "",
    };

    /// <summary>
    /// A new notice overwrites the last one and restarts its 2.5 seconds.
    /// </summary>
    private void Notice(string text)
    {
        if (noticeText == null)
        {
            return;
        }
        noticeText.Value = text;
        noticeText.Object.SetActive(true);
        _noticeUntil = Time.UnscaledTime + 2.5f;
    }

    private void ShowResults()
    {
        if (resultsPanel == null)
        {
            return;
        }
        Racer? player = Player;
        // Being out is tested before the drift case, so a player who is out sees that rather than
        // points.
        SetText(resultsTitle, player == null ? "RACE OVER"
            : player.Out ? "OUT OF THE RACE"
            : Settings.Type == RaceType.Drift ? string.Format(CultureInfo.InvariantCulture, "{0:0} DRIFT POINTS", player.Score)
            : string.Format(CultureInfo.InvariantCulture, "YOU FINISHED {0}", Ordinal(player.Place)));
        var table = new StringBuilder();
        foreach (Racer r in FinishingOrder)
        {
            // The arms are tried in order: speed trap and drift races list a score even for a
            // racer who is out or unfinished. Elsewhere an unfinished racer shows the lap under
            // way, so 1 lap done of 3 reads "lap 2".
            string result = Settings.Type switch
            {
                RaceType.SpeedTrap => string.Format(CultureInfo.InvariantCulture, "{0:0} km/h", r.Score),
                RaceType.Drift => string.Format(CultureInfo.InvariantCulture, "{0:0} pts", r.Score),
                _ when r.Out => "OUT",
                _ when r.Finished => LapTimeText.Format(r.FinishTime),
                _ => string.Format(CultureInfo.InvariantCulture, "lap {0}", Math.Min(Settings.Laps, r.LapsDone + 1)),
            };
            string best = r.BestLap is float b ? LapTimeText.Format(b) : "--:--:--";
            table.Append(CultureInfo.InvariantCulture, $"{r.Place,2}.  {r.RacerName,-12}  {result,-10}  best {best}");
            table.Append('\n');
        }
        SetText(resultsTable, table.ToString().TrimEnd());
        SetText(resultsReward, Reward >= 1 ? "+$" + Reward.ToString("#,0", CultureInfo.InvariantCulture) : "No prize this time");
        resultsPanel.SetActive(true);
        SetCanvases(false);
    }

    /// <summary>
    /// The last two digits are tested first, so 11 and 112 take "th" while 21 takes "st" and 102
    /// "nd".
    /// </summary>
    public static string Ordinal(int place) => place + (place % 100 is 11 or 12 or 13 ? "th" : (place % 10) switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    });

    // ---- pause ----

    /// <summary>Pause on or off: the race stands still (time stops) while the panel shows; pausing shows an interstitial.</summary>
    public void GamePaused(bool active)
    {
        // Refused after the finish, so the pause panel can't cover the results, and while a scene
        // load is under way.
        if (Phase == RacePhase.Finished || _leaving)
        {
            return;
        }
        pausePanel?.SetActive(active);
        settingPanel?.SetActive(false);
        Freeze(active);
        if (active)
        {
            Interstitial();
        }
    }

    public void GameSetting(bool active)
    {
        // Swaps the two panels without touching the time scale; Paused holds for either panel, so
        // the race stays frozen.
        settingPanel?.SetActive(active);
        pausePanel?.SetActive(!active);
    }

    /// <summary>Runs the same race again from the grid; shows an interstitial.</summary>
    public void Restart()
    {
        Interstitial();
        LoadScene(Object.Scene.Name);
    }

    /// <summary>Leaves the race: to the menu when the race was set up there ("IsRacing" 1), else to the city.</summary>
    public void Exit() => LoadScene(PrefManager.Store.GetInt(RaceSettings.IsRacingKey, 0) == 1 ? MenuScene : GamePlayScene);

    private void LoadScene(string scene)
    {
        if (_leaving)
        {
            return;
        }
        // Set before the load starts: it turns away a second request and stops the pause and back
        // keys from freezing time again.
        _leaving = true;
        // Leaving from the pause panel finds time stopped, so it is set running before the load
        // routine starts.
        Time.TimeScale = 1f;
        loadingPanel?.SetActive(true);
        StartRoutine(SceneLoading.HeldUntilBuilt(Scenes, scene));
    }

    private void Freeze(bool frozen)
    {
        if (frozen)
        {
            // Pausing twice must not store 0 as the scale to return to: from 0.5, the first pause
            // keeps 0.5, the second finds 0 and leaves it, and resuming restores 0.5.
            if (Time.TimeScale != 0f)
            {
                _pausedScale = Time.TimeScale;
            }
            Time.TimeScale = 0f;
        }
        else
        {
            Time.TimeScale = _pausedScale <= 0f ? 1f : _pausedScale;
        }
        SetCanvases(!frozen);
    }

    private void OnBackKey()
    {
        // Does nothing while an ad is up, so one press can't also resume the race beneath it.
        if (_leaving || Host.GetSystem<DesktopAdsService>()?.Current != null || Phase == RacePhase.Finished)
        {
            return;
        }
        // Back goes up one level at a time: from the settings to the pause panel, and from there
        // to the race.
        if (settingPanel is { ActiveSelf: true })
        {
            GameSetting(false);
        }
        else
        {
            GamePaused(!Paused);
        }
    }

    private void OnPauseKey()
    {
        // Unlike Back, P is ignored in the settings: Paused is true there, so the toggle would
        // resume the race straight from them.
        if (_leaving || Host.GetSystem<DesktopAdsService>()?.Current != null || Phase == RacePhase.Finished || settingPanel is { ActiveSelf: true })
        {
            return;
        }
        GamePaused(!Paused);
    }

    private void SetCanvases(bool on)
    {
        if (driveControlsCanvas != null)
        {
            driveControlsCanvas.Enabled = on;
        }
    }

    /// <summary>Holds the player's car (the countdown, the results) or hands it back to the player.</summary>
    private void SetControls(bool locked)
    {
        if (CarControllerManager.Find(Host) is { } manager)
        {
            manager.ControlsLocked = locked;
        }
        // Locking also clears the inputs the controller last held, so a pressed throttle isn't
        // left standing. A disabled controller, as under the autopilot, is passed over.
        if (PlayerCar?.GetComponent<CarController.CarController>() is { Enabled: true } controller && locked)
        {
            controller.Inputs = default;
        }
    }

    private void Interstitial() => Host.GetSystem<IAdsService>()?.ShowInterstitial();

    /// <summary>
    /// The scene may leave out any read-out, so a missing one is skipped.
    /// </summary>
    private static void SetText(Engine.UI.Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
