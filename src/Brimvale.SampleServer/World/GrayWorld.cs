/*
 * Generates the gray world once from a seed and answers look-ups by level from lists built in
 * advance. The constructor scatters spaces around random towns, then derives every level straight
 * from those single spaces, not from the level below. Cluster groups them by grid cell, and
 * ToEntity or ToCluster turns each cell into one entity placed in that level's coordinate frame.
 * Towns, positions and owners draw from one generator, so changing the order of the draws changes
 * the world.
 */
namespace Brimvale.SampleServer.World;

/// <summary>
/// The gray world: spaces gathered around a few towns, seen at eight zoom levels. Level 1 holds every space
/// on its own; each higher level merges the spaces of one grid cell, twice as wide as the level below.
/// </summary>
public sealed class GrayWorld
{
    public const int LevelCount = 8;
    public const int BaseCellSize = 20;

    private const int TownCount = 12;
    private const int SpaceCount = 4000;
    private const long FirstSpaceId = 9_000_000_000;

    /// <summary>
    /// Index 0 holds level 1, so a level is found at level - 1.
    /// </summary>
    private readonly List<SampleGrayEntity>[] levels = new List<SampleGrayEntity>[LevelCount];

    internal GrayWorld(long seed, long myUserId)
    {
        var random = SampleRandom.For(seed, 2);
        var factory = new SpaceFactory(random);
        // Town centres keep to the inner 90 percent of the world, with a spread from 40 to 300
        // units. ToList fixes them; a lazy sequence would draw new towns whenever it was
        // enumerated.
        var towns = Enumerable.Range(0, TownCount)
            .Select(_ => (X: (random.NextDouble() * 2 - 1) * SampleWorld.WorldHalfSize * 0.9,
                          Y: (random.NextDouble() * 2 - 1) * SampleWorld.WorldHalfSize * 0.9,
                          Spread: 40 + random.NextDouble() * 260))
            .ToList();
        var limit = SampleWorld.WorldHalfSize - 1;
        var spaces = new List<SampleSpace>(SpaceCount);
        for (var i = 0; i < SpaceCount; i++)
        {
            var town = random.Pick(towns);
            // A Gaussian offset has no bound, so the clamp keeps far outliers inside the world.
            var x = (long)Math.Clamp(Math.Floor(town.X + random.NextGaussian() * town.Spread), -limit, limit);
            var y = (long)Math.Clamp(Math.Floor(town.Y + random.NextGaussian() * town.Spread), -limit, limit);
            // The first three spaces belong to the user, whatever the seed.
            var owner = i < 3 ? myUserId : SampleWorld.FirstOtherUserId + random.Next(SampleWorld.OtherUserCount);
            spaces.Add(factory.Create(FirstSpaceId + i, 0, x, y, owner));
        }
        Spaces = spaces;

        levels[0] = spaces.Select(s => ToEntity(s, 1)).ToList();
        for (var level = 2; level <= LevelCount; level++)
            levels[level - 1] = Cluster(spaces, level);
        // Largest clusters first. List.Sort is not stable, so the id settles ties and keeps the
        // order repeatable.
        foreach (var list in levels)
            list.Sort((a, b) => b.SpaceCount != a.SpaceCount ? b.SpaceCount.CompareTo(a.SpaceCount) : a.Id.CompareTo(b.Id));
    }

    /// <summary>Every single space of the gray world.</summary>
    public IReadOnlyList<SampleSpace> Spaces { get; }

    /// <summary>
    /// Cell width in world units: 20 at level 1, 40 at level 2, 2560 at level 8.
    /// </summary>
    public static double CellSize(int level) => BaseCellSize * Math.Pow(2, level - 1);

    /// <summary>Each level has its own coordinate frame, six times smaller than the one below it.</summary>
    public const int FrameRatio = 6;

    /// <summary>
    /// Divisor from world units to a level's frame: 1 at level 1, 6 at level 2, 36 at level 3.
    /// </summary>
    public static double FrameScale(int level) => Math.Pow(FrameRatio, level - 1);

    /// <summary>The entities of one level (1 to 8), biggest clusters first; empty for other levels.</summary>
    public IReadOnlyList<SampleGrayEntity> Level(int level) =>
        level is >= 1 and <= LevelCount ? levels[level - 1] : [];

    private static List<SampleGrayEntity> Cluster(List<SampleSpace> spaces, int level)
    {
        var size = CellSize(level);
        // Floor, unlike truncation, keeps the cells on either side of zero apart: at level 2, x =
        // -5 falls in cell -1 and x = 5 in cell 0. A space alone in its cell stays a plain entity
        // with its own id.
        return spaces
            .GroupBy(s => ((long)Math.Floor(s.WorldX / size), (long)Math.Floor(s.WorldY / size)))
            .Select(cell => cell.Count() == 1 ? ToEntity(cell.First(), level) : ToCluster(cell.Key, cell.ToList(), level))
            .ToList();
    }

    private static SampleGrayEntity ToEntity(SampleSpace space, int level)
    {
        var scale = FrameScale(level);
        // Level 1 passes the stored position through and so avoids rounding it.
        if (scale == 1) return ToEntity(space, level, space.X, space.Y, space.XDisp, space.YDisp);
        var x = space.WorldX / scale;
        // The scaled position is split into a whole part and a fraction: world x = 100 at level 2
        // is 16.667, giving X = 16 and XDisp = 0.667. A fraction that rounds up to 1 becomes 0
        // through % 1f, so it stays below 1.
        var y = space.WorldY / scale;
        return ToEntity(space, level, (long)Math.Floor(x), (long)Math.Floor(y),
            (float)Math.Round(x - Math.Floor(x), 3) % 1f, (float)Math.Round(y - Math.Floor(y), 3) % 1f);
    }

    private static SampleGrayEntity ToEntity(SampleSpace space, int level, long x, long y, float xDisp, float yDisp) => new()
    {
        Id = space.Id,
        SpaceId = space.SpaceId,
        ZoomLevel = level,
        UserId = space.OwnerUserId,
        X = x,
        Y = y,
        Z = space.Z,
        XDisp = xDisp,
        YDisp = yDisp,
        ZDisp = space.ZDisp,
        LogoId = space.LogoId,
        LogoLastChanged = space.LogoLastChanged,
        Flags = space.Flags,
        Coolness = space.Coolness,
        LogoImageType = space.LogoImageType,
        Color = space.Color,
        SizeFactor = space.SizeFactor,
        SpaceCount = 1,
    };

    private static SampleGrayEntity ToCluster((long X, long Y) cell, List<SampleSpace> members, int level)
    {
        // The largest member lends the cluster its logo, colour and space id; the lowest id wins a
        // tie.
        var lead = members.OrderByDescending(s => s.SizeFactor).ThenBy(s => s.Id).First();
        var x = members.Average(s => s.WorldX) / FrameScale(level);
        var y = members.Average(s => s.WorldY) / FrameScale(level);
        // The id packs level, cell X and cell Y into separate digits, with 100,000 added so that
        // negative cells stay positive: level 2, cell (-1, 3) gives 2,099,999,100,003. The size
        // factor grows with the logarithm of the count, from 0.75 for 2 members to the cap of 2 at
        // 64.
        return new SampleGrayEntity
        {
            Id = level * 1_000_000_000_000L + (cell.X + 100_000) * 1_000_000 + (cell.Y + 100_000),
            SpaceId = lead.SpaceId,
            ZoomLevel = level,
            X = (long)Math.Floor(x),
            Y = (long)Math.Floor(y),
            XDisp = (float)Math.Round(x - Math.Floor(x), 3) % 1f,
            YDisp = (float)Math.Round(y - Math.Floor(y), 3) % 1f,
            LogoId = lead.LogoId,
            LogoLastChanged = lead.LogoLastChanged,
            Flags = SampleSpace.ActiveFlag,
            Coolness = members.Max(s => s.Coolness),
            LogoImageType = lead.LogoImageType,
            Color = lead.Color,
            SizeFactor = (float)Math.Round(Math.Min(2, 0.5 + 0.25 * Math.Log2(members.Count)), 3),
            SpaceCount = members.Count,
        };
    }
}
