namespace Brimvale.SampleServer.World;

/// <summary>
/// The whole generated world of one seed. The same seed always gives the same interests, spaces, blocks,
/// gray-world entities and users, so a desktop configuration can be written from the same generator.
/// </summary>
public sealed class SampleWorld
{
    public const double WorldHalfSize = 1200;

    /// <summary>The user the module runs as; owns a few spaces in every interest and in the gray world.</summary>
    public const long MyUserId = 700_000;

    public const long FirstOtherUserId = 700_001;
    public const int OtherUserCount = 1500;

    private readonly Dictionary<long, InterestWorld> byInterest;

    public SampleWorld(long seed)
    {
        Seed = seed;
        RatioColors =
        [
            new SampleRatioColor { LowerBoundInclusive = 0, UpperBoundExclusive = 0.25, ScaleColor = "#2ECC71", Price = "10" },
            new SampleRatioColor { LowerBoundInclusive = 0.25, UpperBoundExclusive = 0.5, ScaleColor = "#F1C40F", Price = "25" },
            new SampleRatioColor { LowerBoundInclusive = 0.5, UpperBoundExclusive = 0.75, ScaleColor = "#E67E22", Price = "50" },
            new SampleRatioColor { LowerBoundInclusive = 0.75, UpperBoundExclusive = 1.01, ScaleColor = "#E74C3C", Price = "100" },
        ];
        Interests = InterestCatalog.Create(seed, WorldHalfSize);
        byInterest = Interests.ToDictionary(i => i.Id, i => new InterestWorld(i, seed, MyUserId, RatioColors));
        Gray = new GrayWorld(seed, MyUserId);
    }

    public long Seed { get; }

    public WorldRect Bounds { get; } = new(-WorldHalfSize, -WorldHalfSize, WorldHalfSize, WorldHalfSize);

    public IReadOnlyList<SampleInterest> Interests { get; }

    /// <summary>The colour bands of block occupancy, in the order they are sent.</summary>
    public IReadOnlyList<SampleRatioColor> RatioColors { get; }

    public GrayWorld Gray { get; }

    public IEnumerable<SampleSpace> AllSpaces => byInterest.Values.SelectMany(w => w.Spaces);

    /// <summary>The user's own spaces of the normal world.</summary>
    public IEnumerable<SampleSpace> MySpaces => AllSpaces.Where(s => s.OwnerUserId == MyUserId);

    public InterestWorld? Interest(long interestId) => byInterest.GetValueOrDefault(interestId);
}
