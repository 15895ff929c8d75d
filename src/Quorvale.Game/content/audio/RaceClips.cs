using Quorvale.Engine.Audio;

namespace Quorvale.Game.Content.Audio;

/// <summary>Race and reward cues: the countdown's beeps, the start, a coin; synthesised on first use and shared.</summary>
public static class RaceClips
{
    private static readonly Lazy<AudioClip> LazyBeep = new(() => Beep("Countdown Beep", 660f, 0.18f));
    private static readonly Lazy<AudioClip> LazyGo = new(() => Beep("Countdown Go", 1320f, 0.45f));
    private static readonly Lazy<AudioClip> LazyCoin = new(() => Synth.Chime("Coin", new[] { Synth.Note(26), Synth.Note(31) }, 0.06f, 0.35f, 0.45f));

    /// <summary>Each second of the start countdown.</summary>
    public static AudioClip CountdownBeep => LazyBeep.Value;

    /// <summary>The start: an octave above the countdown and longer.</summary>
    public static AudioClip CountdownGo => LazyGo.Value;

    /// <summary>Cash picked up or paid out.</summary>
    public static AudioClip Coin => LazyCoin.Value;

    private static AudioClip Beep(string name, float frequency, float seconds) =>
        new SynthBuffer(seconds)
            .Tone(0f, seconds, frequency, Waveform.Square, 0.25f, Envelope.Beep)
            .Tone(0f, seconds, frequency * 2f, Waveform.Sine, 0.15f, Envelope.Beep)
            .Normalize(0.7f)
            .ToClip(name);
}
