/*
 * Works the garage of the menu scene and checks browsing, buying, unlocking by video and
 * upgrading. The constructor loads the scene and clicks into the garage, so a test begins on car 0
 * with 500 cash. Most steps are pointer clicks on object paths; some call VehicleGarage directly,
 * to repeat a purchase or change the car while a question is open. Cash, ownership and upgrade
 * levels go through PrefManager, which the tests both set and read, while the widgets show what
 * the garage made of them.
 */
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.Frontend;

// The garage in the real menu scene, clicked through its screens with the pointer.
public sealed class VehicleGarageTests : IDisposable
{
    private const string Canvas = "Menu Canvas";
    private const string Garage = Canvas + "/Garage Panel";
    private readonly SceneRig _rig = new();

    public VehicleGarageTests() => Open();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The component sits on the MenuManager object and is looked up again at each use.
    /// </summary>
    private VehicleGarage Garages => _rig.Get<VehicleGarage>("MenuManager");

    private DesktopAdsService Ads => _rig.Host.GetSystem<DesktopAdsService>()!;

    private void Open()
    {
        _rig.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0; // no menu interstitials over the screens clicked through
        _rig.Click($"{Canvas}/Menu Panel/GARAGE");
    }

    private string TextOf(string path) => _rig.Get<Text>(path).Value;

    /// <summary>
    /// Goes through the on-screen button, so the browse sound and the end stops are exercised as in
    /// play.
    /// </summary>
    private void Next(int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            _rig.Click($"{Garage}/Next");
        }
    }

    [Fact]
    public void A_first_start_shows_car_0_owned_and_selected_with_500_cash_on_a_locked_turntable()
    {
        VehicleGarage garage = Garages;
        Assert.Equal(0, garage.index);
        Assert.True(PrefManager.GetCarLockStatus(0));
        // Checked apart from the value, since a selected car of 0 alone would not tell a stored
        // choice from a missing key.
        Assert.True(_rig.Host.Store.HasKey(PrefKeys.PlayerSelectedCar));
        Assert.Equal(0, PrefManager.PlayerSelectedCar);
        Assert.Equal("500", MenuManager.Instance!._MainCashText!.Value);
        Assert.Equal("HATCHBACK", garage.CarNameText!.Value);
        Assert.Equal("169", garage.SpeedText!.Value);
        Assert.Equal("72 %", garage.HandlingText!.Value);
        // The bar is filled against 500, so 169 gives 0.338.
        Assert.Equal(169f / 500f, garage.SpeedFill!.FillAmount, 4);
        Assert.False(garage.lockObj!.ActiveSelf);
        Assert.False(garage.buySelectAction!.Object.ActiveSelf);

        // The car stands on the turntable and is never the player's car; the drive keys leave it where it is.
        SceneObject car = garage.carObj!;
        Assert.True(GarageCar.IsLocked(car));
        // Also holds when the host has no car manager, as the lookup then gives null.
        Assert.Null(CarControllerManager.Find(_rig.Host)?.ActivePlayerVehicle);
        System.Numerics.Vector3 start = car.Transform.Position;
        // The car may stand up to 0.3 from the spawn point, but from there it may move less than
        // 0.05 during three seconds with W and Space held.
        Assert.True(System.Numerics.Vector3.Distance(start, garage.SpawnPoint!.Position) < 0.3f);
        _rig.Host.Script.Hold(Engine.Input.Key.W);
        _rig.Host.Script.Hold(Engine.Input.Key.Space);
        _rig.Host.Advance(3f);
        _rig.Host.Script.Release(Engine.Input.Key.W);
        _rig.Host.Script.Release(Engine.Input.Key.Space);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) < 0.05f, $"moved to {car.Transform.Position}");
        Assert.False(car.GetComponent<PlayerCar>()!.EngineRunning);
        // Its engine is off and makes no sound (the vehicle model starts its loop whatever the engine does).
        Assert.False(car.GetComponent<Quorvale.Game.Vehicle.VehicleControl>()!.engineSound!.IsPlaying);
    }

    [Fact]
    public void Browsing_changes_the_car_on_the_turntable_and_stops_at_either_end()
    {
        VehicleGarage garage = Garages;
        int cars = garage.vehicleManager!.carManager.Length;
        SceneObject first = garage.carObj!;
        AudioManager audio = AudioManager.Instance!;
        Next();
        Assert.Equal(1, garage.index);
        Assert.Equal("Tourer", garage.carObj!.Name);
        // Destruction may still be pending after the click, so either state counts as gone.
        Assert.True(first.IsDestroyed || first.IsPendingDestroy);
        Assert.Equal(1, CountCars());

        // From car 1 this is more clicks than there are cars left, so the surplus ones must hold
        // at the last.
        Next(cars + 2);
        Assert.Equal(cars - 1, garage.index);
        SceneObject last = garage.carObj!;
        AudioSource browse = audio.audioDatas.Single(d => d.ClipName == GameClips.ChooseVehicle).mySource!;
        // Silenced first, so that a sound left over from the earlier clicks cannot pass for a new
        // one.
        browse.Stop();
        Next(); // the last car is made again, with the browse sound
        Assert.Equal(cars - 1, garage.index);
        Assert.NotSame(last, garage.carObj);
        Assert.True(browse.IsPlaying);
        Assert.Equal(1, CountCars());

        // Only one click fewer than the number of cars is needed to reach car 0; the two extra
        // ones check that browsing holds there.
        for (int i = 0; i < cars + 1; i++)
        {
            _rig.Click($"{Garage}/Previous");
        }
        Assert.Equal(0, garage.index);
        Assert.Equal(0, PrefManager.PlayerSelectedCar); // the locked cars shown on the way changed nothing
    }

    [Fact]
    public void Buying_without_the_cash_shows_the_alert_and_with_it_asks_then_buys_the_car_asked_about_once()
    {
        VehicleGarage garage = Garages;
        Next();
        Assert.True(garage.lockObj!.ActiveSelf);
        // The label separates thousands, while the purchase panel shows the same price as "-
        // 6000".
        Assert.Equal("6,000", garage.localMoneyText!.Value);
        Assert.Equal(VehicleGarage.BuyCaption, garage.buySelectText!.Value);
        // With the starting 500 against a price of 6000, the alert must come up in place of the
        // question.
        _rig.Click($"{Garage}/Buy Select");
        Assert.True(garage.moneyLackAlert!.ActiveSelf);
        Assert.False(garage.carPurchasePanel!.ActiveSelf);
        _rig.Click($"{Canvas}/Money Lack Alert/Card/Ok");
        Assert.False(garage.moneyLackAlert.ActiveSelf);

        PrefManager.PlayerLocalMoney = 20000;
        _rig.Click($"{Garage}/Buy Select");
        Assert.True(garage.carPurchasePanel.ActiveSelf);
        Assert.Equal("- 6000", garage.carPurchasePanelLocalMoenyText!.Value);
        Assert.False(garage.carPurchasePanelPremiumMoney!.ActiveSelf);
        _rig.Click($"{Canvas}/Car Purchase Panel/Card/Yes");
        // 20000 - 6000 = 14000. Nothing is taken until Yes is clicked.
        Assert.Equal(14000, PrefManager.PlayerLocalMoney);
        Assert.Equal("14000", MenuManager.Instance!._MainCashText!.Value);
        Assert.True(PrefManager.GetCarLockStatus(1));
        Assert.Equal(1, PrefManager.PlayerSelectedCar); // an owned car shown is the selected car
        Assert.False(garage.lockObj.ActiveSelf);
        Assert.False(garage.buySelectAction!.Object.ActiveSelf); // no second purchase to offer

        // A second accept (a double click, a stale panel) buys nothing more.
        garage.BuyVehicle();
        Assert.Equal(14000, PrefManager.PlayerLocalMoney);
    }

    [Fact]
    public void The_confirmation_rechecks_the_cash_and_buys_the_car_it_was_opened_for()
    {
        VehicleGarage garage = Garages;
        Next();
        // Enough for the 6000 car when the question opens; the drop to 5000 then makes the
        // acceptance fail, with the cash untouched and the alert shown.
        PrefManager.PlayerLocalMoney = 7000;
        garage.BuyVehicleConfirm();
        Assert.True(garage.carPurchasePanel!.ActiveSelf);
        PrefManager.PlayerLocalMoney = 5000; // spent elsewhere while the question was open
        garage.BuyVehicle();
        Assert.Equal(5000, PrefManager.PlayerLocalMoney);
        Assert.False(PrefManager.GetCarLockStatus(1));
        Assert.True(garage.moneyLackAlert!.ActiveSelf);

        PrefManager.PlayerLocalMoney = 50000;
        garage.BuyVehicleConfirm();
        // Moves on to car 2 while the question still concerns car 1. The purchase must go by the
        // car asked about: car 1 is unlocked and 50000 - 6000 = 44000 remains.
        garage.ChooseVehicle(true); // the shown car changes under the open question
        garage.BuyVehicle();
        Assert.True(PrefManager.GetCarLockStatus(1));
        Assert.False(PrefManager.GetCarLockStatus(2));
        Assert.Equal(44000, PrefManager.PlayerLocalMoney);
    }

    [Fact]
    public void Three_watched_videos_unlock_a_car_counting_0_1_2_of_3_and_a_skipped_one_counts_nothing()
    {
        VehicleGarage garage = Garages;
        Next();
        var seen = new List<string> { garage.AddCountText!.Value };
        for (int i = 0; i < 3; i++)
        {
            _rig.Click($"{Garage}/Lock/Watch Video");
            Assert.Equal(AdKind.RewardedVideo, Ads.Current!.Kind);
            // Runs slightly past the video's full length so that it ends by itself; the extra step
            // lets the result reach the garage before its text is read.
            _rig.Host.Advance(Ads.Settings.RewardedVideoSeconds + 0.2f);
            _rig.Host.Step();
            seen.Add(garage.AddCountText.Value);
            if (i == 0)
            {
                // A video closed early does not count.
                _rig.Click($"{Garage}/Lock/Watch Video");
                // Closed after one second, so the count must still read 1/3 and the loop needs two
                // more full videos.
                _rig.Host.Advance(1f);
                _rig.Click($"{AdPlaceholderView.ObjectName}/Backdrop/Close");
                _rig.Host.Step();
                Assert.Equal("1/3", garage.AddCountText.Value);
            }
        }
        Assert.Equal(new[] { "0/3", "1/3", "2/3", "2/3" }, seen); // the last text stays as it was once unlocked
        Assert.True(PrefManager.GetCarLockStatus(1));
        Assert.Equal(1, PrefManager.PlayerSelectedCar);
        Assert.False(garage.lockObj!.ActiveSelf);
        // Unlocking by video leaves the cash alone.
        Assert.Equal(500, PrefManager.PlayerLocalMoney);
    }

    // Columns: stored engine level, cash before, level after, cash after, price text after.
    [Theory]
    [InlineData(0f, 500, 1f, 0, "1000")]
    [InlineData(9f, 5000, 10f, 0, VehicleGarage.FullUpgraded)]
    [InlineData(9f, 4999, 9f, 4999, "5000")]
    [InlineData(10f, 9000, 10f, 9000, VehicleGarage.FullUpgraded)]
    public void An_upgrade_costs_level_plus_one_times_500_and_stops_at_10(float level, int cash, float after, int cashAfter, string price)
    {
        // Level and cash are set before the panel is opened, so it shows them. From level 0 the
        // price is (0 + 1) * 500 = 500 and the next is 1000. From level 9 it is 5000, so 4999 buys
        // nothing; at 10 no cash is taken.
        PrefManager.SetEnginUpgradeValue(0, level);
        PrefManager.PlayerLocalMoney = cash;
        _rig.Click($"{Garage}/Upgrade");
        Assert.True(_rig.Get($"{Canvas}/Upgrade Panel").ActiveSelf);
        _rig.Click($"{Canvas}/Upgrade Panel/Engine/Buy");
        Assert.Equal(after, PrefManager.GetEnginUpgradeValue(0));
        Assert.Equal(cashAfter, PrefManager.PlayerLocalMoney);
        VehicleGarage garage = Garages;
        Assert.Equal(price, garage.EnginPriceText!.Value);
        // The circle fills by tenths of the top level: level 1 gives 0.1, level 10 a full circle.
        Assert.Equal(after / 10f, garage.EnginFillCircle!.FillAmount, 4);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), garage.EnginUpgradeLevelText!.Value);
        // The other two upgrades are untouched.
        Assert.Equal("500", garage.TyrePriceText!.Value);
        Assert.Equal(0f, PrefManager.GetSuspensionUpgradeValue(0));
    }

    /// <summary>
    /// Cars already destroyed or waiting for it are left out, so a car just replaced is not counted
    /// beside its successor.
    /// </summary>
    private int CountCars() => _rig.Host.FindObjectsOfType<PlayerCar>().Count(c => !c.IsPendingDestroy && !c.IsDestroyed);
}
