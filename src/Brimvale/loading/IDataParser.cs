/*
 * Hands parsed text to a callback, as one value or a list.
 */
namespace Brimvale.DataLoader;

public interface IDataParser<T>
{
    void Parse(string input, Action<List<T>> onComplete);

    void Parse(string input, Action<T> onComplete);
}
