using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Text in the 3D world (level markers, names over cars), centred on its object. It turns
/// to face the camera unless <see cref="FaceCamera"/> is off, in which case it lies in its
/// object's XY plane, read from the −Z side (the side a camera looking along +Z sees).
/// </summary>
public sealed class TextLabel : Drawable
{
    /// <summary>Width of a character as a fraction of the line height, for bounds before the font is known.</summary>
    internal const float AverageCharacterWidth = 0.6f;

    private float _size = 0.5f;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in metres (scaled by the object's scale).</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f;
    }

    public Colour Colour { get; set; } = Colour.White;

    public bool FaceCamera { get; set; } = true;

    /// <summary>Drawn over everything else, so it is never hidden behind geometry.</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>The line height in world units after the object's scale.</summary>
    public float WorldSize => _size * MathF.Abs(Transform.LossyScale.Y);

    public override Bounds WorldBounds
    {
        get
        {
            string[] lines = Text.Split('\n');
            float height = WorldSize * lines.Length;
            float width = WorldSize * AverageCharacterWidth * lines.Max(l => l.Length);
            float r = 0.5f * MathF.Sqrt((width * width) + (height * height));
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }

    internal override void Collect(ViewBuilder builder)
    {
        if (string.IsNullOrEmpty(Text) || _size <= 0f)
        {
            return;
        }
        builder.AddLabel(this, WorldBounds);
    }
}
