/*
 * Checks the generated SampleWorld directly, without a server: that it depends on the seed alone,
 * and that its spaces, blocks, price bands and gray clusters agree with each other. Most tests
 * read one shared world of seed 11 and work out again, from the list of spaces, what the blocks
 * and clusters claim. The protocol tests take their expected values from such a world, so they
 * rely on these rules.
 */
using Brimvale.SampleServer.World;
using Newtonsoft.Json;

namespace Brimvale.SampleServer.Tests;

public sealed class SampleWorldTests
{
    private static readonly SampleWorld World = new(11);

    [Fact]
    public void Same_seed_gives_the_same_world_and_another_seed_a_different_one()
    {
        // Writes the parts to compare as one JSON text, so that equality covers all serialised
        // values and their order. A part of the world that isn't listed here isn't compared.
        static string Dump(SampleWorld w) => JsonConvert.SerializeObject(new
        {
            w.Interests,
            Spaces = w.AllSpaces,
            Blocks = w.Interests.SelectMany(i => w.Interest(i.Id)!.Blocks),
            Gray = Enumerable.Range(1, GrayWorld.LevelCount).Select(w.Gray.Level),
        });

        Assert.Equal(Dump(World), Dump(new SampleWorld(11)));
        Assert.NotEqual(Dump(World), Dump(new SampleWorld(12)));
    }

    [Fact]
    public void Spaces_lie_in_their_interest_with_unique_ids_and_one_central_space()
    {
        // Ids must be unique across all interests, not just within one.
        Assert.Equal(World.AllSpaces.Count(), World.AllSpaces.Select(s => s.Id).Distinct().Count());
        Assert.NotEmpty(World.MySpaces);
        foreach (var interest in World.Interests)
        {
            var spaces = World.Interest(interest.Id)!.Spaces;
            Assert.Equal(interest.SpaceCount, spaces.Count);
            Assert.Single(spaces, s => (s.Flags & SampleSpace.CentralFlag) != 0);
            Assert.All(spaces, s =>
            {
                Assert.Equal(interest.Id, s.InterestId);
                Assert.True(interest.Bounds.Contains(s.WorldX, s.WorldY) && World.Bounds.Contains(s.WorldX, s.WorldY));
                // The displacement stays below one, so it never moves a space by a whole unit.
                Assert.InRange(s.XDisp, 0f, 0.999f);
                Assert.InRange(s.YDisp, 0f, 0.999f);
            });
        }
    }

    [Fact]
    public void Blocks_count_the_spaces_inside_them_and_take_their_band_price()
    {
        foreach (var interest in World.Interests)
        {
            var world = World.Interest(interest.Id)!;
            // Counts spaces by block index, the position divided by 20 and rounded down. Floor
            // matters left of zero: an X of -5 gives -1, where cutting off the fraction would give
            // 0 and merge two blocks. The displacement is left out.
            var occupancy = world.Spaces.GroupBy(s => (Math.Floor(s.X / 20.0), Math.Floor(s.Y / 20.0))).ToDictionary(g => g.Key, g => g.Count());
            Assert.All(world.Blocks, b =>
            {
                // A block without spaces has no entry in the dictionary, and the default of 0 is
                // then the count it must have.
                Assert.Equal(occupancy.GetValueOrDefault(((double)b.BlockX, (double)b.BlockY)), b.PopulatedCount);
                Assert.Equal((double)b.PopulatedCount / b.Capacity, b.PopulationRatio);
                // First throws when no band holds the ratio, so a gap between bands fails here as
                // well.
                var band = World.RatioColors.First(r => b.PopulationRatio >= r.LowerBoundInclusive && b.PopulationRatio < r.UpperBoundExclusive);
                // The band stores its price as text and the block as a number; the invariant
                // culture keeps the result independent of the machine's decimal separator.
                Assert.Equal(band.Price, b.Price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            // The check per block can't notice a space that lies in no block, but this total would
            // then fall short.
            Assert.Equal(world.Spaces.Count, world.Blocks.Sum(b => b.PopulatedCount));
        }
    }

    [Fact]
    public void Every_gray_level_accounts_for_every_space_and_higher_levels_merge_them()
    {
        // Starts at the largest int so that level 1, which has no level before it, passes the
        // comparison.
        var previousCount = int.MaxValue;
        for (var level = 1; level <= GrayWorld.LevelCount; level++)
        {
            var entities = World.Gray.Level(level);
            Assert.All(entities, e => Assert.Equal(level, e.ZoomLevel));
            // Clusters may merge spaces but not drop or repeat them, so the sum stays the same on
            // each level.
            Assert.Equal(World.Gray.Spaces.Count, entities.Sum(e => e.SpaceCount));
            Assert.Equal(entities.Count, entities.Select(e => e.Id).Distinct().Count());
            Assert.True(entities.Count <= previousCount, $"level {level} should not split clusters");
            previousCount = entities.Count;
        }
        Assert.All(World.Gray.Level(1), e => Assert.Equal(1, e.SpaceCount));
        Assert.True(World.Gray.Level(GrayWorld.LevelCount).Count * 10 < World.Gray.Level(1).Count, "the top level should be clusters");
        // Levels run from 1 to LevelCount, and a number outside gives an empty list instead of an
        // exception.
        Assert.Empty(World.Gray.Level(0));
        Assert.Empty(World.Gray.Level(GrayWorld.LevelCount + 1));
    }
}
