using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Something an element draws (an image, a text). Its <see cref="Colour"/> is multiplied by
/// the tint of the control it belongs to (hover, press, disabled) and by the alpha of the
/// canvas groups above it. A graphic that is a pointer target catches the pointer over its
/// rectangle for the nearest control above it, and stops the pointer reaching what lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether this graphic catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>Set by the control this graphic shows (colour transition); white when none.</summary>
    internal Colour StateTint { get; set; } = Colour.White;

    /// <summary>The colour it is drawn with under a group alpha.</summary>
    public Colour DrawColour(float groupAlpha)
    {
        Colour c = Colour * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    protected internal override void OnAttached() => _ = RectTransform;

    /// <summary>Adds this graphic's draw commands for its element as laid out.</summary>
    internal abstract void Populate(UiDrawList list, RectTransform rect, float groupAlpha, UiRect clip);
}
