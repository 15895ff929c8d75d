using Quorvale.Engine.Core;
using System.Globalization;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.ColorPicker;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

// The paint screens below customize: what to paint, the shared paint screen (colour picker,
// glossiness and metallic or opacity), and the tyre-smoke colour.
public sealed partial class MenuManager
{
    public const string PercentPrefix = "% ";

    /// <summary>Headings of the colour picker, one per paint type.</summary>
    public static readonly IReadOnlyDictionary<PaintType, string> PaintTitles = new Dictionary<PaintType, string>
    {
        [PaintType.Body] = "BODY PAINT",
        [PaintType.Rim] = "RIM PAINT",
        [PaintType.Cliper] = "CALIPER PAINT",
        [PaintType.WindowTint] = "WINDOW TINT",
        [PaintType.smoke] = "TYRE SMOKE",
    };

    /// <summary>The colour picker's canvas: enabled only while a colour is edited.</summary>
    public Canvas? _ColorCanvas;

    public SceneObject? _ChangePaintPanel;

    /// <summary>The paint screen shared by body, rims, calipers and window tint.</summary>
    public SceneObject? _BodyPaintPanel;

    public Slider? _glossinessSlider;
    public Text? _glossinessPercentage;
    public Slider? _matlicSlider;
    public Text? _matlicPercentage;

    /// <summary>The second slider's caption: metallic for paint, opacity for the window tint.</summary>
    public Text? _matlicLabel;

    /// <summary>The colour picker's heading: the part being painted.</summary>
    public Text? _ColorTitle;

    /// <summary>The colour-picker widget; its paint type tells it and the sliders which part is edited.</summary>
    public ColorPicker? colorPicker;

    private PaintType EditedPaint => colorPicker?.paintType ?? PaintType.Body;

    public void ChangePaint()
    {
        _ChangePaintPanel?.SetActive(true);
        _CustomizePanel?.SetActive(false);
        Back(PaintBack, null);
        cameraOrbit?.FrontView();
        Click();
    }

    public void PaintBack()
    {
        _ChangePaintPanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        Stage(StagePaintBack);
        Click();
    }

    public void PaintBody()
    {
        OpenPaint(PaintType.Body);
        Back(PaintBodyBack, null);
        cameraOrbit?.FrontView();
        EditOn(StagePaint);
    }

    public void PaintRim()
    {
        OpenPaint(PaintType.Rim);
        Back(PaintRimBack, null);
        cameraOrbit?.LeftView();
        EditOn(StageChangeWheel);
    }

    public void PaintCliper()
    {
        OpenPaint(PaintType.Cliper);
        Back(PaintBodyBack, null);
        cameraOrbit?.CliperView();
        EditOn(StageCaliperPaint);
    }

    public void PaintWindowTint()
    {
        OpenPaint(PaintType.WindowTint);
        Back(PaintBodyBack, null);
        cameraOrbit?.WindowTintView();
        EditOn(StagePaint);
    }

    /// <summary>Back from the body, caliper or window-tint screen (and the smoke the car showed, if any, goes).</summary>
    public void PaintBodyBack()
    {
        ClosePaint();
        ShownLooks()?.wheelSmokes?.SetActive(false);
        EditOff(StagePaintBack);
    }

    public void PaintRimBack()
    {
        ClosePaint();
        EditOff(StageChangeWheelBack);
    }

    public void ChangeSmoke()
    {
        SetPaintType(PaintType.smoke);
        SetColourCanvas(true);
        _CustomizePanel?.SetActive(false);
        ShownLooks()?.wheelSmokes?.SetActive(true);
        Back(SmokeBack, null);
        cameraOrbit?.SmokeView();
        EditOn(StageSmoke);
    }

    public void SmokeBack()
    {
        SetColourCanvas(false);
        _CustomizePanel?.SetActive(true);
        ShownLooks()?.wheelSmokes?.SetActive(false);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        EditOff(StagePaintBack);
    }

    /// <summary>The glossiness slider: the edited part's glossiness and its percentage.</summary>
    public void MaterialSmoothness(float value)
    {
        ShownLooks()?.SetSmoothness(value, EditedPaint);
        SetText(_glossinessPercentage, Percent(value * 100f));
    }

    /// <summary>The second slider: metallic finish, or the glass's opacity for the window tint.</summary>
    public void MaterialMatlic(float value)
    {
        ShownLooks()?.SetMatlic(value, EditedPaint);
        SetText(_matlicPercentage, Percent(value * 100f));
    }

    /// <summary>The colour picker's report: the colour goes on the part it was picked for.</summary>
    public void ColourPicked(PickedColour picked)
    {
        Colour c = picked.Colour;
        ShownLooks()?.SetColor(c.R, c.G, c.B, c.A, picked.Type);
    }

    /// <summary>"% " and a whole number of at least two digits.</summary>
    public static string Percent(float value) => PercentPrefix + Pattern(value);

    /// <summary>A whole number of at least two digits (the "00" pattern).</summary>
    public static string Pattern(float value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The panel switch shared by the four paint screens, then the sliders from what is stored.</summary>
    private void OpenPaint(PaintType type)
    {
        SetPaintType(type);
        SetColourCanvas(true);
        _BodyPaintPanel?.SetActive(true);
        _ChangePaintPanel?.SetActive(false);
        SetText(_matlicLabel, type == PaintType.WindowTint ? "OPACITY" : "METALLIC");

        VehicleCustomizationController? looks = ShownLooks();
        if (looks == null)
        {
            return;
        }
        (string gloss, string second, float secondDefault) = type switch
        {
            PaintType.Rim => (PrefKeys.RimGlossiness, PrefKeys.RimMetallic, 0f),
            PaintType.Cliper => (PrefKeys.CliperGlossiness, PrefKeys.CliperMetallic, 0f),
            PaintType.WindowTint => (PrefKeys.WindowTintGlossiness, PrefKeys.WindowTintTransparency, VehicleCustomizationController.DefaultGlassOpacity),
            _ => (PrefKeys.BodyGlossiness, PrefKeys.BodyMetallic, 0f),
        };
        int car = looks.VehicleId;
        if (!PrefManager.HasKey(gloss, car))
        {
            PrefManager.SaveCustomization(gloss, car, 1f);
        }
        if (!PrefManager.HasKey(second, car))
        {
            PrefManager.SaveCustomization(second, car, secondDefault);
        }
        _glossinessSlider?.SetValueWithoutNotify(PrefManager.GetSavedCustomization(gloss, car));
        _matlicSlider?.SetValueWithoutNotify(PrefManager.GetSavedCustomization(second, car));
        MaterialSmoothness(_glossinessSlider?.Value ?? PrefManager.GetSavedCustomization(gloss, car));
        MaterialMatlic(_matlicSlider?.Value ?? PrefManager.GetSavedCustomization(second, car));
    }

    private void ClosePaint()
    {
        SetColourCanvas(false);
        _BodyPaintPanel?.SetActive(false);
        _ChangePaintPanel?.SetActive(true);
        Back(PaintBack, null);
        cameraOrbit?.FrontView();
    }

    private void SetPaintType(PaintType type)
    {
        if (colorPicker != null)
        {
            colorPicker.paintType = type;
            // The picker opens on the part's paint as it is now, without painting anything.
            if (ShownLooks() is { } looks)
            {
                colorPicker.SetColourWithoutNotify(looks.CurrentColour(type));
            }
        }
        SetText(_ColorTitle, PaintTitles[type]);
    }

    private void SetColourCanvas(bool on)
    {
        if (_ColorCanvas != null)
        {
            _ColorCanvas.Enabled = on;
        }
    }

    /// <summary>An edit screen opens: the camera holds still and the stage frames the part.</summary>
    private void EditOn(string stage)
    {
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = false;
        }
        Stage(stage);
        Click();
    }

    /// <summary>Back from an edit screen: the camera is free again.</summary>
    private void EditOff(string stage)
    {
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = true;
        }
        Stage(stage);
        Click();
    }

    /// <summary>The look controller of the car on the turntable, when there is one.</summary>
    private VehicleCustomizationController? ShownLooks() => VehicleCustomizationController.Instance;

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
