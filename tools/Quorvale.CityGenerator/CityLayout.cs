using System.Numerics;

namespace Quorvale.CityGenerator;

/// <summary>
/// The plan of the city, in metres: a grid of blocks 100 m apart between 14 m roads (two
/// lanes each way, driven on the right), ten blocks east to west and nine north from the
/// harbour, which lies along the southern edge. The hand-placed file (spawn points,
/// access points, the ramp park's ramps) is written against these numbers.
/// </summary>
internal static class CityLayout
{
    public const float Pitch = 100f;
    public const float RoadWidth = 14f;
    public const float HalfRoad = RoadWidth * 0.5f;

    /// <summary>Side of a block between the roads.</summary>
    public const float BlockSize = Pitch - RoadWidth;

    /// <summary>The pavement round a block, kerb to lot.</summary>
    public const float Walk = 4f;

    public const float KerbHeight = 0.15f;

    public const int Columns = 10;
    public const int Rows = 9;

    /// <summary>x of the westmost road; column road i lies at <see cref="RoadX"/>(i), i = 0 … <see cref="Columns"/>.</summary>
    public const float West = -500f;

    /// <summary>z of the quay road; row road j lies at <see cref="RoadZ"/>(j), j = 0 … <see cref="Rows"/>.</summary>
    public const float South = -400f;

    /// <summary>The concrete barrier round the land, this far out from the middle on the west, east and north.</summary>
    public const float Edge = 547f;

    /// <summary>Where the land ends on the west, east and north (the terrain beyond is only there to be seen).</summary>
    public const float LandEdge = 560f;

    /// <summary>The quay's edge over the water.</summary>
    public const float QuayEdge = South - HalfRoad - 8f;

    public const float WaterLevel = -2f;
    public const float SeabedLevel = -8f;

    /// <summary>The land's top lies just under the roads, so road and grass never fight for the same pixels.</summary>
    public const float LandTop = -0.05f;

    public static float RoadX(int i) => West + (Pitch * i);

    public static float RoadZ(int j) => South + (Pitch * j);

    public static Vector2 BlockCentre(int i, int j) => new(RoadX(i) + (Pitch * 0.5f), RoadZ(j) + (Pitch * 0.5f));

    /// <summary>The piers run south from the quay in line with these column roads.</summary>
    public static readonly int[] PierColumns = { 2, 5, 8 };

    public const float PierWidth = 18f;
    public const float PierLength = 90f;
}
