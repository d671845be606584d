using Brimvale.DataLoader;

namespace Brimvale;

/// <summary>One current list of records, a ready flag, a parser and the callback new lists go to.</summary>
public abstract class BaseDataSource<T> : IDataSource<T>
{
    protected Action<List<T>>? onMessageReceived;
    protected IDataParser<T>? parser;
    protected List<T>? list = new();
    protected bool dataLoaded;

    public WebsocketHelper websocket => WebsocketHelper.Instatnce;

    public bool IsDataReady => dataLoaded;

    public abstract void GetById(long id, Action<T?> onComplete);

    /// <summary>The list object itself, not a copy; none after <see cref="Dispose"/>.</summary>
    public virtual void List(Action<List<T>> onComplete) => onComplete(list!);

    public virtual void List(Func<T, bool> predicate, Action<List<T>> onComplete)
    {
        var current = list;
        if (current is null) return;
        onComplete(current.Where(predicate).ToList());
    }

    public virtual void Dispose()
    {
        list?.Clear();
        list = null;
        dataLoaded = false;
    }

    /// <summary>A delivery fixed at the moment it is made, run later on the main thread.</summary>
    public class Executer
    {
        private readonly List<T>? list;
        private readonly Action<List<T>>? action;

        public Executer(List<T>? list, Action<List<T>>? action)
        {
            this.list = list;
            this.action = action;
        }

        public void Execute()
        {
            if (action is not null) action(list!);
        }
    }
}
