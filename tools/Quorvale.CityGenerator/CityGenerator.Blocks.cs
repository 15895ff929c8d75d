/*
 * Fills the city's grid of blocks with placements written to a PlacementWriter. Blocks visits the
 * grid row by row, asks KindOf what a block holds and hands its centre to the method for that
 * kind, then adds lamps and street trees. SurfaceOf gives the height these stand on and has to
 * agree with the ground that the block's own method lays. Varied blocks draw from a Dice requested
 * for their own column and row, and the order of the draws decides which value goes where. Plaza,
 * car park and ramp park use fixed measurements.
 */
using System.Numerics;
using static Quorvale.CityGenerator.CityLayout;

namespace Quorvale.CityGenerator;

internal static partial class CityGenerator
{
    /// <summary>What a block holds.</summary>
    internal enum BlockKind
    {
        /// <summary>
        /// The member's name, in lower case, goes into the section heading that Blocks writes, so
        /// renaming one changes the output.
        /// </summary>
        Downtown,
        Midtown,
        Outskirts,
        Docks,
        Park,
        Plaza,
        CarPark,
        RampPark,
    }

    // Blocks given over to something other than buildings, by (column, row).
    internal static readonly (int I, int J) RampParkBlock = (7, 6);
    /// <summary>
    /// KindOf tests the special blocks one after another, so a block listed twice takes the first
    /// match. A pair outside the grid's columns and rows is not visited and has no effect.
    /// </summary>
    internal static readonly (int I, int J) CarParkBlock = (2, 3);
    internal static readonly (int I, int J) PlazaBlock = (5, 4);
    internal static readonly (int I, int J)[] ParkBlocks = { (1, 6), (3, 1), (8, 3), (4, 7), (7, 1), (0, 2) };

    private static readonly string[] DowntownColours = { "6F8FA8", "8C9DAD", "5E7486", "A7B4BF", "4F6A7F", "B8A88F", "9FA6A0", "7C8E9E" };
    private static readonly string[] MidtownColours = { "C9B79C", "B48A6E", "9AA5B1", "D8CFC0", "8E6F5A", "A9B8A2", "C2A27E", "7F8C99" };
    private static readonly string[] OutskirtColours = { "E3D5B8", "D9B8A0", "C8D3C0", "E8E1D2", "BFA58A", "D4C3A3", "A7B7C7", "E0C9A6" };
    private static readonly string[] DockColours = { "7D8A96", "9A5B45", "6E7F6B", "B0A48C", "5F6F80" };
    private static readonly string[] CrownColours = { "3B7A2E", "2F6B2A", "4E8A35", "386F3A", "5A8F3C" };
    private const string CoolWindows = "D6ECFF";

    /// <summary>
    /// The order of the tests is the rule: named blocks win over the docks, and the docks in row 0
    /// win over distance.
    /// </summary>
    internal static BlockKind KindOf(int i, int j)
    {
        if ((i, j) == RampParkBlock)
        {
            return BlockKind.RampPark;
        }
        if ((i, j) == CarParkBlock)
        {
            return BlockKind.CarPark;
        }
        if ((i, j) == PlazaBlock)
        {
            return BlockKind.Plaza;
        }
        if (Array.IndexOf(ParkBlocks, (i, j)) >= 0)
        {
            return BlockKind.Park;
        }
        if (j == 0)
        {
            return BlockKind.Docks;
        }
        // Distance is measured from the world origin to the block's centre. A centre at (120, 130)
        // is about 177 away and counts as downtown; exactly 180 is already midtown and exactly 340
        // outskirts.
        float d = BlockCentre(i, j).Length();
        return d < 180f ? BlockKind.Downtown : d < 340f ? BlockKind.Midtown : BlockKind.Outskirts;
    }

    /// <summary>The height of a block's surface: the pavement's top, or road level for the open lots.</summary>
    internal static float SurfaceOf(int i, int j) => KindOf(i, j) is BlockKind.Plaza or BlockKind.CarPark or BlockKind.RampPark ? 0f : KerbHeight;

    private static void Blocks(PlacementWriter w)
    {
        for (int j = 0; j < Rows; j++)
        {
            for (int i = 0; i < Columns; i++)
            {
                BlockKind kind = KindOf(i, j);
                Vector2 c = BlockCentre(i, j);
                // The layout is two-dimensional, so its Y becomes the world's Z; height is added
                // later by the methods that need it.
                var centre = new Vector3(c.X, 0f, c.Y);
                string id = $"{i}-{j}";
                w.Section($"Block {id}: {kind.ToString().ToLowerInvariant()}");
                // Requested per block by its indices instead of shared across the loops, so an
                // extra draw in one block does not use up a value meant for another.
                Dice dice = Dice.For("block", i, j);
                switch (kind)
                {
                    case BlockKind.Plaza:
                        Plaza(w, id, centre);
                        break;
                    case BlockKind.CarPark:
                        CarPark(w, id, centre);
                        break;
                    case BlockKind.RampPark:
                        RampPark(w, id, centre);
                        break;
                    case BlockKind.Park:
                        // Laid before the contents for parks and built-up blocks. The three open
                        // lots get no pavement here, which is why SurfaceOf returns 0 for them; a
                        // new kind needs both places to agree.
                        w.Add($"pavement-{id}", "pavement", centre, 0f, ("width", BlockSize), ("length", BlockSize));
                        Park(w, id, centre, dice);
                        break;
                    default:
                        w.Add($"pavement-{id}", "pavement", centre, 0f, ("width", BlockSize), ("length", BlockSize));
                        Buildings(w, id, centre, kind, dice);
                        break;
                }
                Lamps(w, id, centre, SurfaceOf(i, j));
                StreetTrees(w, i, j, centre, SurfaceOf(i, j));
            }
        }
    }

    /// <summary>One lamp on each side of the block, off the middle so the lamps of two facing blocks alternate.</summary>
    private static void Lamps(PlacementWriter w, string id, Vector3 centre, float y)
    {
        // The offset changes sign between opposite sides. Across a street, one block's north lamp
        // at +20 faces the next block's south lamp at -20, so they stand 40 apart along it.
        const float off = 20f;
        // Places the posts 0.8 inside the block's edge. The yaw below turns by side, so one lamp
        // model serves all four.
        float kerb = (BlockSize * 0.5f) - 0.8f;
        w.Add($"lamp-{id}-n", "lamp", centre + new Vector3(off, y, kerb), 0f, ("height", 7.5f), ("reach", 1.6f), ("range", 14f), ("intensity", 1.2f));
        w.Add($"lamp-{id}-s", "lamp", centre + new Vector3(-off, y, -kerb), 180f, ("height", 7.5f), ("reach", 1.6f), ("range", 14f), ("intensity", 1.2f));
        w.Add($"lamp-{id}-e", "lamp", centre + new Vector3(kerb, y, -off), 90f, ("height", 7.5f), ("reach", 1.6f), ("range", 14f), ("intensity", 1.2f));
        w.Add($"lamp-{id}-w", "lamp", centre + new Vector3(-kerb, y, off), 270f, ("height", 7.5f), ("reach", 1.6f), ("range", 14f), ("intensity", 1.2f));
    }

    /// <summary>A row of trees along the pavements of the two main avenues (column road 5 and row road 4).</summary>
    private static void StreetTrees(PlacementWriter w, int i, int j, Vector3 centre, float y)
    {
        float kerb = (BlockSize * 0.5f) - 2f;
        var sides = new List<(string Side, Vector3 Across, Vector3 Along)>();
        // Road 5 runs between block columns 4 and 5, and road 4 between block rows 3 and 4, so
        // each avenue is lined from both sides. The conditions are separate because a block at the
        // crossing, such as (4, 3), needs two rows.
        if (i == 4)
        {
            sides.Add(("e", Vector3.UnitX, Vector3.UnitZ));
        }
        if (i == 5)
        {
            sides.Add(("w", -Vector3.UnitX, Vector3.UnitZ));
        }
        if (j == 3)
        {
            sides.Add(("n", Vector3.UnitZ, Vector3.UnitX));
        }
        if (j == 4)
        {
            sides.Add(("s", -Vector3.UnitZ, Vector3.UnitX));
        }
        foreach ((string side, Vector3 across, Vector3 along) in sides)
        {
            // Five trees stand at -28, -14, 0, 14 and 28 along the side, which keeps them clear of
            // the lamp at 20 or -20. Adding 2 to k makes the ids run from 0 to 4.
            for (int k = -2; k <= 2; k++)
            {
                Vector3 at = centre + (across * kerb) + (along * (k * 14f)) + new Vector3(0f, y, 0f);
                w.Add($"street-tree-{i}-{j}-{side}{k + 2}", "tree", at, 0f, ("height", 7.5f), ("crown", 2.3f), ("colour", "3F7F31"));
            }
        }
    }

    // ---- buildings ----

    private static void Buildings(PlacementWriter w, string id, Vector3 centre, BlockKind kind, Dice dice)
    {
        // The part of the block left inside a walkway on all sides; buildings, yards and lawns are
        // fitted into it.
        const float lot = BlockSize - (2f * Walk);
        (int across, int along, float gap) = kind switch
        {
            BlockKind.Downtown => (2, 2, 4f),
            BlockKind.Midtown => dice.Chance(0.5f) ? (3, 2, 3f) : (2, 3, 3f),
            BlockKind.Docks => (2, 1, 5f),
            _ => (3, 3, 3f),
        };
        // Takes the gaps out first and shares the rest. For a lot 80 wide with two buildings and a
        // gap of 4, each gets (80 - 4) / 2 = 38.
        float pw = (lot - ((across - 1) * gap)) / across;
        float pd = (lot - ((along - 1) * gap)) / along;
        int n = 0;
        for (int a = 0; a < across; a++)
        {
            for (int b = 0; b < along; b++)
            {
                // Centres run from the lot's low edge in steps of one plot plus one gap. In the
                // same example they are -40 + 19 = -21 and -21 + 42 = 21, so the outer walls meet
                // the lot's edges.
                float x = -lot * 0.5f + (pw * 0.5f) + (a * (pw + gap));
                float z = -lot * 0.5f + (pd * 0.5f) + (b * (pd + gap));
                Vector3 at = centre + new Vector3(x, KerbHeight, z);
                // The number rises for yards too, so a building's id depends on its place in the
                // grid and not on what its neighbours became.
                string name = $"building-{id}-{n++}";
                switch (kind)
                {
                    case BlockKind.Downtown:
                        // The first plot, at the low X and low Z corner, is the landmark, which
                        // gives a downtown block exactly one.
                        Tower(w, name, at, pw, pd, dice, landmark: a == 0 && b == 0);
                        break;
                    case BlockKind.Midtown:
                        // Arguments are evaluated from left to right, so height is drawn before
                        // colour, and Block draws its inset last. Reordering them changes which
                        // draw feeds which value.
                        Block(w, name, at, pw, pd, dice.Range(14f, 40f), dice.Pick(MidtownColours), 3.4f, dice);
                        break;
                    case BlockKind.Docks:
                        Shed(w, name, at, pw, pd, dice);
                        break;
                    default:
                        if (dice.Chance(0.2f))
                        {
                            Yard(w, name, at, pw, pd, dice);
                        }
                        else
                        {
                            Block(w, name, at, pw, pd, dice.Range(7f, 18f), dice.Pick(OutskirtColours), 3f, dice);
                        }
                        break;
                }
            }
        }
    }

    private static void Block(PlacementWriter w, string name, Vector3 at, float width, float depth, float height, string colour, float storey, Dice dice)
    {
        float inset = dice.Range(0.5f, 2.5f);
        // The inset comes off both sides, so a building is 1 to 5 smaller than its plot. A height
        // of 20 with storeys of 3.4 rounds to 6 storeys: 6 * 3.4 + 0.8 = 21.2.
        var size = new Vector3(width - (2f * inset), Storeys(height, storey), depth - (2f * inset));
        w.Add(name, "building", at, 0f, ("size", size), ("colour", colour), ("windows", true), ("storey", storey));
    }

    /// <summary>A downtown lot: a podium with a tower on it, or one tall slab; the landmark of a block goes higher.</summary>
    private static void Tower(PlacementWriter w, string name, Vector3 at, float width, float depth, Dice dice, bool landmark)
    {
        // Colour, windows and total height are drawn before the choice of shape, so both shapes
        // use them in the same way.
        string colour = dice.Pick(DowntownColours);
        string windows = dice.Chance(0.6f) ? CoolWindows : "FFD88A";
        float top = landmark ? dice.Range(70f, 110f) : dice.Range(35f, 75f);
        if (dice.Chance(0.6f))
        {
            // Heights from 7 to 11 round to two storeys of 4.5, which with the parapet makes a
            // podium of 9.8.
            float podium = Storeys(dice.Range(7f, 11f), 4.5f);
            w.Add(name + "-podium", "building", at, 0f, ("size", new Vector3(width - 1f, podium, depth - 1f)), ("colour", dice.Pick(MidtownColours)), ("windows", true), ("storey", 4.5f));
            float inset = dice.Range(4f, 8f);
            // The podium is taken off the total so that the roof ends near the drawn height. For a
            // top of 50, 40.2 remains, which rounds to 11 storeys or 42.6, and the roof is at
            // 52.4. The tower stands back at least 3.5 from the podium's walls.
            var tower = new Vector3(width - (2f * inset), Storeys(top - podium, 3.8f), depth - (2f * inset));
            w.Add(name, "building", at + new Vector3(0f, podium, 0f), 0f, ("size", tower), ("colour", colour), ("windows", true), ("windowColour", windows), ("storey", 3.8f));
        }
        else
        {
            float inset = dice.Range(1f, 4f);
            var slab = new Vector3(width - (2f * inset), Storeys(top, 3.8f), depth - (2f * inset));
            w.Add(name, "building", at, 0f, ("size", slab), ("colour", colour), ("windows", true), ("windowColour", windows), ("storey", 3.8f));
        }
    }

    /// <summary>A warehouse by the quay: long, low, mostly blind.</summary>
    private static void Shed(PlacementWriter w, string name, Vector3 at, float width, float depth, Dice dice)
    {
        // The height is used as drawn, without rounding to storeys. Depth loses a varying 4 to 14,
        // so the fronts of neighbouring sheds do not line up.
        var size = new Vector3(width - 2f, dice.Range(9f, 14f), depth - dice.Range(4f, 14f));
        bool offices = dice.Chance(0.4f);
        w.Add(name, "building", at, 0f, ("size", size), ("colour", dice.Pick(DockColours)), ("windows", offices), ("storey", 4.5f));
    }

    /// <summary>An empty lot on the outskirts: a lawn and a tree or two.</summary>
    private static void Yard(PlacementWriter w, string name, Vector3 at, float width, float depth, Dice dice)
    {
        w.Add(name + "-lawn", "grass", at, 0f, ("width", width), ("length", depth));
        int trees = dice.Range(1, 3);
        for (int t = 0; t < trees; t++)
        {
            // Keeps trunks within the middle 60% of the plot: on a width of 20 they stand between
            // -6 and 6.
            var spot = new Vector3(dice.Range(-width * 0.3f, width * 0.3f), 0f, dice.Range(-depth * 0.3f, depth * 0.3f));
            Tree(w, $"{name}-tree-{t}", at + spot, dice);
        }
    }

    /// <summary>A height rounded to whole storeys plus a parapet, so the window bands end under the roof.</summary>
    private static float Storeys(float height, float storey) => (MathF.Max(1f, MathF.Round(height / storey)) * storey) + 0.8f;

    private static void Tree(PlacementWriter w, string id, Vector3 at, Dice dice)
    {
        // The shape is settled first because it selects the ranges: cones are taller and narrower,
        // round crowns lower and wider. Yards and parks share this method, while street trees have
        // fixed sizes.
        bool cone = dice.Chance(0.3f);
        float height = cone ? dice.Range(7f, 12f) : dice.Range(6f, 10f);
        w.Add(id, "tree", at, 0f, ("height", height), ("crown", cone ? dice.Range(1.8f, 2.6f) : dice.Range(2.2f, 3.4f)), ("shape", cone ? "cone" : "round"), ("colour", dice.Pick(CrownColours)));
    }

    // ---- open blocks ----

    /// <summary>A park: a lawn on the pavement, gravel paths crossing it, a pond and trees.</summary>
    private static void Park(PlacementWriter w, string id, Vector3 centre, Dice dice)
    {
        const float lot = BlockSize - (2f * Walk);
        Vector3 top = centre + new Vector3(0f, KerbHeight, 0f);
        w.Add($"lawn-{id}", "grass", top, 0f, ("width", lot), ("length", lot));
        // Raised 0.02 above the lawn so that the two flat surfaces do not share a plane and
        // flicker. The pond starts from the same height.
        Vector3 paths = centre + new Vector3(0f, KerbHeight + 0.02f, 0f);
        w.Add($"path-{id}-ns", "grass", paths, 0f, ("width", 3f), ("length", lot), ("colour", "C8B894"));
        w.Add($"path-{id}-ew", "grass", paths, 90f, ("width", 3f), ("length", lot), ("colour", "C8B894"));
        // Two draws pick one of the four quarters. At 16 by 12 the pond reaches from 10 to 26 in X
        // and 12 to 24 in Z, clear of the paths, which end 1.5 from the middle.
        Vector3 pond = paths + new Vector3(dice.Chance(0.5f) ? 18f : -18f, 0f, dice.Chance(0.5f) ? 18f : -18f);
        w.Add($"pond-{id}", "grass", pond, 0f, ("width", 16f), ("length", 12f), ("colour", "3F7FB5"));
        int n = 0;
        for (int a = 0; a < 6; a++)
        {
            for (int b = 0; b < 6; b++)
            {
                // A 6 by 6 grid from -32.5 to 32.5 in steps of 13, with a shift of up to 3 so that
                // the rows do not show. Neighbouring spots therefore stay at least 7 apart.
                var spot = new Vector3(-32.5f + (a * 13f) + dice.Range(-3f, 3f), 0f, -32.5f + (b * 13f) + dice.Range(-3f, 3f));
                bool onPath = MathF.Abs(spot.X) < 4f || MathF.Abs(spot.Z) < 4f;
                // The spot is relative to the block and the pond is in world coordinates, so the
                // centre is subtracted. The limits are the pond's half sizes, 8 and 6, plus a
                // margin of 2.
                bool inPond = MathF.Abs(spot.X - (pond.X - centre.X)) < 10f && MathF.Abs(spot.Z - (pond.Z - centre.Z)) < 8f;
                // The chance is drawn last and is skipped for spots already ruled out, so moving
                // it forward would shift the later draws. Ids count planted trees and have no
                // gaps.
                if (onPath || inPond || !dice.Chance(0.7f))
                {
                    continue;
                }
                Tree(w, $"tree-{id}-{n++}", top + spot, dice);
            }
        }
    }

    /// <summary>The square: paving at road level, a fountain, four planters with a tree each.</summary>
    private static void Plaza(PlacementWriter w, string id, Vector3 centre)
    {
        w.Add($"paving-{id}", "ground", centre, 0f, ("width", BlockSize), ("length", BlockSize), ("thickness", 0.3f), ("colour", "B9B2A6"));
        w.Add($"fountain-{id}", "pavement", centre, 0f, ("width", 12f), ("length", 12f), ("height", 0.6f), ("colour", "CFC8BA"));
        // Lies on top of the 0.6 high basin, and being 10.4 wide inside 12 it leaves a rim of 0.8.
        // The offset has to follow the basin's height, as does the column's.
        w.Add($"fountain-{id}-water", "grass", centre + new Vector3(0f, 0.6f, 0f), 0f, ("width", 10.4f), ("length", 10.4f), ("colour", "4A8CC2"));
        w.Add($"fountain-{id}-column", "building", centre + new Vector3(0f, 0.6f, 0f), 0f, ("size", new Vector3(1.4f, 3.2f, 1.4f)), ("colour", "E9E5DC"));
        int n = 0;
        foreach ((float dx, float dz) in new[] { (-30f, -30f), (30f, -30f), (-30f, 30f), (30f, 30f) })
        {
            Vector3 at = centre + new Vector3(dx, 0f, dz);
            w.Add($"planter-{id}-{n}", "pavement", at, 0f, ("width", 12f), ("length", 12f), ("height", 0.45f), ("colour", "8F8576"));
            // The 0.45 repeats the planter's height, for the lawn as for the tree, so the three
            // values must change together. A rim of 0.5 stays visible around the lawn.
            w.Add($"planter-{id}-{n}-lawn", "grass", at + new Vector3(0f, 0.45f, 0f), 0f, ("width", 11f), ("length", 11f));
            w.Add($"planter-{id}-{n}-tree", "tree", at + new Vector3(0f, 0.45f, 0f), 0f, ("height", 9f), ("crown", 3.2f), ("colour", "3B7A2E"));
            n++;
        }
    }

    /// <summary>
    /// A car park at road level: three double rows of bays 2.6 m wide and 5.2 m deep with
    /// aisles between them, open to the roads all round.
    /// </summary>
    private static void CarPark(PlacementWriter w, string id, Vector3 centre)
    {
        w.Add($"asphalt-{id}", "ground", centre, 0f, ("width", BlockSize), ("length", BlockSize), ("thickness", 0.3f), ("colour", "3D3E42"));
        const int bays = 28;
        const float bay = 2.6f;
        const float depth = 5.2f;
        // A double row is 10.4 deep, so centres 26 apart leave aisles of 15.6.
        float[] rows = { -26f, 0f, 26f };
        for (int r = 0; r < rows.Length; r++)
        {
            Vector3 row = centre + new Vector3(0f, 0f, rows[r]);
            // At yaw 0 a marking runs along Z, so the spine is turned by 90 to run along X. It
            // splits the row into two lines of 28 bays set back to back.
            w.Add($"bays-{id}-{r}-spine", "lane-marking", row, 90f, ("length", bays * bay), ("width", 0.12f), ("colour", White));
            // Runs to and including the bay count, because 28 bays need 29 dividers. They go from
            // -36.4 to 36.4.
            for (int k = 0; k <= bays; k++)
            {
                float x = (-bays * bay * 0.5f) + (k * bay);
                w.Add($"bays-{id}-{r}-{k}", "lane-marking", row + new Vector3(x, 0f, 0f), 0f, ("length", 2f * depth), ("width", 0.12f), ("colour", White));
            }
        }
    }

    /// <summary>The ramp park's lot: bare concrete inside a red barrier with a gap in each side; its ramps are placed by hand.</summary>
    private static void RampPark(PlacementWriter w, string id, Vector3 centre)
    {
        w.Add($"concrete-{id}", "ground", centre, 0f, ("width", BlockSize), ("length", BlockSize), ("thickness", 0.3f), ("colour", "8E9093"));
        const float side = (BlockSize * 0.5f) - 0.5f;
        // Half a side less 10, so the two pieces on a side leave an opening of 20 between them.
        // For a block of 90, a piece is 35 long and centred at 27.5, covering 10 to 45.
        const float piece = (BlockSize * 0.5f) - 10f;
        float mid = 10f + (piece * 0.5f);
        foreach ((string name, Vector3 dir, float yaw) in new[] { ("n", Vector3.UnitZ, 90f), ("s", -Vector3.UnitZ, 90f), ("e", Vector3.UnitX, 0f), ("w", -Vector3.UnitX, 0f) })
        {
            // A barrier's length lies along X at yaw 90 and along Z at yaw 0, so the offset must
            // follow the same axis for the pieces to sit end to end with the gap.
            Vector3 along = yaw == 90f ? Vector3.UnitX : Vector3.UnitZ;
            Vector3 wall = centre + (dir * side);
            w.Add($"fence-{id}-{name}-a", "barrier", wall - (along * mid), yaw, ("length", piece), ("height", 1.1f), ("colour", "C8423A"));
            w.Add($"fence-{id}-{name}-b", "barrier", wall + (along * mid), yaw, ("length", piece), ("height", 1.1f), ("colour", "C8423A"));
        }
    }
}
