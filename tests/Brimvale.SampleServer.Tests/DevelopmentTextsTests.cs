/*
 * Compares the JSON texts that DevelopmentTexts generates for its fixed seed with the files kept
 * in the desktop program's assets folder, and with the SampleWorld they describe. The texts are
 * generated once for the class; tests that need the world itself build another from the same seed,
 * which must therefore come out equal. Setting one environment variable turns the file comparison
 * into a rewrite of the files.
 */
using Brimvale.SampleServer.Development;
using Brimvale.SampleServer.Images;
using Brimvale.SampleServer.World;
using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Tests;

/// <summary>The desktop program's configured host texts are the generator's output for the default seed.</summary>
public sealed class DevelopmentTextsTests
{
    private static readonly IReadOnlyDictionary<string, string> Generated = DevelopmentTexts.Generate(new SampleWorld(DevelopmentTexts.Seed));

    public static TheoryData<string> Names => new(Generated.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Committed_text_matches_the_generator(string name)
    {
        var path = Path.Combine(AssetsFolder(), name + ".json");
        // BRIMVALE_WRITE_DEV_TEXTS=1 rewrites the files after the generator changed.
        if (Environment.GetEnvironmentVariable("BRIMVALE_WRITE_DEV_TEXTS") == "1") File.WriteAllText(path, Generated[name]);
        Assert.True(File.Exists(path), path + " is missing");
        // Parsed trees are compared, so indentation and property order in the file don't matter,
        // but the order of array elements does.
        Assert.True(JToken.DeepEquals(JToken.Parse(Generated[name]), JToken.Parse(File.ReadAllText(path))), name + " differs from the generator");
    }

    [Fact]
    public void Own_spaces_are_the_worlds_own_spaces()
    {
        var world = new SampleWorld(DevelopmentTexts.Seed);
        var ids = JArray.Parse(Generated["my_spaces"]).Select(e => (long)e["space"]!["id"]!).ToList();
        Assert.Equal(world.MySpaces.Select(s => s.Id), ids);
        Assert.NotEmpty(ids);
    }

    [Theory]
    [InlineData("leaderboard", "spaces")]
    [InlineData("related_spaces", "spacesList")]
    public void Listed_spaces_name_the_logo_the_world_shows_them_with(string name, string list)
    {
        var world = new SampleWorld(DevelopmentTexts.Seed);
        // The listed spaces must all belong to the world's first interest: Single below throws for
        // an id that is missing there or found twice.
        var spaces = world.Interest(world.Interests[0].Id)!.Spaces;
        var entries = (JArray)JObject.Parse(Generated[name])[list]!;
        Assert.NotEmpty(entries);
        foreach (var model in entries.Select(e => e["space_model"]!))
        {
            var space = spaces.Single(s => s.SpaceId == (long)model["space_id"]!);
            string path = (string)model["image_url"]!;
            Assert.True(ImagePath.IsValid(path), path);
            // A LogoId of zero or more names a shared logo, so id 4 with type png gives
            // predefined_logos/4.png; a negative one means the space's own logo, addressed by
            // space id and LogoLastChanged.
            Assert.Equal(space.LogoId >= 0 ? $"predefined_logos/{space.LogoId}.{space.LogoImageType}" : $"spaces/{space.Id}/logos/{space.LogoLastChanged}.{space.LogoImageType}", path);
        }
    }

    private static string AssetsFolder()
    {
        // Climbs from the test's output folder to the nearest parent holding the solution file;
        // past the root dir becomes null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brimvale.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Brimvale.Desktop", "assets", "host");
    }
}
