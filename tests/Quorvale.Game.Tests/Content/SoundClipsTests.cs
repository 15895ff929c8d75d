/*
 * Checks the game's sound clips by arithmetic on their samples. Loops are judged at the join
 * between last and first sample, the engine loop is also played through a headless host's mixer
 * into a recording, and the two countdown tones are compared by how often they cross zero.
 */
using Quorvale.Engine.Audio;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Audio;

namespace Quorvale.Game.Tests.Content;

public class SoundClipsTests
{
    public static TheoryData<string> Loops => new() { "Engine", "Sport Engine", "Turbo", "Skid", "Boost" };

    private static AudioClip Loop(string name) => name switch
    {
        "Engine" => VehicleClips.Engine,
        "Sport Engine" => VehicleClips.SportEngine,
        "Turbo" => VehicleClips.TurboWhistle,
        "Skid" => VehicleClips.Skid,
        _ => VehicleClips.Boost,
    };

    // A looping sound must meet itself at the seam, or every repeat clicks.
    [Theory]
    [MemberData(nameof(Loops))]
    public void Looping_car_sounds_have_no_seam_and_stay_in_range(string name)
    {
        float[] s = Loop(name).Samples.ToArray();
        // The switch above falls back to Boost for a name it doesn't list, so this also fails a
        // case whose name has no arm of its own.
        Assert.Equal(name, Loop(name).Name);
        float typical = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            typical += MathF.Abs(s[i] - s[i - 1]);
        }
        // There is one step fewer than there are samples. The mean step sets the scale for the
        // seam: at a mean of 0.01 the jump from last sample to first must stay under 0.06,
        // whatever the loudness of the clip.
        typical /= s.Length - 1;
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam < typical * 6f, $"seam step {seam} against a typical step of {typical}");
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(Loop(name).Length, 0.5f, 2f);
    }

    // The engine is raised with the revs: pitch swept from idle to 3x while it plays must
    // give a continuous signal, never a jump bigger than the loop itself makes at 3x.
    [Fact]
    public void The_engine_loop_rises_smoothly_with_pitch()
    {
        using var host = new HeadlessHost();
        var recording = new RecordingAudioOutput();
        AudioMixer.For(host).Output = recording;
        AudioSource engine = host.CreateObject("engineSound").AddComponent<AudioSource>();
        engine.Clip = VehicleClips.Engine;
        engine.Loop = true;
        for (int frame = 0; frame < 120; frame++)
        {
            // The sweep starts at 1 and ends just short of 3: frame 60 plays at 2, frame 119 at
            // about 2.98.
            engine.Pitch = 1f + (2f * frame / 120f);
            host.Step();
        }
        float[] mixed = recording.Channel(0);
        float[] clip = VehicleClips.Engine.Samples.ToArray();
        float clipMaxStep = 0f;
        for (int i = 1; i < clip.Length; i++)
        {
            clipMaxStep = MathF.Max(clipMaxStep, MathF.Abs(clip[i] - clip[i - 1]));
        }
        float mixMaxStep = 0f;
        for (int i = 1; i < mixed.Length; i++)
        {
            mixMaxStep = MathF.Max(mixMaxStep, MathF.Abs(mixed[i] - mixed[i - 1]));
        }
        // Without enough recorded samples the step check below would prove nothing, as an empty
        // recording has a largest step of 0.
        Assert.True(mixed.Length > 80_000);
        // At pitch 3 the mixer moves about three clip samples per output sample, so a smooth
        // signal can change by up to three clip steps at once. The small constant leaves room for
        // rounding.
        Assert.True(mixMaxStep <= (clipMaxStep * 3f) + 1e-3f, $"step {mixMaxStep} against {clipMaxStep} per clip sample");
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void Crashes_differ_and_the_start_beep_is_an_octave_above_the_countdown()
    {
        IReadOnlyList<AudioClip> crashes = VehicleClips.Crashes;
        Assert.Equal(3, crashes.Count);
        Assert.NotEqual(crashes[0].Samples.ToArray(), crashes[1].Samples.ToArray());
        Assert.True(VehicleClips.GearShift.Length < 0.2f);
        Assert.True(RaceClips.CountdownGo.Length > RaceClips.CountdownBeep.Length);
        // An octave is a doubling of frequency, so the ratio must be 2, give or take 0.05.
        Assert.Equal(2.0, Crossings(RaceClips.CountdownGo) / Crossings(RaceClips.CountdownBeep), 0.05);
        Assert.Same(VehicleClips.Engine, VehicleClips.Engine);
    }

    /// <summary>
    /// Counts rises from below zero to zero or above, one per cycle of a plain tone, and divides by
    /// the clip's length so that clips of different lengths compare. A run of -0.1, 0, 0.1 counts
    /// once.
    /// </summary>
    private static double Crossings(AudioClip clip)
    {
        ReadOnlySpan<float> s = clip.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                n++;
            }
        }
        return n / (double)clip.Length;
    }
}
