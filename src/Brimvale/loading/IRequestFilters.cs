using Newtonsoft.Json.Linq;

namespace Brimvale.DataLoader;

/// <summary>The scene's current filter set, whose keys every area request carries after its own.</summary>
public interface IRequestFilters
{
    JObject getFilters();
}
