/*
 * Round-trips the gallery settings through their JSON file, in a temporary folder made for each
 * test and deleted after it.
 */
namespace Brimvale.Tests.gallery;

public sealed class GallerySettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gallery-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Settings_written_to_the_file_are_read_back_and_a_reset_writes_the_defaults()
    {
        var repo = new GallerySettingRepo(folder);
        var data = repo.GetData();
        Assert.Equal(100, data.GridSpacing);
        data.GridSpacing = 50;
        data.StarFieldEnable = false;
        data.GridLineColor = new ColorRGBA(0.1f, 0.2f, 0.3f, 0.4f);
        repo.SetData(data);

        var file = Path.Combine(folder, "gallerySettings.json");
        Assert.Contains("\"GridLineColor\":{\"r\":0.1", File.ReadAllText(file));
        // A new repo on the same folder has none of the first one's instance state, so matching
        // values show that the write reached the file.
        var read = new GallerySettingRepo(folder).GetData();
        Assert.Equal((50f, false, new ColorRGBA(0.1f, 0.2f, 0.3f, 0.4f)), (read.GridSpacing, read.StarFieldEnable, read.GridLineColor));

        repo.SetToDefault();
        // Again read through a new repo: the spacing is back from 50 to 100 on disk too.
        Assert.Equal(100, new GallerySettingRepo(folder).GetData().GridSpacing);
    }
}
