/*
 * Checks the sounds generated in code by measuring their samples directly, with no host or mixer
 * involved. AudioProbe supplies pitch, peak, loudness and tone strength, and the tolerances allow
 * for its counting whole cycles. The last tests cover the envelope's levels and the shapes of clip
 * that the AudioClip constructor accepts or refuses.
 */
using Quorvale.Engine.Audio;

namespace Quorvale.Engine.Tests.Audio;

public class SynthTests
{
    // Columns: waveform, frequency. Every shape keeps its pitch and stays within -1..1.
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 110f)]
    public void A_tone_has_its_frequency_length_and_stays_in_range(Waveform wave, float frequency)
    {
        AudioClip clip = Synth.Tone("t", frequency, 0.5f, wave, 0.9f);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        float[] samples = clip.Samples.ToArray();
        Assert.Equal(frequency, AudioProbe.Frequency(samples, clip.SampleRate), frequency * 0.01);
        // The lower bound proves the tone is clearly audible, the upper one that no waveform goes
        // past full scale.
        Assert.InRange(AudioProbe.Peak(samples), 0.5f, 1f);
        // The envelope starts and ends at silence, so the clip never clicks.
        Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f);
    }

    [Fact]
    public void A_sweep_rises_from_its_start_pitch_to_its_end_pitch()
    {
        AudioClip clip = Synth.Sweep("up", 200f, 800f, 1f);
        float[] s = clip.Samples.ToArray();
        // 4,410 samples are a tenth of a second at 44,100 Hz. A steady rise of 600 Hz per second
        // averages 200 + 600 * 0.05 = 230 Hz over the first tenth and 800 - 30 = 770 Hz over the
        // last, which are the values expected below.
        double early = AudioProbe.Frequency(s.AsSpan(0, 4410), clip.SampleRate);
        double late = AudioProbe.Frequency(s.AsSpan(s.Length - 4410, 4410), clip.SampleRate);
        Assert.Equal(230.0, early, 15.0);
        Assert.Equal(770.0, late, 20.0);
    }

    // A looping clip must meet itself at the seam: the step from its last sample back to the
    // first is no bigger than any step inside it.
    [Fact]
    public void A_harmonic_loop_is_seamless_and_holds_its_fundamental()
    {
        AudioClip loop = Synth.HarmonicLoop("engine", 55f, new[] { 1f, 0.5f, 0.3f, 0.2f }, 1f, 0.6f, pulseDepth: 0.3f);
        float[] s = loop.Samples.ToArray();
        float maxStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        }
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= maxStep * 1.05f, $"seam {seam} vs steps {maxStep}");
        Assert.True(AudioProbe.ToneAmplitude(s, 55, loop.SampleRate) > 0.1);
        // One second holds 27.5 cycles of 27.5 Hz, which would break the wave at the seam.
        // LoopLength must therefore return a length near the one asked for that holds a whole
        // number of cycles.
        float cycles = Synth.LoopLength(27.5f, 1f) * 27.5f;
        Assert.Equal(MathF.Round(cycles), cycles, 2);
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_clicks_and_chimes_are_short_and_bounded()
    {
        float[] a = Synth.NoiseBurst("crash", 0.4f, seed: 3).Samples.ToArray();
        float[] b = Synth.NoiseBurst("crash", 0.4f, seed: 3).Samples.ToArray();
        float[] c = Synth.NoiseBurst("crash", 0.4f, seed: 4).Samples.ToArray();
        Assert.Equal(a, b);
        // Without this, a generator that ignored its seed would pass the repeatability check.
        Assert.NotEqual(a, c);
        Assert.True(AudioProbe.Rms(a) > 0.05);

        AudioClip click = Synth.Click("click");
        Assert.True(click.Length < 0.05f);
        AudioClip chime = Synth.Chime("chime", new[] { Synth.Note(3), Synth.Note(7), Synth.Note(10) }, 0.1f, 0.5f);
        // Three notes start 0.1 s apart and each lasts 0.5 s, so the last one starts at 0.2 s and
        // ends at 0.7 s.
        Assert.Equal(0.7f, chime.Length, 2);
        Assert.InRange(AudioProbe.Peak(chime.Samples), 0.05f, 1f);
        // Notes count semitones from A at 440 Hz: 440 * 2^(3/12) = 523.25.
        Assert.Equal(523.25f, Synth.Note(3), 0.01f);
    }

    // Columns: time into a 1 s note, level of an attack 0.1 / decay 0.2 / sustain 0.5 / release 0.2 envelope.
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1.1f, 0f)]
    public void Envelope_levels(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.2f, 0.5f, 0.2f).Level(t, 1f), 3);

    [Fact]
    public void Clips_reject_bad_shapes_and_non_finite_samples()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 3, 44_100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 1, 100));
        // Stereo samples come in pairs, so five of them cannot form whole frames; the eight below
        // make four.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[5], 2, 44_100));
        // A NaN has to be refused here, since adding it to a mix would turn the sum into NaN too.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new[] { 0f, float.NaN }, 1, 44_100));
        Assert.Equal(4, new AudioClip("x", new float[8], 2, 8_000).FrameCount);
    }
}
