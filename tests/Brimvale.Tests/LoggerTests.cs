/*
 * Runs the logger against a small settings file written beside the tests, so that the outcome of
 * each developer and subject pair is known. A message is printed when the names resolve and the
 * switches allow it; otherwise one warning takes its place. Further tests edit the loaded manager
 * in memory and check how subject ids and the developers' switch arrays move together. The last
 * class reads the shipped settings instead and holds them to the enumerations.
 */
using Brimvale.Platform;
using BrimvaleLoggingSystem;

namespace Brimvale.Tests;

public sealed class LoggerTests : AppTest
{
    /// <summary>
    /// A developer's Subjects array is indexed by subject ID. Torvik has a switch for each of the
    /// three subjects, while Quennet's single entry covers ID 0 alone, which gives the tests a
    /// short array to work with.
    /// </summary>
    private const string Settings = """
        {
          "Developers": [
            { "Name": "Torvik", "IsActive": true, "Subjects": [ true, false, true ] },
            { "Name": "Quennet", "IsActive": true, "Subjects": [ true ] }
          ],
          "Subjects": [
            { "ID": 0, "Name": "Heatmap", "IsActive": true, "Color": { "r": 1, "g": 0.5, "b": 0, "a": 1 } },
            { "ID": 1, "Name": "Spaces", "IsActive": false, "Color": { "r": 0, "g": 0, "b": 1, "a": 1 } },
            { "ID": 2, "Name": "Interests", "IsActive": true, "Color": { "r": 0.2, "g": 0.4, "b": 0.6, "a": 1 } }
          ]
        }
        """;

    /// <summary>
    /// A static field, so the folder exists before an instance passes it to the base constructor.
    /// Settings is a constant and therefore ready when this initializer runs.
    /// </summary>
    private static readonly string Assets = MakeAssets();

    public LoggerTests() : base(assetsFolder: Assets) { }

    private static string MakeAssets()
    {
        // Beside the tests, not in the machine's temporary folder, which a run would leave a folder in each time.
        var dir = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "logger-assets")).FullName;
        File.WriteAllText(Path.Combine(dir, BrimvaleLogger.SettingsResource + ".json"), Settings);
        return dir;
    }

    private IEnumerable<string> Lines => Host.LogSink.Lines.Select(l => $"{l.Level} {l.Message}");

    [Theory]
    [InlineData("Torvik", "Heatmap", "Info <b>Torvik</b> On Subject(<color=#FF8000><b>Heatmap</b></color>) : hello")]
    [InlineData("Torvik", "Interests", "Info <b>Torvik</b> On Subject(<color=#336699><b>Interests</b></color>) : hello")]
    [InlineData("Torvik", "Spaces", "Warning Brimvale Logger Error : Can't find the developer subject combination!")]
    [InlineData("Quennet", "Interests", "Warning Brimvale Logger Error : Can't find the developer subject combination!")]
    [InlineData("Nobody", "Heatmap", "Warning Brimvale Logger Error : Can't find the developer subject combination!")]
    [InlineData("Torvik", "Camera", "Warning Brimvale Logger Error : Can't find the developer subject combination!")]
    public void By_name_form_prints_only_switched_on_combinations(string developer, string subject, string expected)
    {
        // Colour parts are scaled to 0-255 and written as hex: 0.5 gives 80, and 0.2, 0.4, 0.6
        // give 33, 66, 99. The warning cases are a subject switched off, an ID past the end of
        // Quennet's array, an unknown developer and an unknown subject.
        BrimvaleLogger.Log(developer, subject, "hello");
        Assert.Equal(new[] { expected }, Lines);
    }

    [Fact]
    public void Enumeration_forms_print_nothing_but_load_the_settings()
    {
        // The by-name form prints this same pair, so an empty sink cannot be explained by the
        // switches.
        BrimvaleLogger.Log(Developers.Torvik, Subjects.Heatmap, "hello");
        BrimvaleLogger.LogError(Developers.Torvik, Subjects.Heatmap, "hello");
        Assert.Empty(Host.LogSink.Lines);
        Assert.Equal(2, BrimvaleLogger.LoggingManager!.Developers.Length);
    }

    [Fact]
    public void Missing_settings_are_reported()
    {
        using var bare = new HeadlessHost(assetsFolder: Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "no-assets")).FullName);
        // Called once the bare host exists, so that the next Log looks for its settings in that
        // host's empty folder.
        BrimvaleLogger.ResetStatics();
        BrimvaleLogger.Log("Torvik", "Heatmap", "hello");
        Assert.Equal(new[] { "Brimvale Logger Error : Logger settings asset was not found in resources folder!" }, bare.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Switches_append_past_the_end_and_subjects_renumber_on_removal()
    {
        var manager = BrimvaleLogger.LoggingManager!;
        var quennet = manager.FindDeveloper("Quennet")!;
        // Index 5 lies past the end of a one-entry array, so the value is appended at index 1 and
        // no gap is filled.
        quennet.SetSubject(5, true);
        Assert.Equal(new[] { true, true }, quennet.Subjects);

        var added = new BrimvaleSubject { Name = "Camera", IsActive = true };
        manager.AddSubject(added);
        Assert.Equal(3, added.ID);
        Assert.True(manager.FindDeveloper("Torvik")!.HasSubject(3));
        // Quennet's switch for the new subject lands at the next free index, not at its id.
        Assert.Equal(new[] { true, true, true }, quennet.Subjects);

        var newcomer = new BrimvaleDeveloper { Name = "Corran" };
        manager.AddDeveloper(newcomer);
        // A new developer's switches are copied from the subjects' IsActive flags; Spaces is
        // inactive, hence the false at index 1.
        Assert.Equal(new[] { true, false, true, true }, newcomer.Subjects);

        // Removing ID 1 also cuts index 1 from the switch arrays, so Interests moves from 2 to 1
        // and Camera from 3 to 2 with their switches still matching.
        manager.RemoveSubject(manager.FindSubject("Spaces")!);
        Assert.Equal(new[] { 0, 1, 2 }, manager.Subjects.Select(s => s.ID));
        Assert.Equal(new[] { "Heatmap", "Interests", "Camera" }, manager.Subjects.Select(s => s.Name));
        Assert.Equal(new[] { true, true, true }, newcomer.Subjects);
        Assert.Equal("#336699", manager.GetSubjectColorHash("Interests"));
        // Spaces was blue while it existed, so black here is the answer for an unknown name.
        Assert.Equal("#000000", manager.GetSubjectColorHash("Spaces"));
    }

    [Fact]
    public void Array_helpers_copy_and_name_a_missing_array()
    {
        int[] a = { 1, 2, 3 };
        Assert.Equal(new[] { 1, 2, 3, 4 }, a.Add(4));
        // For the int array the argument is an index: position 1 holds the value 2. The string
        // form below removes by value and leaves the contents as they were when nothing matches.
        Assert.Equal(new[] { 1, 3 }, a.Remove(1));
        Assert.Equal(new[] { "x" }, new[] { "x", "y" }.Remove("y"));
        Assert.Equal(new[] { "x", "y" }, new[] { "x", "y" }.Remove("z"));
        Assert.Equal(new[] { 1, 2, 3 }, a);
        Assert.Contains("The array you're trying to add to is null!", Assert.Throws<ArgumentNullException>(() => ((int[])null!).Add(1)).Message);
        Assert.Contains("The array you're trying to remove from is null!", Assert.Throws<ArgumentNullException>(() => ((string[])null!).Remove("a")).Message);
    }
}

public sealed class ShippedLoggerSettingsTests : AppTest
{
    [Fact]
    public void Shipped_settings_name_every_developer_and_subject()
    {
        var manager = BrimvaleLogger.LoggingManager;
        Assert.NotNull(manager);
        // Order counts as well as spelling. A new enumeration member needs an entry at the same
        // position in the shipped settings, and a new subject also changes the range of ten ids
        // below.
        Assert.Equal(Enum.GetNames<Developers>(), manager.Developers.Select(d => d.Name));
        Assert.Equal(Enum.GetNames<Subjects>(), manager.Subjects.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(0, 10), manager.Subjects.Select(s => s.ID));
    }
}
