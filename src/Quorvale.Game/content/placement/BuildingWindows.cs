using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// The window bands of a building block: on each of its four walls, one band of panes per
/// storey, split by piers into runs of a few metres, each run either lit (the window
/// colour, a little brighter or dimmer) or dark glass. Which runs are lit follows from the
/// block's id, so a block looks the same every time the city loads and two blocks of one
/// size still look different. A band is one quad, so a tower of twenty storeys adds a few
/// hundred vertices, not thousands.
/// </summary>
internal static class BuildingWindows
{
    /// <summary>Panes stand this far out of the wall so they never flicker into it.</summary>
    public const float Standoff = 0.04f;

    private const float CornerMargin = 1.2f;
    private const float PierWidth = 1.1f;
    private const float RunLength = 6.5f;
    private const float LitShare = 0.42f;

    private static readonly Colour DarkGlass = new(0.17f, 0.22f, 0.29f);

    /// <summary>Adds the bands of a box of <paramref name="size"/> standing on the origin to the builder's current sub-mesh.</summary>
    public static void Add(MeshBuilder builder, Vector3 size, float storey, Colour lit, string id)
    {
        uint seed = PlacementShapes.StableHash(id);
        Colour before = builder.Colour;
        (Vector3 Normal, float Width, float Depth)[] walls =
        {
            (Vector3.UnitZ, size.X, size.Z),
            (-Vector3.UnitZ, size.X, size.Z),
            (Vector3.UnitX, size.Z, size.X),
            (-Vector3.UnitX, size.Z, size.X),
        };
        for (int w = 0; w < walls.Length; w++)
        {
            (Vector3 normal, float width, float depth) = walls[w];
            float usable = width - (2f * CornerMargin);
            if (usable < 1.5f)
            {
                continue;
            }
            int runs = Math.Max(1, (int)MathF.Round(usable / RunLength));
            float runWidth = (usable - ((runs - 1) * PierWidth)) / runs;
            Vector3 along = Vector3.Cross(normal, Vector3.UnitY);
            float paneHeight = MathF.Min(storey * 0.5f, 2.2f);
            for (int floor = 0; ; floor++)
            {
                float bottom = (floor * storey) + (storey * 0.3f);
                if (bottom + paneHeight > size.Y - 0.6f)
                {
                    break;
                }
                for (int r = 0; r < runs; r++)
                {
                    float chance = Unit(seed, w, floor, r);
                    builder.Colour = chance < LitShare ? (lit * (0.8f + (0.5f * chance))).WithAlpha(1f) : DarkGlass;
                    float offset = -usable * 0.5f + (runWidth * 0.5f) + (r * (runWidth + PierWidth));
                    Vector3 centre = (normal * ((depth * 0.5f) + Standoff)) + (along * offset) + (Vector3.UnitY * (bottom + (paneHeight * 0.5f)));
                    GeometryKit.AddFace(builder, Matrix4x4.Identity, centre, normal, Vector3.UnitY, runWidth * 0.5f, paneHeight * 0.5f);
                }
            }
        }
        builder.Colour = before;
    }

    /// <summary>A number in [0, 1) fixed by the block, the wall, the floor and the run.</summary>
    private static float Unit(uint seed, int wall, int floor, int run)
    {
        uint h = seed ^ ((uint)wall * 0x9E3779B9u) ^ ((uint)floor * 0x85EBCA6Bu) ^ ((uint)run * 0xC2B2AE35u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
