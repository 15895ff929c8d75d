using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.ColorPicker;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

/// <summary>
/// On every roster car: puts the player's chosen looks on it (body, rim, caliper, window
/// tint and tyre-smoke paint, glossiness and metallic finish, glass opacity, spoiler,
/// wheel size) and stores each choice per car, so the same car looks the same in the
/// garage and in the single-player scenes. The garage's screens and the colour picker
/// drive it through <see cref="Instance"/>; elsewhere it only reloads what is stored when
/// the car starts. In "GamePlay Multiplayer" it applies nothing (networked cars keep
/// their template looks).
/// <para>Every material it changes is this car's own (the template gives each car its
/// own copies), so painting one car never paints another of the same model. A stored
/// colour that is not six hex digits, or a stored part index the car does not have, is
/// read as nothing stored, with one warning.</para>
/// </summary>
public sealed class VehicleCustomizationController : Behaviour, ILoadStatsExtension
{
    public const string MultiplayerScene = "GamePlay Multiplayer";
    public const int DefaultWheelSizeIndex = 3;
    public const float SmokeAlpha = 0.2f;

    /// <summary>The window tint's opacity before the player first sets one.</summary>
    public const float DefaultGlassOpacity = 0.2f;

    /// <summary>Number of this car in every look key.</summary>
    public int VehicleId;

    /// <summary>Default of the stored wheel design.</summary>
    public int DefaultWheelIndex;

    /// <summary>The tyre-smoke effect, shown by the garage while the smoke colour is edited.</summary>
    public SceneObject? wheelSmokes;

    /// <summary>The tyre-smoke display's material.</summary>
    public Material? ringMat;

    /// <summary>The wheel-slip smoke's material, also used by the car controller's slip smoke.</summary>
    public Material? wheelSlipMat;

    public Material? WindowTintMat;
    public Material? TyreMat;
    public Colour tyreDefaultColor = new(0.75f, 0.75f, 0.78f);
    public Material? CliperMat;
    public Colour CliperDefaultColor = new(0.75f, 0.1f, 0.1f);
    public List<VehicleMaterial> vehicleMaterials = new();

    /// <summary>The vinyl designs' names (vinyls are not applied).</summary>
    public List<string> Vinyls = new();

    public List<SceneObject> Spoiler = new();
    public List<TyreCustomization> wheelModel = new();

    /// <summary>Where a taxi passenger sits.</summary>
    public Transform? passangerPosition;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The look controller of the car that started last (the car shown in the garage, the player's car in a level); null when it is gone.</summary>
    public static VehicleCustomizationController? Instance => PerHost.Instance<VehicleCustomizationController>();

    /// <summary>Whether this car's looks are the local player's (a networked car of another player's never is).</summary>
    public bool IsLocalCar => GetComponent<CarNetworkSync>()?.Link is not { IsMine: false };

    protected override void OnWake()
    {
        var store = PrefManager.Store;
        WriteDefault(PrefKeys.CarWheelIndex, DefaultWheelIndex);
        WriteDefault(PrefKeys.CarWheelSizeIndex, DefaultWheelSizeIndex);
        WriteDefault(PrefKeys.Spolier, 0f);

        void WriteDefault(string prefix, float value)
        {
            if (!PrefManager.HasKey(prefix, VehicleId))
            {
                store.SetFloat(PrefKeys.ForCar(prefix, VehicleId), value);
            }
        }
    }

    protected override void OnStart()
    {
        if (!IsLocalCar)
        {
            // Another player's car: the stored looks are the local player's, not theirs.
            return;
        }
        PerHost.Claim(this);
        if (Scenes.ActiveSceneName == MultiplayerScene)
        {
            return;
        }
        LoadBodyPaint();
        LoadCliperPaint();
        LoadRimPaint();
        LoadSmokePaint();
        LoadWindowTintPaint();
        _ = PrefManager.GetVinyleId(VehicleId);
        SetSpoiler(StoredIndex(PrefKeys.Spolier, Spoiler.Count, 0));
    }

    protected override void OnDestroyed() => PerHost.Release(this);

    /// <summary>Takes its references from the car's parts holder (how the roster templates set it up).</summary>
    public void TakeParts(CustomizationParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        VehicleId = parts.CarId;
        DefaultWheelIndex = parts.DefaultWheelIndex;
        wheelSmokes = parts.WheelSmokes;
        ringMat = parts.SmokeMaterial;
        wheelSlipMat = parts.SlipSmokeMaterial;
        WindowTintMat = parts.GlassMaterial;
        TyreMat = parts.RimMaterial;
        tyreDefaultColor = parts.RimColour;
        CliperMat = parts.CaliperMaterial;
        CliperDefaultColor = parts.CaliperColour;
        vehicleMaterials = parts.BodySlots.Select(s => new VehicleMaterial { renderer = s.Renderer, materialIndex = s.MaterialIndex }).ToList();
        Spoiler = parts.Spoilers.ToList();
        wheelModel = parts.Wheels.ToList();
        passangerPosition = parts.PassengerSeat;
    }

    // ---- applying looks ----

    public void SetColor(float r, float g, float b, float a, PaintType type)
    {
        var colour = new Colour(r, g, b, a);
        switch (type)
        {
            case PaintType.Body:
                foreach (Material m in BodyMaterials())
                {
                    m.Colour = colour;
                }
                break;
            case PaintType.Rim:
                SetMain(TyreMat, colour);
                break;
            case PaintType.Cliper:
                SetMain(CliperMat, colour);
                break;
            case PaintType.WindowTint:
                SetMain(WindowTintMat, colour.WithAlpha(GlassOpacity()));
                break;
            case PaintType.smoke:
                SetSmoke(colour);
                break;
        }
        SaveColor(r, g, b, a, type);
    }

    public void SetSmoothness(float value, PaintType type)
    {
        string? key = type switch
        {
            PaintType.Body => PrefKeys.BodyGlossiness,
            PaintType.Rim => PrefKeys.RimGlossiness,
            PaintType.Cliper => PrefKeys.CliperGlossiness,
            PaintType.WindowTint => PrefKeys.WindowTintGlossiness,
            _ => null,
        };
        if (key == null)
        {
            return;
        }
        foreach (Material m in MaterialsOf(type))
        {
            m.SetFloat(Material.GlossinessProperty, value);
        }
        PrefManager.SaveCustomization(key, VehicleId, value);
    }

    /// <summary>The metallic finish, or for the window tint the glass opacity.</summary>
    public void SetMatlic(float value, PaintType type)
    {
        switch (type)
        {
            case PaintType.Body or PaintType.Rim or PaintType.Cliper:
                foreach (Material m in MaterialsOf(type))
                {
                    m.SetFloat(Material.MetallicProperty, value);
                }
                PrefManager.SaveCustomization(type switch
                {
                    PaintType.Body => PrefKeys.BodyMetallic,
                    PaintType.Rim => PrefKeys.RimMetallic,
                    _ => PrefKeys.CliperMetallic,
                }, VehicleId, value);
                break;
            case PaintType.WindowTint:
                if (WindowTintMat != null)
                {
                    WindowTintMat.Colour = WindowTintMat.Colour.WithAlpha(value);
                }
                PrefManager.SaveCustomization(PrefKeys.WindowTintTransparency, VehicleId, value);
                break;
        }
    }

    /// <summary>Shows spoiler <paramref name="index"/> alone and stores it; an index the car lacks changes nothing.</summary>
    public void SetSpoiler(int index)
    {
        if (index < 0 || index >= Spoiler.Count)
        {
            WarnOnce("spoiler " + index.ToString(CultureInfo.InvariantCulture), $"Car {VehicleId} has no spoiler {index}; the spoiler is left as it is.");
            return;
        }
        for (int i = 0; i < Spoiler.Count; i++)
        {
            Spoiler[i].SetActive(i == index);
        }
        PrefManager.SaveCustomization(PrefKeys.Spolier, VehicleId, index);
    }

    /// <summary>Shows the tyres of size <paramref name="size"/> on every wheel and scales rim and caliper to it; storing it is the caller's step.</summary>
    public void WheelSize(int size)
    {
        foreach (TyreCustomization wheel in wheelModel)
        {
            if (size < 0 || size >= wheel.tyreStats.Count)
            {
                WarnOnce("wheel size " + size.ToString(CultureInfo.InvariantCulture), $"Car {VehicleId} has no wheel size {size}; the wheels are left as they are.");
                return;
            }
        }
        foreach (TyreCustomization wheel in wheelModel)
        {
            foreach (TyreStats stats in wheel.tyreStats)
            {
                stats.TyreObj?.SetActive(false);
            }
            TyreStats chosen = wheel.tyreStats[size];
            chosen.TyreObj?.SetActive(true);
            float r = chosen.rimRadius;
            var scale = new System.Numerics.Vector3(1f, r, r);
            if (wheel.Rim != null)
            {
                wheel.Rim.LocalScale = scale;
            }
            if (wheel.Cliper is { ChildCount: > 0 } cliper)
            {
                cliper.GetChild(0).LocalScale = scale;
            }
        }
        LoadRimPaint();
    }

    /// <summary>A part's paint as it shows now (alpha 1): what the colour picker opens on.</summary>
    public Colour CurrentColour(PaintType type)
    {
        Colour c = type switch
        {
            PaintType.smoke => ringMat?.GetColour(Material.TintColourProperty) ?? Colour.White,
            _ => MaterialsOf(type).Select(m => m.Colour).DefaultIfEmpty(Colour.White).First(),
        };
        return c.WithAlpha(1f);
    }

    /// <summary>Vinyls are not applied; the vinyl screen's buttons change nothing.</summary>
    public void SetVinyls(int index) => _ = index;

    // ---- reloading what is stored ----

    public void LoadBodyPaint()
    {
        if (StoredColour(PaintType.Body) is not { } colour)
        {
            return;
        }
        SetColor(colour.R, colour.G, colour.B, 1f, PaintType.Body);
        SetSmoothness(PrefManager.GetSavedCustomization(PrefKeys.BodyGlossiness, VehicleId), PaintType.Body);
        SetMatlic(PrefManager.GetSavedCustomization(PrefKeys.BodyMetallic, VehicleId), PaintType.Body);
    }

    public void LoadCliperPaint() => LoadWheelPart(PaintType.Cliper, CliperDefaultColor, PrefKeys.CliperGlossiness, PrefKeys.CliperMetallic);

    public void LoadRimPaint() => LoadWheelPart(PaintType.Rim, tyreDefaultColor, PrefKeys.RimGlossiness, PrefKeys.RimMetallic);

    public void LoadSmokePaint() => SetSmoke(StoredColour(PaintType.smoke) ?? Colour.White);

    public void LoadWindowTintPaint()
    {
        if (StoredColour(PaintType.WindowTint) is not { } colour)
        {
            return;
        }
        SetColor(colour.R, colour.G, colour.B, 1f, PaintType.WindowTint);
        SetSmoothness(PrefManager.GetSavedCustomization(PrefKeys.WindowTintGlossiness, VehicleId), PaintType.WindowTint);
        SetMatlic(PrefManager.GetSavedCustomization(PrefKeys.WindowTintTransparency, VehicleId), PaintType.WindowTint);
    }

    /// <summary>
    /// The car controller's load-stats step, once the stored camber and ride height are
    /// back: the stored wheel design and wheel size of this car (never another car's keys).
    /// </summary>
    public void OnStatsLoaded(CarController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (!IsLocalCar || Scenes.ActiveSceneName == MultiplayerScene)
        {
            return;
        }
        int designs = ChangableWheels.Instance?.Wheels.Count ?? 0;
        vehicle.ChangeWheels(StoredIndex(PrefKeys.CarWheelIndex, designs, DefaultWheelIndex), applyRadius: true);
        int sizes = wheelModel.Count == 0 ? 0 : wheelModel.Min(w => w.tyreStats.Count);
        WheelSize(StoredIndex(PrefKeys.CarWheelSizeIndex, sizes, DefaultWheelSizeIndex));
    }

    // ---- stored colours ----

    /// <summary>Stores a colour of a part as its colour text and marks it stored; an unknown type is ignored.</summary>
    public void SaveColor(float r, float g, float b, float a, PaintType type)
    {
        _ = a; // the colour text has no alpha
        if (Keys(type) is not { } keys)
        {
            return;
        }
        PrefManager.Store.SetString(PrefKeys.ForCar(keys.Colour, VehicleId), ColorToHex(new Colour(r, g, b)));
        PrefManager.SaveCustomization(keys.Marker, VehicleId, 1f);
    }

    /// <summary>The stored colour of a part; white for an unknown type or a text that is not a colour.</summary>
    public Colour GetSavedColor(PaintType type) =>
        Keys(type) is { } keys && TryHexToColor(PrefManager.Store.GetString(PrefKeys.ForCar(keys.Colour, VehicleId), ""), out Colour c) ? c : Colour.White;

    /// <summary>The colour text: six upper-case hex digits RRGGBB, each channel rounded to a byte (halves to even).</summary>
    public static string ColorToHex(Colour colour) => colour.ToHex();

    /// <summary>Reads a colour text (either case); alpha is 1. White for a text that is not six hex digits.</summary>
    public static Colour HexToColor(string hex) => TryHexToColor(hex, out Colour c) ? c : Colour.White;

    /// <summary>Exactly six hex digits, nothing before or after.</summary>
    public static bool TryHexToColor(string? hex, out Colour colour)
    {
        colour = Colour.White;
        if (hex is not { Length: 6 })
        {
            return false;
        }
        foreach (char ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }
        int value = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        colour = Colour.FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    // ---- helpers ----

    private void LoadWheelPart(PaintType type, Colour fallback, string glossKey, string metalKey)
    {
        if (StoredColour(type) is { } colour)
        {
            SetColor(colour.R, colour.G, colour.B, 1f, type);
            SetSmoothness(PrefManager.GetSavedCustomization(glossKey, VehicleId), type);
            SetMatlic(PrefManager.GetSavedCustomization(metalKey, VehicleId), type);
        }
        else
        {
            // Through the setters, so the defaults are stored on the first load.
            SetColor(fallback.R, fallback.G, fallback.B, 1f, type);
            SetSmoothness(1f, type);
            SetMatlic(0f, type);
        }
    }

    /// <summary>The stored colour when its marker is set and its text reads as a colour; null otherwise.</summary>
    private Colour? StoredColour(PaintType type)
    {
        (string marker, string colourKey) = Keys(type)!.Value;
        if (!PrefManager.IsSavedCustomization(marker, VehicleId))
        {
            return null;
        }
        string key = PrefKeys.ForCar(colourKey, VehicleId);
        string text = PrefManager.Store.GetString(key, "");
        if (TryHexToColor(text, out Colour colour))
        {
            return colour;
        }
        WarnOnce(key, $"Stored colour '{key}' = '{text}' is not six hex digits (RRGGBB); car {VehicleId} keeps its {type} look.");
        return null;
    }

    /// <summary>A stored index, truncated toward zero; outside 0 .. count − 1 it reads as <paramref name="fallback"/>, with one warning.</summary>
    private int StoredIndex(string prefix, int count, int fallback)
    {
        float stored = PrefManager.GetSavedCustomization(prefix, VehicleId);
        int index = float.IsFinite(stored) ? (int)MathF.Truncate(stored) : -1;
        if (index >= 0 && index < count)
        {
            return index;
        }
        string key = PrefKeys.ForCar(prefix, VehicleId);
        WarnOnce(key, $"Stored '{key}' = {stored.ToString(CultureInfo.InvariantCulture)} is not one of car {VehicleId}'s {count}; using {fallback}.");
        return fallback;
    }

    private void WarnOnce(string what, string message)
    {
        if (_warned.Add(what))
        {
            Log.Warning(message);
        }
    }

    /// <summary>Glass opacity: the stored value, or the glass's own until one is stored.</summary>
    private float GlassOpacity() => PrefManager.HasKey(PrefKeys.WindowTintTransparency, VehicleId)
        ? PrefManager.GetSavedCustomization(PrefKeys.WindowTintTransparency, VehicleId)
        : WindowTintMat?.Colour.A ?? 1f;

    private void SetSmoke(Colour colour)
    {
        var tint = new Colour(colour.R, colour.G, colour.B, SmokeAlpha);
        ringMat?.SetColour(Material.TintColourProperty, tint);
        wheelSlipMat?.SetColour(Material.TintColourProperty, tint);
    }

    private static void SetMain(Material? material, Colour colour)
    {
        if (material != null)
        {
            material.Colour = colour;
        }
    }

    private IEnumerable<Material> MaterialsOf(PaintType type) => type switch
    {
        PaintType.Body => BodyMaterials(),
        PaintType.Rim => Only(TyreMat),
        PaintType.Cliper => Only(CliperMat),
        PaintType.WindowTint => Only(WindowTintMat),
        _ => Array.Empty<Material>(),
    };

    /// <summary>Each body slot's material, the renderer's own copy.</summary>
    private IEnumerable<Material> BodyMaterials()
    {
        foreach (VehicleMaterial slot in vehicleMaterials)
        {
            if (slot.renderer?.GetMaterial(slot.materialIndex) is { } m)
            {
                yield return m;
            }
        }
    }

    private static IEnumerable<Material> Only(Material? m) => m == null ? Array.Empty<Material>() : new[] { m };

    private static (string Marker, string Colour)? Keys(PaintType type) => type switch
    {
        PaintType.Body => (PrefKeys.BodyPaint, PrefKeys.SavedColorBody),
        PaintType.Rim => (PrefKeys.RimPaint, PrefKeys.SavedColorRim),
        PaintType.Cliper => (PrefKeys.CliperPaint, PrefKeys.SavedColorCliper),
        PaintType.WindowTint => (PrefKeys.WindowTintPaint, PrefKeys.SavedColorWindowTint),
        PaintType.smoke => (PrefKeys.SmokePaint, PrefKeys.SavedColorSmoke),
        _ => null,
    };
}
