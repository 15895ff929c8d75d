using System.Diagnostics;

namespace Quorvale.Bench;

/// <summary>
/// Steady-state timing for the benchmarks: run the work until the JIT's tiered compilation
/// has settled (round times stop falling), then time interleaved rounds of every side and
/// take medians, so load on a shared machine falls on all sides alike.
/// </summary>
public static class Steady
{
    /// <summary>Runs <paramref name="round"/> until three rounds in a row agree within 5 % (after at least <paramref name="minSeconds"/>), or for <paramref name="maxSeconds"/>.</summary>
    public static void WarmUp(Action round, double minSeconds = 1.0, double maxSeconds = 8.0)
    {
        var total = Stopwatch.StartNew();
        var last = new Queue<double>();
        while (total.Elapsed.TotalSeconds < maxSeconds)
        {
            var sw = Stopwatch.StartNew();
            round();
            last.Enqueue(sw.Elapsed.TotalMilliseconds);
            if (last.Count > 3)
            {
                last.Dequeue();
            }
            if (total.Elapsed.TotalSeconds >= minSeconds && last.Count == 3 && last.Max() <= last.Min() * 1.05)
            {
                return;
            }
        }
    }

    /// <summary>Milliseconds per round of each side: the median of <paramref name="rounds"/> interleaved rounds.</summary>
    public static double[] Medians(int rounds, params Action[] sides)
    {
        var samples = new List<double>[sides.Length];
        for (int s = 0; s < sides.Length; s++)
        {
            samples[s] = new List<double>();
        }
        for (int r = 0; r < rounds; r++)
        {
            for (int s = 0; s < sides.Length; s++)
            {
                var sw = Stopwatch.StartNew();
                sides[s]();
                samples[s].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        return samples.Select(Median).ToArray();
    }

    public static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
