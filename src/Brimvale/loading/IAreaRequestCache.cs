using Newtonsoft.Json.Linq;

namespace Brimvale.DataLoader;

/// <summary>
/// A request cache shared by the cells of one grid. The callback takes the records (none when the cache gave up on
/// the request) and whether they came from the cache; a cached answer arrives before <see cref="Request"/> returns.
/// </summary>
public interface IAreaRequestCache<T>
{
    void Request(JObject request, Action<List<T>?, bool> callback);
}
