using Quorvale.Engine.Audio;

namespace Quorvale.Game.Content.Audio;

/// <summary>
/// The interface and event sounds and the two music loops, synthesised in memory the
/// first time they are asked for and shared afterwards (clips never change). Names
/// are the ones the game plays them by.
/// </summary>
public static class GameClips
{
    public const string ButtonClick = "Button Click";
    public const string CheckPoint = "CheckPoint";
    public const string MissionCompelte = "MissionCompelte";
    public const string CollectMoney = "CollectMoney";
    public const string Upgrade = "Upgrade";
    public const string ChooseVehicle = "ChooseVehicle";
    public const string SelectVehicle = "Select Vehicle";
    public const string GarageCategory = "Garage Category";
    public const string MainMenu = "Main Menu";
    public const string MenuMusic = "Menu Music";
    public const string GamePlayMusic = "GamePlay Music";

    private const float Beat = 0.5f; // 120 beats a minute; four bars of four beats make an 8 s loop

    // C, A minor, F, G: semitones from A4 of each chord's notes, and its bass root.
    private static readonly int[][] Chords = { new[] { -9, -5, -2 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 } };
    private static readonly int[] Roots = { -21, -24, -28, -26 };

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> All = new(Build);

    public static AudioClip Get(string name) => All.Value[name];

    /// <summary>
    /// Starts synthesising every clip on a worker thread, so the menu's first frame does not
    /// wait the tenth of a second it takes; a clip asked for before then waits for the rest.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (!All.IsValueCreated)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                try
                {
                    _ = All.Value;
                }
#pragma warning disable CA1031 // The lazy value keeps the failure; the main thread meets it when it asks for a clip.
                catch (Exception)
#pragma warning restore CA1031
                {
                }
            }, null);
        }
    }

    public static IReadOnlyDictionary<string, AudioClip> Clips => All.Value;

    private static IReadOnlyDictionary<string, AudioClip> Build() => new Dictionary<string, AudioClip>(StringComparer.Ordinal)
    {
        [ButtonClick] = Synth.Click(ButtonClick, 1600f, 0.04f, 0.5f),
        [CheckPoint] = Synth.Chime(CheckPoint, new[] { Synth.Note(3), Synth.Note(10) }, 0.08f, 0.45f, 0.45f),
        [MissionCompelte] = Synth.Chime(MissionCompelte, new[] { Synth.Note(3), Synth.Note(7), Synth.Note(10), Synth.Note(15) }, 0.14f, 0.9f, 0.45f),
        [CollectMoney] = Synth.Chime(CollectMoney, new[] { Synth.Note(14), Synth.Note(19) }, 0.07f, 0.5f, 0.4f),
        [Upgrade] = Synth.Sweep(Upgrade, 300f, 1200f, 0.45f, Waveform.Triangle, 0.45f),
        [ChooseVehicle] = Synth.Sweep(ChooseVehicle, 700f, 500f, 0.12f, Waveform.Triangle, 0.4f),
        [SelectVehicle] = Synth.Chime(SelectVehicle, new[] { Synth.Note(0), Synth.Note(7) }, 0.09f, 0.4f, 0.4f),
        [GarageCategory] = Synth.Click(GarageCategory, 900f, 0.06f, 0.45f),
        [MainMenu] = Synth.Sweep(MainMenu, 200f, 900f, 0.7f, Waveform.Saw, 0.3f),
        [MenuMusic] = MenuLoop(),
        [GamePlayMusic] = DrivingLoop(),
    };

    // Soft pads under a plucked arpeggio.
    private static AudioClip MenuLoop()
    {
        var buffer = new SynthBuffer(16 * Beat, loopable: true);
        for (int bar = 0; bar < 4; bar++)
        {
            float start = bar * 4 * Beat;
            foreach (int note in Chords[bar])
            {
                buffer.Tone(start, 4 * Beat, Synth.Note(note), Waveform.Triangle, 0.12f, Envelope.Pad);
            }
            for (int step = 0; step < 8; step++)
            {
                int note = Chords[bar][step % 3] + (step >= 4 ? 12 : 0);
                buffer.Tone(start + (step * Beat / 2), Beat / 2, Synth.Note(note + 12), Waveform.Sine, 0.14f, Envelope.Pluck);
            }
            buffer.Tone(start, 4 * Beat, Synth.Note(Roots[bar]), Waveform.Sine, 0.18f, Envelope.Pad);
        }
        return buffer.Normalize(0.6f).ToClip(MenuMusic);
    }

    // Driving bass in eighths, a kick on the beat, hats between.
    private static AudioClip DrivingLoop()
    {
        var buffer = new SynthBuffer(16 * Beat, loopable: true);
        for (int bar = 0; bar < 4; bar++)
        {
            float start = bar * 4 * Beat;
            for (int step = 0; step < 8; step++)
            {
                float t = start + (step * Beat / 2);
                buffer.Tone(t, Beat / 2, Synth.Note(Roots[bar] + (step % 2 == 1 ? 12 : 0)), Waveform.Saw, 0.16f, Envelope.Pluck);
                if (step % 2 == 0)
                {
                    buffer.Tone(t, 0.18f, 120f, Waveform.Sine, 0.5f, Envelope.Hit, 40f);
                }
                else
                {
                    buffer.Noise(t, 0.05f, 0.12f, 9000f, Envelope.Hit, seed: 3 + step);
                }
            }
            foreach (int note in Chords[bar])
            {
                buffer.Tone(start, 4 * Beat, Synth.Note(note + 12), Waveform.Square, 0.04f, Envelope.Pad);
            }
        }
        return buffer.Normalize(0.6f).ToClip(GamePlayMusic);
    }
}
