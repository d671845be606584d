namespace Brimvale.DataLoader;

/// <summary>Results travel only through the callbacks, on the calling thread.</summary>
public interface IDataSource<T> : IDisposable
{
    bool IsDataReady { get; }

    void GetById(long id, Action<T?> onComplete);

    void List(Action<List<T>> onComplete);

    void List(Func<T, bool> predicate, Action<List<T>> onComplete);
}
