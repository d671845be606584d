/*
 * Builds complete SampleSpace records for the world generator. Create draws nearly all attributes
 * from the SampleRandom given to the constructor, while CreateCentral uses fixed values and draws
 * just for its post. Both advance the same stream through the private helpers, so the order of
 * calls on one factory decides what each space looks like.
 */
using System.Globalization;

namespace Brimvale.SampleServer.World;

/// <summary>Makes the attributes of one space (name, logo, type, flags, post) from a random stream.</summary>
internal sealed class SpaceFactory
{
    public const int PredefinedLogoCount = 12;

    private static readonly string[] Syllables =
        ["ka", "lo", "mi", "ra", "ven", "tor", "el", "su", "dan", "pe", "qui", "zo", "bri", "mar", "ost", "ly"];

    private static readonly string[] Nouns =
        ["Studio", "Corner", "Garden", "Lab", "Works", "Club", "Place", "Loft", "Market", "Hall"];

    private readonly SampleRandom random;

    public SpaceFactory(SampleRandom random) => this.random = random;

    /// <summary>
    /// The initializer runs from top to bottom and each draw advances the stream. Adding, removing
    /// or reordering a draw therefore changes the later values of the same seed.
    /// </summary>
    public SampleSpace Create(long id, long interestId, long x, long y, long ownerUserId)
    {
        // Type 3 comes up in 15% of cases, type 2 in 0.85 * 0.3 = 25.5% and type 1 in the
        // remaining 59.5%. The second draw happens just when the first fails.
        var type = random.Chance(0.15) ? 3 : random.Chance(0.3) ? 2 : 1;
        // Type 3 starts without the active bit, but can still gain the bought or fake bit below.
        var flags = type == 3 ? 0 : SampleSpace.ActiveFlag;
        if (random.Chance(0.3)) flags |= SampleSpace.BoughtFlag;
        if (random.Chance(0.05)) flags |= SampleSpace.FakeFlag;
        var ownLogo = random.Chance(0.4);
        return new SampleSpace
        {
            Id = id,
            SpaceId = id,
            InterestId = interestId,
            Name = NextName(),
            X = x,
            Y = y,
            Z = random.Next(0, 12),
            XDisp = NextDisplacement(),
            YDisp = NextDisplacement(),
            ZDisp = NextDisplacement(),
            LogoId = ownLogo ? -1 : random.Next(PredefinedLogoCount),
            LogoLastChanged = ownLogo ? (1_700_000_000_000L + random.Next(100_000_000)).ToString(CultureInfo.InvariantCulture) : "",
            LogoImageType = ownLogo && random.Chance(0.5) ? "jpg" : "png",
            Type = type,
            Flags = flags,
            Coolness = NextCoolness(),
            Color = random.NextColor(),
            SizeFactor = (float)Math.Round(0.3 + 0.7 * Math.Pow(random.NextDouble(), 2), 3),
            LastPost = random.Chance(0.5) ? NextPost(id) : null,
            OwnerUserId = ownerUserId,
        };
    }

    /// <summary>
    /// Position and displacements stay at their default 0, which puts this space on the world
    /// origin.
    /// </summary>
    public SampleSpace CreateCentral(long id, long interestId, long ownerUserId) => new()
    {
        Id = id,
        SpaceId = id,
        InterestId = interestId,
        Name = "Brimvale",
        LogoId = 0,
        LogoImageType = "png",
        Type = 2,
        Flags = SampleSpace.CentralFlag | SampleSpace.ActiveFlag | SampleSpace.BoughtFlag,
        Coolness = 2,
        Color = "#FFFFFF",
        SizeFactor = 2,
        LastPost = NextPost(id),
        OwnerUserId = ownerUserId,
    };

    // Kept below 1 so that a position never rounds into the next whole unit.
    private float NextDisplacement() => (float)Math.Round(random.NextDouble() * 0.99, 3);

    private int? NextCoolness()
    {
        // One roll is cut into bands: 50% null, 20% 0, 20% 1 and 10% 2.
        var roll = random.NextDouble();
        return roll < 0.5 ? null : roll < 0.7 ? 0 : roll < 0.9 ? 1 : 2;
    }

    private string NextName()
    {
        // The syllables are drawn independently and may repeat: "ka" and "lo" with "Lab" give
        // "Kalo Lab".
        var word = random.Pick(Syllables) + random.Pick(Syllables);
        return char.ToUpperInvariant(word[0]) + word[1..] + " " + random.Pick(Nouns);
    }

    private SamplePost NextPost(long spaceId)
    {
        var video = random.Chance(0.25);
        var landscape = random.Chance(0.6);
        // Space 42 gets a post id from 4201 to 4299, so posts of different spaces can't share an
        // id.
        return new SamplePost
        {
            PostId = spaceId * 100 + random.Next(1, 100),
            Attachment = new SampleAttachment
            {
                Id = random.Next(1, 1000),
                Type = video ? 2 : 1,
                Width = landscape ? 1280 : 720,
                Height = landscape ? 720 : 1280,
                Extension = "jpg",
                VideoExtension = video ? "mp4" : null,
                HasThumb = video,
                PathHash = random.NextUInt64().ToString("x16", CultureInfo.InvariantCulture),
                Duration = video ? random.Next(5, 120) : 0,
            },
        };
    }
}
