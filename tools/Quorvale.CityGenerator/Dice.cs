namespace Quorvale.CityGenerator;

/// <summary>
/// A small seeded random source (SplitMix64) whose sequence is fixed by this code alone,
/// so the city comes out the same on every machine and runtime. Each area of the map
/// draws from a source seeded by its own coordinates: changing one block's rules does not
/// reshuffle every other block.
/// </summary>
internal sealed class Dice
{
    private ulong _state;

    public Dice(ulong seed) => _state = seed;

    public static Dice For(string area, int a = 0, int b = 0)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in area)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        h = (h ^ (uint)a) * 1099511628211UL;
        h = (h ^ (uint)b) * 1099511628211UL;
        return new Dice(h);
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        ulong z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * (max - min));

    /// <summary>A whole number in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + Math.Min(max - min - 1, (int)(Next() * (max - min)));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
}
