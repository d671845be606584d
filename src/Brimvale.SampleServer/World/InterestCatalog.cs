/*
 * Builds the interests from a fixed table and draws each one's extent and size factor from a
 * seeded generator, so the same seed and world size give the same list.
 */
namespace Brimvale.SampleServer.World;

/// <summary>The fixed set of interests; only their extents come from the seed.</summary>
internal static class InterestCatalog
{
    private static readonly (long Id, string Name, string Background, string Text)[] Entries =
    [
        (1, "Art", "#E74C3C", "#FFFFFF"),
        (2, "Music", "#8E44AD", "#FFFFFF"),
        (3, "Sports", "#27AE60", "#FFFFFF"),
        (4, "Food", "#F39C12", "#1B1B1B"),
        (5, "Travel", "#2980B9", "#FFFFFF"),
        (6, "Tech", "#16A085", "#FFFFFF"),
    ];

    public static List<SampleInterest> Create(long seed, double worldHalfSize)
    {
        var random = SampleRandom.For(seed, 1);
        var interests = new List<SampleInterest>();
        // The row position becomes SortOrder. All rows share one random sequence, so inserting a
        // row shifts the drawn values of those after it.
        for (var i = 0; i < Entries.Length; i++)
        {
            var (id, name, background, text) = Entries[i];
            // Whole blocks, so that every block of an interest lies fully inside it.
            var blocks = random.Next(20, (int)(worldHalfSize / SampleBlock.Size) + 1);
            // Half the side of a square centred on the origin: 20 blocks give bounds from -400 to
            // 400 on both axes.
            var half = (double)blocks * SampleBlock.Size;
            interests.Add(new SampleInterest
            {
                Id = id,
                Name = name,
                SortOrder = i,
                BackgroundColor = background,
                TextColor = text,
                SizeFactor = Math.Round(0.6 + 0.4 * random.NextDouble(), 3),
                LogoLastChanged = "0",
                Bounds = new WorldRect(-half, -half, half, half),
            });
        }
        return interests;
    }
}
