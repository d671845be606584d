using Brimvale.Platform;
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>
/// One record kept as a compact JSON file in the data folder. The file is read on first use; a file that cannot be
/// read gives the default record and a log line, and is replaced on the next write.
/// </summary>
public abstract class DiskFileSaver<T>
{
    private readonly string folder;
    private T data = default!;
    private bool loaded;

    protected DiskFileSaver() : this(Engine.Current.DataFolder) { }

    protected DiskFileSaver(string folder) => this.folder = folder;

    protected abstract string fileName { get; }
    protected abstract T Default { get; }

    public string FilePath => Path.Combine(folder, fileName + ".json");

    public T GetData()
    {
        EnsureLoaded();
        return data;
    }

    public void SetData(T value)
    {
        data = value;
        loaded = true;
        try
        {
            DataFolders.WriteAtomically(FilePath, JsonConvert.SerializeObject(value, Formatting.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{FilePath}' cannot be written; the settings hold for this run only: {e.Message}");
        }
    }

    public void SetToDefault() => SetData(Default);

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        data = Default;
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = JsonConvert.DeserializeObject<T>(File.ReadAllText(FilePath));
            if (read is not null) data = read;
            else Log.Error($"Settings file '{FilePath}' is empty; using defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{FilePath}' could not be read; using defaults: {e.Message}");
        }
    }
}
