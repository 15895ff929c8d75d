using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The minimap in a corner of the gameplay screen: the city seen from above, north up,
/// painted once from the city's placement (water, land, parks, pavements, roads,
/// buildings) and slid under a masked window so the player's car stays in the middle;
/// an arrow in the middle turns with the car, dots mark the access points and the next
/// checkpoint of the running level (pinned to the window's edge when out of view). One
/// map metre is one unit of the 1920×1080 reference canvas.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>Metres per map pixel: the painted map's resolution.</summary>
    public const float MetresPerPixel = 1.25f;

    /// <summary>Headings the arrow is drawn at, evenly round the circle.</summary>
    public const int ArrowHeadings = 36;

    public static readonly Colour WaterColour = new(0.16f, 0.36f, 0.58f);
    public static readonly Colour LandColour = new(0.36f, 0.38f, 0.35f);
    public static readonly Colour GrassColour = new(0.27f, 0.47f, 0.25f);
    public static readonly Colour PavementColour = new(0.55f, 0.55f, 0.53f);
    public static readonly Colour RoadColour = new(0.16f, 0.17f, 0.19f);
    public static readonly Colour BuildingColour = new(0.78f, 0.76f, 0.72f);
    public static readonly Colour ArrowColour = new(1f, 0.82f, 0.12f);
    public static readonly Colour CheckpointColour = new(0.2f, 0.9f, 1f);

    /// <summary>The access points' dot colours by level kind (the placement's names).</summary>
    public static readonly IReadOnlyDictionary<string, Colour> AccessColours = new Dictionary<string, Colour>
    {
        ["time-trial"] = new(0.95f, 0.3f, 0.25f),
        ["parking"] = new(0.25f, 0.55f, 1f),
        ["parkour"] = new(0.7f, 0.35f, 0.95f),
        ["taxi"] = new(1f, 0.85f, 0.1f),
        ["racing"] = new(0.3f, 0.9f, 0.4f),
    };

    private static readonly UiSprite Dot = UiSprite.Circle("Map dot", 24, Colour.White);
    private static readonly Lazy<UiSprite[]> Arrows = new(() => Enumerable.Range(0, ArrowHeadings).Select(i => ArrowSprite(i * 360f / ArrowHeadings)).ToArray());

    private readonly List<(Transform Place, Image Mark)> _accessMarks = new();
    private Vector2 _origin;
    private SceneObject? _levelSeen;
    private IReadOnlyList<PlacedObject> _levelCheckpoints = Array.Empty<PlacedObject>();
    private bool _painted;

    /// <summary>The masked window the map slides under.</summary>
    public RectTransform? Window;

    /// <summary>The painted map.</summary>
    public Image? Map;

    /// <summary>The player's arrow, in the window's middle.</summary>
    public Image? Arrow;

    /// <summary>The dot on the running level's next checkpoint.</summary>
    public Image? Checkpoint;

    /// <summary>The city whose placement is painted; the gameplay controller's city when not set.</summary>
    public SceneObject? City;

    /// <summary>The map's world rectangle: west and north edges (x, z) and its size in metres.</summary>
    public (Vector2 NorthWest, Vector2 Size) Bounds { get; private set; }

    /// <summary>The heading index of the arrow shown (0 north, counting clockwise in steps of 10°).</summary>
    public int ArrowIndex { get; private set; }

    protected override void OnStart() => Paint();

    /// <summary>Paints the map from the city's placement and places the access-point dots; done at start.</summary>
    public void Paint()
    {
        SceneObject? city = City ?? GameManager.Instance?.uiManager?.GameCity;
        if (city == null || Map == null)
        {
            return;
        }
        PlacedObject[] placed = city.GetComponentsInChildren<PlacementRoot>(includeInactive: true).SelectMany(r => r.Objects).ToArray();
        (Vector2 min, Vector2 max) = Extent(placed);
        Bounds = (new Vector2(min.X, max.Y), max - min);
        _origin = Bounds.NorthWest;
        Map.Sprite = Raster(placed, min, max);
        Map.RectTransform.Place(Vector2.Zero, Vector2.Zero, Bounds.Size, Vector2.Zero);
        foreach (PlacedObject access in placed.Where(p => p.Kind == TriggerKinds.AccessPoint))
        {
            Colour colour = access.Has("levelKind") && AccessColours.TryGetValue(access.GetText("levelKind"), out Colour c) ? c : Colour.White;
            Image mark = UiFactory.Panel(Window ?? Map.RectTransform, "Access " + access.Id, colour, new Vector2(22f, 22f));
            mark.Sprite = Dot;
            mark.RaycastTarget = false;
            _accessMarks.Add((access.Transform, mark));
        }
        // The arrow and the checkpoint draw above the dots.
        Arrow?.Object.Transform.SetAsLastSibling();
        Checkpoint?.Object.Transform.SetAsLastSibling();
        _painted = true;
    }

    protected override void OnLateFrame()
    {
        if (!_painted || Window == null || Map == null)
        {
            return;
        }
        GameManager? game = GameManager.Instance;
        SceneObject? car = game?.PlayerCar;
        if (car is not { IsDestroyed: false })
        {
            return;
        }
        Vector2 half = Window.SizeDelta * 0.5f;
        Vector2 here = ToMap(car.Transform.Position);
        Map.RectTransform.AnchoredPosition = half - here;

        Vector3 forward = car.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        ArrowIndex = (int)MathF.Round(((heading % 360f) + 360f) % 360f / (360f / ArrowHeadings)) % ArrowHeadings;
        if (Arrow != null)
        {
            Arrow.Sprite = Arrows.Value[ArrowIndex];
        }

        foreach ((Transform place, Image mark) in _accessMarks)
        {
            Pin(mark, place.Position, here, half);
        }
        if (Checkpoint != null)
        {
            Transform? next = NextCheckpointOf(game!.CurrentLevel);
            Checkpoint.Object.SetActive(next != null);
            if (next != null)
            {
                Pin(Checkpoint, next.Position, here, half);
            }
        }
    }

    /// <summary>Where a world point lies on the painted map, in map metres from its north-west corner (y grows southward).</summary>
    public Vector2 ToMap(Vector3 world) => new(world.X - _origin.X, _origin.Y - world.Z);

    // The first active checkpoint of the running level, the one to drive to; the level's
    // checkpoints are looked up once per level instance, not every frame.
    private Transform? NextCheckpointOf(SceneObject? level)
    {
        if (level != _levelSeen)
        {
            _levelSeen = level;
            _levelCheckpoints = level?.GetComponent<PlacementRoot>()?.OfKind(TriggerKinds.Checkpoint) ?? Array.Empty<PlacedObject>();
        }
        if (level is not { IsDestroyed: false, ActiveInHierarchy: true })
        {
            return null;
        }
        foreach (PlacedObject checkpoint in _levelCheckpoints)
        {
            if (checkpoint.Object.ActiveInHierarchy)
            {
                return checkpoint.Transform;
            }
        }
        return null;
    }

    // A dot at a world point, kept just inside the window's edge when the point is out of view.
    private void Pin(Image mark, Vector3 world, Vector2 here, Vector2 half)
    {
        const float inset = 12f;
        Vector2 at = ToMap(world) - here + half;
        at = Vector2.Clamp(at, new Vector2(inset), (half * 2f) - new Vector2(inset));
        mark.RectTransform.Place(Vector2.Zero, at, mark.RectTransform.SizeDelta, new Vector2(0.5f, 0.5f));
    }

    private static (Vector2 Min, Vector2 Max) Extent(IReadOnlyList<PlacedObject> placed)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (PlacedObject p in placed)
        {
            if (p.Kind == SeaKind)
            {
                continue; // the sea reaches far beyond the city
            }
            Vector3 at = p.Transform.Position;
            min = Vector2.Min(min, new Vector2(at.X, at.Z));
            max = Vector2.Max(max, new Vector2(at.X, at.Z));
        }
        if (min.X > max.X)
        {
            return (new Vector2(-200f), new Vector2(200f));
        }
        var margin = new Vector2(80f);
        return (min - margin, max + margin);
    }

    private const string SeaKind = TriggerKinds.Sea;

    // Footprints in painting order: the later kinds draw over the earlier.
    private static readonly (string Kind, Colour Colour)[] Layers =
    {
        (SeaKind, WaterColour),
        ("ground", LandColour),
        ("grass", GrassColour),
        ("pavement", PavementColour),
        ("road", RoadColour),
        ("building", BuildingColour),
    };

    private static UiSprite Raster(IReadOnlyList<PlacedObject> placed, Vector2 min, Vector2 max)
    {
        int width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / MetresPerPixel), 16, 2048);
        int height = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / MetresPerPixel), 16, 2048);
        var rgba = new byte[width * height * 4];
        Fill(rgba, WaterColour.WithAlpha(1f));
        foreach ((string kind, Colour colour) in Layers)
        {
            foreach (PlacedObject p in placed)
            {
                if (p.Kind == kind && Footprint(p) is Vector2 size)
                {
                    Colour shade = kind == "building" && p.Has("colour") ? Colour.Lerp(colour, p.GetColour("colour"), 0.35f) : colour;
                    Rectangle(rgba, width, height, p.Transform, size, min, max, shade);
                }
            }
        }
        return new UiSprite("City map", width, height, rgba);
    }

    // Width along the object's x and depth along its z, in metres.
    private static Vector2? Footprint(PlacedObject p)
    {
        if (p.Has("size"))
        {
            Vector3 s = p.GetVector("size");
            return new Vector2(s.X, s.Z);
        }
        if (p.Has("width") && p.Has("length"))
        {
            return new Vector2(p.GetNumber("width"), p.GetNumber("length"));
        }
        return null;
    }

    private static void Fill(byte[] rgba, Colour colour)
    {
        byte r = Colour.ToByte(colour.R), g = Colour.ToByte(colour.G), b = Colour.ToByte(colour.B);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
    }

    private static void Rectangle(byte[] rgba, int width, int height, Transform place, Vector2 size, Vector2 min, Vector2 max, Colour colour)
    {
        Vector3 centre = place.Position;
        Vector3 right = place.Right;
        Vector3 forward = place.Forward;
        var axisX = Vector2.Normalize(new Vector2(right.X, right.Z));
        var axisZ = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        Vector2 half = size * 0.5f;
        var c = new Vector2(centre.X, centre.Z);
        float reach = half.Length();
        int x0 = Math.Max(0, (int)((c.X - reach - min.X) / MetresPerPixel));
        int x1 = Math.Min(width - 1, (int)((c.X + reach - min.X) / MetresPerPixel));
        int y0 = Math.Max(0, (int)((max.Y - (c.Y + reach)) / MetresPerPixel));
        int y1 = Math.Min(height - 1, (int)((max.Y - (c.Y - reach)) / MetresPerPixel));
        byte r = Colour.ToByte(colour.R), g = Colour.ToByte(colour.G), b = Colour.ToByte(colour.B);
        for (int y = y0; y <= y1; y++)
        {
            float wz = max.Y - ((y + 0.5f) * MetresPerPixel);
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(min.X + ((x + 0.5f) * MetresPerPixel), wz) - c;
                if (MathF.Abs(Vector2.Dot(d, axisX)) > half.X || MathF.Abs(Vector2.Dot(d, axisZ)) > half.Y)
                {
                    continue;
                }
                int i = ((y * width) + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
    }

    // An arrowhead pointing up the map turned clockwise by the heading, with a dark rim.
    private static UiSprite ArrowSprite(float headingDegrees)
    {
        float a = headingDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return UiSprite.Generate($"Map arrow {headingDegrees:0}", 48, 48, (u, v) =>
        {
            // Turn the pixel back into the arrow's own frame: x right, y up.
            float px = (u - 0.5f) * 2f, py = (0.5f - v) * 2f;
            float x = (px * cos) - (py * sin);
            float y = (px * sin) + (py * cos);
            float inside = Inside(x, y);
            if (inside > 0.12f)
            {
                return ArrowColour;
            }
            return inside > 0f ? new Colour(0.05f, 0.05f, 0.05f, 1f) : Colour.Clear;
        });
    }

    // Positive inside the arrowhead (tip at 0, 0.9; tail corners at ±0.6, -0.7; notch at 0, -0.35): the distance to the nearer of its edges, roughly.
    private static float Inside(float x, float y)
    {
        float ax = MathF.Abs(x);
        float belowLongEdge = 0.9f - (ax * (1.6f / 0.6f)) - y;
        float aboveNotchEdge = y - (-0.35f - (ax * (0.35f / 0.6f)));
        return MathF.Min(belowLongEdge * 0.35f, aboveNotchEdge);
    }
}
