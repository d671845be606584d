/*
 * Generates the spaces of one interest and the heat-map blocks counted from them, then answers
 * area queries through two dictionaries keyed by block index. The constructor walks the blocks of
 * the interest's square, picks slots in each and stores the spaces through Add, which also files
 * them by block. MakeBlock runs in a second pass because it needs the finished counts. SpacesIn
 * and BlocksIn narrow an area to block indices first and test exact positions after that.
 */
namespace Brimvale.SampleServer.World;

/// <summary>The spaces and heat-map blocks of one interest, indexed by block for area look-ups.</summary>
public sealed class InterestWorld
{
    /// <summary>
    /// Must equal SlotsPerSide squared, as slot numbers 0 to 8 are split into a row and a column.
    /// </summary>
    public const int BlockCapacity = 9;

    private const int SlotsPerSide = 3;
    private const int SlotSpacing = 6;
    /// <summary>
    /// Slots sit 3, 9 and 15 units from the block's corner, all inside its 20 units.
    /// </summary>
    private const int SlotMargin = 3;

    private readonly Dictionary<(long, long), SampleBlock> blocks = new();
    private readonly Dictionary<(long, long), List<SampleSpace>> spacesByBlock = new();

    internal InterestWorld(SampleInterest interest, long seed, long myUserId, IReadOnlyList<SampleRatioColor> bands)
    {
        Interest = interest;
        // The second argument differs for each interest, and from the 1 and 2 that the catalog and
        // the gray world pass.
        var random = SampleRandom.For(seed, 1000 + interest.Id);
        var factory = new SpaceFactory(random);
        var spaces = new List<SampleSpace>();
        // Ids are grouped by interest: those of interest 3 start at 3,000,000.
        var nextId = interest.Id * 1_000_000;
        Add(spaces, factory.CreateCentral(nextId++, interest.Id, myUserId));

        var half = interest.Bounds.XMax;
        var blocksPerHalf = (long)(half / SampleBlock.Size);
        // The upper end is exclusive because a block is named by its lower corner: 20 blocks per
        // half give indices -20 to 19.
        for (var by = -blocksPerHalf; by < blocksPerHalf; by++)
        {
            for (var bx = -blocksPerHalf; bx < blocksPerHalf; bx++)
            {
                // The four blocks that meet at the origin get no slot spaces, which leaves room
                // around the central one.
                var isCentre = bx is -1 or 0 && by is -1 or 0;
                var count = isCentre ? 0 : OccupancyAt(random, bx, by, half);
                foreach (var slot in PickSlots(random, count))
                {
                    // The slot's remainder gives the column and its quotient the row: slot 5 in
                    // block (2, -1) lands at x = 40 + 3 + 12 = 55 and y = -20 + 3 + 6 = -11.
                    var x = bx * SampleBlock.Size + SlotMargin + slot % SlotsPerSide * SlotSpacing;
                    var y = by * SampleBlock.Size + SlotMargin + slot / SlotsPerSide * SlotSpacing;
                    // The first few spaces belong to the user, so the own-spaces list is never empty.
                    var owner = spaces.Count <= 2 ? myUserId : SampleWorld.FirstOtherUserId + random.Next(SampleWorld.OtherUserCount);
                    Add(spaces, factory.Create(nextId++, interest.Id, x, y, owner));
                }
            }
        }
        Spaces = spaces;
        interest.SpaceCount = spaces.Count;

        // Empty blocks get an entry too, with a count of 0.
        for (var by = -blocksPerHalf; by < blocksPerHalf; by++)
            for (var bx = -blocksPerHalf; bx < blocksPerHalf; bx++)
                blocks[(bx, by)] = MakeBlock(bx, by, bands);
    }

    public SampleInterest Interest { get; }

    /// <summary>Every space of the interest, the central one first, then in generation order.</summary>
    public IReadOnlyList<SampleSpace> Spaces { get; }

    public IEnumerable<SampleBlock> Blocks => blocks.Values;

    public IEnumerable<SampleSpace> SpacesIn(WorldRect area) =>
        BlockIndicesCovering(area).SelectMany(key => spacesByBlock.TryGetValue(key, out var list) ? list : [])
            .Where(s => area.Contains(s.WorldX, s.WorldY));

    /// <summary>Blocks whose centre lies inside the area.</summary>
    public IEnumerable<SampleBlock> BlocksIn(WorldRect area) =>
        BlockIndicesCovering(area).Select(key => blocks.GetValueOrDefault(key))
            .OfType<SampleBlock>()
            .Where(b => area.Contains(b.CenterX, b.CenterY));

    private static IEnumerable<(long, long)> BlockIndicesCovering(WorldRect area)
    {
        // Clamping to just past the world's edge bounds the loops however large the requested area
        // is. An area from x = -5 to 45 covers block columns -1 to 2.
        var limit = SampleWorld.WorldHalfSize / SampleBlock.Size + 1;
        var x0 = (long)Math.Max(-limit, Math.Floor(area.XMin / SampleBlock.Size));
        var x1 = (long)Math.Min(limit, Math.Floor(area.XMax / SampleBlock.Size));
        var y0 = (long)Math.Max(-limit, Math.Floor(area.YMin / SampleBlock.Size));
        var y1 = (long)Math.Min(limit, Math.Floor(area.YMax / SampleBlock.Size));
        for (var by = y0; by <= y1; by++)
            for (var bx = x0; bx <= x1; bx++)
                yield return (bx, by);
    }

    // Denser towards the world origin, so the camera's start shows a busy neighbourhood.
    private static int OccupancyAt(SampleRandom random, long bx, long by, double half)
    {
        var cx = (bx + 0.5) * SampleBlock.Size;
        var cy = (by + 0.5) * SampleBlock.Size;
        // Falls from 1 at the origin to 0 at distance half; the corners lie farther out and are
        // held at 0.
        var falloff = Math.Max(0, 1 - Math.Sqrt(cx * cx + cy * cy) / half);
        var expected = BlockCapacity * falloff * falloff * (0.3 + 0.7 * random.NextDouble());
        // Adding a random fraction before truncating rounds up in proportion to the remainder: an
        // expected 2.25 gives 3 about a quarter of the time, otherwise 2.
        return Math.Min(BlockCapacity, (int)(expected + random.NextDouble()));
    }

    /// <summary>
    /// Shuffles only the first count positions, which is enough to get distinct slots. Sorting them
    /// makes ids rise with the slot number inside a block.
    /// </summary>
    private static IEnumerable<int> PickSlots(SampleRandom random, int count)
    {
        var slots = Enumerable.Range(0, BlockCapacity).ToArray();
        for (var i = 0; i < count; i++)
        {
            var j = random.Next(i, slots.Length);
            (slots[i], slots[j]) = (slots[j], slots[i]);
        }
        return slots.Take(count).Order();
    }

    private void Add(List<SampleSpace> spaces, SampleSpace space)
    {
        spaces.Add(space);
        // Dividing as double and flooring puts x = -5 in block -1; integer division would give 0.
        var key = ((long)Math.Floor((double)space.X / SampleBlock.Size), (long)Math.Floor((double)space.Y / SampleBlock.Size));
        if (!spacesByBlock.TryGetValue(key, out var list)) spacesByBlock[key] = list = [];
        list.Add(space);
    }

    private SampleBlock MakeBlock(long bx, long by, IReadOnlyList<SampleRatioColor> bands)
    {
        var populated = spacesByBlock.TryGetValue((bx, by), out var list) ? list.Count : 0;
        var ratio = (double)populated / BlockCapacity;
        // Bands are half-open, so a ratio on a shared boundary belongs to the upper band. A ratio
        // outside all bands gets price 0.
        var band = bands.FirstOrDefault(b => ratio >= b.LowerBoundInclusive && ratio < b.UpperBoundExclusive);
        return new SampleBlock
        {
            Id = BlockId(Interest.Id, bx, by),
            InterestId = Interest.Id,
            BlockX = bx,
            BlockY = by,
            PopulatedCount = populated,
            Capacity = BlockCapacity,
            PopulationRatio = ratio,
            Price = band?.PriceValue ?? 0,
        };
    }

    /// <summary>
    /// Adding 5,000 keeps negative indices from disturbing the other digits: interest 2, block (-1,
    /// 3) gives 249,995,003. This holds for indices from -5,000 to 4,999.
    /// </summary>
    private static long BlockId(long interestId, long bx, long by) =>
        interestId * 100_000_000 + (bx + 5_000) * 10_000 + (by + 5_000);
}
