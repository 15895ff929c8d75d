/*
 * Runs the audio mixer without a sound card and measures what comes out. Each test builds an
 * AudioRig, adds sources to its host, advances simulated time so that the mixer writes blocks to
 * the recording, and then reads the left and right channels back, mostly through AudioProbe. Clips
 * are constant levels where volume or duration is measured, and sines where pitch or continuity
 * is. Sources are configured before the host advances, because the recording holds what was mixed
 * along the way. It also accumulates, so a test that wants to hear just the sound after some event
 * clears it first.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Tests.Audio;

public class AudioMixerTests
{
    // Columns: clip sample rate, source pitch, frequency heard. The mixer resamples clips
    // to its own rate and pitch scales the playback rate.
    [Theory]
    [InlineData(44_100, 1f, 440.0)]
    [InlineData(44_100, 2f, 880.0)]
    [InlineData(44_100, 0.5f, 220.0)]
    [InlineData(22_050, 1f, 440.0)]
    [InlineData(48_000, 1.5f, 660.0)]
    public void A_sine_source_sounds_at_its_frequency_times_pitch(int clipRate, float pitch, double expected)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Sine(440f, 1f, sampleRate: clipRate), loop: true, setup: s => s.Pitch = pitch);
        rig.Host.Advance(0.5f);

        float[] left = rig.Left();
        // Half a second at 44,100 Hz is 22,050 samples, less whatever does not fill a whole block,
        // so 16,000 leaves enough cycles for a steady frequency reading.
        Assert.True(left.Length > 16_000);
        Assert.Equal(expected, AudioProbe.Frequency(left, rig.Rate), expected * 0.005);
        // 0.5 is the default amplitude of AudioRig.Sine; resampling and pitch must change the
        // speed of the wave but not its level.
        Assert.Equal(0.5, AudioProbe.Peak(left), 0.01);
    }

    // A one-second clip: pitch 2 is done in half a second, pitch 1 takes the whole second.
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void Pitch_scales_how_long_a_clip_plays(float pitch, double seconds)
    {
        using var rig = new AudioRig();
        AudioSource source = rig.Source(AudioRig.Constant(0.5f, 1f), setup: s => s.Pitch = pitch);
        // The extra quarter second lets the clip run out inside the recording, so that its end can
        // be measured.
        rig.Host.Advance((float)seconds + 0.25f);

        Assert.False(source.IsPlaying);
        // The clip is a constant 0.5, so the samples above the probe's threshold are exactly those
        // where it sounded. At pitch 2 that is 0.5 * 44,100 = 22,050, give or take two samples at
        // the ends.
        Assert.Equal(seconds * rig.Rate, AudioProbe.CountSounding(rig.Left()), 2.0);
    }

    [Fact]
    public void A_source_at_volume_zero_or_muted_is_silent_and_volume_scales_level()
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.8f, 2f), setup: s => s.Volume = 0f);
        rig.Source(AudioRig.Constant(0.8f, 2f), setup: s => s.Mute = true);
        rig.Host.Advance(0.5f);
        // Both sources share this rig, so an exact zero shows that neither the zero volume nor the
        // mute leaks anything into the mix.
        Assert.Equal(0f, AudioProbe.Peak(rig.Left()));
        Assert.Equal(0f, AudioProbe.Peak(rig.Right()));

        using var rig2 = new AudioRig();
        rig2.Source(AudioRig.Constant(0.8f, 2f), setup: s => s.Volume = 0.25f);
        rig2.Host.Advance(0.5f);
        // 0.8 * 0.25 = 0.2. Sample 5000 lies about 0.11 s in, well inside the two-second clip.
        Assert.Equal(0.2f, rig2.Left()[5000], 4);
    }

    // The mix of two sources is the sample-wise sum of each played alone.
    [Fact]
    public void Two_sources_mix_to_the_sum_of_each_alone()
    {
        // A fresh rig for each rendering makes the sources start at the same sample, which is what
        // allows the recordings to be compared index by index.
        float[] Render(bool a, bool b)
        {
            using var rig = new AudioRig();
            if (a)
            {
                rig.Source(AudioRig.Sine(440f, 1f, 0.3f), loop: true);
            }
            if (b)
            {
                rig.Source(AudioRig.Sine(660f, 1f, 0.2f), loop: true, setup: s => s.Volume = 0.7f);
            }
            rig.Host.Advance(0.3f);
            return rig.Left();
        }

        float[] onlyA = Render(true, false);
        float[] onlyB = Render(false, true);
        float[] both = Render(true, true);
        Assert.Equal(onlyA.Length, both.Length);
        for (int i = 0; i < both.Length; i++)
        {
            Assert.Equal(onlyA[i] + onlyB[i], both[i], 5);
        }
        // The sources' own levels must survive the mix: 0.3 for the first, and 0.2 * 0.7 = 0.14
        // for the second, whose volume is lowered. The rate passed here has to match the mixer's,
        // or the probe would look at the wrong frequency.
        Assert.Equal(0.3, AudioProbe.ToneAmplitude(both, 440, 44_100), 0.01);
        Assert.Equal(0.14, AudioProbe.ToneAmplitude(both, 660, 44_100), 0.01);
    }

    [Fact]
    public void A_loop_keeps_playing_without_a_seam_and_a_one_shot_clip_ends()
    {
        using var rig = new AudioRig();
        // 441 samples are exactly one cycle of 100 Hz, so the loop point is inside a smooth wave.
        AudioSource looped = rig.Source(AudioRig.Sine(100f, 441f / 44_100f, 0.5f), loop: true);
        // Volume zero keeps this source out of the measured wave, so the checks below see just the
        // loop. It still plays through its 0.01 s clip and ends.
        AudioSource once = rig.Source(AudioRig.Sine(100f, 441f / 44_100f, 0.5f), setup: s => s.Volume = 0f);
        rig.Host.Advance(0.5f);

        Assert.True(looped.IsPlaying);
        Assert.False(once.IsPlaying);
        float[] left = rig.Left();
        // A bad seam would show as a jump between neighbouring samples, so the largest step in the
        // whole recording is compared with the steepest step the sine itself can make.
        float maxStep = 0f;
        for (int i = 1; i < left.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(left[i] - left[i - 1]));
        }
        // One sample of a 100 Hz wave of amplitude 0.5 moves at most 2*pi*100/44100*0.5.
        Assert.True(maxStep < 0.0075f, $"step {maxStep}");
        Assert.Equal(100.0, AudioProbe.Frequency(left, rig.Rate), 0.5);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_while_play_restarts_and_stop_silences_all()
    {
        using var rig = new AudioRig();
        AudioClip quarter = AudioRig.Constant(0.25f, 0.5f);
        // With PlayOnWake off, the step below does not start the clip, so playback time counts
        // from the explicit Play call.
        AudioSource source = rig.Source(AudioRig.Constant(0.1f, 2f), setup: s => s.PlayOnWake = false);
        rig.Host.Step();
        source.Play();
        source.PlayOneShot(quarter);
        rig.Host.Advance(0.1f);
        source.PlayOneShot(quarter);
        Assert.Equal(2, source.ActiveOneShots);
        rig.Host.Advance(0.2f);
        float[] left = rig.Left();
        // At 0.3 s the main clip and both half-second one-shots, started at 0 s and 0.1 s, are
        // still sounding: 0.1 + 0.25 + 0.25 = 0.6.
        Assert.Equal(0.6f, left[^1], 4);

        rig.Host.Advance(0.3f);
        Assert.True(source.PlaybackTime > 0.5f);
        // The main clip is 0.6 s in at this point. Play on a source that is already playing goes
        // back to the beginning instead of being ignored.
        source.Play();
        Assert.True(source.PlaybackTime < 0.01f);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(quarter);
        source.Stop();
        // Cleared after Stop, so the peak below covers just what is mixed from then on.
        rig.Recording.Clear();
        rig.Host.Advance(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.Equal(0f, AudioProbe.Peak(rig.Left()));
    }

    // Columns: roll-off, distance (m), expected gain; min 5 m, max 25 m as the game's cars use.
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 0.375f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.0625f)]
    [InlineData(AudioRolloff.Logarithmic, 25f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0f)]
    [InlineData(AudioRolloff.Linear, 15f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 24f, 0.05f)]
    public void Positional_sources_roll_off_between_min_and_max_distance(AudioRolloff mode, float distance, float gain)
    {
        // The gain function is checked alone first, then through a full mix. The logarithmic rows
        // equal min/distance times the linear fade to max: at 10 m, 5/10 * (25 - 10)/(25 - 5) =
        // 0.375. Inside the minimum distance the gain stays 1, and from the maximum on it is 0.
        Assert.Equal(gain, AudioMixer.RolloffGain(mode, distance, 5f, 25f), 4);

        using var rig = new AudioRig();
        // The listener stands away from the origin, so a gain computed from the source's world
        // position instead of its distance to the listener would fail.
        rig.Listener(new Vector3(3f, 1f, 7f));
        rig.Source(AudioRig.Constant(0.5f, 2f), new Vector3(3f, 1f, 7f + distance), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
            s.MaxDistance = 25f;
            s.Rolloff = mode;
        });
        rig.Host.Advance(0.3f);
        // Straight ahead: both ears hear the same.
        Assert.Equal(0.5f * gain, rig.Left()[^1], 4);
        Assert.Equal(0.5f * gain, rig.Right()[^1], 4);
    }

    [Fact]
    public void A_source_to_the_right_is_louder_on_the_right_and_spatial_blend_zero_ignores_position()
    {
        using var rig = new AudioRig();
        rig.Listener(Vector3.Zero);
        // At 10 m the source is inside its 20 m minimum distance, so roll-off takes nothing away
        // and the difference between the ears comes from panning alone. The far ear still hears a
        // fifth of the level, 0.1 against 0.5.
        rig.Source(AudioRig.Constant(0.5f, 2f), new Vector3(10f, 0f, 0f), setup: s => { s.SpatialBlend = 1f; s.MinDistance = 20f; s.MaxDistance = 40f; });
        rig.Host.Advance(0.3f);
        Assert.Equal(0.5f, rig.Right()[^1], 4);
        Assert.Equal(0.1f, rig.Left()[^1], 4);

        using var flat = new AudioRig();
        flat.Listener(Vector3.Zero);
        // 300 m is far beyond the 25 m maximum, where a positional source would be silent; with a
        // blend of zero it keeps its full level in both ears.
        flat.Source(AudioRig.Constant(0.5f, 2f), new Vector3(300f, 0f, 0f), setup: s => { s.SpatialBlend = 0f; s.MaxDistance = 25f; });
        flat.Host.Advance(0.3f);
        Assert.Equal(0.5f, flat.Left()[^1], 4);
        Assert.Equal(0.5f, flat.Right()[^1], 4);
    }

    /// <summary>
    /// Moves its object a little each frame. The test sets no speed on the audio source, so the
    /// Doppler shift has to come from the change in position.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }

    // Columns: source speed toward the listener (m/s, negative = away), Doppler level, heard frequency of a 440 Hz tone.
    [Theory]
    [InlineData(34.3f, 1f, 440.0 * 343.0 / 308.7)]
    [InlineData(-34.3f, 1f, 440.0 * 343.0 / 377.3)]
    [InlineData(34.3f, 0f, 440.0)]
    [InlineData(17.15f, 2f, 440.0 * 343.0 / 308.7)]
    public void Doppler_raises_the_pitch_of_an_approaching_source_and_lowers_a_receding_one(float speedToward, float level, double expected)
    {
        using var rig = new AudioRig();
        rig.Listener(Vector3.Zero);
        // The heard frequency is 440 * 343 / (343 - speed * level), with 343 m/s as the speed of
        // sound, so 17.15 m/s at level 2 sounds like 34.3 m/s at level 1. Starting 200 m away, the
        // source cannot reach the listener within the second, and it stays inside the 500 m
        // minimum distance, so its level does not fade.
        AudioSource source = rig.Source(AudioRig.Sine(440f, 1f), new Vector3(0f, 0f, 200f), loop: true, setup: s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 500f;
            s.MaxDistance = 1000f;
            s.DopplerLevel = level;
        });
        source.Object.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, -speedToward);
        rig.Host.Advance(1f);

        int skip = rig.Mixer.BlockFrames * 3; // the first blocks play before the velocity is known
        Assert.Equal(expected, AudioProbe.Frequency(rig.Left(skip), rig.Rate), expected * 0.004);
    }

    [Fact]
    public void Play_on_wake_starts_a_source_configured_after_it_was_added_and_disabling_stops_it()
    {
        using var rig = new AudioRig();
        SceneObject obj = rig.Host.CreateObject("engine");
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f, 5f);
        source.Loop = true;
        // The clip and loop flag were set after AddComponent, so playback must begin no earlier
        // than this step; starting inside AddComponent would find no clip.
        rig.Host.Step();
        Assert.True(source.IsPlaying);

        AudioSource quiet = obj.AddComponent<AudioSource>();
        quiet.PlayOnWake = false;
        quiet.Clip = AudioRig.Constant(0.5f, 5f);
        rig.Host.Step();
        Assert.False(quiet.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Enabling the source again resumes sound without a call to Play.
        source.Enabled = true;
        Assert.True(source.IsPlaying);

        // Deactivating the object affects both of its sources, which is why the mixer's source
        // count drops to zero below.
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        rig.Recording.Clear();
        rig.Host.Advance(0.2f);
        Assert.Equal(0f, AudioProbe.Peak(rig.Left()));
        Assert.Equal(0, rig.Mixer.SourceCount);
    }

    [Fact]
    public void The_mixer_keeps_pace_with_real_time_in_fixed_blocks()
    {
        using var rig = new AudioRig();
        rig.Host.Advance(2f);
        // 120 frames of 1/60 s = 88,200 frames due; whole blocks of 1,024 only.
        Assert.Equal(86, rig.Mixer.BlocksMixed);
        // 86 * 1,024 = 88,064 frames are written; the 136 left over do not fill a block and are
        // held back.
        Assert.Equal(86 * 1024, rig.Recording.FrameCount);
    }
}
