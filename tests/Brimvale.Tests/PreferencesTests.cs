/*
 * Covers what the app keeps between runs: option texts, toggle settings, JSON files and the app
 * data container. Writes are checked by opening a second PreferenceStore or file saver on the same
 * path, so a value that lives only in memory would fail. The reading tests cover absent, empty and
 * malformed input, where the caller must get the default and not an exception.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class PreferencesTests : AppTest
{
    /// <summary>
    /// Each row holds the key, its reader and the value expected when the stored text is absent or
    /// cannot be read. Base size falls back to 1, the others to 0.
    /// </summary>
    public static TheoryData<string, Func<float>, float> Readers => new()
    {
        { Preferences.INTERESTS_MAX_ZOOM_IN, () => Preferences.getInterestsMaxZoomIn(), 0 },
        { Preferences.INTERESTS_MAX_ZOOM_OUT, () => Preferences.getInterestsMaxZoomOut(), 0 },
        { Preferences.SPACES_MAX_ZOOM_IN, () => Preferences.getSpacesMaxZoomIn(), 0 },
        { Preferences.SPACES_MAX_ZOOM_OUT, () => Preferences.getSpacesMaxZoomOut(), 0 },
        { Preferences.INTERESTS_ZOOM_SPEED, Preferences.GetInterestsZoomSpeed, 0 },
        { Preferences.SPACES_ZOOM_SPEED, Preferences.getSpacesZoomSpeed, 0 },
        { Preferences.SPACES_Size_Factor, Preferences.getSpacesSizeFactor, 0 },
        { Preferences.SPACES_BASE_SIZE, Preferences.GetSpacesBaseSize, 1 },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void Option_readers_default_for_absent_empty_or_bad_text_and_read_numbers_invariantly(string key, Func<float> read, float defaultValue)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German text uses the comma for decimals and the point for grouping, so a reader that
            // followed the current culture would take "2.5" as 25. The finally block puts the old
            // culture back even when an assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(defaultValue, read());
            foreach (var bad in new[] { "", "abc", "1,5x" })
            {
                Preferences.updatePreference(key, bad);
                Assert.Equal(defaultValue, read());
            }
            // The kind of number is told from the key's text, and the match is case-sensitive. A
            // new float option whose key has neither word would be tested with "7" alone.
            bool isFloat = key.Contains("speed", StringComparison.Ordinal) || key.Contains("size", StringComparison.Ordinal);
            Preferences.updatePreference(key, isFloat ? "2.5" : "7");
            Assert.Equal(isFloat ? 2.5f : 7f, read());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void updatePreference_saves_at_once_and_RemoveAllPreference_keeps_the_other_camera_keys()
    {
        Preferences.updatePreference(Preferences.SPACES_BASE_SIZE, "3");
        Prefs.SetFloat(Preferences.CAM_X_POS, 1);
        Prefs.SetFloat("interests_camera_y", 2);
        Prefs.SetFloat("interests_camera_z", 3);
        Prefs.SetString("postAlgorithm", "1");
        // Prefs.Save is not called in this test, so what a fresh store finds on disk was written
        // by the methods under test themselves.
        Assert.Equal("3", new PreferenceStore(Engine.Preferences.FilePath, Engine.Log).GetString(Preferences.SPACES_BASE_SIZE));

        Preferences.RemoveAllPreference();

        var reread = new PreferenceStore(Engine.Preferences.FilePath, Engine.Log);
        Assert.False(reread.HasKey(Preferences.SPACES_BASE_SIZE));
        Assert.False(reread.HasKey(Preferences.CAM_X_POS));
        Assert.True(reread.HasKey("interests_camera_y"));
        Assert.True(reread.HasKey("interests_camera_z"));
        Assert.True(reread.HasKey("postAlgorithm"));
        Assert.Equal(1f, Preferences.GetSpacesBaseSize());
    }

    [Fact]
    public void A_host_preference_with_a_lone_surrogate_is_saved_with_a_replacement_character()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);

        Assert.True(HostMessage.Send(Engine, "updatePreference", "nickname,a\uD800b"));
        Prefs.Save();

        Assert.Equal("a\uFFFDb", new PreferenceStore(Engine.Preferences.FilePath, Engine.Log).GetString("nickname"));
        // A leftover temporary file would mean that the save broke off before it was complete.
        Assert.Empty(Directory.GetFiles(Engine.DataFolder, "*.tmp"));
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void SettingsUnit_reads_its_default_until_written_and_every_write_saves_and_announces()
    {
        // The key, the default and the child toggle are set between BeginBuild and EndBuild, and
        // the results are read once the build has ended.
        Engine.BeginBuild();
        var o = new SceneObject(Engine, "setting");
        var unit = o.AddComponent<SettingsUnit>();
        unit.settingKey = "graphics";
        unit.settingValue = true;
        var toggle = new SceneObject(Engine, "toggle", o.Transform).AddComponent<Toggle>();
        Engine.EndBuild();
        Assert.True(toggle.IsOn);
        Assert.True(unit.Value);
        // Reading the default must not store it.
        Assert.False(Prefs.HasKey("graphics"));

        var heard = new List<bool>();
        unit.SettingToggleEvent += heard.Add;
        // The setter must return normally although this listener throws; otherwise the later
        // writes would not be reached.
        unit.SettingToggleEvent += _ => throw new InvalidOperationException("listener failed");
        unit.Value = true;
        unit.Value = true;
        unit.Value = false;

        // Writing true twice announces it twice: an unchanged value is not filtered out.
        Assert.Equal(new[] { true, true, false }, heard);
        // False is stored as 0, and the fallback of -1 tells that apart from a missing key. The 5
        // written next reads as true, so the stored number need not be 1.
        Assert.Equal(0, new PreferenceStore(Engine.Preferences.FilePath, Engine.Log).GetInt("graphics", -1));
        Prefs.SetInt("graphics", 5);
        Assert.True(unit.Value);
    }

    /// <summary>
    /// A record compares by value, which lets the tests match an object read from disk with a newly
    /// built one.
    /// </summary>
    public sealed record Look(bool StarFieldEnable, float GridSpacing);

    private sealed class LookStore : DiskFileSaver<Look>
    {
        protected override string fileName => "lookSettings";
        protected override Look Default => new(true, 100);
    }

    [Fact]
    public void DiskFileSaver_creates_its_file_only_when_written_and_reads_it_back()
    {
        var store = new LookStore();
        Assert.Equal(new Look(true, 100), store.GetData());
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(Path.Combine(Engine.DataFolder, "lookSettings.json"), store.FilePath);

        store.SetData(new Look(false, 42));
        // The file is compact JSON in which a whole float keeps its decimal part, so 42 becomes
        // 42.0. A new LookStore then reads it, so no value held by the first store can hide a
        // failed write.
        Assert.Equal("{\"StarFieldEnable\":false,\"GridSpacing\":42.0}", File.ReadAllText(store.FilePath));
        Assert.Equal(new Look(false, 42), new LookStore().GetData());

        store.SetToDefault();
        Assert.Equal(new Look(true, 100), new LookStore().GetData());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    public void DiskFileSaver_falls_back_to_defaults_on_an_unreadable_file(string content)
    {
        var store = new LookStore();
        File.WriteAllText(store.FilePath, content);
        // The three contents fail differently: broken syntax, no JSON at all, and valid JSON that
        // yields no object. Each must give the default and log an error naming the file.
        Assert.Equal(new Look(true, 100), store.GetData());
        Assert.Contains(Host.LogSink.Messages(LogLevel.Error), m => m.Contains("lookSettings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void App_data_positions_are_per_interest_and_RemoveAllData_keeps_the_rest()
    {
        var data = new AppDataContainer { lastOpendScene = "NewSpacesScene", LastInterestID = 4, LastInterestName = "Art" };
        Assert.False(data.LastPositionExists());
        Assert.Equal(Vector3.Zero, data.GetLastPosition());
        data.UpdateLastPosition(new Vector3(1, 2, 3));
        // The second update under the same interest replaces the first position.
        data.UpdateLastPosition(new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(4, 5, 6), data.GetLastPosition());

        data.RemoveAllData();
        Assert.Equal(0, data.LastInterestID);
        // The interest id and the positions are cleared together, while the last scene and the
        // interest's name survive.
        Assert.Empty(data.LastPositions);
        Assert.Equal("NewSpacesScene", data.lastOpendScene);
        Assert.Equal("Art", data.LastInterestName);
    }
}
