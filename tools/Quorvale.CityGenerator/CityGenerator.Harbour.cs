using System.Numerics;
using static Quorvale.CityGenerator.CityLayout;

namespace Quorvale.CityGenerator;

internal static partial class CityGenerator
{
    private const string Concrete = "9C9A94";

    private static readonly string[] ContainerColours = { "B23A2E", "2E6DA4", "D98E2B", "3F8F4A", "7A3E8F", "C9C2B4" };

    /// <summary>
    /// The land under the grid (its south face is hidden behind the quay), and terrain
    /// beyond the barrier to the west, east and north so the edge of the world is fields in
    /// the haze rather than nothing.
    /// </summary>
    private static void Land(PlacementWriter w)
    {
        w.Section("Land");
        float landSouth = South - HalfRoad;
        float length = LandEdge - landSouth;
        w.Add("land", "ground", new Vector3(0f, LandTop, landSouth + (length * 0.5f)), 0f, ("width", 2f * LandEdge), ("length", length), ("thickness", 8f));
        const float far = 1400f;
        float sideLength = far - QuayEdge;
        float sideCentre = QuayEdge + (sideLength * 0.5f);
        float sideWidth = far - LandEdge;
        w.Add("fields-west", "ground", new Vector3(-LandEdge - (sideWidth * 0.5f), LandTop, sideCentre), 0f, ("width", sideWidth), ("length", sideLength), ("thickness", 1f), ("colour", "6E8A4A"));
        w.Add("fields-east", "ground", new Vector3(LandEdge + (sideWidth * 0.5f), LandTop, sideCentre), 0f, ("width", sideWidth), ("length", sideLength), ("thickness", 1f), ("colour", "6E8A4A"));
        w.Add("fields-north", "ground", new Vector3(0f, LandTop, LandEdge + ((far - LandEdge) * 0.5f)), 0f, ("width", 2f * LandEdge), ("length", far - LandEdge), ("thickness", 1f), ("colour", "6E8A4A"));
    }

    /// <summary>
    /// The quay along the south, three piers out into the water (containers on the west
    /// one, a lighthouse at the end of the east one), the sea with its trigger volume, and
    /// the seabed under it so a car that goes in comes to rest inside that volume.
    /// </summary>
    private static void Harbour(PlacementWriter w)
    {
        w.Section("Harbour");
        float quayInner = South - HalfRoad;
        w.Add("quay", "ground", new Vector3(0f, 0f, (quayInner + QuayEdge) * 0.5f), 0f, ("width", 2f * LandEdge), ("length", quayInner - QuayEdge), ("thickness", 8f), ("colour", Concrete));
        for (int k = 0; k * 40f <= 2f * (Edge - 7f); k++)
        {
            float x = -Edge + 7f + (k * 40f);
            // None in line with a road, where a car carries straight on to a pier or the edge.
            if (Enumerable.Range(0, Columns + 1).Any(i => MathF.Abs(x - RoadX(i)) < PierWidth * 0.5f + 2f))
            {
                continue;
            }
            w.Add($"quay-lamp-{k}", "lamp", new Vector3(x, 0f, QuayEdge + 1f), 0f, ("height", 6f), ("range", 12f), ("intensity", 1.1f));
        }
        foreach (int column in PierColumns)
        {
            float x = RoadX(column);
            string id = $"pier-{column}";
            w.Add(id, "ground", new Vector3(x, 0f, QuayEdge - (PierLength * 0.5f)), 0f, ("width", PierWidth), ("length", PierLength), ("thickness", 8f), ("colour", Concrete));
            for (int k = 0; k < 3; k++)
            {
                float z = QuayEdge - 15f - (k * 30f);
                w.Add($"{id}-lamp-{k}w", "lamp", new Vector3(x - (PierWidth * 0.5f) + 0.6f, 0f, z), 270f, ("height", 6f), ("range", 12f), ("intensity", 1.1f));
                w.Add($"{id}-lamp-{k}e", "lamp", new Vector3(x + (PierWidth * 0.5f) - 0.6f, 0f, z), 90f, ("height", 6f), ("range", 12f), ("intensity", 1.1f));
            }
        }
        Containers(w, RoadX(PierColumns[0]));
        float lighthouse = RoadX(PierColumns[2]);
        Vector3 end = new(lighthouse, 0f, QuayEdge - PierLength + 5f);
        w.Add("lighthouse", "building", end, 0f, ("size", new Vector3(4f, 14f, 4f)), ("colour", "EDEBE6"));
        w.Add("lighthouse-lantern", "building", end + new Vector3(0f, 14f, 0f), 0f, ("size", new Vector3(3f, 2.6f, 3f)), ("colour", "C0392B"), ("windows", true), ("storey", 2.6f));

        const float seaLength = 800f;
        const float depth = WaterLevel - SeabedLevel;
        w.Add("sea", "sea", new Vector3(0f, WaterLevel, QuayEdge - (seaLength * 0.5f)), 0f, ("size", new Vector3(2400f, depth, seaLength)));
        w.Add("seabed", "ground", new Vector3(0f, SeabedLevel, QuayEdge - (seaLength * 0.5f)), 0f, ("width", 2400f), ("length", seaLength), ("thickness", 1f), ("colour", "8C7F62"));
    }

    /// <summary>Stacks of shipping containers along the west half of a pier, leaving its east half to drive on.</summary>
    private static void Containers(PlacementWriter w, float pierX)
    {
        Dice dice = Dice.For("containers");
        const float height = 2.6f;
        int n = 0;
        for (int row = 0; row < 6; row++)
        {
            float z = QuayEdge - 10f - (row * 13f);
            foreach (float x in new[] { pierX - 7.3f, pierX - 4.7f })
            {
                int stack = dice.Range(1, 4);
                for (int level = 0; level < stack; level++)
                {
                    w.Add($"container-{n++}", "building", new Vector3(x, level * height, z), 0f, ("size", new Vector3(2.45f, height, 12.2f)), ("colour", dice.Pick(ContainerColours)));
                }
            }
        }
    }

    /// <summary>The concrete barrier round the land on the west, east and north, and a row of trees inside it.</summary>
    private static void Edges(PlacementWriter w)
    {
        w.Section("City edge");
        const float piece = 100f;
        float south = QuayEdge;
        int count = (int)MathF.Ceiling((Edge - south) / piece);
        float step = (Edge - south) / count;
        for (int k = 0; k < count; k++)
        {
            float z = south + (step * (k + 0.5f));
            w.Add($"edge-west-{k}", "barrier", new Vector3(-Edge, 0f, z), 0f, ("length", step), ("height", 1.2f), ("width", 0.8f));
            w.Add($"edge-east-{k}", "barrier", new Vector3(Edge, 0f, z), 0f, ("length", step), ("height", 1.2f), ("width", 0.8f));
        }
        int across = (int)MathF.Ceiling(2f * Edge / piece);
        float stepX = 2f * Edge / across;
        for (int k = 0; k < across; k++)
        {
            float x = -Edge + (stepX * (k + 0.5f));
            w.Add($"edge-north-{k}", "barrier", new Vector3(x, 0f, Edge), 90f, ("length", stepX), ("height", 1.2f), ("width", 0.8f));
        }

        Dice dice = Dice.For("verge");
        const float row = 527f;
        int n = 0;
        for (float z = South + 20f; z <= row; z += 22f)
        {
            Tree(w, $"verge-w-{n}", new Vector3(-row + dice.Range(-3f, 3f), LandTop, z + dice.Range(-4f, 4f)), dice);
            Tree(w, $"verge-e-{n}", new Vector3(row + dice.Range(-3f, 3f), LandTop, z + dice.Range(-4f, 4f)), dice);
            n++;
        }
        n = 0;
        for (float x = -row + 22f; x < row; x += 22f)
        {
            Tree(w, $"verge-n-{n++}", new Vector3(x + dice.Range(-4f, 4f), LandTop, row + dice.Range(-3f, 3f)), dice);
        }
    }
}
