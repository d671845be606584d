using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.DataLoader;

/// <summary>
/// A request cache shared by the cells of one grid. The callback takes the records (none when the cache gave up on
/// the request) and whether they came from the cache; a cached answer arrives before <see cref="Request"/> returns.
/// </summary>
public interface IAreaRequestCache<T>
{
    void Request(JObject request, Action<List<T>?, bool> callback);

    /// <summary>
    /// The records stored for the request the writer writes, found without making the request; none when there are
    /// none or when this cache can only tell from the request made.
    /// </summary>
    List<T>? Stored(IRequestWriter request) => null;

    /// <summary>
    /// As <see cref="Request"/> for the request the writer writes, without its being made; false, having done
    /// nothing, when this cache needs the request made.
    /// </summary>
    bool Request(IRequestWriter request, Action<List<T>?, bool> callback) => false;
}

/// <summary>Writes the text of a request it can also make.</summary>
public interface IRequestWriter
{
    /// <summary>Writes the request; <paramref name="asked"/> when the text is for asking, not only for finding an answer.</summary>
    void WriteRequest(JsonWriter into, bool asked);
}
