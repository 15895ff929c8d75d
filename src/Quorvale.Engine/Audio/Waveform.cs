namespace Quorvale.Engine.Audio;

/// <summary>Oscillator shapes of the synthesiser; square and saw are band-limited so high notes do not alias.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
