using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// The root of a screen-overlay UI. Its children are laid out in canvas units and drawn
/// over the 3D frame. By default a canvas is designed at 1920x1080 and scaled to the
/// window: the scale is the geometric blend of width ratio and height ratio,
/// scale = (w / 1920)^(1 - m) × (h / 1080)^m with m = <see cref="MatchWidthOrHeight"/>
/// (0 follows width, 1 follows height, 0.5 splits the difference), and the canvas then
/// spans the whole screen in canvas units (screen size / scale), so edge-anchored elements
/// stay on the edges at any aspect.
/// <para>Several canvases draw by <see cref="SortOrder"/> (higher on top, ties in the order
/// they were enabled); input goes to the top one first. A disabled canvas draws nothing and
/// takes no input. A canvas inside another canvas draws as part of its parent.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private float _match = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Its controls take the key and gamepad focus (menus); a driving HUD leaves the arrows to the car.</summary>
    public bool Navigable { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the width, 1 the height, between blends; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units, as last laid out.</summary>
    public Vector2 Size => RectTransform.Size;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>Order of enabling, to break sort-order ties.</summary>
    internal long EnableSerial { get; set; }

    /// <summary>The scale a canvas with these settings gets on a screen of this size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ConstantScale > 0f ? ConstantScale : 1f;
        }
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            float fit = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            return fit > 0f && float.IsFinite(fit) ? fit : 1f;
        }
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * _match));
    }

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null)
        {
            Object.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnComponentActivated() => UiSystem.For(Host).AddCanvas(this);

    protected internal override void OnComponentDeactivated() => Host.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
