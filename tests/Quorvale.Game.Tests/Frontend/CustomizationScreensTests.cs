/*
 * Walks the garage's customization screens in the menu scene and checks what each one shows, does
 * to the car and stores. Every test starts on the customize panel, reached by the constructor's
 * clicks, and opens a screen by clicking a path of buttons. Results are read from three places:
 * the menu's widgets, the car's materials and parts, and the host's key-value store. Leaving a
 * screen matters as much as opening it, since the back button restores panels, camera and stage,
 * and on the suspension screen does the saving.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.ColorPicker;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.Frontend;

// The screens below customize in the real menu scene, clicked through with the pointer as a player would.
public sealed class CustomizationScreensTests : IDisposable
{
    private const string Canvas = "Menu Canvas";
    private const string Back = Canvas + "/Top Bar/Setting Back Button";
    private const string Picker = Canvas + "/Color Canvas/Color Picker";
    private readonly SceneRig _rig = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each begins with its own rig on the
    /// customize panel. The order is fixed: the menu must be loaded before its buttons can be
    /// clicked, and the garage opened before Customize.
    /// </summary>
    public CustomizationScreensTests()
    {
        _rig.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0; // no menu interstitials over the screens clicked through
        _rig.Click($"{Canvas}/Menu Panel/GARAGE");
        _rig.Click($"{Canvas}/Garage Panel/Customize");
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field, as the instance exists only once the
    /// constructor has loaded the scene.
    /// </summary>
    private MenuManager Menu => MenuManager.Instance!;

    private VehicleCustomizationController Looks => VehicleCustomizationController.Instance!;

    private DragMouseOrbit Orbit => Menu.cameraOrbit!;

    /// <summary>
    /// The current state of the animator on the object the camera orbits. Screens play a stage when
    /// opened and a matching back stage when left.
    /// </summary>
    private string Stage => Orbit.target!.Object.GetComponent<Animator>()!.CurrentState!;

    /// <summary>
    /// Values are kept per car, so the prefix is joined with the id of the vehicle now on show.
    /// </summary>
    private float Stored(string prefix) => PrefManager.GetSavedCustomization(prefix, Looks.VehicleId);

    /// <summary>
    /// Clicks the steps in order, each a path below the canvas. Order matters because one click
    /// opens the panel that holds the next button: PAINT on the customize panel first, then BODY on
    /// the paint panel.
    /// </summary>
    private void Open(params string[] path)
    {
        foreach (string step in path)
        {
            _rig.Click($"{Canvas}/{step}");
        }
    }

    /// <summary>
    /// Reads the page's own active flag, which says nothing about whether its parents are active.
    /// </summary>
    private bool Shown(string page) => _rig.Get($"{Canvas}/{page}").ActiveSelf;

    [Fact]
    public void The_body_paint_screen_stores_gloss_1_and_metallic_0_for_a_new_car_and_shows_them()
    {
        // Proves the car has no stored gloss, so the 1 found below must have been written by
        // opening the screen.
        Assert.False(PrefManager.HasKey(PrefKeys.BodyGlossiness, Looks.VehicleId));
        Open("Customize Panel/PAINT", "Change Paint Panel/BODY");

        Assert.True(Shown("Body Paint Panel"));
        Assert.False(Shown("Change Paint Panel"));
        Assert.True(Menu._ColorCanvas!.Enabled);
        Assert.Equal(PaintType.Body, Menu.colorPicker!.paintType);
        Assert.Equal(1f, Stored(PrefKeys.BodyGlossiness));
        Assert.Equal(0f, Stored(PrefKeys.BodyMetallic));
        Assert.Equal(1f, Menu._glossinessSlider!.Value);
        Assert.Equal(0f, Menu._matlicSlider!.Value);
        // The labels show the fraction as a percentage with at least two digits: 1 gives 100, 0.2
        // gives 20 and 0 gives 00.
        Assert.Equal("% 100", Menu._glossinessPercentage!.Value);
        Assert.Equal("% 00", Menu._matlicPercentage!.Value);
        Assert.False(Orbit.canRotate);
        Assert.Equal(MenuManager.StagePaint, Stage);
    }

    [Fact]
    public void The_window_tint_screen_starts_a_new_car_at_opacity_0_2_and_its_colour_keeps_the_opacity()
    {
        Open("Customize Panel/PAINT", "Change Paint Panel/WINDOW TINT");
        Assert.Equal(0.2f, Stored(PrefKeys.WindowTintTransparency));
        // The slider that sets metallic on the body screen sets opacity here, which is why its
        // label has to change as well.
        Assert.Equal(0.2f, Menu._matlicSlider!.Value);
        Assert.Equal("% 20", Menu._matlicPercentage!.Value);
        Assert.Equal("OPACITY", Menu._matlicLabel!.Value);
        // Compared to four decimals, as the alpha is a float that need not hold 0.2 exactly.
        Assert.Equal(0.2f, Looks.WindowTintMat!.Colour.A, 4);

        // A ready colour from the picker tints the glass and keeps its opacity.
        _rig.Click($"{Picker}/Swatch 8");
        Colour blue = ColorPicker.DefaultSwatches[8];
        Assert.Equal(blue.WithAlpha(0.2f), Looks.WindowTintMat!.Colour);
        // The stored hex is that of the plain swatch; the opacity has a key of its own, checked at
        // the start.
        Assert.Equal(blue.ToHex(), _rig.Host.Store.GetString(PrefKeys.ForCar(PrefKeys.SavedColorWindowTint, Looks.VehicleId), ""));
    }

    // Columns: paint choice, paint type, the stage its back plays, view pitch, view yaw.
    [Theory]
    [InlineData("BODY", PaintType.Body, MenuManager.StagePaintBack, -5f, 30f)]
    [InlineData("RIMS", PaintType.Rim, MenuManager.StageChangeWheelBack, -2f, 60f)]
    [InlineData("CALIPERS", PaintType.Cliper, MenuManager.StagePaintBack, -2f, 75f)]
    [InlineData("WINDOW TINT", PaintType.WindowTint, MenuManager.StagePaintBack, -30f, 30f)]
    public void Every_paint_screen_paints_its_own_part_and_backs_out_to_the_paint_choice(string choice, PaintType type, string backStage, float pitch, float yaw)
    {
        Open("Customize Panel/PAINT", "Change Paint Panel/" + choice);
        Assert.Equal(type, Menu.colorPicker!.paintType);
        Assert.Equal(MenuManager.PaintTitles[type], Menu._ColorTitle!.Value);
        if (type != PaintType.Rim)
        {
            // The rim view is the left view; the others their own.
            Assert.Equal(yaw, Orbit.rotY);
            Assert.Equal(pitch, Orbit.rotX);
        }

        _rig.Click($"{Picker}/Swatch 3");
        // Reading back by paint type shows that the swatch went to the part under edit.
        Assert.Equal(ColorPicker.DefaultSwatches[3].ToHex(), Looks.GetSavedColor(type).ToHex());

        _rig.Click(Back);
        Assert.True(Shown("Change Paint Panel"));
        Assert.False(Shown("Body Paint Panel"));
        Assert.False(Menu._ColorCanvas!.Enabled);
        Assert.True(Orbit.canRotate);
        Assert.Equal(backStage, Stage);
        // Whatever view the paint screen used, backing out returns the camera to pitch -5 and yaw
        // 30.
        Assert.Equal((-5f, 30f), (Orbit.rotX, Orbit.rotY));

        // Each press of back climbs one level: paint screen, paint choice, customize panel,
        // garage.
        _rig.Click(Back);
        Assert.True(Shown("Customize Panel"));
        _rig.Click(Back);
        Assert.True(Shown("Garage Panel"));
    }

    [Fact]
    public void Red_metallic_from_the_picker_and_the_slider_goes_on_the_body_and_is_stored()
    {
        Open("Customize Panel/PAINT", "Change Paint Panel/BODY");
        InputField hex = _rig.Get<InputField>($"{Picker}/Hex");
        _rig.Click($"{Picker}/Hex");
        // With the old text selected, typing replaces it. Otherwise the six-digit limit could shut
        // out the new digits.
        hex.SelectAll();
        // The two z's are dropped, which leaves ff000: five digits, one short of a colour, so
        // nothing may be painted yet.
        _rig.Host.Script.Type("ff00zz0");
        _rig.Host.RunFrames(3);
        // Only hex digits get in, six at most, upper case; six of them paint the car at once.
        Assert.Equal("FF000", hex.Text);
        Assert.NotEqual("FF0000", _rig.Host.Store.GetString(PrefKeys.ForCar(PrefKeys.SavedColorBody, Looks.VehicleId), ""));
        _rig.Host.Script.Type("0");
        _rig.Host.RunFrames(3);
        Assert.Equal("FF0000", hex.Text);
        Assert.Equal("FF0000", _rig.Host.Store.GetString(PrefKeys.ForCar(PrefKeys.SavedColorBody, Looks.VehicleId), ""));

        Menu._matlicSlider!.Value = 1f;
        // The material is fetched through the renderer slot, so the check covers what the car
        // really wears and not a loose copy.
        Material body = Looks.vehicleMaterials[0].renderer!.GetMaterial(Looks.vehicleMaterials[0].materialIndex)!;
        Assert.Equal(Colour.Red, body.Colour);
        Assert.Equal(1f, body.GetFloat(Material.MetallicProperty));
        Assert.Equal(1f, Stored(PrefKeys.BodyMetallic));
        Assert.Equal("% 100", Menu._matlicPercentage!.Value);
    }

    [Fact]
    public void The_wheel_screen_fits_the_stored_design_and_its_sliders_store_design_and_size()
    {
        // Stored before the screen opens, because opening is what reads the design and fits it to
        // the car.
        PrefManager.SaveCustomization(PrefKeys.CarWheelIndex, Looks.VehicleId, 2f);
        Open("Customize Panel/RIMS");
        PlayerCar car = Menu.GetComponent<VehicleGarage>()!.carObj!.GetComponent<PlayerCar>()!;
        Assert.Equal(2, car.WheelModelIndex);
        // Designs are indexed from 0 but shown from 1 with two digits, so index 2 reads 03. Sizes
        // follow the same rule below, where 1 reads 02.
        Assert.Equal("03", Menu._ChangewheelPercentage!.Value);
        Assert.Equal(MenuManager.StageChangeWheel, Stage);
        Assert.False(Orbit.canRotate);

        Menu._ChangeWheelSlider!.Value = 4f;
        Assert.Equal(4, car.WheelModelIndex);
        Assert.Equal(4f, Stored(PrefKeys.CarWheelIndex));
        Menu._WheelSizeSlider!.Value = 1f;
        Assert.Equal(1f, Stored(PrefKeys.CarWheelSizeIndex));
        Assert.Equal("02", Menu._ChangeWheelSizePercentage!.Value);
        // Size index 1 must switch on the second tyre at each wheel, not at one alone.
        Assert.All(Looks.wheelModel, w => Assert.True(w.tyreStats[1].TyreObj!.ActiveSelf));

        _rig.Click(Back);
        Assert.Equal(MenuManager.StageChangeWheelBack, Stage);
        Assert.True(Orbit.canRotate);
    }

    [Fact]
    public void The_suspension_screen_shows_the_stored_height_as_its_complement_and_saves_only_on_leaving()
    {
        PlayerCar car = Menu.GetComponent<VehicleGarage>()!.carObj!.GetComponent<PlayerCar>()!;
        // Suspension keys start with the car's name, unlike paint keys, which are built from the
        // vehicle id.
        string height = car.Name + PlayerCar.FrontSuspensionKey;
        string camber = car.Name + PlayerCar.FrontCamberKey;
        _rig.Host.Store.SetFloat(height, 0.3f);
        Open("Customize Panel/SUSPENSION");
        // The slider shows one minus the stored height: 0.3 in the store gives 0.7, or 70 per
        // cent. Saving turns it round again, so the store must end at 0.3 and not at 0.7.
        Assert.Equal(0.7f, Menu._HeightSlider!.Value, 4);
        Assert.Equal("% 70", Menu._SuspensionPercentage!.Value);
        Assert.Equal("% 00", Menu._camberPercentage!.Value);

        Menu._CamberSlider!.Value = 1.5f;
        Assert.Equal(1.5f, car.FrontCamber);
        Assert.Equal(1.5f, car.RearCamber);
        // Camber is shown as a share of 2, so 1.5 reads 75.
        Assert.Equal("% 75", Menu._camberPercentage!.Value);
        Assert.False(_rig.Host.Store.HasKey(camber)); // nothing is stored while the sliders move

        _rig.Click(Back);
        Assert.Equal(1.5f, _rig.Host.Store.GetFloat(camber, 0f));
        // Four decimals are enough here, as subtracting from 1 twice can leave a tiny float error.
        Assert.Equal(0.3f, _rig.Host.Store.GetFloat(height, 0f), 4);
        Assert.True(Shown("Customize Panel"));
    }

    [Fact]
    public void Leaving_the_suspension_screen_untouched_still_saves()
    {
        PlayerCar car = Menu.GetComponent<VehicleGarage>()!.carObj!.GetComponent<PlayerCar>()!;
        Open("Customize Panel/SUSPENSION");
        _rig.Click(Back);
        // Saving hangs on leaving the screen and not on a slider having moved, so both keys must
        // exist even though nothing was changed.
        Assert.True(_rig.Host.Store.HasKey(car.Name + PlayerCar.FrontCamberKey));
        Assert.True(_rig.Host.Store.HasKey(car.Name + PlayerCar.FrontSuspensionKey));
    }

    [Fact]
    public void A_spoiler_button_frames_itself_alone_and_the_car_wears_that_spoiler()
    {
        Open("Customize Panel/SPOILER");
        Assert.Equal(MenuManager.StagePaint, Stage);
        Assert.Single(Menu.Border, b => b.ActiveSelf); // the stored one, 0 on a new car
        Assert.True(Menu.Border[0].ActiveSelf);

        _rig.Click($"{Canvas}/Spoiler Panel/WING");
        // Single checks that the old frame went off, and the next line that the right one came on.
        // The spoiler models are checked in the same way.
        Assert.Single(Menu.Border, b => b.ActiveSelf);
        Assert.True(Menu.Border[2].ActiveSelf);
        Assert.Single(Looks.Spoiler, s => s.ActiveSelf);
        Assert.True(Looks.Spoiler[2].ActiveSelf);
        Assert.Equal(2f, Stored(PrefKeys.Spolier));
        _rig.Click(Back);
        Assert.Equal(MenuManager.StagePaintBack, Stage);
    }

    [Fact]
    public void Smoke_shows_the_wheel_smoke_while_edited_and_vinyls_change_nothing()
    {
        Open("Customize Panel/SMOKE");
        // Smoke opens straight from the customize panel with no paint choice between, so one press
        // of back is enough to return there.
        Assert.True(Looks.wheelSmokes!.ActiveSelf);
        Assert.True(Menu._ColorCanvas!.Enabled);
        Assert.Equal(PaintType.smoke, Menu.colorPicker!.paintType);
        Assert.False(Shown("Customize Panel"));
        _rig.Click($"{Picker}/Swatch 7");
        // The swatch supplies the colour, but its alpha is replaced by the fixed smoke alpha. It
        // lands in the material's tint property, where the body and glass tests read the main
        // colour.
        Assert.Equal(ColorPicker.DefaultSwatches[7].WithAlpha(VehicleCustomizationController.SmokeAlpha), Looks.ringMat!.GetColour(Material.TintColourProperty));
        _rig.Click(Back);
        Assert.False(Looks.wheelSmokes!.ActiveSelf);
        Assert.False(Menu._ColorCanvas!.Enabled);
        Assert.True(Shown("Customize Panel"));

        // The count is taken after the smoke edit has stored its own keys, so any rise would come
        // from the vinyl screen.
        int keys = _rig.Host.Store.Keys.Count;
        Open("Customize Panel/VINYLS", "Vinyls Paint Panel/FLAMES");
        Assert.Equal(keys, _rig.Host.Store.Keys.Count);
        _rig.Click(Back);
        Assert.True(Shown("Customize Panel"));
        Assert.True(Orbit.canRotate);
    }
}
