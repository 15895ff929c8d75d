using System.Collections;
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

// The end of a won level and the rewarded-video actions: the slow-motion finish, the
// reward counted up on screen, the offer to double it, the fixed in-game reward and
// skipping out of a level.
public sealed partial class GameManager
{
    public const string MissionCompleteClip = "MissionCompelte";

    /// <summary>Time scale of the finish.</summary>
    public const float SlowMotionScale = 0.5f;

    /// <summary>Seconds of scaled time the finish panel shows in slow motion.</summary>
    public const float FinishSeconds = 2f;

    /// <summary>Premium cash a watched in-game reward video pays.</summary>
    public const int InGameRewardAmount = 2000;

    /// <summary>Smallest and largest step (inclusive) of the reward count-up.</summary>
    public const int CountStepMin = 30;
    public const int CountStepMax = 59;

    private Routine? _completion;
    private bool _slowMotion;
    private bool _doubleOffered;

    /// <summary>
    /// The reward of a kind's level that is about to be won: the running level's when it is
    /// of that kind (the one the player drove, even when the stored index has moved since),
    /// otherwise the list's entry at the kind's stored index.
    /// </summary>
    public int LevelCashOf(LevelKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (_runningKind == kind && _runningLevel != null)
        {
            return _runningLevel.LevelCash;
        }
        return uiManager?.LevelsOf(kind)?.At(kind.StoredIndex)?.LevelCash ?? 0;
    }

    /// <summary>True while the completion routine runs (from the win to the continue button).</summary>
    public bool Completing => _completion != null;

    /// <summary>
    /// Ends the running level as won and pays its reward. Only a level that is running and
    /// not yet ended can be won: a second finish, a win after the time ran out or after the
    /// player left changes nothing. The cash and the kind's progress are written together
    /// here, before any display, so leaving the scene during the count-up neither keeps the
    /// cash without the progress nor loses the reward.
    /// </summary>
    public void LevelComplete(int playerCash)
    {
        if (_runningKind == null || isLevelComplete || _completion != null)
        {
            return;
        }
        SetCanvases(false);
        uiManager?.GearArrow?.SetActive(false);
        isShowTime = false;
        isLevelComplete = true;
        RestoreAutoReverse();
        int cash = Math.Max(0, playerCash);
        this.playerCash = cash;
        PrefManager.AddLocalMoney(cash);
        UpdateLevelData(PrefManager.GameModeType);
        _doubleOffered = false;
        _completion = StartRoutine(CompletionRoutine(cash));
        AudioManager.Instance?.AudioOneShot(MissionCompleteClip);
    }

    /// <summary>Adds one to the progress key of a level kind ("GameModeType" code); any other code changes nothing.</summary>
    public static void UpdateLevelData(int Mode)
    {
        switch (Mode)
        {
            case 1: PrefManager.TimeTrailLevels = Bump(PrefManager.TimeTrailLevels); break;
            case 2: PrefManager.ParkingLevels = Bump(PrefManager.ParkingLevels); break;
            case 4: PrefManager.ParkourLevels = Bump(PrefManager.ParkourLevels); break;
            case 5: PrefManager.TaxiLevels = Bump(PrefManager.TaxiLevels); break;
        }
    }

    private static int Bump(int progress) => progress == int.MaxValue ? progress : progress + 1;

    private IEnumerator CompletionRoutine(int cash)
    {
        UIManager? ui = uiManager;
        SetBrake(true);
        SetReward("");
        ui?.GameCompletePanel?.SetActive(true);
        StartSlowMotion();
        ui?.GameFinishPanel?.SetActive(true);
        yield return Wait.Seconds(FinishSeconds);

        EndSlowMotion();
        ui?.GameFinishPanel?.SetActive(false);
        ui?.ResultPanel?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        int shown = 0;
        while (shown < cash)
        {
            shown += Host.Random.Range(CountStepMin, CountStepMax + 1);
            SetReward(shown.ToString(CultureInfo.InvariantCulture));
            if (audioSource != null && countClip != null)
            {
                audioSource.PlayOneShot(countClip);
            }
            yield return null;
        }
        yield return Wait.Seconds(1f);

        if (Host.GetSystem<IAdsService>() is { } ads && ads.IsRewardedVideoAvailable())
        {
            _doubleOffered = true;
            ui?.DoubleCashBtn?.SetActive(true);
            yield return Wait.Seconds(2f);
            ui?.NoThanksBtn?.SetActive(true);
        }
        else
        {
            ui?.ContinueBtn?.SetActive(true);
        }
        _completion = null;
    }

    /// <summary>The double-cash button: a rewarded video, and when it was watched, the reward paid a second time.</summary>
    public void X2Cash()
    {
        if (!_doubleOffered || Host.GetSystem<IAdsService>() is not { } ads)
        {
            return;
        }
        // One offer, one video: a second press while the first plays is ignored.
        _doubleOffered = false;
        ads.ShowRewardedVideo(X2CashCompleted);
    }

    private void X2CashCompleted(bool completed)
    {
        if (Object.IsDestroyed || Object.IsPendingDestroy)
        {
            return;
        }
        if (!completed)
        {
            // Closed early: nothing is paid, and the offer stands while its button shows.
            _doubleOffered = Shown(uiManager?.DoubleCashBtn);
            return;
        }
        StartRoutine(DoubleCashRoutine(playerCash));
    }

    private IEnumerator DoubleCashRoutine(int cash)
    {
        UIManager? ui = uiManager;
        SetReward("");
        PrefManager.AddLocalMoney(cash);
        int shown = 0;
        int target = cash * 2;
        while (shown < target)
        {
            shown += Host.Random.Range(CountStepMin, CountStepMax + 1);
            SetReward(shown.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        ui?.DoubleCashBtn?.SetActive(false);
        ui?.NoThanksBtn?.SetActive(false);
        yield return Wait.Seconds(1f);
        ui?.ContinueBtn?.SetActive(true);
    }

    /// <summary>The in-game reward button: a rewarded video worth 2000 premium cash when watched.</summary>
    public void InGameReward() => Host.GetSystem<IAdsService>()?.ShowRewardedVideo(InGameRewardCompleted);

    private void InGameRewardCompleted(bool completed)
    {
        if (completed)
        {
            PrefManager.AddPremiumMoney(InGameRewardAmount);
        }
    }

    /// <summary>The skip button: a rewarded video when one is ready, then back to free driving; without a video, at once. Progress does not advance.</summary>
    public void SkipLevel()
    {
        if (Host.GetSystem<IAdsService>() is { } ads && ads.IsRewardedVideoAvailable())
        {
            ads.ShowRewardedVideo(SkipLevelCompleted);
        }
        else
        {
            Continue();
        }
    }

    private void SkipLevelCompleted(bool completed)
    {
        if (completed && !Object.IsDestroyed && !Object.IsPendingDestroy)
        {
            Continue();
        }
    }

    private void SetReward(string text)
    {
        if (uiManager?.RewardAmountText != null)
        {
            uiManager.RewardAmountText.Value = text;
        }
    }

    private void StartSlowMotion()
    {
        _slowMotion = true;
        Time.TimeScale = SlowMotionScale;
    }

    // The finish's slow motion never outlives the level: every way out puts the clock back.
    private void EndSlowMotion()
    {
        if (_slowMotion)
        {
            _slowMotion = false;
            Time.TimeScale = 1f;
        }
    }

    private void StopCompletion()
    {
        if (_completion != null)
        {
            StopRoutine(_completion);
            _completion = null;
        }
        _doubleOffered = false;
        EndSlowMotion();
    }

    private void HideCompletePanels()
    {
        UIManager? ui = uiManager;
        foreach (SceneObject? panel in new[] { ui?.GameCompletePanel, ui?.GameFinishPanel, ui?.ResultPanel, ui?.DoubleCashBtn, ui?.NoThanksBtn, ui?.ContinueBtn })
        {
            panel?.SetActive(false);
        }
    }

    /// <summary>The seat of the player's car where a taxi passenger rides, or null.</summary>
    public Transform? PassengerSeat
    {
        get
        {
            if (PlayerCar is not { IsDestroyed: false } car)
            {
                return null;
            }
            return car.GetComponent<Frontend.VehicleCustomizationController>()?.passangerPosition
                ?? car.GetComponent<Content.Roster.CustomizationParts>()?.PassengerSeat;
        }
    }

    private void RemoveSeatedPassenger()
    {
        Transform? seat = PassengerSeat;
        if (seat != null && seat.ChildCount > 0)
        {
            SceneObject passenger = seat.GetChild(0).Object;
            passenger.Transform.SetParent(null);
            passenger.SetActive(false);
            Destroy(passenger);
        }
    }

}
