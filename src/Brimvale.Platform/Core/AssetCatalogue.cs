namespace Brimvale.Platform;

/// <summary>
/// Templates found by label, as an asset catalogue finds its assets. An entry may carry every label, for content
/// that serves whatever the label stands for.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly Dictionary<string, List<Template>> byLabel = new();
    private readonly List<Template> everyLabel = new();

    public void Add(string label, Template template)
    {
        if (!byLabel.TryGetValue(label, out var list)) byLabel[label] = list = new List<Template>();
        list.Add(template);
    }

    public void AddUnderEveryLabel(Template template) => everyLabel.Add(template);

    /// <summary>Every template carrying the label: those filed under it first, then those under every label.</summary>
    public List<Template> Locations(string label)
    {
        var found = byLabel.TryGetValue(label, out var list) ? new List<Template>(list) : new List<Template>();
        found.AddRange(everyLabel);
        return found;
    }
}
