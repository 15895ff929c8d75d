namespace Quorvale.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release shape of a synthesised note, in seconds (sustain is a
/// level 0..1). The release runs inside the note's duration, so a note never spills past it.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short attack, full sustain, short release: a plain beep without clicks.</summary>
    public static Envelope Beep => new(0.004f, 0f, 1f, 0.02f);

    /// <summary>Struck and fading: plucks, bells, coins.</summary>
    public static Envelope Pluck => new(0.002f, 0.25f, 0.15f, 0.15f);

    /// <summary>Slow in and out: pads and held chords.</summary>
    public static Envelope Pad => new(0.08f, 0.2f, 0.8f, 0.25f);

    /// <summary>Hit and gone: clicks, drums, thuds.</summary>
    public static Envelope Hit => new(0.001f, 0.08f, 0f, 0.02f);

    /// <summary>Level 0..1 at time t into a note of the given duration.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }
        float level;
        if (Attack > 0f && t < Attack)
        {
            level = t / Attack;
        }
        else if (Decay > 0f && t < Attack + Decay)
        {
            level = 1f - ((1f - Sustain) * ((t - Attack) / Decay));
        }
        else
        {
            level = Decay > 0f || Sustain < 1f ? Sustain : 1f;
        }
        float release = Math.Min(Release, duration);
        float untilEnd = duration - t;
        if (release > 0f && untilEnd < release)
        {
            level *= untilEnd / release;
        }
        return level;
    }
}
