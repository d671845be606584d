using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Converts a host text on a worker thread and hands the result to the main thread in the next frame. A text that
/// does not convert is logged and delivers nothing.
/// </summary>
public abstract class HostJsonParser<T>
{
    private readonly Engine engine;

    protected HostJsonParser()
    {
        engine = Engine.Current;
        engine.Dispatcher.EnsureExists();
    }

    protected virtual void Failed(Logger log, Exception e) => log.Warning($"{GetType().Name} dropped a host text : {e.Message}");

    protected void Run<TResult>(string? input, Func<string, TResult> convert, Action<TResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var log = engine.Log;
        var dispatcher = engine.Dispatcher;
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            TResult result;
            try
            {
                if (string.IsNullOrWhiteSpace(input)) throw new FormatException("the text is empty");
                result = convert(input);
            }
            catch (Exception e)
            {
                Failed(log, e);
                return;
            }
            dispatcher.Post(() => onComplete(result));
        });
    }
}

/// <summary>A host text holding a list of records.</summary>
public abstract class HostListParser<T> : HostJsonParser<T>, IDataParser<T>
{
    public void Parse(string input, Action<List<T>> onComplete) => Run(input, Convert, onComplete);

    public void Parse(string input, Action<T> onComplete) => throw new NotImplementedException();

    protected abstract List<T> Convert(string text);
}

/// <summary>A host text holding one record.</summary>
public abstract class HostRecordParser<T> : HostJsonParser<T>, IDataParser<T>
{
    public void Parse(string input, Action<List<T>> onComplete) => throw new NotImplementedException();

    public void Parse(string input, Action<T> onComplete) => Run(input, Convert, onComplete);

    protected abstract T Convert(string text);
}
