using Quorvale.Engine.Core;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

// The spoiler and vinyl screens below customize.
public sealed partial class MenuManager
{
    public SceneObject? _SpoilerPanel;
    public SceneObject? _VinylsPaintPanel;

    /// <summary>Selection frames of the spoiler buttons, in the order of the car's spoilers.</summary>
    public List<SceneObject> Border = new();

    public void ChangeSpoiler()
    {
        _SpoilerPanel?.SetActive(true);
        _CustomizePanel?.SetActive(false);
        if (ShownLooks() is { } looks)
        {
            ShowBorder((int)MathF.Truncate(PrefManager.GetSavedCustomization(PrefKeys.Spolier, looks.VehicleId)));
        }
        Back(SpoilerBack, null);
        cameraOrbit?.SpolierView();
        EditOn(StagePaint);
    }

    public void SpoilerBack()
    {
        _SpoilerPanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        EditOff(StagePaintBack);
    }

    public void ChangeVinyls()
    {
        _VinylsPaintPanel?.SetActive(true);
        _CustomizePanel?.SetActive(false);
        Back(PaintVinylsBack, null);
        cameraOrbit?.SmokeView();
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = false;
        }
        Click();
    }

    public void PaintVinylsBack()
    {
        _VinylsPaintPanel?.SetActive(false);
        _CustomizePanel?.SetActive(true);
        Back(CustomizeVehicleBack, null);
        cameraOrbit?.FrontView();
        if (cameraOrbit != null)
        {
            cameraOrbit.canRotate = true;
        }
        Click();
    }

    /// <summary>A spoiler button: its frame alone is shown, and the car wears that spoiler.</summary>
    public void SetSpoiler(int index)
    {
        ShowBorder(index);
        ShownLooks()?.SetSpoiler(index);
        Click();
    }

    /// <summary>A vinyl button: vinyls are not applied yet, so only the click is heard.</summary>
    public void SetVinyls(int index)
    {
        ShownLooks()?.SetVinyls(index);
        Click();
    }

    private void ShowBorder(int index)
    {
        for (int i = 0; i < Border.Count; i++)
        {
            Border[i].SetActive(i == index);
        }
    }
}
