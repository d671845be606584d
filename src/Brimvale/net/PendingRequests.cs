namespace Brimvale;

/// <summary>
/// The last request text per command that still waits for its reply, in filing order. Not locked: its owner holds
/// its own lock around every use.
/// </summary>
internal sealed class PendingRequests
{
    public const int MaxEntries = 7;
    public const string Metrics = "get_metrics";

    private readonly OrderedDictionary<string, string> table = new();

    public int Count => table.Count;

    public bool Contains(string command) => table.ContainsKey(command);

    /// <summary>A full table is emptied but for the metrics entry before the text is filed.</summary>
    public void File(string command, string text)
    {
        if (table.Count >= MaxEntries)
        {
            bool hadMetrics = table.TryGetValue(Metrics, out var metrics);
            table.Clear();
            if (hadMetrics) table[Metrics] = metrics!;
        }
        table[command] = text;
    }

    public void Remove(string command) => table.Remove(command);

    public string[] Texts() => table.Values.ToArray();

    public string? Get(string command) => table.GetValueOrDefault(command);
}
