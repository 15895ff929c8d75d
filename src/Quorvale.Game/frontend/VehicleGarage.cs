using System.Collections;
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

/// <summary>
/// The garage, on the menu controller's object: one car at a time on the turntable with
/// its stats, its lock badge and price, buying it with cash or unlocking it with rewarded
/// videos, and the engine, tyre-grip and suspension upgrades of the car shown. Showing an
/// owned car makes it the selected car. The car on the turntable is for looking at: it is
/// never the player's car (no key, button or pad drives it) and its engine stays off.
/// <para>A purchase is settled when it is confirmed, not when it is asked for: the
/// confirmation buys the car it was opened for, once, and only if the cash is still there.</para>
/// </summary>
public sealed class VehicleGarage : Behaviour
{
    public const string UpgradeAnimation = "Upgrade Animation";
    public const string FullUpgraded = "FULL UPGRADED";
    public const string BuyCaption = "BUY";
    public const string SelectCaption = "SELECT";
    public const int UpgradeStepPrice = 500;

    /// <summary>Levels run 0 to 10; a level above this is full.</summary>
    public const float TopUpgradeLevel = 9f;

    public static readonly Colour BuyColour = new(0.78f, 0.2f, 0.2f);

    public VehicleManager? vehicleManager;
    public Transform? SpawnPoint;

    public Text? SpeedText;
    public Text? HandlingText;
    public Text? BreakText;
    public Image? SpeedFill;
    public Image? HandlingFill;
    public Image? BreakFill;

    public Text? buySelectText;
    public Button? buySelectAction;
    public SceneObject? localMoneyObj;
    public Text? localMoneyText;
    public Text? AddCountText;
    public SceneObject? lockObj;

    public SceneObject? carPurchasePanel;
    public SceneObject? carPurchasePanelLocalMoney;
    public Text? carPurchasePanelLocalMoenyText;
    public SceneObject? carPurchasePanelPremiumMoney;
    public SceneObject? moneyLackAlert;

    public Animator? EnginEffect;
    public Animator? TyreEffect;
    public Animator? SuspensionEffect;
    public Image? EnginFillCircle;
    public Image? TyreFillCircle;
    public Image? SuspensionFillCircle;
    public Text? EnginUpgradeLevelText;
    public Text? TyreUpgradeLevelText;
    public Text? SuspensionUpgradeLevelText;
    public Text? EnginPriceText;
    public Text? TyrePriceText;
    public Text? SuspensionPriceText;

    /// <summary>The car name shown above the stats.</summary>
    public Text? CarNameText;

    /// <summary>The car id shown.</summary>
    public int index;

    /// <summary>The car on the turntable.</summary>
    public SceneObject? carObj;

    // The car a confirmation panel or a rewarded video was opened for, -1 when none is pending.
    private int _purchaseFor = -1;
    private int _videoFor = -1;

    private int Count => vehicleManager?.carManager.Length ?? 0;

    private CarManagers? Record => index >= 0 && index < Count ? vehicleManager!.carManager[index] : null;

    protected override void OnWake() => Init();

    /// <summary>Shows the selected car (car 0 on a first start, owned from the start).</summary>
    public void Init()
    {
        index = PrefManager.PlayerSelectedCar;
        PrefManager.SetCarLockStatus(0);
        if (!PrefManager.Store.HasKey(PrefKeys.PlayerSelectedCar))
        {
            PrefManager.PlayerSelectedCar = 0;
        }
        // A stored id the list no longer has shows the nearest car rather than nothing.
        index = Count == 0 ? 0 : Math.Clamp(index, 0, Count - 1);
        SpawnCar();
        UpdateStats();
        CheckLockStatus();
        UpGradeStats();
    }

    public void ChooseVehicle(bool isNext)
    {
        index = Math.Clamp(index + (isNext ? 1 : -1), 0, Math.Max(0, Count - 1));
        if (carObj != null)
        {
            Destroy(carObj);
            carObj = null;
        }
        SpawnCar();
        UpdateStats();
        UpGradeStats();
        CheckLockStatus();
        SFX(GameClips.ChooseVehicle);
    }

    public void UpdateStats()
    {
        CarManagers? car = Record;
        if (car == null)
        {
            return;
        }
        SetText(CarNameText, car.CarName.ToUpperInvariant());
        SetText(SpeedText, Number(car.Speed));
        SetText(HandlingText, Number(car.Handling) + " %");
        SetText(BreakText, Number(car.Break) + " %");
        SetFill(SpeedFill, car.Speed / 1000f * 2f);
        SetFill(HandlingFill, car.Handling / 100f);
        SetFill(BreakFill, car.Break / 100f);
    }

    public void CheckLockStatus()
    {
        CarManagers? car = Record;
        if (car == null)
        {
            return;
        }
        if (PrefManager.GetCarLockStatus(index))
        {
            PrefManager.PlayerSelectedCar = index;
            SetAction(SelectCaption, Colour.Black, Colour.White, SelectVehicle);
            lockObj?.SetActive(false);
            localMoneyObj?.SetActive(false);
            buySelectAction?.Object.SetActive(index != PrefManager.PlayerSelectedCar);
        }
        else
        {
            SetAction(BuyCaption, Colour.White, BuyColour, BuyVehicleConfirm);
            buySelectAction?.Object.SetActive(true);
            lockObj?.SetActive(true);
            SetText(localMoneyText, car.displayPrice);
            localMoneyObj?.SetActive(true);
            SetText(AddCountText, PrefManager.GetCarRVCount(index).ToString(CultureInfo.InvariantCulture) + "/" + car.RvCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Opens the confirmation for the car shown, or the lack-of-cash alert.</summary>
    public void BuyVehicleConfirm()
    {
        CarManagers? car = Record;
        if (car == null || PrefManager.GetCarLockStatus(index))
        {
            return;
        }
        if (PrefManager.PlayerLocalMoney < car.CarPrice)
        {
            moneyLackAlert?.SetActive(true);
        }
        else
        {
            _purchaseFor = index;
            SetText(carPurchasePanelLocalMoenyText, "- " + car.CarPrice.ToString(CultureInfo.InvariantCulture));
            carPurchasePanel?.SetActive(true);
            carPurchasePanelLocalMoney?.SetActive(true);
            carPurchasePanelPremiumMoney?.SetActive(false);
        }
        SFX(GameClips.GarageCategory);
    }

    /// <summary>The confirmation's accept: pays for the car it was opened for and unlocks it.</summary>
    public void BuyVehicle()
    {
        int car = _purchaseFor;
        _purchaseFor = -1;
        carPurchasePanel?.SetActive(false);
        if (car < 0 || car >= Count || PrefManager.GetCarLockStatus(car))
        {
            // Nothing was asked, or it is owned already: a second accept buys nothing.
            return;
        }
        int price = vehicleManager!.carManager[car].CarPrice;
        if (PrefManager.PlayerLocalMoney < price)
        {
            // The cash went elsewhere while the question was open.
            moneyLackAlert?.SetActive(true);
            SFX(GameClips.GarageCategory);
            return;
        }
        PrefManager.PlayerLocalMoney -= price;
        PrefManager.SetCarLockStatus(car);
        CheckLockStatus();
        MenuManager.Instance?.UpdateDisplayCash();
        SFX(GameClips.GarageCategory);
    }

    /// <summary>The confirmation's cancel.</summary>
    public void CancelPurchase()
    {
        _purchaseFor = -1;
        carPurchasePanel?.SetActive(false);
        MenuManager.Instance?.Click();
    }

    public void SelectVehicle()
    {
        PrefManager.PlayerSelectedCar = index;
        buySelectAction?.Object.SetActive(false);
        SFX(GameClips.SelectVehicle);
    }

    /// <summary>A rewarded video counting toward unlocking the car shown.</summary>
    public void CarRVCountRewardedAd()
    {
        IAdsService? ads = Host.GetSystem<IAdsService>();
        if (ads == null || Record == null || PrefManager.GetCarLockStatus(index))
        {
            return;
        }
        _videoFor = index;
        ads.ShowRewardedVideo(CompleteMethodNormal);
        MenuManager.Instance?.Click();
    }

    /// <summary>The video's end: a completed one counts for the car it was started for.</summary>
    public void CompleteMethodNormal(bool completed)
    {
        int car = _videoFor < 0 ? index : _videoFor;
        _videoFor = -1;
        if (!completed || car < 0 || car >= Count || PrefManager.GetCarLockStatus(car))
        {
            return;
        }
        PrefManager.SetCarRVCount(car);
        if (PrefManager.GetCarRVCount(car) >= vehicleManager!.carManager[car].RvCount)
        {
            PrefManager.SetCarLockStatus(car);
            carPurchasePanel?.SetActive(false);
        }
        CheckLockStatus();
    }

    public void UpgradeEngin() => Upgrade(PrefKeys.EnginUpgradeValue, EnginPriceText, EnginEffect);

    public void UpgradeTireGrip() => Upgrade(PrefKeys.TyreUpgradeValue, TyrePriceText, TyreEffect);

    public void UpgradeSuspension() => Upgrade(PrefKeys.SetSuspensionUpgradeValue, SuspensionPriceText, SuspensionEffect);

    public void UpGradeStats()
    {
        ShowUpgrade(PrefManager.GetEnginUpgradeValue(index), EnginFillCircle, EnginUpgradeLevelText, EnginPriceText);
        ShowUpgrade(PrefManager.GetTyreUpgradeValue(index), TyreFillCircle, TyreUpgradeLevelText, TyrePriceText);
        ShowUpgrade(PrefManager.GetSuspensionUpgradeValue(index), SuspensionFillCircle, SuspensionUpgradeLevelText, SuspensionPriceText);
    }

    /// <summary>The next level of an upgrade costs (level + 1) × 500.</summary>
    public static int UpgradePrice(float level) => (int)((level + 1f) * UpgradeStepPrice);

    /// <summary>Feedback for a garage action: its sound and, with haptics on, a selection tick.</summary>
    public void SFX(string clip)
    {
        AudioManager.Instance?.AudioOneShot(clip);
        if (PrefManager.SettingVibration == 1)
        {
            MenuManager.Instance?.NVM?.Selection();
        }
    }

    private void Upgrade(string key, Text? priceText, Animator? effect)
    {
        string stored = PrefKeys.ForCar(key, index);
        float level = PrefManager.Store.GetFloat(stored, 0f);
        if (level > TopUpgradeLevel)
        {
            SetText(priceText, FullUpgraded);
            return;
        }
        int price = UpgradePrice(level);
        if (PrefManager.PlayerLocalMoney < price)
        {
            return;
        }
        PrefManager.PlayerLocalMoney -= price;
        MenuManager.Instance?.UpdateDisplayCash();
        PrefManager.Store.SetFloat(stored, level + 1f);
        effect?.Play(UpgradeAnimation);
        UpGradeStats();
        SFX(GameClips.Upgrade);
    }

    private static void ShowUpgrade(float level, Image? ring, Text? levelText, Text? priceText)
    {
        SetFill(ring, level / 10f);
        SetText(levelText, Number(level));
        SetText(priceText, level > TopUpgradeLevel ? FullUpgraded : Number(UpgradePrice(level)));
    }

    private void SpawnCar()
    {
        CarManagers? car = Record;
        if (car?.CarObj == null)
        {
            return;
        }
        Transform? at = SpawnPoint;
        carObj = Instantiate(car.CarObj, at?.Position ?? System.Numerics.Vector3.Zero, at?.Rotation ?? System.Numerics.Quaternion.Identity);
        GarageCar.Lock(carObj);
        carObj.SetActive(true);
        if (carObj.GetComponent<CarController>() is { } controller)
        {
            controller.SetIndicators(IndicatorMode.All);
            StartRoutine(LoadStatsAfterStart(controller));
        }
    }

    /// <summary>
    /// The car on show is never registered, so its stored camber, ride height, wheel design
    /// and size are restored here, a frame after it starts (its look controller first).
    /// </summary>
    private static IEnumerator LoadStatsAfterStart(CarController car)
    {
        yield return null;
        if (!car.IsDestroyed && !car.IsPendingDestroy)
        {
            car.LoadStats();
        }
    }

    private void SetAction(string caption, Colour captionColour, Colour buttonColour, Action handler)
    {
        if (buySelectText != null)
        {
            buySelectText.Value = caption;
            buySelectText.Colour = captionColour;
        }
        if (buySelectAction != null)
        {
            buySelectAction.OnClick.RemoveAll();
            buySelectAction.OnClick.Add(handler);
            if (buySelectAction.GetComponent<Image>() is { } image)
            {
                image.Colour = buttonColour;
            }
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = Math.Clamp(amount, 0f, 1f);
        }
    }
}
