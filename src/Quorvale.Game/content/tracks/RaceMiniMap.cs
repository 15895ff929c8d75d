using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.Racing;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// The race's minimap: the whole track painted once from its outline, and a dot on it for
/// every car in the race, the player's larger and in yellow, those out of the race dimmed.
/// </summary>
public sealed class RaceMiniMap : Behaviour
{
    public static readonly Colour PlayerColour = new(1f, 0.82f, 0.12f);
    public static readonly Colour OpponentColour = new(0.9f, 0.2f, 0.2f);
    public static readonly Colour OutColour = new(0.5f, 0.5f, 0.5f);

    private static readonly UiSprite Dot = UiSprite.Circle("Race dot", 24, Colour.White);
    private readonly Dictionary<Racer, Image> _dots = new();

    public Image? Map;

    public TrackPreview? Preview;

    public RaceManager? Race;

    /// <summary>The dot of each racer (made on the first frame the racer is seen).</summary>
    public IReadOnlyDictionary<Racer, Image> Dots => _dots;

    protected override void OnStart()
    {
        if (Map != null && Preview != null)
        {
            Map.Sprite = Preview.Sprite;
        }
    }

    protected override void OnLateFrame()
    {
        if (Map == null || Preview == null || Race == null)
        {
            return;
        }
        Vector2 size = Map.RectTransform.SizeDelta;
        var scale = new Vector2(size.X / Preview.Sprite.Width, size.Y / Preview.Sprite.Height);
        foreach (Racer racer in Race.Racers)
        {
            if (racer.IsDestroyed)
            {
                continue;
            }
            if (!_dots.TryGetValue(racer, out Image? dot))
            {
                float d = racer.IsPlayer ? 22f : 16f;
                dot = UiFactory.Panel(Map, "Dot " + racer.RacerName, Colour.White, new Vector2(d, d));
                dot.Sprite = Dot;
                dot.RaycastTarget = false;
                _dots[racer] = dot;
                if (!racer.IsPlayer)
                {
                    // The player's dot draws over the others.
                    dot.Object.Transform.SetSiblingIndex(0);
                }
            }
            dot.Colour = racer.Out ? OutColour : racer.IsPlayer ? PlayerColour : OpponentColour;
            Vector2 at = Preview.ToPixel(racer.Transform.Position) * scale;
            dot.RectTransform.Place(Vector2.Zero, at, dot.RectTransform.SizeDelta, new Vector2(0.5f, 0.5f));
        }
    }
}
