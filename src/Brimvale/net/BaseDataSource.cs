using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One current list of records behind the data-source contract; subclasses decide where data come from.</summary>
public abstract class BaseDataSource<T> : IDataSource<T>
{
    public Action<List<T>>? onMessageReceived;
    protected IDataParser<T>? parser;
    protected List<T>? list = new();
    protected bool dataLoaded;

    public bool IsDataReady => dataLoaded;

    public abstract void GetById(long id, Action<T?> onComplete);

    /// <summary>The list object itself, not a copy; none after disposal.</summary>
    public virtual void List(Action<List<T>> onComplete) => onComplete(list!);

    public virtual void List(Func<T, bool> predicate, Action<List<T>> onComplete)
    {
        if (list is null) return;
        onComplete(list.Where(predicate).ToList());
    }

    public virtual void Dispose()
    {
        list?.Clear();
        list = null;
        dataLoaded = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands a list to a callback as both were when it was made.</summary>
    public sealed class Executer(List<T> list, Action<List<T>>? action)
    {
        public void Execute() => action?.Invoke(list);
    }
}
