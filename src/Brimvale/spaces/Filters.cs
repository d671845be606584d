using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The scene's filter properties, which every area request carries after its own keys.</summary>
public sealed class Filters : Component, IRequestFilters
{
    private readonly JObject filters = new();

    public void setFilter(string key, int value) => Set(key, value);
    public void setFilter(string key, long value) => Set(key, value);
    public void setFilter(string key, float value) => Set(key, value);
    public void setFilter(string key, double value) => Set(key, value);
    public void setFilter(string key, bool value) => Set(key, value);
    public void setFilter(string key, string value) => Set(key, value);

    public bool isFilterExist(string key) => filters.ContainsKey(key);

    public void removeFilter(string key) => filters.Remove(key);

    public JObject getFilters() => filters;

    // Replacing the value in place keeps the property where it was first added.
    private void Set(string key, JToken value) => filters[key] = value;
}
