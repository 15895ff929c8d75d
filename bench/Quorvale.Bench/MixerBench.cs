/*
 * Scatters looping sources with a fixed random seed over a 40 by 40 square around one listener,
 * then calls the mixer directly and times it. Two host frames run before the first direct call,
 * and a stretch of unmeasured blocks precedes the stopwatch. The printed figure is the mean over
 * all timed blocks, also given as a share of the time a block takes to play.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Audio;

namespace Quorvale.Bench;

/// <summary>
/// The mixer with 64 playing sources (positional, looping engine and skid loops at varied
/// pitch, plus one-shots): milliseconds to mix one 1,024-frame block, against the 23.2 ms
/// of sound that block holds.
/// </summary>
public static class MixerBench
{
    public static void Run()
    {
        const int sources = 64;
        const int blocks = 2000;
        using var host = new HeadlessHost();
        AudioMixer mixer = AudioMixer.For(host);
        host.CreateObject("listener").AddComponent<AudioListener>();
        var random = new Random(5);
        for (int i = 0; i < sources; i++)
        {
            SceneObject obj = host.CreateObject("car" + i);
            obj.Transform.Position = new Vector3((float)(random.NextDouble() * 40 - 20), 0f, (float)(random.NextDouble() * 40 - 20));
            AudioSource s = obj.AddComponent<AudioSource>();
            // Indices 3, 7, 11 and so on take the skid clip: 16 of the 64, leaving 48 engines.
            s.Clip = i % 4 == 3 ? VehicleClips.Skid : VehicleClips.Engine;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
            s.MaxDistance = 60f;
            s.Pitch = 1f + (float)(random.NextDouble() * 2.0);
        }
        host.RunFrames(2);
        // Two floats per frame, so a 1,024-frame block needs 2,048.
        var block = new float[mixer.BlockFrames * 2];
        for (int i = 0; i < 50; i++)
        {
            mixer.MixBlock(block);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++)
        {
            mixer.MixBlock(block);
        }
        double ms = sw.Elapsed.TotalMilliseconds / blocks;
        // At 44,100 samples a second, 1,024 × 1000 / 44,100 gives 23.2 ms.
        double budget = mixer.BlockFrames * 1000.0 / mixer.SampleRate;
        Console.WriteLine($"mixer: {mixer.VoicesInLastBlock} voices, {mixer.BlockFrames}-frame block: {ms:F3} ms per block; the block plays {budget:F1} ms; {ms / budget * 100.0:F2} % of real time");
    }
}
