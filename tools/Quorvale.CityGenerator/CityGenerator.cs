using System.Numerics;
using static Quorvale.CityGenerator.CityLayout;

namespace Quorvale.CityGenerator;

/// <summary>
/// Writes the city's generated placement file: the land, the harbour, every road piece and
/// its markings, the blocks with their buildings, parks, lots, lamps, trees and traffic
/// lights. The same code always writes the same file (no clock, no shared random source),
/// so the committed file can be checked against it. What a designer places by hand
/// (spawn points, access points, the ramp park's ramps, mystery boxes, posts) is in the
/// hand-edited file beside it and never written here.
/// </summary>
internal static partial class CityGenerator
{
    public const string Name = "City";

    private const string Yellow = "E8C22A";
    private const string White = "EDEDE6";

    /// <summary>The whole file as text.</summary>
    public static string Generate()
    {
        var w = new PlacementWriter();
        Land(w);
        Harbour(w);
        Roads(w);
        Markings(w);
        Signals(w);
        Blocks(w);
        Edges(w);
        return w.ToJson(Name, new[]
        {
            "The open city, written by tools/Quorvale.CityGenerator: do not edit by hand; change the",
            "generator and run it again (README, \"The city\"). Hand-placed things are in city-places.json.",
        });
    }

    // ---- roads ----

    private static void Roads(PlacementWriter w)
    {
        w.Section("Column roads (along Z), one piece between each pair of crossings");
        for (int i = 0; i <= Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                w.Add($"road-c{i}-{j}", "road", new Vector3(RoadX(i), 0f, RoadZ(j) + (Pitch * 0.5f)), 0f, ("width", RoadWidth), ("length", BlockSize));
            }
        }
        w.Section("Row roads (along X)");
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                w.Add($"road-r{j}-{i}", "road", new Vector3(RoadX(i) + (Pitch * 0.5f), 0f, RoadZ(j)), 90f, ("width", RoadWidth), ("length", BlockSize));
            }
        }
        w.Section("Crossings");
        for (int i = 0; i <= Columns; i++)
        {
            for (int j = 0; j <= Rows; j++)
            {
                w.Add($"crossing-{i}-{j}", "road", new Vector3(RoadX(i), 0f, RoadZ(j)), 0f, ("width", RoadWidth), ("length", RoadWidth));
            }
        }
    }

    /// <summary>
    /// On every road piece: a double yellow line down the middle, dashed lines between the
    /// two lanes each way, a stop line before each crossing for the lanes coming to it, and
    /// a zebra crossing at each end.
    /// </summary>
    private static void Markings(PlacementWriter w)
    {
        w.Section("Lane markings");
        for (int i = 0; i <= Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                RoadMarkings(w, $"c{i}-{j}", new Vector3(RoadX(i), 0f, RoadZ(j) + (Pitch * 0.5f)), 0f);
            }
        }
        for (int j = 0; j <= Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                RoadMarkings(w, $"r{j}-{i}", new Vector3(RoadX(i) + (Pitch * 0.5f), 0f, RoadZ(j)), 90f);
            }
        }
    }

    private static void RoadMarkings(PlacementWriter w, string road, Vector3 centre, float yaw)
    {
        (Vector3 forward, Vector3 right) = Frame(yaw);
        Vector3 At(float across, float along) => centre + (right * across) + (forward * along);
        const float lines = 72f;
        w.Add($"mark-{road}-centre-l", "lane-marking", At(-0.15f, 0f), yaw, ("length", lines), ("width", 0.12f), ("colour", Yellow));
        w.Add($"mark-{road}-centre-r", "lane-marking", At(0.15f, 0f), yaw, ("length", lines), ("width", 0.12f), ("colour", Yellow));
        w.Add($"mark-{road}-lanes-l", "lane-marking", At(-HalfRoad * 0.5f, 0f), yaw, ("length", lines), ("width", 0.12f), ("dash", 3f), ("gap", 6f), ("colour", White));
        w.Add($"mark-{road}-lanes-r", "lane-marking", At(HalfRoad * 0.5f, 0f), yaw, ("length", lines), ("width", 0.12f), ("dash", 3f), ("gap", 6f), ("colour", White));
        // Traffic drives on the right: the lanes heading along +forward are on the right and stop at the far end.
        float stop = (BlockSize * 0.5f) - 5f;
        w.Add($"mark-{road}-stop-f", "lane-marking", At(HalfRoad * 0.5f, stop), yaw + 90f, ("length", HalfRoad - 0.4f), ("width", 0.45f), ("colour", White));
        w.Add($"mark-{road}-stop-b", "lane-marking", At(-HalfRoad * 0.5f, -stop), yaw + 90f, ("length", HalfRoad - 0.4f), ("width", 0.45f), ("colour", White));
        float zebra = (BlockSize * 0.5f) - 2.5f;
        w.Add($"mark-{road}-zebra-f", "lane-marking", At(0f, zebra), yaw + 90f, ("length", RoadWidth - 1f), ("width", 3f), ("dash", 0.6f), ("gap", 0.6f), ("colour", White));
        w.Add($"mark-{road}-zebra-b", "lane-marking", At(0f, -zebra), yaw + 90f, ("length", RoadWidth - 1f), ("width", 3f), ("dash", 0.6f), ("gap", 0.6f), ("colour", White));
    }

    /// <summary>
    /// Four signals at every crossing inside the grid, one for each way in, on the near
    /// right corner of the traffic it controls, its arm over that traffic's lanes.
    /// </summary>
    private static void Signals(PlacementWriter w)
    {
        w.Section("Traffic lights");
        const float corner = HalfRoad + 1f;
        for (int i = 1; i < Columns; i++)
        {
            for (int j = 1; j < Rows; j++)
            {
                float x = RoadX(i);
                float z = RoadZ(j);
                // (heading, corner offset, the block that corner belongs to)
                (float Yaw, float Dx, float Dz, int Bi, int Bj)[] ways =
                {
                    (0f, corner, -corner, i, j - 1),
                    (180f, -corner, corner, i - 1, j),
                    (90f, -corner, -corner, i - 1, j - 1),
                    (270f, corner, corner, i, j),
                };
                foreach ((float yaw, float dx, float dz, int bi, int bj) in ways)
                {
                    float y = SurfaceOf(bi, bj);
                    w.Add($"signal-{i}-{j}-{(int)yaw}", "traffic-light", new Vector3(x + dx, y, z + dz), yaw);
                }
            }
        }
    }

    /// <summary>The forward and right of a yaw in degrees.</summary>
    private static (Vector3 Forward, Vector3 Right) Frame(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        var right = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        return (Round(forward), Round(right));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
}
