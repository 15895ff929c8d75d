using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>Colours along a 0..1 span (a particle's life), blended linearly between keys.</summary>
public sealed class ColourGradient
{
    private readonly (float Time, Colour Colour)[] _keys;

    /// <summary>Keys in any order; times are clamped to 0..1. At least one key.</summary>
    public ColourGradient(params (float Time, Colour Colour)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        }
        _keys = keys.Select(k => (Math.Clamp(k.Time, 0f, 1f), k.Colour)).OrderBy(k => k.Item1).ToArray();
    }

    /// <summary>From one colour to another.</summary>
    public static ColourGradient Between(Colour start, Colour end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Colour Colour)> Keys => _keys;

    public Colour Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Colour;
        }
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                (float t0, Colour c0) = _keys[i - 1];
                (float t1, Colour c1) = _keys[i];
                float span = t1 - t0;
                return span <= 1e-6f ? c1 : Colour.Lerp(c0, c1, (t - t0) / span);
            }
        }
        return _keys[^1].Colour;
    }
}
