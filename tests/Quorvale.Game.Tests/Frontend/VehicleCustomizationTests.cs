/*
 * Spawns roster cars on a headless host and checks how VehicleCustomizationController paints a
 * car, stores its look and brings it back on a later car. The constructor registers the cars and
 * lays the ground, which Spawn relies on. Within a test the cars share one host and one store, so
 * values stored before a spawn are what the new car starts from.
 * VehicleCustomizationController.Instance moves to the latest local car, so tests with two cars
 * keep their own references.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.ColorPicker;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Tests.Vehicle;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.Frontend;

// Roster cars' look controllers on a headless host with a ground, started as the game starts them.
public sealed class VehicleCustomizationTests : IDisposable
{
    /// <summary>
    /// Serves both as the index into PlayerCars.All and as the car id inside the store keys; the
    /// first test checks that VehicleId agrees.
    /// </summary>
    private const int Tourer = 1;
    /// <summary>
    /// A fixed frame time makes a given number of frames cover the same simulated time on any
    /// machine.
    /// </summary>
    private readonly GameHost _game = new(options: new Engine.Hosting.HostOptions { HeadlessFrameTime = VehicleWorld.Step });

    public VehicleCustomizationTests()
    {
        PlayerCars.RegisterResources();
        VehicleWorld.Ground(_game.Host);
    }

    public void Dispose() => _game.Dispose();

    private ProfileStore Store => _game.Store;

    /// <summary>
    /// Runs three frames before returning, so the car has started and read the store by then;
    /// anything it should find must be stored before this call. A second car needs its own
    /// position, or it would stand inside the first.
    /// </summary>
    private VehicleCustomizationController Spawn(int car, Vector3? at = null)
    {
        SceneObject root = _game.Host.Instantiate(PlayerCars.All[car], at ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        _game.Host.RunFrames(3);
        return root.GetComponent<VehicleCustomizationController>()!;
    }

    /// <summary>
    /// Reads the material from the renderer slot itself, so the checks see what is drawn on the
    /// body.
    /// </summary>
    private static Material Body(VehicleCustomizationController c) => c.vehicleMaterials[0].renderer!.GetMaterial(c.vehicleMaterials[0].materialIndex)!;

    private string Key(string prefix, int car = Tourer) => PrefKeys.ForCar(prefix, car);

    [Fact]
    public void A_fresh_car_keeps_its_body_and_glass_and_stores_its_rim_and_caliper_defaults()
    {
        // Car 0 has a different id, so keys it stores when starting cannot affect the Tourer
        // checks below.
        Colour bodyBefore = Body(Spawn(0)).Colour; // another instance, to read the template's paint
        VehicleCustomizationController car = Spawn(Tourer);
        Assert.Same(car, VehicleCustomizationController.Instance);
        Assert.Equal(Tourer, car.VehicleId);
        // For body and glass, a missing key is what stands for the car's own paint, so starting
        // must not write one.
        Assert.False(Store.HasKey(Key(PrefKeys.BodyPaint)));
        Assert.False(Store.HasKey(Key(PrefKeys.WindowTintPaint)));
        Assert.False(Store.HasKey(Key(PrefKeys.SavedColorBody)));
        Assert.NotEqual(default, bodyBefore);

        // The fallback differs from the expected value here and below (0 for 1, -1 for 0), so a
        // missing key cannot pass for a stored default.
        Assert.Equal(1f, Store.GetFloat(Key(PrefKeys.RimPaint), 0f));
        Assert.Equal(1f, Store.GetFloat(Key(PrefKeys.CliperPaint), 0f));
        Assert.Equal(VehicleCustomizationController.ColorToHex(car.tyreDefaultColor), Store.GetString(Key(PrefKeys.SavedColorRim), ""));
        Assert.Equal(VehicleCustomizationController.ColorToHex(car.CliperDefaultColor), Store.GetString(Key(PrefKeys.SavedColorCliper), ""));
        Assert.Equal(1f, Store.GetFloat(Key(PrefKeys.RimGlossiness), -1f));
        Assert.Equal(0f, Store.GetFloat(Key(PrefKeys.CliperMetallic), -1f));
        // The wake-time defaults for the wheel and spoiler keys.
        Assert.Equal(car.DefaultWheelIndex, Store.GetFloat(Key(PrefKeys.CarWheelIndex), -1f));
        Assert.Equal(3f, Store.GetFloat(Key(PrefKeys.CarWheelSizeIndex), -1f));
        Assert.Equal(0f, Store.GetFloat(Key(PrefKeys.Spolier), -1f));
    }

    [Fact]
    public void A_colour_is_stored_as_six_hex_digits_rounding_halves_to_even_and_reads_back_with_alpha_1()
    {
        VehicleCustomizationController car = Spawn(Tourer);
        // 0.5 * 255 = 127.5, which rounds to the even 128, hex 80, hence FF8000. The text has no
        // room for alpha, so 0.3 is lost in the store and reads back as 1.
        car.SetColor(1f, 0.5f, 0f, 0.3f, PaintType.Body);
        Assert.Equal("FF8000", Store.GetString(Key(PrefKeys.SavedColorBody), ""));
        Assert.Equal(1f, Store.GetFloat(Key(PrefKeys.BodyPaint), 0f));
        Assert.Equal(new Colour(1f, 128f / 255f, 0f, 1f), car.GetSavedColor(PaintType.Body));
        // The live material keeps the exact colour, so the painted car differs slightly from the
        // one read back: 0.5 against 128/255, and alpha 0.3 against 1.
        Assert.Equal(new Colour(1f, 0.5f, 0f, 0.3f), Body(car).Colour);
        Assert.Equal("FF0000", VehicleCustomizationController.ColorToHex(Colour.Red));
        // Either letter case is accepted: AB is 171, CD is 205 and EF is 239.
        Assert.Equal(new Colour(171f / 255f, 205f / 255f, 239f / 255f), VehicleCustomizationController.HexToColor("abCDef"));
        // A value outside the enum falls back to white and does not throw.
        Assert.Equal(Colour.White, car.GetSavedColor((PaintType)9));
    }

    [Fact]
    public void Window_tint_opacity_and_colour_are_kept_apart_and_the_smoke_alpha_is_always_0_2()
    {
        VehicleCustomizationController car = Spawn(Tourer);
        // For the glass, SetMatlic sets the opacity, held in the colour's alpha, and stores it
        // under a transparency key.
        car.SetMatlic(0.2f, PaintType.WindowTint);
        Assert.Equal(0.2f, car.WindowTintMat!.Colour.A, 4);
        Assert.Equal(0.2f, Store.GetFloat(Key(PrefKeys.WindowTintTransparency), 0f));
        // Alpha 1 is passed on purpose: the glass must ignore it and keep 0.2. The next call
        // checks the reverse, that a new opacity leaves the blue alone.
        car.SetColor(0f, 0f, 1f, 1f, PaintType.WindowTint);
        Assert.Equal(new Colour(0f, 0f, 1f, 0.2f), car.WindowTintMat.Colour);
        car.SetMatlic(0.7f, PaintType.WindowTint);
        Assert.Equal(new Colour(0f, 0f, 1f, 0.7f), car.WindowTintMat.Colour);
        Assert.Equal("0000FF", Store.GetString(Key(PrefKeys.SavedColorWindowTint), ""));
        Assert.False(Store.HasKey(Key(PrefKeys.BodyMetallic))); // the glass's opacity is not a metallic finish

        // Alpha 1 is passed here too, but both smoke materials must end at 0.2. Their colour sits
        // in the tint property, so it is read from there.
        car.SetColor(0.9f, 0.1f, 0.3f, 1f, PaintType.smoke);
        foreach (Material smoke in new[] { car.ringMat!, car.wheelSlipMat! })
        {
            Assert.Equal(new Colour(0.9f, 0.1f, 0.3f, 0.2f), smoke.GetColour(Material.TintColourProperty));
        }
        // The smoke has no finish: nothing changes and nothing is stored.
        int keys = Store.Keys.Count;
        // Counting the keys catches a new one under whatever name it might be written.
        car.SetSmoothness(0.5f, PaintType.smoke);
        car.SetMatlic(0.5f, PaintType.smoke);
        Assert.Equal(keys, Store.Keys.Count);
        Assert.Equal(0.2f, car.ringMat!.GetColour(Material.TintColourProperty).A);
    }

    [Fact]
    public void Stored_looks_come_back_on_the_next_car_and_painting_one_car_leaves_another_of_the_model_alone()
    {
        VehicleCustomizationController first = Spawn(Tourer);
        // The setters write to the store as they paint, which is how the second car can find this
        // look.
        first.SetColor(1f, 0f, 0f, 1f, PaintType.Body);
        first.SetMatlic(1f, PaintType.Body);
        first.SetSmoothness(0.25f, PaintType.Body);
        first.SetColor(0f, 1f, 0f, 1f, PaintType.Rim);
        first.SetSpoiler(2);
        first.WheelSize(1);
        // The wheel size and design are saved explicitly through PrefManager; they must be in
        // place before LoadStats reads them below.
        PrefManager.SaveCustomization(PrefKeys.CarWheelSizeIndex, Tourer, 1f);
        PrefManager.SaveCustomization(PrefKeys.CarWheelIndex, Tourer, 4f);

        VehicleCustomizationController second = Spawn(Tourer, new Vector3(6f, 0.05f, 0f));
        Assert.Same(second, VehicleCustomizationController.Instance);
        Assert.Equal(new Colour(1f, 0f, 0f), Body(second).Colour);
        Assert.Equal(1f, Body(second).GetFloat(Material.MetallicProperty));
        Assert.Equal(0.25f, Body(second).GetFloat(Material.GlossinessProperty));
        Assert.Equal(new Colour(0f, 1f, 0f), second.TyreMat!.Colour);
        Assert.True(second.Spoiler[2].ActiveSelf);
        // Spoiler 2 must be the only one showing; switching it on without hiding the others would
        // fail here.
        Assert.Single(second.Spoiler, s => s.ActiveSelf);

        // Its own materials: a new colour on the second car leaves the first as it was.
        Assert.NotSame(first.TyreMat, second.TyreMat);
        Assert.NotSame(first.WindowTintMat, second.WindowTintMat);
        Assert.NotSame(first.CliperMat, second.CliperMat);
        Assert.NotSame(first.ringMat, second.ringMat);
        Assert.NotSame(first.wheelSlipMat, second.wheelSlipMat);
        second.SetColor(0f, 0f, 1f, 1f, PaintType.Rim);
        second.SetColor(1f, 1f, 0f, 1f, PaintType.Cliper);
        second.SetColor(0f, 0f, 1f, 1f, PaintType.Body);
        second.SetMatlic(0.9f, PaintType.WindowTint);
        Assert.Equal(new Colour(0f, 1f, 0f), first.TyreMat!.Colour);
        // The first car was never given a caliper colour or a tint, so these two checks can only
        // say that the second car's values did not reach it.
        Assert.NotEqual(new Colour(1f, 1f, 0f), first.CliperMat!.Colour);
        Assert.Equal(new Colour(1f, 0f, 0f), Body(first).Colour);
        Assert.NotEqual(0.9f, first.WindowTintMat!.Colour.A);

        // The wheel design and size come back through the car controller's load-stats step.
        PlayerCar controller = second.GetComponent<PlayerCar>()!;
        controller.LoadStats();
        Assert.Equal(4, controller.WheelModelIndex);
        // On each wheel, size 1 must be the only tyre showing. The rim takes the size in y and z
        // while x stays 1; for the caliper it is child 0 that is scaled, not the caliper object.
        foreach (TyreCustomization wheel in second.wheelModel)
        {
            Assert.True(wheel.tyreStats[1].TyreObj!.ActiveSelf);
            Assert.Single(wheel.tyreStats, t => t.TyreObj!.ActiveSelf);
            Assert.Equal(new Vector3(1f, RosterCars.RimSizes[1], RosterCars.RimSizes[1]), wheel.Rim!.LocalScale);
            Assert.Equal(new Vector3(1f, RosterCars.RimSizes[1], RosterCars.RimSizes[1]), wheel.Cliper!.GetChild(0).LocalScale);
        }
    }

    // Columns: stored key prefix, stored value (text for colours), what the car shows instead.
    [Theory]
    [InlineData(PrefKeys.SavedColorBody, "FF00")]
    [InlineData(PrefKeys.SavedColorBody, "GG0000")]
    [InlineData(PrefKeys.SavedColorBody, "#FF0000")]
    [InlineData(PrefKeys.Spolier, "7")]
    [InlineData(PrefKeys.Spolier, "-1")]
    [InlineData(PrefKeys.CarWheelSizeIndex, "40")]
    public void A_bad_stored_colour_or_part_index_reads_as_nothing_stored_with_one_warning(string prefix, string value)
    {
        if (prefix == PrefKeys.SavedColorBody)
        {
            // A stored colour takes two keys, the paint flag at 1 and the text, just as SetColor
            // leaves them.
            Store.SetFloat(Key(PrefKeys.BodyPaint), 1f);
            Store.SetString(Key(prefix), value);
        }
        else
        {
            // Part indexes are stored as floats. The invariant culture keeps the parsing the same
            // on any machine.
            Store.SetFloat(Key(prefix), float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        using LogCapture log = Log.Capture();
        // Log capture is already running, so warnings given while the car starts are counted. The
        // repeated loads then read the bad value again, and the warning must still come only once.
        VehicleCustomizationController car = Spawn(Tourer);
        car.GetComponent<PlayerCar>()!.LoadStats();
        car.GetComponent<PlayerCar>()!.LoadStats();
        car.LoadBodyPaint();
        // Matching on the full key, car id included, leaves out warnings about anything else.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains(Key(prefix), StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
        // Whatever index was stored, the car must still show exactly one spoiler and one tyre on
        // each wheel.
        Assert.Single(car.Spoiler, s => s.ActiveSelf);
        Assert.All(car.wheelModel, w => Assert.Single(w.tyreStats, t => t.TyreObj!.ActiveSelf));
        if (prefix == PrefKeys.SavedColorBody)
        {
            Assert.NotEqual(new Colour(1f, 0f, 0f), Body(car).Colour); // the template's paint, not "FF0000" from a text with a prefix
        }
    }

    [Fact]
    public void In_the_multiplayer_scene_no_stored_look_is_applied()
    {
        // Green is stored as a valid look, so a car that read the store here would turn green.
        Store.SetFloat(Key(PrefKeys.BodyPaint), 1f);
        Store.SetString(Key(PrefKeys.SavedColorBody), "00FF00");
        VehicleCustomizationController? car = null;
        // The car is created inside the scene's builder, so it starts with the multiplayer scene
        // as its own; the captured variable hands it back to the test.
        _game.Host.Scenes.Register(VehicleCustomizationController.MultiplayerScene, scene =>
        {
            VehicleWorld.Ground(_game.Host);
            car = _game.Host.Instantiate(PlayerCars.All[Tourer], new Vector3(0f, 0.05f, 0f), Quaternion.Identity, scene: scene).GetComponent<VehicleCustomizationController>();
        });
        _game.Host.Scenes.LoadScene(VehicleCustomizationController.MultiplayerScene);
        _game.Host.RunFrames(3);
        Assert.NotNull(car);
        Assert.NotEqual(new Colour(0f, 1f, 0f), Body(car!).Colour);
        Assert.False(Store.HasKey(Key(PrefKeys.RimPaint))); // not even the defaults
    }
    /// <summary>
    /// Stands for another player's connection: IsMine is false, sent states are dropped, and
    /// TryReceive reports that nothing has arrived, so the car gets no network state.
    /// </summary>
    private sealed class RemoteLink : INetworkCarLink
    {
        public bool IsMine => false;

        public void SetLocalNickname(string nickname)
        {
        }

        public void Send(in CarNetworkState state)
        {
        }

        public bool TryReceive(out CarNetworkState state)
        {
            state = default;
            return false;
        }
    }

    // The stored looks are the local player's: another player's car of the same model never
    // becomes the instance the screens paint, nor loads the local player's wheels.
    [Fact]
    public void A_remote_car_never_becomes_the_instance_nor_loads_the_stored_wheels()
    {
        VehicleCustomizationController local = Spawn(Tourer);
        PrefManager.SaveCustomization(PrefKeys.CarWheelSizeIndex, Tourer, 0f);
        // Spawn is not used because it runs frames before returning. The link must be set before
        // the first frame, or the car would start without being marked as remote.
        SceneObject remote = _game.Host.Instantiate(PlayerCars.All[Tourer], new Vector3(8f, 0.05f, 0f), Quaternion.Identity);
        remote.GetComponent<CarNetworkSync>()!.Link = new RemoteLink();
        _game.Host.RunFrames(3);
        Assert.Same(local, VehicleCustomizationController.Instance);
        VehicleCustomizationController other = remote.GetComponent<VehicleCustomizationController>()!;
        // Called directly to put the remote car through the step that loads stored wheels. Had it
        // read the store, size 0 would show on its wheels and not the roster's default size.
        other.OnStatsLoaded(remote.GetComponent<PlayerCar>()!);
        Assert.All(other.wheelModel, w => Assert.True(w.tyreStats[RosterCars.DefaultWheelSize].TyreObj!.ActiveSelf));
    }
}
